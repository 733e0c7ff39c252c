namespace OstrelVolley.Game.Game;

/// <summary>A leaderboard row made on this device, such as the player's own row built from the save data.</summary>
public sealed class LeaderboardEntryRecord : ILeaderboardEntry
{
    public LeaderboardEntryRecord(string? userID, string? userName, int score, string? characterID, int rank = 0)
    {
        Rank = rank;
        UserID = userID ?? string.Empty;
        UserName = userName ?? string.Empty;
        Score = score;
        CharacterID = characterID ?? string.Empty;
    }

    public string UserID { get; }

    public string UserName { get; }

    public int Score { get; }

    public string CharacterID { get; }

    public int Rank { get; }
}
