/*
 * Runs the game's LeaderboardsManager in a headless host against a real leaderboard service. The
 * constructor seeds an in-memory preferences store with a device id and a save, InitializeAsync
 * brings up the service, and each test then calls Start to build the manager and Settle to run
 * frames until its calls are done. The preferences store, log sinks, world and game services are
 * reached through statics shared by the whole process, so DisposeAsync resets them before it shuts
 * the service down.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Leaderboard.Tests;

/// <summary>The game's leaderboards manager talking to the real service over loopback HTTP.</summary>
public sealed class GameAgainstServiceTests : IAsyncLifetime
{
    /// <summary>
    /// The second test enters ten names with one key, which fits within the 20 allowed here.
    /// </summary>
    private readonly ServiceFixture service = new("--Limits:NamesPerKey", "20");
    private readonly CapturingLogSink log = new();
    private readonly HeadlessHost host;

    // The world is made here rather than in InitializeAsync: what an async method sets up for
    // its flow of execution stays behind when it returns.
    public GameAgainstServiceTests()
    {
        host = new HeadlessHost();
        Log.SetSinks(log);
        var store = new PreferencesKeyValueStore(PreferencesStore.InMemory());
        store.SetString(DataManager.deviceUniqueIdKey, "devicegame");
        store.SetString(DataManager.saveDataKey, XMLManager.ToXmlText(new SaveData { userName = "Gamer", score = 42, selectedCharacterIdentifier = "c3" }));
        DataManager.Store = store;
    }

    public Task InitializeAsync() => service.InitializeAsync();

    public async Task DisposeAsync()
    {
        World.Reset();
        PackagedResources.Clear();
        GameServices.Reset();
        DataManager.Store = null;
        DataManager.LeaderboardSource = null;
        Log.SetSinks(new ConsoleLogSink());
        await service.DisposeAsync();
    }

    [Fact]
    public async Task ALevelsScoreReachesTheServiceAndTheTableComesBackWithThePlayersRow()
    {
        await service.Client(ServiceFixture.OtherKey).AddScoreAsync("someoneelse", 100, 0, "Else;c1");
        var manager = Start();
        Settle(manager);

        GameServices.LeaderboardPoster.PostScore(42);
        manager.StartReadLeaderBoard();
        Settle(manager);

        // 100 points stand above the player's 42, so the other row comes first. The name "Gamer"
        // and character "c3" were never passed to PostScore; they come from the save seeded in the
        // constructor.
        Assert.Equal(new[] { "someoneelse", "devicegame" }, manager.LeaderboardEntryDataList.Select(e => e.userID));
        var own = manager.UserEntryData!;
        Assert.Equal(("Gamer", 42, "c3"), (own.userName, own.score, own.characterID));
        Assert.Empty(log.Texts(LogLevel.Warning));

        // The service goes away: one line, and the table stays as it was.
        await service.DisposeServiceAsync();
        manager.StartReadLeaderBoard();
        Settle(manager);

        var warning = Assert.Single(log.Texts(LogLevel.Warning));
        Assert.StartsWith("Leaderboard could not be downloaded, keeping the last table: The leaderboard service could not be reached: ", warning);
        // Index 1 is the player's place in the table downloaded before the service stopped, so the
        // failed read cleared nothing.
        Assert.Equal(1, manager.UserEntryIndex);
    }

    [Fact]
    public async Task APlayerFarBelowTheBestRowsGetsTheRowsAroundTheirOwnWithTheRealRank()
    {
        var others = service.Client(ServiceFixture.OtherKey);
        // These ten score 1000 to 1009 and take ranks 1 to 10, which leaves the player's 42 at
        // rank 11 and "lower" at rank 12. With two top rows and five neighbours above, ranks 3 to
        // 5 are the gap.
        for (var i = 0; i < 10; i++)
        {
            await others.AddScoreAsync("other" + i, 1000 + i, 0, "O;c1");
        }

        await service.Client().AddScoreAsync("devicegame", 42, 0, "Gamer;c3");
        await service.Client("0123456789abcdef0123456789abcdef-lower").AddScoreAsync("lower", 1, 0, "L;c1");
        var manager = Start(topRows: 2);
        Settle(manager);

        // The best two, then five above the player, the player, and the one below.
        Assert.Equal(new[] { 1, 2, 6, 7, 8, 9, 10, 11, 12 }, manager.LeaderboardEntryDataList.Select(e => e.rank));
        var own = manager.UserEntryData!;
        Assert.Equal(("devicegame", 11, 42), (own.userID, own.rank, own.score));
        Assert.Equal("lower", manager.LeaderboardEntryDataList[^1].userID);
    }

    private LeaderboardsManager Start(int topRows = HttpLeaderboardClient.MaxRows)
    {
        LeaderboardsManager manager;
        using (World.Current.BeginConstruction())
        {
            new GameObject("Services").AddComponent<DataManager>();
            manager = new GameObject("LeaderboardsManager").AddComponent<LeaderboardsManager>();
            // The client and the row count are set inside the construction scope, before the first
            // frame runs.
            manager.leaderboard = new HttpLeaderboardClient(service.Address, ServiceFixture.Key, TimeSpan.FromSeconds(5));
            manager.topRows = topRows;
        }

        host.Frame();
        return manager;
    }

    private void Settle(LeaderboardsManager manager)
    {
        // The calls finish only as frames run, and the sleep gives the HTTP traffic time between
        // them. The bound of 1000 rounds turns a hang into a failed assertion.
        for (var i = 0; i < 1000 && manager.IsBusy; i++)
        {
            host.Frame();
            Thread.Sleep(2);
        }

        Assert.False(manager.IsBusy, "the leaderboard calls did not finish");
    }
}
