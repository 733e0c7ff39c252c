using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The game's leaderboard manager as the result screens see it. It passes the manager's
/// downloads on as rows while anyone listens, and listens to the manager only meanwhile.
/// </summary>
public sealed class LeaderboardsManagerService : ILeaderboardService
{
    private readonly List<ILeaderboardEntry> rows = new();
    private Action<IReadOnlyList<ILeaderboardEntry>?>? listeners;
    private bool listening;

    public LeaderboardsManagerService(LeaderboardsManager manager) => Manager = manager;

    public LeaderboardsManager Manager { get; }

    /// <summary>A manager that is gone, or has no client to ask, cannot bring a table.</summary>
    public bool IsAvailable => EngineObject.IsAlive(Manager) && Manager.leaderboard is not null;

    public int UserEntryIndex => Manager.UserEntryIndex;

    public event Action<IReadOnlyList<ILeaderboardEntry>?>? OnScoreListUpdated
    {
        add
        {
            listeners += value;
            if (!listening && listeners is not null && EngineObject.IsAlive(Manager))
            {
                Manager.OnScoreListUpdated += Relay;
                listening = true;
            }
        }

        remove
        {
            listeners -= value;
            if (listening && listeners is null)
            {
                Manager.OnScoreListUpdated -= Relay;
                listening = false;
            }
        }
    }

    /// <summary>The manager's failed downloads, passed on while anyone listens.</summary>
    public event Action<string>? OnReadFailed
    {
        add
        {
            if (value is not null && EngineObject.IsAlive(Manager))
            {
                Manager.OnReadFailed += value;
            }
        }

        remove
        {
            if (value is not null && EngineObject.IsAlive(Manager))
            {
                Manager.OnReadFailed -= value;
            }
        }
    }

    public void StartReadLeaderBoard() => Manager.StartReadLeaderBoard();

    private void Relay(List<LeaderboardEntryData> table)
    {
        rows.Clear();
        foreach (var entry in table)
        {
            rows.Add(new LeaderboardEntryRecord(entry.userID, entry.userName, entry.score, entry.characterID, entry.rank));
        }

        listeners?.Invoke(rows);
    }
}
