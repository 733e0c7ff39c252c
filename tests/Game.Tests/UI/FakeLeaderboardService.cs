using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>A leaderboard the test answers for: it delivers a table when asked, later, or never.</summary>
public sealed class FakeLeaderboardService : ILeaderboardService
{
    public event Action<IReadOnlyList<ILeaderboardEntry>?>? OnScoreListUpdated;

    public int UserEntryIndex { get; set; } = -1;

    public int Reads { get; private set; }

    /// <summary>What a download does, called inside <see cref="StartReadLeaderBoard"/>; none leaves it pending.</summary>
    public Action<FakeLeaderboardService>? OnRead { get; set; }

    public int ListenerCount => OnScoreListUpdated?.GetInvocationList().Length ?? 0;

    /// <summary>A table of players "p0".."p{n-1}", highest score first, with the device's player at an index (or nowhere).</summary>
    public static List<ILeaderboardEntry> Table(int count, int playerIndex = -1, string playerId = "device")
    {
        var list = new List<ILeaderboardEntry>();
        for (var i = 0; i < count; i++)
        {
            var id = i == playerIndex ? playerId : "p" + i;
            list.Add(new LeaderboardEntryRecord(id, "name" + i, (count - i) * 10, "c2"));
        }

        return list;
    }

    public void StartReadLeaderBoard()
    {
        Reads++;
        OnRead?.Invoke(this);
    }

    public void Deliver(IReadOnlyList<ILeaderboardEntry>? list, int userEntryIndex)
    {
        UserEntryIndex = userEntryIndex;
        OnScoreListUpdated?.Invoke(list);
    }
}
