namespace OstrelVolley.Game.Game;

/// <summary>The leaderboard as its panels show it: the last table read, and a way to ask for a fresh one.</summary>
public interface ILeaderboardView
{
    /// <summary>Raised with the table when an answer arrives.</summary>
    event Action<List<LeaderboardEntryData>>? OnScoreListUpdated;

    List<LeaderboardEntryData> LeaderboardEntryDataList { get; }

    /// <summary>True when the table lives on this device only (no web service is configured).</summary>
    bool KeepsTableOnDevice { get; }

    void StartReadLeaderBoard();
}
