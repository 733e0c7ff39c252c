namespace OstrelVolley.Game.Game;

/// <summary>A leaderboard call that did not go through; the message says why in one line.</summary>
public sealed class LeaderboardClientException : Exception
{
    public LeaderboardClientException(string message)
        : base(message)
    {
    }

    public LeaderboardClientException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
