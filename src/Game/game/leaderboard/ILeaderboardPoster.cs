namespace OstrelVolley.Game.Game;

/// <summary>Posts the player's new total score to the online leaderboard after a level is booked.</summary>
public interface ILeaderboardPoster
{
    void PostScore(int totalScore);
}
