namespace OstrelVolley.Leaderboard;

public enum DeleteOutcome
{
    Deleted,
    NotFound,

    /// <summary>The player's entry belongs to another key.</summary>
    Forbidden,
}
