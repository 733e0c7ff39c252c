/*
 * Checks the leaderboards manager against a fake client: what it downloads, sends, retries and
 * deletes, and how the data manager, the score poster and the log take part. A test sets the
 * client's next answer, starts a call on the manager and runs Settle, since calls finish on worker
 * threads and their answers are taken in during a frame. The client's list of calls then shows
 * what was sent and in which order. Answers and failures must be set before the call they are
 * meant for. The last test leaves the fake out and plays levels in a full game host.
 */
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Tests.Hosting;
using static OstrelVolley.Game.Tests.UI.LeaderboardFixture;

namespace OstrelVolley.Game.Tests.UI;

public sealed class LeaderboardTests : IDisposable
{
    /// <summary>
    /// Logged once per table that is taken in, so counting it counts the successful updates.
    /// </summary>
    private const string Updated = "<color=green>Scores were updated</color>";
    /// <summary>
    /// Built anew for each test, but nothing runs until the test calls Start, which leaves time to
    /// set the client's first answer.
    /// </summary>
    private readonly LeaderboardFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void TheFirstFrameDownloadsAndTheTableKeepsTheServiceOrderWithThePlayersRow()
    {
        f.Client.Table = new List<LeaderboardScore>
        {
            Score("top", 900, "Ada;c2"),
            Score(DeviceId, 700, "Old name;c1"),
            Score("tie1", 700, "Tia;c1"),
            Score("tie2", 700, "Tom;c2"),
            Score(DeviceId, 10, "Me;c1"),
        };
        var lists = new List<List<LeaderboardEntryData>>();
        // The listener is added while the objects are still being constructed; added after Start
        // it would come later than the first request.
        var manager = f.Start(m => m.OnScoreListUpdated += lists.Add);

        // The first frame only sends the request; the answer is taken in by a later one.
        Assert.True(manager.IsBusy);
        f.Settle();
        Assert.Equal(new[] { "download" }, f.Client.CallsSoFar());

        var list = manager.LeaderboardEntryDataList;
        // The order is the service's own, ties included, and the manager leaves both rows of this
        // device in the list.
        Assert.Equal(new[] { "top", DeviceId, "tie1", "tie2", DeviceId }, list.Select(e => e.userID));
        Assert.Equal(new[] { 900, 700, 700, 700, 10 }, list.Select(e => e.score));
        Assert.Equal(("Ada", "c2"), (list[0].userName, list[0].characterID));

        // With two rows under the device identifier the last one counts.
        Assert.Equal(4, manager.UserEntryIndex);
        Assert.Same(list[4], manager.UserEntryData);
        Assert.Equal(1, f.LogSink.Count(LogLevel.Info, Updated));

        f.Client.Table = new List<LeaderboardScore> { Score("other", 5, "O;c1") };
        manager.StartReadLeaderBoard();
        f.Settle();

        // The same list object, refilled; the player has no row now.
        Assert.Equal(2, lists.Count);
        // Listeners get the manager's own list, which the next download refills. Code that wants
        // to keep a table has to copy it.
        Assert.All(lists, l => Assert.Same(list, l));
        Assert.Equal(new[] { "other" }, list.Select(e => e.userID));
        // The index falls back to -1 and the row to null, so no stale row remains from the table
        // before.
        Assert.Equal(-1, manager.UserEntryIndex);
        Assert.Null(manager.UserEntryData);
    }

    [Theory]
    [InlineData("Ann;c2", "Ann", "c2")]
    [InlineData("Ann", "Ann", "")]
    [InlineData("", "", "")]
    [InlineData(";c3", "", "c3")]
    [InlineData("Ann;", "Ann", "")]
    [InlineData("Jo;Jo;c4", "Jo;Jo", "c4")]
    public void TheShortTextSplitsIntoNameAndCharacter(string shortText, string userName, string characterID)
    {
        f.Client.Table = new List<LeaderboardScore> { Score("p", 1, shortText) };
        var manager = f.Start();
        f.Settle();

        var entry = Assert.Single(manager.LeaderboardEntryDataList);
        Assert.Equal((userName, characterID), (entry.userName, entry.characterID));
    }

