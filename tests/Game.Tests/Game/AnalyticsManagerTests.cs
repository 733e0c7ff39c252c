/*
 * Exercises the play analytics from the manager's calls down to the stored record and the event
 * file. The constructor puts a headless host, a manual clock, an in-memory store and a recording
 * service into static slots, and Dispose clears or replaces them, so tests do not see each other's
 * state. Most manager tests call Start, drive level or tutorial calls while host time passes, then
 * compare the live record, the flushed XML and the names and parameters of the sent events. Others
 * use the record, the JSON lines service or a whole running game directly. Several measure
 * allocated bytes on the current thread and expect zero.
 */
using System.Text.Json;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.Timing;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Tests.Hosting;

namespace OstrelVolley.Game.Tests.Game;

public sealed class AnalyticsManagerTests : IDisposable
{
    // Noon, local time, far from any change of clocks.
    private static readonly DateTime Today = new(2024, 6, 12, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Created in the constructor rather than here, because field initializers run before the
    /// constructor body and the static resets have to come first.
    /// </summary>
    private readonly HeadlessHost host;
    private readonly CapturingLogSink log = new();
    private readonly MemoryKeyValueStore store = new();
    private readonly RecordingAnalyticsService service = new();
    /// <summary>
    /// The clock holds UTC while days are counted in local time, so tests set it by converting a
    /// local time.
    /// </summary>
    private readonly ManualClock clock = new(Today.ToUniversalTime());
    /// <summary>
    /// The process id keeps test runs that overlap on one machine out of each other's files. The
    /// folder is not created here; the file tests create it, directly or through the service.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ostrel-analytics-" + Environment.ProcessId);

    /// <summary>
    /// The resets come before the host is built, and the fakes go in after it. The store has to be
    /// in place before Start adds a DataManager, which loads its record from there.
    /// </summary>
    public AnalyticsManagerTests()
    {
        MessageSystem.Reset();
        PackagedResources.Clear();
        GameServices.Reset();
        host = new HeadlessHost();
        Log.SetSinks(log);
        Clock.Current = clock;
        DataManager.Store = store;
        GameServices.Analytics = service;
    }

    /// <summary>
    /// xUnit makes a new instance per test and disposes it afterwards, so this runs between tests.
    /// What the constructor put into static slots would otherwise reach the next test class.
    /// </summary>
    public void Dispose()
    {
        World.Reset();
        MessageSystem.Reset();
        GameServices.Reset();
        Clock.Current = new SystemClock();
        DataManager.Store = null;
        AnalyticsManager.DebugLogAnalyticsEvents = null;
        Log.SetSinks(new ConsoleLogSink());
        // Many tests write no file, and Directory.Delete throws when the folder does not exist.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void FirstRunSetsTheLaunchDateCountsTheSessionAndSendsTheDayZeroSummary()
    {
        // With this callback returning true, the manager also logs each event with its result,
        // which the log check below relies on.
        AnalyticsManager.DebugLogAnalyticsEvents = () => true;

        var analytics = Start(0).Data;

        Assert.Equal(Today.ToBinary(), analytics.firsLaunchDate);
        Assert.Equal(0, analytics.GetDaysSinceFirstLaunch());
        Assert.Equal(1, analytics.totalSessions);
        Assert.Equal(1, analytics.currentDayData.sessions);
        Assert.Equal(new[] { "GameStart", "D0_Data" }, service.Names);
        // sessions is already 1 here, so the session is counted before the summary is built. A
        // summary built first would say 0.
        Assert.Equal(
            new Dictionary<string, object>
            {
                ["play_time"] = 0f,
                ["sessions"] = 1,
                ["matches_started"] = 0,
                ["matches_quit"] = 0,
                ["matches_won"] = 0,
                ["matches_lost"] = 0,
                ["matches_completed"] = 0,
            },
            service.Last("D0_Data"));
        // Other information lines may be logged as well, so the texts are filtered by their prefix
        // before the order is compared.
        Assert.Equal(new[] { "Analytics event: GameStart, result: Ok", "Analytics event: D0_Data, result: Ok" }, log.Texts(LogLevel.Info).Where(t => t.StartsWith("Analytics event")));

        // Stored at once.
        Assert.True(XMLManager.TryReadCleanly<AnalyticsData>(store.Flushed[DataManager.analyticsDataKey], out var stored));
        Assert.Equal(1, stored.totalSessions);
        Assert.Equal(Today.ToBinary(), stored.firsLaunchDate);
    }

    [Theory]
    [InlineData(new[] { 1, 3, 7 }, "D3_Data")]
    [InlineData(new[] { 0, 2, 7 }, null)]
    [InlineData(new int[0], null)]
    public void ASessionOnANewDayStartsAFreshDayRecordAndSendsTheSummaryOnlyOnATrackedDay(int[] trackedDays, string? summary)
    {
        var earlier = new AnalyticsData { totalSessions = 5, totalMatchesStarted = 2 };
        // 20:00 on 9 June, three calendar days but only 2 days and 16 hours before the test's
        // noon. The expected 3 therefore shows that dates are subtracted, not elapsed time. The
        // row with tracked days 0, 2 and 7 would send a D2 summary if whole 24-hour spans were
        // counted.
        earlier.SetFirstLaunchDate(Today.AddDays(-3).AddHours(8));
        // 09:00 on 11 June. The stored day differs from today, so its counts and match list must
        // be dropped at the start, while the totals carry on from 5 to 6.
        earlier.currentDayData.SetDate(Today.AddDays(-1).AddHours(-3));
        earlier.currentDayData.sessions = 4;
        earlier.currentDayData.matchesStarted = 2;
        earlier.currentDayData.matchDataList.Add(new AnalyticsMatchData { level = 1, endTime = 30f, result = AnalyticsMatchData.Results.WIN });
        // Has to be stored before Start, since the record is loaded while the services come up.
        store.SetString(DataManager.analyticsDataKey, XMLManager.ToXmlText(earlier));

        var analytics = Start(trackedDays).Data;

        Assert.Equal(3, analytics.GetDaysSinceFirstLaunch());
        Assert.Equal(6, analytics.totalSessions);
        Assert.Equal(1, analytics.currentDayData.sessions);
        Assert.Equal(0, analytics.currentDayData.matchesStarted);
        Assert.Empty(analytics.currentDayData.matchDataList);
        Assert.Equal(Today.Date, analytics.currentDayData.GetDateTime().Date);
        Assert.Equal(summary is null ? new[] { "GameStart" } : new[] { "GameStart", summary }, service.Names);
        if (summary is not null)
        {
            // The summary describes the current day, so it says 1 session and not the total of 6.
            Assert.Equal(1, service.Last(summary)["sessions"]);
        }
    }

    [Fact]
    public void TheDayRollsOverAtLocalMidnightWhileTheGameRuns()
    {
        // Only day 1 is tracked, so the start on day 0 sends GameStart without a summary, and a D1
        // summary can come only from the rollover.
        var analytics = Start(1).Data;
        // 23:59:59 local time on the launch day. The match counted next still belongs to day 0.
        clock.UtcNow = Today.Date.AddDays(1).AddSeconds(-1).ToUniversalTime();
        // Called on the record itself, not through the manager, so the count goes up but no
        // LevelStart event is sent.
        analytics.IncreaseMatchesStarted();
        Assert.Equal(1, analytics.currentDayData.matchesStarted);

        // Two seconds lead to 00:00:01 of the next day, with the game still running.
        clock.Advance(TimeSpan.FromSeconds(2));
        AnalyticsManager.Instance!.LevelStart(4);

        // The day record is renewed before the new match is counted: 1 stands for the match after
        // midnight alone. In the other order the new match would be lost with the old day.
        Assert.Equal(1, analytics.currentDayData.matchesStarted);
        // The running session was counted on the day it began, and midnight does not count it
        // again.
        Assert.Equal(0, analytics.currentDayData.sessions);
        Assert.Equal(2, analytics.totalMatchesStarted);
        Assert.Equal(new[] { "GameStart", "LevelStart", "D1_Data" }, service.Names);
        Assert.Equal(1, service.Last("D1_Data")["matches_started"]);
    }

    [Theory]
    [InlineData("LevelComplete", AnalyticsMatchData.Results.WIN, 1, 0, 0)]
    [InlineData("LevelFail", AnalyticsMatchData.Results.LOSE, 0, 1, 0)]
    [InlineData("LevelQuit", AnalyticsMatchData.Results.QUIT, 0, 0, 1)]
    public void ALevelEndBooksTheMatchWithItsPlayTimeAndResult(string end, AnalyticsMatchData.Results result, int won, int lost, int quit)
    {
        // Day 0 is tracked, so a D0 summary follows every event the manager sends in this test.
        var (manager, analytics) = Start(0);
        // Moves time on before the level starts, so a start time left at 0 could not pass for the
        // right one.
        host.Seconds(1f);
        manager.LevelStart(3);
        // Read straight after LevelStart with no frame in between, so it is the same clock value
        // the manager took.
        var startTime = Time.UnscaledTime;
        host.Seconds(12.5f);

        EndLevel(manager, end, 3);

        var booked = Assert.Single(analytics.currentDayData.matchDataList);
        Assert.Equal(3, booked.level);
        Assert.Equal(result, booked.result);
        Assert.Equal(startTime, booked.startTime);
        // Compared to two decimals because the play time is the difference of two float clock
        // readings.
        Assert.Equal(12.5f, booked.PlayTime, 2);
        Assert.Equal(12.5f, analytics.totalPlayTime, 2);
        Assert.Equal(1, analytics.totalMatchesStarted);
        // Completed is won plus lost. A quit match counts as quit and adds play time, but is not
        // completed.
        Assert.Equal((won, lost, quit, won + lost), (analytics.totalMatchesWon, analytics.totalMatchesLost, analytics.totalMatchesQuit, analytics.totalMatchesCompleted));

        Assert.Equal(new[] { "GameStart", "D0_Data", "LevelStart", "D0_Data", end, "D0_Data" }, service.Names);
        Assert.Equal(new Dictionary<string, object> { ["level_index"] = 3 }, service.Last(end));
        var summary = service.Last("D0_Data");
        Assert.Equal((won, lost, quit, won + lost, 1), (summary["matches_won"], summary["matches_lost"], summary["matches_quit"], summary["matches_completed"], summary["matches_started"]));
        // The cast unboxes, which works only if the parameter is a boxed float; a double here
        // would throw.
        Assert.Equal(12.5f, (float)summary["play_time"], 2);

        // Reads the flushed text instead of the live record, to show that the level end itself
        // stored the match.
        Assert.True(XMLManager.TryReadCleanly<AnalyticsData>(store.Flushed[DataManager.analyticsDataKey], out var stored));
        Assert.Equal(result, Assert.Single(stored.currentDayData.matchDataList).result);
    }

    [Fact]
    public void AMatchEndBooksItsOwnRecordWithoutAllocatingOnceItsStartMadeRoomAndStoresIt()
    {
        // Replaces the constructor's store before Start, so that the measured booking runs through
        // the preferences store and its writing is part of the zero-byte check.
        var preferences = new PreferencesKeyValueStore(Engine.Preferences.PreferencesStore.InMemory());
        DataManager.Store = preferences;
        var analytics = Start(0).Data;
        var record = DataManager.Instance!.AnalyticsRecord;

        // Earlier matches grew the save's buffers past the length one more entry adds.
        for (var i = 0; i < 3; i++)
        {
            record.BookEntry(new AnalyticsMatchData { level = 1, endTime = 5f, result = AnalyticsMatchData.Results.WIN });
        }

        // Does the growing ahead of time: room for one more entry is made here, so BookEntry can
        // add and store it without allocating. Called after the measurement starts, its own
        // allocations would count.
        record.MakeRoomForAMatch();
        var entry = new AnalyticsMatchData { level = 2, startTime = 1f, endTime = 9f, side1Score = 3, side2Score = 1, result = AnalyticsMatchData.Results.LOSE };

        // Counts the bytes of this thread alone, so the figure is not disturbed by work elsewhere.
        // The entry is built before this line for the same reason.
        var before = GC.GetAllocatedBytesForCurrentThread();
        record.BookEntry(entry);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The list keeps the very object handed over, not a copy, so a caller must not reuse an
        // entry after booking it.
        Assert.Same(entry, analytics.currentDayData.matchDataList[^1]);
        Assert.True(XMLManager.LoadFromPlayerPrefs<AnalyticsData>(preferences, DataManager.analyticsDataKey, out var stored));
        Assert.Equal(XMLManager.ToXmlText(analytics), XMLManager.ToXmlText(stored));
        var booked = stored.currentDayData.matchDataList[^1];
        Assert.Equal((2, 1f, 9f, 3, 1, AnalyticsMatchData.Results.LOSE), (booked.level, booked.startTime, booked.endTime, booked.side1Score, booked.side2Score, booked.result));
        // Three matches of 5 seconds and one from 1 to 9 seconds: 15 + 8 = 23.
        Assert.Equal(23f, stored.totalPlayTime, 3);
    }

    [Fact]
    public void ADaySummaryAllocatesNothingAndEachSaysItsOwnPlayTime()
    {
        var (manager, _) = Start(0);
        manager.LevelStart(3);
        host.Seconds(12.5f);
        manager.LevelComplete(3);

        // The recording service keeps every event and so would allocate itself; this reader keeps
        // one number.
        var reader = new PlayTimeReader();
        GameServices.Analytics = reader;
        // A first call outside the measurement lets one-time work happen, such as compiling the
        // method. Nothing changes before the second call, which must then cost no bytes.
        manager.SendDayDataEvents();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(manager.SendDayDataEvents());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(12.5f, reader.PlayTime, 2);
        var summaries = service.Sent.Where(e => e.Name == "D0_Data").Select(e => (float)e.Parameters["play_time"]).ToArray();
        // The first summary, sent before any match, must still say 0 after later ones said 12.5.
        // Whatever is reused to save allocations may not alter a value already handed to the
        // service.
        Assert.Equal(0f, summaries[0]);
        Assert.Equal(12.5f, summaries[^1], 2);
    }

    [Fact]
    public void FloatsAreWrittenAsTheJsonWritersOwnNumbersWithoutAllocating()
    {
        // Edge cases of float text: negative zero, a repeating fraction, both exponent forms, the
        // smallest and largest values, and 16777217, which a float rounds to 16777216.
        var values = new List<float> { 0f, -0f, 1f, 0.1f, 1f / 3f, 12.5f, 123456.79f, 1e20f, 1e-20f, float.Epsilon, float.MaxValue, float.MinValue, 16777217f, 3.4028235E+38f };
        // The fixed seed gives the same values on each run, so a failure can be repeated.
        var random = new Random(5);
        for (var i = 0; i < 2000; i++)
        {
            // Takes the random integer as raw float bits, which covers all magnitudes. Next is
            // never negative, so these values are not either. Bit patterns for NaN or infinity are
            // replaced by i * 0.37, because WriteNumberValue throws on them.
            values.Add(BitConverter.Int32BitsToSingle(random.Next()) is var v && float.IsFinite(v) ? v : i * 0.37f);
            values.Add((float)(random.NextDouble() * 10000.0));
        }

        var ours = new System.Buffers.ArrayBufferWriter<byte>();
        var theirs = new System.Buffers.ArrayBufferWriter<byte>();
        using var ourJson = new Utf8JsonWriter(ours);
        using var theirJson = new Utf8JsonWriter(theirs);
        ourJson.WriteStartArray();
        theirJson.WriteStartArray();
        foreach (var value in values)
        {
            // Both writers get the same value inside an array, so separators are compared too:
            // WriteFloat has to leave the writer in a state where the next comma comes out right.
            JsonLinesAnalyticsService.WriteFloat(ourJson, value);
            theirJson.WriteNumberValue(value);
        }

        ourJson.WriteEndArray();
        theirJson.WriteEndArray();
        // Utf8JsonWriter hands its bytes to the buffer on Flush; without it the written spans
        // could lack the end of the text.
        ourJson.Flush();
        theirJson.Flush();
        Assert.Equal(System.Text.Encoding.UTF8.GetString(theirs.WrittenSpan), System.Text.Encoding.UTF8.GetString(ours.WrittenSpan));

        // Sets the count back but keeps the buffer at its grown size, so the measured write does
        // not need a larger one.
        ours.ResetWrittenCount();
        ourJson.Reset(ours);
        ourJson.WriteStartArray();
        // Written before the measurement so that the writer has already asked for its memory, and
        // the measured value is one that follows another.
        JsonLinesAnalyticsService.WriteFloat(ourJson, 1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        JsonLinesAnalyticsService.WriteFloat(ourJson, 1234.5678f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void EveryCountIsStoredAsItIsMade()
    {
        var (manager, analytics) = Start(0);
        Assert.Equal(XMLManager.ToXmlText(analytics), store.Flushed[DataManager.analyticsDataKey]);

        // Each step changes the record, so the flushed text can only match if it was stored again.
        foreach (var step in new Action[] { () => manager.LevelStart(2), () => manager.LevelFail(2), () => manager.LevelQuit(2) })
        {
            // The three steps run in this order: start, fail, then a quit of the same level. The
            // quit is booked as well, because an earlier end does not clear the start.
            step();
            Assert.Equal(XMLManager.ToXmlText(analytics), store.Flushed[DataManager.analyticsDataKey]);
        }

        Assert.Equal((1, 1, 1, 1), (analytics.totalSessions, analytics.totalMatchesStarted, analytics.totalMatchesLost, analytics.totalMatchesQuit));
    }

    [Fact]
    public void ASecondEndCallBooksTheMatchAgainWithoutRewritingTheFirstEntry()
    {
        var (manager, analytics) = Start(0);
        manager.LevelStart(2);
        host.Seconds(5f);
        manager.LevelComplete(2);
        host.Seconds(1f);
        manager.LevelQuit(2);

        // The first entry keeps WIN. If the second call reused the booked object, both entries
        // would read QUIT.
        Assert.Equal(new[] { AnalyticsMatchData.Results.WIN, AnalyticsMatchData.Results.QUIT }, analytics.currentDayData.matchDataList.Select(m => m.result));
        Assert.Equal((1, 1, 1), (analytics.totalMatchesWon, analytics.totalMatchesQuit, analytics.totalMatchesCompleted));
        Assert.Equal(1, analytics.currentDayData.GetMatchesCompleted());
        // Both ends are measured from the one start: 5 seconds for the win and 6 for the quit, so
        // 11 in total.
        Assert.Equal(11f, analytics.totalPlayTime, 2);
    }

    [Fact]
    public void AnEndWithoutAStartedLevelBooksNothingButIsStillReported()
    {
        var (manager, analytics) = Start(0);

        // No level was started, so there is no start time to measure from: the record stays as it
        // is, yet the event and the day summary are sent.
        manager.LevelFail(5);

        Assert.Empty(analytics.currentDayData.matchDataList);
        Assert.Equal(0, analytics.totalMatchesLost);
        Assert.Equal(new[] { "GameStart", "D0_Data", "LevelFail", "D0_Data" }, service.Names);
    }

    [Fact]
    public void AMatchEndingBeforeItStartedAddsNoPlayTime()
    {
        var analytics = new AnalyticsData();

        // 8 - 10.5 is negative and adds 0 seconds, but the loss is still counted. The arguments
        // after the level are start time, end time, the two scores and the result.
        analytics.AddMatchData(2, 10.5f, 8f, 5, 7, AnalyticsMatchData.Results.LOSE);
        analytics.AddMatchData(new AnalyticsMatchData { level = 2, startTime = 1f, endTime = 4f, result = AnalyticsMatchData.Results.QUIT });

        // 0 from the first match and 4 - 1 = 3 from the second; the day's own sum must agree with
        // the total.
        Assert.Equal(3f, analytics.totalPlayTime);
        Assert.Equal(3f, analytics.currentDayData.GetTotalPlayTime());
        Assert.Equal((1, 1, 1, 0, 1), (analytics.totalMatchesLost, analytics.totalMatchesCompleted, analytics.totalMatchesQuit, analytics.totalMatchesWon, analytics.currentDayData.GetMatchesLost()));
    }

    [Fact]
    public void WithEventsOffNothingIsSentButTheRecordIsKept()
    {
        // Has to be set in the configure callback: by the time Start returns, GameStart would
        // already have been sent.
        var (manager, analytics) = Start(0, m => m.sendEvents = false);
        manager.LevelStart(1);
        manager.LevelComplete(1);
        manager.TutorialStart("tutorial");
        manager.TutorialSkip("tutorial", 1);

        Assert.Empty(service.Sent);
        Assert.Equal((1, 1, 1), (analytics.totalSessions, analytics.totalMatchesStarted, analytics.totalMatchesWon));
    }

    [Fact]
    public void TutorialEventsCarryTheirIdAndStepAndCountNothing()
    {
        // 99 is a day the test does not reach, which keeps day summaries out of the list of names.
        var (manager, analytics) = Start(99);
        manager.TutorialStart("tutorial");
        manager.TutorialStep("tutorial", 2);
        manager.TutorialCompleted("tutorial");
        manager.TutorialSkip("tutorial", 1);

        Assert.Equal(new[] { "GameStart", "TutorialStart", "TutorialStep", "TutorialComplete", "TutorialSkip" }, service.Names);
        Assert.Equal(new Dictionary<string, object> { ["step_index"] = 2, ["tutorial_id"] = "tutorial" }, service.Last("TutorialStep"));
        // The skip event names its step current_tutorial_step, whereas the step event uses
        // step_index.
        Assert.Equal(new Dictionary<string, object> { ["tutorial_id"] = "tutorial", ["current_tutorial_step"] = 1 }, service.Last("TutorialSkip"));
        Assert.Equal((0, 0), (analytics.totalMatchesStarted, analytics.currentDayData.matchDataList.Count));
    }

    [Fact]
    public void AnUnreadableFirstLaunchDateCountsFromToday()
    {
        // long.MaxValue holds more ticks than a DateTime can, so DateTime.FromBinary refuses it.
        // Only the date is replaced: the sessions go on from 2 to 3, and today becomes day 0.
        store.SetString(DataManager.analyticsDataKey, XMLManager.ToXmlText(new AnalyticsData { firsLaunchDate = long.MaxValue, totalSessions = 2 }));

        var analytics = Start(0).Data;

        Assert.Equal(Today.ToBinary(), analytics.firsLaunchDate);
        Assert.Equal(3, analytics.totalSessions);
        Assert.Contains("D0_Data", service.Names);
        Assert.True(log.Contains(LogLevel.Warning, "AnalyticsManager: the stored first launch date is not a date; counting from today"));
    }

    [Fact]
    public void EventsAreAppendedAsJsonLinesAndATornLastLineIsClosedOff()
    {
        // The "events" folder does not exist yet, so the service has to create the directories
        // itself.
        var path = Path.Combine(folder, "events", JsonLinesAnalyticsService.FileName);
        var file = new JsonLinesAnalyticsService(path);
        Assert.Equal(AnalyticsResult.Ok, file.Send("LevelStart", new Dictionary<string, object> { ["level_index"] = 3 }));
        // Leaves half a line without a line end, as a process stopped while writing would. The
        // next Send must end that line first, or its own event would be glued to the fragment and
        // be unreadable too.
        File.AppendAllText(path, "{\"name\":\"Lev");
        clock.Advance(TimeSpan.FromSeconds(1.5));
        Assert.Equal(AnalyticsResult.Ok, file.Send("D0_Data", new Dictionary<string, object> { ["play_time"] = 12.5f, ["sessions"] = 1, ["bad"] = float.NaN }));

        var lines = File.ReadAllLines(path);
        // The first event, the closed-off fragment and the second event. The fragment at index 1
        // is not JSON, so only index 2 is parsed.
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"name\":\"LevelStart\",\"parameters\":{\"level_index\":3},\"timestamp\":\"" + Utc(Today) + "\"}", lines[0]);
        using var summary = JsonDocument.Parse(lines[2]);
        Assert.Equal("D0_Data", summary.RootElement.GetProperty("name").GetString());
        Assert.Equal(12.5, summary.RootElement.GetProperty("parameters").GetProperty("play_time").GetDouble());
        // JSON has no NaN, so such a value is written as null and the rest of the event survives.
        Assert.Equal(JsonValueKind.Null, summary.RootElement.GetProperty("parameters").GetProperty("bad").ValueKind);
        Assert.Equal(Utc(Today.AddSeconds(1.5)), summary.RootElement.GetProperty("timestamp").GetString());
    }

    [Fact]
    public void EventsAppendedInTheBackgroundAreTheSameLinesInOrderAndSendingThemMakesNoGarbage()
    {
        var path = Path.Combine(folder, "events", JsonLinesAnalyticsService.FileName);
        var file = new JsonLinesAnalyticsService(path) { AppendsInBackground = true };
        var level = new Dictionary<string, object> { ["level_index"] = 3 };
        // Wrapped so that the service meets a parameter map that is not a plain Dictionary, with a
        // NaN and a quote that needs escaping among its values.
        IReadOnlyDictionary<string, object> summary = new System.Collections.ObjectModel.ReadOnlyDictionary<string, object>(
            new Dictionary<string, object> { ["play_time"] = 12.5f, ["sessions"] = 1, ["bad"] = float.NaN, ["who"] = "a\"b" });
        var expected = new List<string>();
        void Send(string name, IReadOnlyDictionary<string, object>? parameters)
        {
            Assert.Equal(AnalyticsResult.Ok, file.Send(name, parameters));
            // The expected line is built with the same clock value, which stands still during the
            // test. ReadAllLines drops line ends, so the newline is trimmed here.
            expected.Add(System.Text.Encoding.UTF8.GetString(JsonLinesAnalyticsService.EventLine(name, parameters, clock.UtcNow)).TrimEnd('\n'));
        }

        Send("GameStart", null);
        Send("D0_Data", summary);
        // Warm-up: enough lines for the buffers to reach a size the 20 measured ones fit in.
        for (var i = 0; i < 50; i++)
        {
            Send("LevelStart", level);
        }

        // The worker is shared with other background jobs: lines it has not taken yet would grow
        // the kept buffer, so the measured lines start from an empty one.
        file.Flush();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            // Calls the service directly, because the local Send also builds the expected text,
            // which allocates.
            file.Send("LevelStart", level);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        expected.AddRange(Enumerable.Repeat(expected[^1], 20));
        // Lines are appended by a worker, so the file may be read only after this.
        file.Flush();

        Assert.Equal(0, allocated);
        Assert.Equal(expected, File.ReadAllLines(path));
    }

    [Fact]
    public void AFullEventFileIsKeptAsThePreviousOneAndANewOneBegins()
    {
        var path = Path.Combine(folder, JsonLinesAnalyticsService.FileName);
        Directory.CreateDirectory(folder);
        // The limit less 10 characters plus a newline leaves 9 bytes free, and the next event line
        // is far longer than that. The full file is then moved aside whole, at MaxFileBytes - 9
        // bytes.
        File.WriteAllText(path, new string('x', (int)JsonLinesAnalyticsService.MaxFileBytes - 10) + "\n");

        Assert.Equal(AnalyticsResult.Ok, new JsonLinesAnalyticsService(path).Send("GameStart", null));

        Assert.Equal(JsonLinesAnalyticsService.MaxFileBytes - 9, new FileInfo(Path.Combine(folder, "AnalyticsEvents.old.jsonl")).Length);
        Assert.StartsWith("{\"name\":\"GameStart\",\"parameters\":{}", Assert.Single(File.ReadAllLines(path)));
    }

    [Fact]
    public void AFailingEventFileLogsOneWarningAndTheGameGoesOn()
    {
        // A file where the events folder should be: every write fails.
        Directory.CreateDirectory(folder);
        var blocker = Path.Combine(folder, "blocker");
        File.WriteAllText(blocker, "not a folder");
        // Set before the service is made, because a service without a path of its own takes its
        // file from this folder.
        GamePaths.PersistentDataPath = blocker;
        try
        {
            GameServices.Analytics = new JsonLinesAnalyticsService();
            AnalyticsManager.DebugLogAnalyticsEvents = () => true;

            var (manager, analytics) = Start(0);
            manager.LevelStart(1);
            manager.LevelFail(1);

            Assert.Equal((1, 1, 1), (analytics.totalSessions, analytics.totalMatchesStarted, analytics.totalMatchesLost));
            // Six events fail, but one warning is logged; the information lines below still give
            // WriteFailed for each.
            var warning = Assert.Single(log.Texts(LogLevel.Warning));
            Assert.StartsWith("Analytics events could not be written to " + Path.Combine(blocker, JsonLinesAnalyticsService.FileName) + ": ", warning);
            Assert.Equal(
                new[] { "GameStart", "D0_Data", "LevelStart", "D0_Data", "LevelFail", "D0_Data" }.Select(n => "Analytics event: " + n + ", result: WriteFailed"),
                log.Texts(LogLevel.Info).Where(t => t.StartsWith("Analytics event")));
        }
        finally
        {
            // Dispose does not reset this path, so it has to be put back here even when an
            // assertion fails.
            GamePaths.PersistentDataPath = string.Empty;
        }
    }

    [Fact]
    public void TheRunningGameReportsItsLevelsToTheManager()
    {
        var events = new RecordingAnalyticsService();
        using var game = new GameHost(GameHost.ReturningPlayer(), beforeLoader: () =>
        {
            // The defaults, as the desktop runs: the manager takes the level reports.
            GameServices.LevelAnalytics = null!;
            GameServices.Analytics = events;
        });
        TestLevels.Install(game);
        game.Frame();
        Assert.Same(AnalyticsManager.Instance, GameServices.LevelAnalytics);

        Assert.True(game.PlayLevel(1));
        var match = game.Match.CurrentMatch!;
        // The scores are set straight on the players, with no rally played, to show that quitting
        // books the scores as they stand, side 1 first.
        match.Side1Player!.score = 2;
        match.Side2Player!.score = 1;
        game.Game.QuitLevel();

        var analytics = game.Data.AnalyticsData;
        Assert.Equal((1, 1, 1), (analytics.totalSessions, analytics.totalMatchesStarted, analytics.totalMatchesQuit));
        var booked = Assert.Single(analytics.currentDayData.matchDataList);
        Assert.Equal((1, 2, 1, AnalyticsMatchData.Results.QUIT), (booked.level, booked.side1Score, booked.side2Score, booked.result));
        // Day summaries are left out, so the check does not depend on which days the game tracks.
        Assert.Equal(new[] { "GameStart", "LevelStart", "LevelQuit" }, events.Names.Where(n => !n.EndsWith("_Data")));
    }

    [Fact]
    public void PerDayStatisticsAddADayOnlyWhenTheDateChanges()
    {
        var statistics = new PlayStatisticsData();
        statistics.GetTodaysStats().matchStatList.Add(new StatisticsMatch { result = StatisticsMatch.Results.WIN });
        statistics.GetTodaysStats().matchStatList.Add(new StatisticsMatch { result = StatisticsMatch.Results.QUIT });
        // Two days on, the next call adds one entry. The skipped day gets none: the list has 2
        // days although 2 days lie between first and last, which would make 3.
        clock.Advance(TimeSpan.FromDays(2));
        statistics.GetTodaysStats().matchStatList.Add(new StatisticsMatch { result = StatisticsMatch.Results.LOSE });

        Assert.Equal(2, statistics.dayStatList.Count);
        // The win and the loss; the quit match is not a completed one.
        Assert.Equal(2, statistics.GetTotalMatchesCompleted());
        Assert.Equal(2, statistics.GetDaysSinceFirstDay());
    }

    private sealed class PlayTimeReader : IAnalyticsService
    {
        /// <summary>
        /// -1 means that no play time has been received, which a real summary of 0 could not be
        /// mistaken for.
        /// </summary>
        public float PlayTime { get; private set; } = -1f;

        public AnalyticsResult Send(string eventName, IReadOnlyDictionary<string, object>? parameters)
        {
            if (parameters is not null && parameters.TryGetValue("play_time", out var value))
            {
                PlayTime = (float)value;
            }

            return AnalyticsResult.Ok;
        }
    }

    /// <summary>
    /// Builds the expected timestamp: UTC with three decimals of a second and a literal Z, so 1.5
    /// seconds end in ".500Z".
    /// </summary>
    private static string Utc(DateTime local) => local.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'");

    /// <summary>
    /// The names equal the event names, so one theory argument selects the call and the expected
    /// event. An unknown name falls through to LevelQuit.
    /// </summary>
    private static void EndLevel(AnalyticsManager manager, string end, int level)
    {
        switch (end)
        {
            case "LevelComplete":
                manager.LevelComplete(level);
                break;
            case "LevelFail":
                manager.LevelFail(level);
                break;
            default:
                manager.LevelQuit(level);
                break;
        }
    }

    /// <summary>
    /// Takes tracked days as a list of numbers or as an array, so Start(1) and Start(trackedDays)
    /// both end up in the last overload.
    /// </summary>
    private (AnalyticsManager Manager, AnalyticsData Data) Start(params int[] trackedDays) => Start(trackedDays, null);

    private (AnalyticsManager Manager, AnalyticsData Data) Start(int trackedDay, Action<AnalyticsManager> configure) => Start(new[] { trackedDay }, configure);

    /// <summary>
    /// Brings up the services as a game start would. The DataManager is added first, and its record
    /// is the one the manager counts in. The settings are applied inside Initialize, before the
    /// frame in which the session is counted and GameStart is sent. The returned data is the live
    /// record, so tests see later changes through it.
    /// </summary>
    private (AnalyticsManager Manager, AnalyticsData Data) Start(int[] trackedDays, Action<AnalyticsManager>? configure)
    {
        var services = new GameObject("Services");
        var data = services.AddComponent<DataManager>();
        var manager = AnalyticsManager.Initialize(services.Transform, m =>
        {
            m.trackedDays = trackedDays;
            configure?.Invoke(m);
        });
        host.Frame();
        return (manager, data.AnalyticsData);
    }
}
