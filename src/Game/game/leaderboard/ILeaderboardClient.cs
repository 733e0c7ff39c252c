namespace OstrelVolley.Game.Game;

/// <summary>
/// The leaderboard service as the game uses it. Every call returns at once with a task that
/// completes on a worker thread; the leaderboard manager looks at finished tasks on the main
/// thread. A refused or unreadable answer fails the task with a <see cref="LeaderboardClientException"/>.
/// </summary>
public interface ILeaderboardClient : IDisposable
{
    /// <summary>Stores the score under the player name; the service keeps the player's highest score.</summary>
    Task AddScoreAsync(string playerName, int score, int seconds, string shortText, CancellationToken cancellationToken = default);

    /// <summary>Removes the player's entry; a player without an entry is not an error.</summary>
    Task DeleteScoreAsync(string playerName, CancellationToken cancellationToken = default);

    /// <summary>The whole table, highest score first; equal scores in the service's order.</summary>
    Task<IReadOnlyList<LeaderboardScore>> DownloadScoresAsync(CancellationToken cancellationToken = default);

    /// <summary>
    /// What the screens show: the best <paramref name="top"/> rows and, when the player is further
    /// down, the rows around the player's, each with its rank; highest score first. A table kept
    /// whole on this device gives all of it.
    /// </summary>
    Task<IReadOnlyList<LeaderboardScore>> DownloadTableAsync(string? playerName, int top, CancellationToken cancellationToken = default) =>
        DownloadScoresAsync(cancellationToken);
}