    [Theory]
    [InlineData(820, 820)]
    [InlineData(300, 500)]
    [InlineData(null, 500)]
    public void TheDataManagerAdoptsAHigherScoreFromTheFirstTable(int? online, int expected)
    {
        if (online is int score)
        {
            f.Client.Table = new List<LeaderboardScore> { Score("top", 2000, "T;c1"), Score(DeviceId, score, "Me;c1") };
        }

        var totals = new List<int>();
        // Listening starts before Start, as the message is sent while the first table is being
        // taken in.
        MessageSystem.AddListener<int>(MSMessages.menuUpdateTotalScore, totals.Add);
        f.Start();
        Assert.Same(f.Manager, DataManager.LeaderboardSource);
        f.Settle();

        Assert.Equal(expected, f.Data.SaveData.score);
        // The total is announced only if it changed, and then just once.
        Assert.Equal(expected != 500 ? new[] { expected } : Array.Empty<int>(), totals);

        // Only the first table after start counts.
        f.Client.Table = new List<LeaderboardScore> { Score(DeviceId, 5000, "Me;c1") };
        f.Manager.StartReadLeaderBoard();
        f.Settle();
        Assert.Equal(expected, f.Data.SaveData.score);
    }

    [Theory]
    [InlineData(false, "The leaderboard service sent a malformed table: 'x' is an invalid start of a value.")]
    [InlineData(false, "The leaderboard service did not answer within 5 s")]
    [InlineData(false, "The leaderboard service refused the table: HTTP 503 Service Unavailable")]
    [InlineData(true, "InvalidOperationException: the client broke")]
    public void ABadAnswerLogsOneLineAndKeepsTheLastTable(bool unexpected, string reason)
    {
        f.Client.Table = new List<LeaderboardScore> { Score("top", 900, "Ada;c2"), Score(DeviceId, 40, "Me;c1") };
        var updates = 0;
        var manager = f.Start(m => m.OnScoreListUpdated += _ => updates++);
        f.Settle();
        // A copy is needed, because the manager refills the same list and would otherwise be
        // compared with itself.
        var before = manager.LeaderboardEntryDataList.ToList();

        f.Client.FailNextDownload(unexpected ? new InvalidOperationException("the client broke") : new LeaderboardClientException(reason));
        manager.StartReadLeaderBoard();
        f.Settle();

        Assert.Equal(new[] { "Leaderboard could not be downloaded, keeping the last table: " + reason }, f.LogSink.Texts(LogLevel.Warning));
        Assert.Equal(before, manager.LeaderboardEntryDataList);
        Assert.Equal(1, manager.UserEntryIndex);
        // The failure raises no update, so listeners aren't told of a table that didn't change.
        Assert.Equal(1, updates);

        // The next good answer is taken as usual.
        f.Client.Table = new List<LeaderboardScore> { Score(DeviceId, 41, "Me;c1") };
        manager.StartReadLeaderBoard();
        f.Settle();
        Assert.Equal(2, updates);
        Assert.Equal(0, manager.UserEntryIndex);
    }

    [Fact]
    public void ADownloadThatNeverFinishesBlocksNothing()
    {
        var held = f.Client.HoldNextDownload();
        var manager = f.Start();
        // The client is called on a worker thread, so the test waits until the call has really
        // been made before it counts frames.
        Assert.True(SpinWait.SpinUntil(() => f.Client.CallsSoFar().Length == 1, TimeSpan.FromSeconds(10)));
        f.Host.Frames(30);

        // The game goes on; the table stays as it was and further calls wait their turn behind it.
        Assert.True(manager.IsBusy);
        Assert.Empty(manager.LeaderboardEntryDataList);
        // Both calls are queued behind the held download: one call runs at a time, in the order
        // they were asked for.
        manager.SendLeaderboardScore();
        manager.StartReadLeaderBoard();
        f.Host.Frames(5);
        Assert.Equal(new[] { "download" }, f.Client.CallsSoFar());

        // Releasing the held answer lets the queue run on. The submission without arguments takes
        // name, score and character from the save data.
        held.SetResult(new List<LeaderboardScore> { Score("x", 1, "X;c1") });
        f.Settle();
        Assert.Equal(new[] { "download", "add " + DeviceId + " 500 0 Me;c1", "download" }, f.Client.CallsSoFar());
    }

