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
}
