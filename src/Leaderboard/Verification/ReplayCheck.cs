namespace OstrelVolley.Leaderboard.Verification;

/// <summary>What replaying a match proved: refused with a reason, or the points it booked and the progress it leaves.</summary>
public sealed record ReplayCheck(bool Accepted, string? Reason, int Points = 0, int UnlockedLevelLimit = 0, int Seconds = 0, int Level = 0)
{
    public static ReplayCheck Refuse(string reason) => new(false, reason);
}
