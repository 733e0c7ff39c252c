namespace OstrelVolley.Leaderboard.Verification;

/// <summary>One replay sent for a player, and what became of it: queued, verified (with the points the match booked and the new total) or refused with a reason.</summary>
public sealed record ReplaySubmission(string Id, string Player, VerificationStatus Status, string? Reason = null, int? Points = null, int? Total = null, int? Level = null);
