namespace OstrelVolley.Game.Game;

/// <summary>Until the leaderboard client is there, a booked score simply stays local.</summary>
public sealed class NoLeaderboardPoster : ILeaderboardPoster
{
    public void PostScore(int totalScore)
    {
    }
}
