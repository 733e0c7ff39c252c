namespace OstrelVolley.Game.Game;

/// <summary>One row of the downloaded high-score table, as the menus show it.</summary>
public class LeaderboardEntryData
{
    /// <summary>The device identifier of the player.</summary>
    public string userID = string.Empty;

    public string userName = string.Empty;

    /// <summary>The player's total score.</summary>
    public int score;

    /// <summary>The character the player had selected when the score was sent.</summary>
    public string characterID = string.Empty;

    /// <summary>The place in the whole table (1 for the best); 0 when unknown, and then the row's place in the list is its rank.</summary>
    public int rank;

    public LeaderboardEntryData()
    {
    }

    public LeaderboardEntryData(string userID, string userName, int score, string characterID, int rank = 0)
    {
        this.rank = rank;
        this.userID = userID ?? string.Empty;
        this.userName = userName ?? string.Empty;
        this.score = score;
        this.characterID = characterID ?? string.Empty;
    }

    public override string ToString() => "UserID: " + userID + ", userName: " + userName + ", score: " + score + ", characterID: " + characterID;
}
