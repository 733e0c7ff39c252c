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

    public LeaderboardEntryData()
    {
    }

    public LeaderboardEntryData(string userID, string userName, int score, string characterID)
    {
        this.userID = userID ?? string.Empty;
        this.userName = userName ?? string.Empty;
        this.score = score;
        this.characterID = characterID ?? string.Empty;
    }

    public override string ToString() => "UserID: " + userID + ", userName: " + userName + ", score: " + score + ", characterID: " + characterID;
}
