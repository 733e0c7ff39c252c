using System.Collections;

namespace OstrelVolley.Game.Game;

/// <summary>
/// What the data manager needs of the online leaderboard: a notice after each download and the
/// score the table holds for this device's player. The leaderboard manager implements it and
/// registers itself as <see cref="DataManager.LeaderboardSource"/> on creation.
/// </summary>
public interface ILeaderboardScoreSource
{
    /// <summary>Raised after each download with the table, or none when no table arrived.</summary>
    event Action<IList?>? ScoreListUpdated;

    /// <summary>The score of this player's row in the last table, or none when it has no row.</summary>
    int? UserEntryScore { get; }
}
