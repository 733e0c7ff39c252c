using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Timing;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Tests.Game;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>The table kept on this device, and the choice between it and the web service.</summary>
public sealed class LocalLeaderboardClientTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ostrelvolley-local-board-").FullName;
    private readonly IClock originalClock = Clock.Current;
    private readonly ManualClock clock = new(new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc));
    private readonly CapturingLogSink log = new();

    public LocalLeaderboardClientTests()
    {
        Clock.Current = clock;
        Log.SetSinks(log);
    }

    private string FilePath => Path.Combine(folder, LocalLeaderboardClient.DefaultFileName);

    public void Dispose()
    {
        Clock.Current = originalClock;
        Log.SetSinks(new ConsoleLogSink());
        Environment.SetEnvironmentVariable(GameConfiguration.LeaderboardServerUrlVariable, null);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task TheHighestScorePerPlayerIsKeptAndEqualScoresStayInTheOrderReached()
    {
        using var board = new LocalLeaderboardClient(FilePath);
        await board.AddScoreAsync("early", 100, 0, "E;c1");
        clock.Advance(TimeSpan.FromSeconds(1));
        await board.AddScoreAsync("late", 100, 0, "L;c1");
        await board.AddScoreAsync("low", 3, 0, "Lo;c1");
        clock.Advance(TimeSpan.FromSeconds(1));
        await board.AddScoreAsync("early", 60, 0, "Early;c2");
        await board.AddScoreAsync("low", 250, 0, "Lo;c1");

        var table = await board.DownloadScoresAsync();

        Assert.Equal(new[] { "low", "early", "late" }, table.Select(s => s.PlayerName));
        Assert.Equal(new LeaderboardScore("early", 100, 0, "Early;c2", "2025-03-01T12:00:00.0000000Z"), table[1]);

        // Kept across runs, written whole.
        using var again = new LocalLeaderboardClient(FilePath);
        Assert.Equal(table, await again.DownloadScoresAsync());
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public async Task DeletingRemovesTheEntryAndAMissingOneIsNoError()
    {
        using var board = new LocalLeaderboardClient(FilePath);
        Assert.Empty(await board.DownloadScoresAsync());
        await board.DeleteScoreAsync("nobody");
        await board.AddScoreAsync("a", 1, 0, "A;c1");
        await board.AddScoreAsync("b", 2, 0, "B;c1");

        await board.DeleteScoreAsync("a");

        Assert.Equal(new[] { "b" }, (await board.DownloadScoresAsync()).Select(s => s.PlayerName));
    }

    [Theory]
    [InlineData("", 1, "A;c1")]
    [InlineData("has space", 1, "A;c1")]
    [InlineData("p", -1, "A;c1")]
    [InlineData("p", 1, "tab\there")]
    public async Task TheLocalTableRefusesWhatTheServiceRefuses(string player, int score, string shortText)
    {
        using var board = new LocalLeaderboardClient(FilePath);

        var error = await Assert.ThrowsAsync<LeaderboardClientException>(() => board.AddScoreAsync(player, score, 0, shortText));

        Assert.StartsWith("The local leaderboard refused the score: ", error.Message);
        Assert.False(File.Exists(FilePath));
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("""{"version":1,"scores":[{"score":4}]}""")]
    public async Task ADamagedFileIsMovedAsideNotOverwritten(string damaged)
    {
        File.WriteAllText(FilePath, damaged);
        using var board = new LocalLeaderboardClient(FilePath);

        var error = await Assert.ThrowsAsync<LeaderboardClientException>(() => board.DownloadScoresAsync());

        Assert.StartsWith("The local leaderboard file was damaged (", error.Message);
        Assert.EndsWith("it was moved to Leaderboard.json.damaged and a new table begins", error.Message);
        Assert.Equal(damaged, File.ReadAllText(FilePath + ".damaged"));
        await board.AddScoreAsync("a", 1, 0, "A;c1");
        Assert.Single(await board.DownloadScoresAsync());
    }

    [Theory]
    [InlineData("", typeof(LocalLeaderboardClient), null)]
    [InlineData("http://127.0.0.1:5080", typeof(HttpLeaderboardClient), "Leaderboard: using the service at http://127.0.0.1:5080/")]
    [InlineData("https://scores.ostrelvolley.example/api", typeof(HttpLeaderboardClient), "Leaderboard: using the service at https://scores.ostrelvolley.example/api")]
    [InlineData("http://scores.ostrelvolley.example", typeof(LocalLeaderboardClient), "Leaderboard: \"http://scores.ostrelvolley.example\" is not an https address (or http on this machine); scores are kept on this device")]
    [InlineData("https://user:secret@scores.ostrelvolley.example", typeof(LocalLeaderboardClient), "Leaderboard: the service address must not hold a user name or password; scores are kept on this device")]
    [InlineData("scores.ostrelvolley.example", typeof(LocalLeaderboardClient), "Leaderboard: \"scores.ostrelvolley.example\" is not an https address (or http on this machine); scores are kept on this device")]
    public void TheConfiguredAddressChoosesTheClient(string address, Type kind, string? line)
    {
        using var client = LeaderboardClientFactory.Create(new GameConfiguration { leaderboardServerUrl = address }, folder);

        Assert.IsType(kind, client);
        Assert.Equal(line is null ? Array.Empty<string>() : new[] { line }, log.Entries.Select(e => e.Text));
    }

    [Theory]
    [InlineData("nothing lost", true)]
    [InlineData("the key file lost", true)]
    [InlineData("the key file damaged", true)]
    [InlineData("the key file unreadable", true)]
    [InlineData("the preferences lost", true)]
    [InlineData("both lost", false)]
    public void ThePlayerKeyIsKeptWithThePreferencesAndInItsFileSoLosingOneKeepsIt(string loss, bool sameKey)
    {
        var preferences = new MemoryKeyValueStore();
        var key = LeaderboardPlayerKey.LoadOrCreate(preferences, folder);
        var file = Path.Combine(folder, LeaderboardPlayerKey.FileName);
        Assert.True(LeaderboardPlayerKey.IsWellFormed(key));
        Assert.Equal(key, preferences.Flushed[LeaderboardPlayerKey.PreferencesKey]);
        Assert.Equal(key, File.ReadAllText(file));

        if (loss is "the key file lost" or "both lost")
        {
            File.Delete(file);
        }

        if (loss == "the key file damaged")
        {
            File.WriteAllText(file, "damaged");
        }

        if (loss == "the key file unreadable")
        {
            File.WriteAllText(file, new string('a', KeptTextFile.MaxBytes + 1));
        }

        if (loss is "the preferences lost" or "both lost")
        {
            preferences = new MemoryKeyValueStore();
        }

        var again = LeaderboardPlayerKey.LoadOrCreate(preferences, folder);

        Assert.Equal(sameKey, again == key);
        Assert.Equal(again, preferences.GetString(LeaderboardPlayerKey.PreferencesKey));
        Assert.Equal(again, File.ReadAllText(file));
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains(key, StringComparison.Ordinal));
        Assert.Equal(
            loss == "the key file unreadable" ? 1 : 0,
            log.Texts(LogLevel.Warning).Count(t => t.StartsWith("Leaderboard: the player key file could not be read: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheEnvironmentNamesTheServiceOverTheConfigurationFile()
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(Path.Combine(data, "Data", "Configuration"));
        File.WriteAllText(Path.Combine(data, GameConfiguration.ResourcePath + ".json"), """{ "leaderboardServerUrl": "https://file.example", "leaderboardTimeoutSeconds": 2.5 }""");

        Assert.Equal("https://file.example", GameConfiguration.Load(data).leaderboardServerUrl);
        Environment.SetEnvironmentVariable(GameConfiguration.LeaderboardServerUrlVariable, " http://127.0.0.1:6000 ");
        var configuration = GameConfiguration.Load(data);

        Assert.Equal("http://127.0.0.1:6000", configuration.leaderboardServerUrl);
        Assert.Equal(2.5f, configuration.leaderboardTimeoutSeconds);
    }
}
