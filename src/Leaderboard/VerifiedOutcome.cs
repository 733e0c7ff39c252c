namespace OstrelVolley.Leaderboard;

public enum VerifiedOutcome
{
    Stored,

    /// <summary>The player name belongs to another key.</summary>
    Forbidden,

    /// <summary>The name is new and the key already holds as many names as it may.</summary>
    TooManyNames,

    /// <summary>This match was counted before; nothing changed.</summary>
    AlreadyCounted,
}
