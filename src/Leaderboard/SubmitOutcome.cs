namespace OstrelVolley.Leaderboard;

public enum SubmitOutcome
{
    Stored,

    /// <summary>The player's entry belongs to another key.</summary>
    Forbidden,
}
