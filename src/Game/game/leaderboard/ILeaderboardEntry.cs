namespace OstrelVolley.Game.Game;

/// <summary>One player's row of the online high-score table, as the result screens show it.</summary>
public interface ILeaderboardEntry
{
    /// <summary>The device identifier the score was sent under.</summary>
    string UserID { get; }

    string UserName { get; }

    /// <summary>The player's total score.</summary>
    int Score { get; }

    /// <summary>The character the player had selected when the score was sent.</summary>
    string CharacterID { get; }

    /// <summary>The place in the whole table (1 for the best); 0 when unknown, and then the row's place in the list is its rank.</summary>
    int Rank => 0;
}