    [Fact]
    public void PostingAScoreAfterALevelAllocatesNothingOnTheGamesThreadAndSendsAsBefore()
    {
        var manager = f.Start();
        f.Settle();
        // The first post is a warm-up, so one-time allocations on the way don't count in the
        // measured call.
        manager.PostScore(10);
        f.Settle();

        var before = GC.GetAllocatedBytesForCurrentThread();
        manager.PostScore(40);
        // Read before Settle, so that only the call itself is measured and not the frames that
        // take in the answer.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        f.Settle();

        Assert.Equal(0, allocated);
        Assert.Equal(new[] { "download", "add " + DeviceId + " 10 0 Me;c1", "add " + DeviceId + " 40 0 Me;c1" }, f.Client.CallsSoFar());
        // The log text names the score, so it takes a new string for each post; as the call
        // allocates nothing, that string has to be made outside it.
        Assert.Equal(
            new[]
            {
                "LeaderboardManager. Sending data. DeviceID: " + DeviceId + ", name: Me, score: 10, characterID: c1",
                "LeaderboardManager. Sending data. DeviceID: " + DeviceId + ", name: Me, score: 40, characterID: c1",
            },
            f.LogSink.Texts(LogLevel.Info).Where(t => t.StartsWith("LeaderboardManager.", StringComparison.Ordinal)));
    }

