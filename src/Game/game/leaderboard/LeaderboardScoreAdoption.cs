using System.Collections;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The first leaderboard download after start: when the table holds a higher score for this
/// player (say after a reinstall), the progress adopts it. Listens once, then lets go.
/// </summary>
public sealed class LeaderboardScoreAdoption
{
    private readonly DataManager data;
    private ILeaderboardScoreSource? subscribed;

    public LeaderboardScoreAdoption(DataManager data) => this.data = data;

    /// <summary>Waits for the first table of the leaderboard (none: nothing to wait for).</summary>
    public void ListenTo(ILeaderboardScoreSource? leaderboard)
    {
        StopListening();
        if (leaderboard is not null)
        {
            leaderboard.ScoreListUpdated += Adopt;
            subscribed = leaderboard;
        }
    }

    public void StopListening()
    {
        if (subscribed is not null)
        {
            subscribed.ScoreListUpdated -= Adopt;
            subscribed = null;
        }
    }

    /// <summary>
    /// A missing table is ignored (the next one is awaited). Otherwise the listening ends, and this
    /// player's online score (from the leaderboard listened to, else the registered one) is adopted
    /// when it is higher than the saved one and one play can reach.
    /// </summary>
    public void Adopt(IList? entryDataList)
    {
        if (entryDataList is null)
        {
            return;
        }

        var leaderboard = subscribed ?? DataManager.LeaderboardSource;
        StopListening();

        var onlineScore = leaderboard?.UserEntryScore;
        if (onlineScore is not int score || score <= data.SaveData.score)
        {
            return;
        }

        // A damaged or forged answer must not hand the progress a score that later rewards overflow.
        if (score > SaveDataRanges.MaxScore)
        {
            Log.Warning("DataManager: the leaderboard's score for this player (" + score + ") is beyond what play can reach; the saved score is kept");
            return;
        }

        data.Progress.AdoptScore(score);
        MessageSystem.Broadcast(MSMessages.menuUpdateTotalScore, score);
    }
}
