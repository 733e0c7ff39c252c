using BenchmarkDotNet.Attributes;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Bench;

/// <summary>
/// The main menu's leaderboard table filled from an 800-entry download (500 rows shown, the
/// player among them): the first fill of a new table, and the later refreshes the panel makes
/// every few seconds, with the same table and with one whose scores and order have moved.
/// Each one runs the frame that follows too, where dropped rows are destroyed and changed texts
/// laid out; <see cref="FrameWithoutRefresh"/> is that frame's own cost.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LeaderboardBenchmarks
{
    private const int Entries = 800;

    private HeadlessHost host = null!;
    private LeaderboardEntryTable table = null!;
    private List<LeaderboardEntryData> download = null!;
    private List<LeaderboardEntryData> movedDownload = null!;
    private bool moved;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        PackagedResources.Clear();
        foreach (var id in new[] { "c1", "c2", "c3" })
        {
            PackagedResources.Register("Data/Characters/" + id, new CharacterDataScriptable
            {
                characterData = new CharacterData { identifier = id, displayName = id, matchStartIcon = "icon_" + id },
            });
        }

        var data = new GameObject("Services").AddComponent<DataManager>();
        var deviceId = data.DeviceUniqueID;
        data.SaveData.userName = "Me";
        data.SaveData.score = 7_000;

        // Three characters in turn, the player at rank 300; the moved table has every score up
        // by a varying amount, so most rows change their place, rank and score.
        download = Enumerable.Range(0, Entries)
            .Select(i => new LeaderboardEntryData(i == 299 ? deviceId : "p" + i, "Player " + i, 10_000 - i * 10, "c" + (i % 3 + 1)))
            .ToList();
        movedDownload = download
            .Select((e, i) => new LeaderboardEntryData(e.userID, e.userName, e.score + (i * 37 % 23), e.characterID))
            .ToList();
        host.Frame();
    }

    [IterationSetup(Target = nameof(FirstBuild))]
    public void NewTable() => table = NewPanelTable();

    [IterationCleanup(Target = nameof(FirstBuild))]
    public void DropTable()
    {
        EngineObject.Destroy(table.GameObject.Transform.Root.GameObject);
        host.Frame();
    }

    [GlobalSetup(Targets = new[] { nameof(RefreshSameTable), nameof(RefreshMovedTable), nameof(FrameWithoutRefresh) })]
    public void SetupFilledTable()
    {
        Setup();
        table = NewPanelTable();
        table.UpdateLeaderboard(download);
        host.Frame();
    }

    /// <summary>A new table's first fill: every row is made.</summary>
    [Benchmark]
    public int FirstBuild()
    {
        table.UpdateLeaderboard(download);
        host.Frame();
        return table.entryList.Count;
    }

    /// <summary>A refresh that brings the table it already shows.</summary>
    [Benchmark]
    public int RefreshSameTable()
    {
        table.UpdateLeaderboard(download);
        host.Frame();
        return table.entryList.Count;
    }

    /// <summary>Refreshes that switch between two tables differing in most rows.</summary>
    [Benchmark]
    public int RefreshMovedTable()
    {
        moved = !moved;
        table.UpdateLeaderboard(moved ? movedDownload : download);
        host.Frame();
        return table.entryList.Count;
    }

    /// <summary>A menu frame with the filled table and no refresh.</summary>
    [Benchmark(Baseline = true)]
    public int FrameWithoutRefresh()
    {
        host.Frame();
        return table.entryList.Count;
    }

    private LeaderboardEntryTable NewPanelTable()
    {
        var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1080, 1920));
        var panel = LeaderboardTemplates.BuildLeaderboardPanel(canvas.RectTransform, 200f, 200f);
        host.Frame();
        return panel.entryTable!;
    }
}