    [Fact]
    public void SubmissionsAreTrimmedAndGoUnderTheDeviceIdentifier()
    {
        var manager = f.Start();
        f.Settle();

        // The asterisks around the name and before the character must be gone in what is sent and
        // in what is logged.
        manager.SendLeaderboardScore("**Me*", 40, "*c2");
        manager.testUserName = "Tester";
        manager.testScore = 7;
        // The two test submissions differ only in the identifier they go under: a fixed one here,
        // this device's own in the next call.
        manager.SendTestData();
        manager.SendTestDataWithDeviceID();
        f.Settle();

        Assert.Equal(
            new[]
            {
                "download",
                "add " + DeviceId + " 40 0 Me;c2",
                "add ksjd3298hh 7 0 Tester;characterID",
                "add " + DeviceId + " 7 0 Tester;characterID",
            },
            f.Client.CallsSoFar());
        Assert.Equal(
            "LeaderboardManager. Sending data. DeviceID: " + DeviceId + ", name: Me, score: 40, characterID: c2",
            f.LogSink.Texts(LogLevel.Info).First(t => t.StartsWith("LeaderboardManager.", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithSendingSwitchedOffNothingIsSent()
    {
        var manager = f.Start(m =>
        {
            // Both switches are set before the first frame, so the debug lines of the very first
            // download are captured as well.
            m.sendScore = false;
            m.debug = true;
        });
        f.Settle();

        manager.SendLeaderboardScore();
        f.Settle();

        // Switching off sending doesn't affect reading: the download still takes place.
        Assert.Equal(new[] { "download" }, f.Client.CallsSoFar());
        Assert.Contains("LeaderboardsManager. Sending score disabled", f.LogSink.Texts(LogLevel.Info));
        Assert.Contains("Started reading leaderboard", f.LogSink.Texts(LogLevel.Info));
        // The fake client's table is empty here, so nothing follows the heading's line break.
        Assert.Contains("Leaderboard entries: \n", f.LogSink.Texts(LogLevel.Info));
    }

    [Fact]
    public void AFailedSubmissionLogsOneLineAndTheNextCallsStillRun()
    {
        var manager = f.Start();
        f.Settle();
        // Without the further arguments the exception asks for no new try, so the score is dropped
        // after one warning and the queue moves on to the download.
        f.Client.NextAdd = () => Task.FromException(new LeaderboardClientException("The leaderboard service refused the score: HTTP 400 Bad Request"));

        manager.SendLeaderboardScore();
        manager.StartReadLeaderBoard();
        f.Settle();

        Assert.Equal(new[] { "Leaderboard score was not sent: The leaderboard service refused the score: HTTP 400 Bad Request" }, f.LogSink.Texts(LogLevel.Warning));
        Assert.Equal(new[] { "download", "add " + DeviceId + " 500 0 Me;c1", "download" }, f.Client.CallsSoFar());
    }

    [Fact]
    public void ARefusedKeyIsToldToThePlayerOnceAndADownloadFailureIsAnnounced()
    {
        var manager = f.Start();
        f.Settle();
        var failures = new List<string>();
        manager.OnReadFailed += failures.Add;
        f.Client.NextAdd = () => Task.FromException(new LeaderboardClientException("The leaderboard service refused the score: HTTP 403 Forbidden", false) { KeyRefused = true });

        manager.SendLeaderboardScore();
        f.Settle();

        Assert.Equal(LeaderboardKeyNotice.Text, GameServices.SaveStatus.Notice);
        // The notice is taken away so that a second one would be noticed: if the next refusal were
        // announced too, the text would be back.
        GameServices.SaveStatus.Dismiss(GameServices.SaveStatus.NoticeNumber);
        // The fake's failure covers one call only, so it has to be set again for the second
        // submission.
        f.Client.NextAdd = () => Task.FromException(new LeaderboardClientException("The leaderboard service refused the score: HTTP 403 Forbidden", false) { KeyRefused = true });
        manager.SendLeaderboardScore();
        f.Client.FailNextDownload(new LeaderboardClientException("The leaderboard service could not be reached: refused", true));
        manager.StartReadLeaderBoard();
        f.Settle();

        Assert.Null(GameServices.SaveStatus.Notice);
        // Only the failed download reaches this event; the two refused submissions don't.
        Assert.Equal(new[] { "The leaderboard service could not be reached: refused" }, failures);
    }

    [Fact]
    public void AScoreTheServiceCouldNotTakeIsSentAgainLaterUntilANewerOneTakesItsPlace()
    {
        var manager = f.Start();
        f.Settle();
        var add = "add " + DeviceId + " 500 0 Me;c1";
        // The second argument marks the failure as worth another try, and the third is the wait
        // the service asked for.
        f.Client.NextAdd = () => Task.FromException(new LeaderboardClientException("The leaderboard service refused the score: HTTP 429 Too Many Requests", true, TimeSpan.FromSeconds(2)));

        manager.SendLeaderboardScore();
        // A score waiting for its next try doesn't count as busy, so Settle returns without
        // sitting out the pause.
        f.Settle();
        Assert.Equal(new[] { "Leaderboard score was not sent, trying again in 2 s: The leaderboard service refused the score: HTTP 429 Too Many Requests" }, f.LogSink.Texts(LogLevel.Warning));
        f.Host.Seconds(1f);
        // After one of the two seconds the score has still been sent only once.
        Assert.Single(f.Client.CallsSoFar(), c => c == add);

        // 1 + 1.5 = 2.5 seconds have now passed, more than the wait of 2, so the second try goes
        // out.
        f.Host.Seconds(1.5f);
        f.Settle();
        Assert.Equal(2, f.Client.CallsSoFar().Count(c => c == add));

        // Out of reach this time, without a wait named: the first pause; a newer score then replaces the one waiting.
        f.Client.NextAdd = () => Task.FromException(new LeaderboardClientException("The leaderboard service could not be reached: refused", true));
        manager.SendLeaderboardScore();
        f.Settle();
        Assert.EndsWith("trying again in 15 s: The leaderboard service could not be reached: refused", f.LogSink.Texts(LogLevel.Warning).Last());
        manager.SendLeaderboardScore("Me", 700, "c2");
        f.Settle();
        // One second past the pause, so that the old score would be sent again by now if it were
        // still waiting.
        f.Host.Seconds(LeaderboardsManager.FirstRetrySeconds + 1f);
        f.Settle();

        // Three sends of the 500: the refused one, its second try and the one that found the
        // service out of reach. A fourth would mean that the older score had survived the newer
        // one.
        Assert.Equal(3, f.Client.CallsSoFar().Count(c => c == add));
        Assert.Single(f.Client.CallsSoFar(), c => c == "add " + DeviceId + " 700 0 Me;c2");
    }

    [Fact]
    public void AScoreResetDeletesThePlayersEntry()
    {
        f.Start();
        f.Settle();

        // Resetting the score in the data manager is enough; the manager reacts with a delete and
        // sends no score of 0.
        f.Data.SetPlayerPointsToZero();
        f.Settle();

        Assert.Equal(new[] { "download", "delete " + DeviceId }, f.Client.CallsSoFar());
    }

    [Fact]
    public void DestroyingTheManagerLetsGoOfEverything()
    {
        var manager = f.Start();
        Assert.Same(manager, GameServices.LeaderboardPoster);

        Engine.Core.EngineObject.DestroyImmediate(manager.GameObject);
        // The data manager is still there, so the reset is announced as usual, but the destroyed
        // manager must no longer react to it.
        f.Data.SetPlayerPointsToZero();

        // The poster goes back to one that does nothing instead of null, so that game code can go
        // on posting.
        Assert.IsType<NoLeaderboardPoster>(GameServices.LeaderboardPoster);
        Assert.Null(DataManager.LeaderboardSource);
        Assert.True(f.Client.Disposed);
        Assert.DoesNotContain("delete " + DeviceId, f.Client.CallsSoFar());
    }

    [Fact]
    public void APosterInstalledByTheHostIsKept()
    {
        var recording = new RecordingLeaderboardPoster();
        // Set before Start: the manager takes the poster's place only if the host hasn't installed
        // its own.
        GameServices.LeaderboardPoster = recording;

        f.Start();

        Assert.Same(recording, GameServices.LeaderboardPoster);
    }

    [Fact]
    public void EveryPlayedLevelSubmitsTheNewTotalToTheTableOnThisDevice()
    {
        // The host's recording poster is taken out, so the game posts through its own manager.
        using var host = new GameHost(GameHost.ReturningPlayer("Walker", s => s.unlockedLevelLimit = 3), beforeLoader: () => GameServices.LeaderboardPoster = null!);
        TestLevels.Install(host);
        host.StartToMainMenu();
        var manager = LeaderboardsManager.Instance!;
        Assert.Same(manager, GameServices.LeaderboardPoster);
        Assert.IsType<LocalLeaderboardClient>(manager.leaderboard);
        // Both matches are won by SIDE2 and lost by the player, so each adds this reward: 2 + 2 =
        // 4.
        host.Data.rewardLose = 2;

        Assert.True(host.PlayLevel(2));
        host.Match.CompleteMatch(TeamSide.SideCodes.SIDE2);
        Assert.True(host.PlayLevel(1));
        host.Match.CompleteMatch(TeamSide.SideCodes.SIDE2);
        // Queued after both submissions, so the table that is read already holds the second total.
        manager.StartReadLeaderBoard();
        // The real client works on other threads, so the loop gives it 2 ms per frame and gives up
        // after 5,000 frames, at least 10 seconds.
        for (var i = 0; i < 5000 && manager.IsBusy; i++)
        {
            host.Frame();
            Thread.Sleep(2);
        }

        var expected = host.Save.score;
        Assert.Equal(4, expected);
        var row = Assert.IsType<LeaderboardEntryData>(manager.UserEntryData);
        Assert.Equal((host.Data.DeviceUniqueID, "Walker", expected, host.Save.selectedCharacterIdentifier), (row.userID, row.userName, row.score, row.characterID));
        Assert.True(File.Exists(Path.Combine(host.PersistentDataFolder, LocalLeaderboardClient.DefaultFileName)));
        // Failed downloads and failed submissions both log warnings that begin with this word, so
        // none may appear.
        Assert.DoesNotContain(host.LogSink.Texts(LogLevel.Warning), t => t.StartsWith("Leaderboard", StringComparison.Ordinal));
    }
}
