namespace OstrelVolley.Game.Game;

/// <summary>
/// What the result screens need of the online leaderboard: a download on request, the table it
/// delivers (highest score first) and where this device's player stands in it. The game's
/// leaderboard manager is seen through <see cref="LeaderboardsManagerService"/>; any other source
/// registers with <see cref="LeaderboardService"/>.
/// </summary>
public interface ILeaderboardService
{
    /// <summary>Index of this device's player in the last table, −1 when the player has no row.</summary>
    int UserEntryIndex { get; }

    /// <summary>
    /// Raised after each completed download with the table, highest score first. A missing or
    /// empty table means there is nothing to show yet.
    /// </summary>
    event Action<IReadOnlyList<ILeaderboardEntry>?>? OnScoreListUpdated;

    /// <summary>
    /// Raised with the reason when a download asked for has failed, so that nobody waits for a
    /// table that is not coming. A source that cannot tell never raises it.
    /// </summary>
    event Action<string>? OnReadFailed
    {
        add { }
        remove { }
    }

    /// <summary>Asks for a download. Returns at once; the table may come before it returns, later, or never.</summary>
    void StartReadLeaderBoard();
}
