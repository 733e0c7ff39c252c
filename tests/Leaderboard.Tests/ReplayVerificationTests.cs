/*
 * Records scripted matches, sends them to a running verification service and checks which ones are
 * counted and what total results. Two recordings are made once and shared through Matches, so
 * tests that alter a replay work on a copy. InitializeAsync gives each test a service with its own
 * database, which is why the same match can count again in another test. Submit returns the
 * immediate answer; SubmitAndSettle also waits for the verdict that VerificationQueue announces
 * through Settled. The tutorial has to be proven before level 1 can be, so tests send it first.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Leaderboard.Verification;

namespace OstrelVolley.Leaderboard.Tests;

/// <summary>The service proves scores by replaying matches; every way of claiming what was not played is refused.</summary>
public sealed class ReplayVerificationTests : IAsyncLifetime
{
    /// <summary>
    /// The web defaults alone do not read an enum from its name; the converter lets Status arrive
    /// as text.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() } };
    private static readonly string DataRoot = Path.Combine(AppContext.BaseDirectory, "data");

    // Played once for the whole class: the tutorial, then level 1 as its first win.
    private static readonly Lazy<(Replay Tutorial, int TutorialPoints, Replay Level1, int Level1Points)> Matches = new(() =>
    {
        // The seeds are fixed, and the unlocked limit goes from 0 to 1 between the two matches, as
        // it stands once the tutorial is won.
        var tutorial = ScriptedMatchRecorder.Record(DataRoot, "Mia", level: 0, unlockedLevelLimit: 0, worldSeed: 3, playerSeed: 1);
        var level1 = ScriptedMatchRecorder.Record(DataRoot, "Mia", level: 1, unlockedLevelLimit: 1, worldSeed: 2, playerSeed: 7);
        return (tutorial.Replay, tutorial.BookedPoints, level1.Replay, level1.BookedPoints);
    });

    /// <summary>
    /// Holds the database and, in some tests, the outbox or the game's own files. DisposeAsync
    /// deletes it whole.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("ostrelvolley-verify-").FullName;
    private WebApplication app = null!;
    private HttpClient http = null!;

    public async Task InitializeAsync()
    {
        // Plays the matches before the service starts, so the recording time does not count
        // against the time limits inside the tests. Later tests get the stored result.
        _ = Matches.Value;
        // Port 0 lets the system pick a free port, so the address is known only after StartAsync
        // and is read from app.Urls. The overlong replay below is built to exceed the MaxFrames
        // given here.
        app = VerifiedLeaderboardService.Create(["--urls", "http://127.0.0.1:0", "--database", Path.Combine(folder, "scores.db"), "--Verification:Enabled", "true", "--Verification:MaxFrames", "20000"]);
        await app.StartAsync();
        http = new HttpClient { BaseAddress = new Uri(app.Urls.Single()), Timeout = TimeSpan.FromSeconds(30) };
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        // The service stops before the folder goes, since its database file lies in there.
        await app.StopAsync();
        await app.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task VerifiedMatchesBookWhatTheGameBookedAndTheTableShowsOnlyTheDerivedTotal()
    {
        var (tutorial, tutorialPoints, level1, level1Points) = Matches.Value;

        var first = await SubmitAndSettle("Mia", tutorial);
        Assert.Equal(VerificationStatus.Verified, first.Status);
        Assert.Equal(tutorialPoints, first.Points);
        var second = await SubmitAndSettle("Mia", level1);
        Assert.True(second.Status == VerificationStatus.Verified, second.Reason);
        Assert.Equal(level1Points, second.Points);
        // Without points in level 1, the sum checked below would not show that the second match
        // was added.
        Assert.True(level1Points > 0);

        var entry = await http.GetFromJsonAsync<ScoreEntry>("/scores/Mia");
        Assert.Equal(tutorialPoints + level1Points, entry!.Score);

        // A claimed score without a replay is not taken.
        using var claim = Authorized(HttpMethod.Post, "/scores", ServiceFixture.Key);
        // With verification on, a bare score gets 410 even with a proper key.
        claim.Content = JsonContent.Create(new { player = "Mia", score = 999_999, seconds = 10, shortText = "c1" });
        Assert.Equal(HttpStatusCode.Gone, (await http.SendAsync(claim)).StatusCode);
        // An empty body is answered at once with 422 and a reason; it never gets as far as the
        // queue.
        var empty = await Submit("Mia", [], ServiceFixture.Key);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, empty.StatusCode);
        Assert.StartsWith("no replay", (await Read(empty)).Reason);

        // The same match again counts once.
        var again = await SubmitAndSettle("Mia", level1);
        Assert.Equal(VerificationStatus.Refused, again.Status);
        Assert.StartsWith("already counted", again.Reason);
        Assert.Equal(tutorialPoints + level1Points, (await http.GetFromJsonAsync<ScoreEntry>("/scores/Mia"))!.Score);

        // Someone else's match, under their own name: as it stands, and with the name inside changed.
        var stolen = await Submit("Tom", ReplayCodec.Write(level1), ServiceFixture.OtherKey);
        Assert.StartsWith("the replay is another player's match", (await Read(stolen)).Reason);
        // Writing and reading the replay makes a separate copy, so the shared recording keeps the
        // name Mia.
        var renamed = ReplayCodec.Read(ReplayCodec.Write(level1)).Replay!;
        renamed.PlayerName = "Tom";
        // Tom has no proven match, so his copy claims a limit of 0 where Mia's recording says 1.
        renamed.UnlockedLevelLimit = 0;
        var renamedTutorial = ReplayCodec.Read(ReplayCodec.Write(tutorial)).Replay!;
        renamedTutorial.PlayerName = "Tom";
        var tomTutorial = await SubmitAndSettle("Tom", renamedTutorial, ServiceFixture.OtherKey);
        // A new name and a new key do not make the match a new one: it is recognised as the one
        // already counted for Mia.
        Assert.StartsWith("already counted", tomTutorial.Reason);
        var tomLevel1 = await SubmitAndSettle("Tom", renamed, ServiceFixture.OtherKey);
        Assert.Equal(VerificationStatus.Refused, tomLevel1.Status);
        // None of the three attempts may create a row for Tom.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/scores/Tom")).StatusCode);
    }

    [Fact]
    public async Task EditedInputsGarbageAnUnknownBuildAndAnOverlongMatchAreRefusedWithTheirReason()
    {
        var (tutorial, tutorialPoints, level1, _) = Matches.Value;
        // With the tutorial proven, the level 1 replays below are refused for their own faults and
        // not because the level is locked. It also supplies the only points Ann has at the end.
        Assert.Equal(VerificationStatus.Verified, (await SubmitAndSettle("Ann", Renamed(tutorial, "Ann"))).Status);

        // Inputs moved, the claimed outcome kept.
        var edited = Renamed(level1, "Ann");
        for (var i = 0; i < edited.Events.Count; i++)
        {
            var e = edited.Events[i];
            // Moves and releases shift by 60 while the other events stay, so the strokes change
            // but the recorded result does not. The replayed match then ends differently from what
            // the replay claims.
            if (e.Kind is Engine.Input.InputEventKind.PointerMove or Engine.Input.InputEventKind.PointerUp)
            {
                edited.Events[i] = e with { Position = e.Position + new Vector2(60f, 0f) };
            }
        }

        var diverged = await SubmitAndSettle("Ann", edited);
        Assert.Equal(VerificationStatus.Refused, diverged.Status);
        Assert.StartsWith("outcome differs", diverged.Reason);

        // The recorded characters are the sender's word: a sluggish opponent is not this game's match.
        var weakened = Renamed(level1, "Ann");
        // Only the second side's speed and reach change. The service compares the characters with
        // the game's own, so the reason names them and not the outcome.
        weakened.Side2 = weakened.Side2 with { MoveSpeed = 0.1f, Reach = 0.1f };
        var unfair = await SubmitAndSettle("Ann", weakened);
        Assert.Equal(VerificationStatus.Refused, unfair.Status);
        Assert.Contains("characters are not the ones this game gives", unfair.Reason);

        var garbage = await Submit("Ann", "not a replay at all"u8.ToArray(), ServiceFixture.Key);
        Assert.StartsWith("unparsable", (await Read(garbage)).Reason);

        // Replays may be larger than the service's other requests.
        var large = await Submit("Ann", new byte[300 * 1024], ServiceFixture.Key);
        Assert.StartsWith("unparsable", (await Read(large)).Reason);

        var foreign = Renamed(level1, "Ann");
        // The array keeps the proper length, so the replay still parses and the refusal comes from
        // the check of the build.
        foreign.BuildIdentity = new byte[BuildIdentity.Length];
        Assert.StartsWith("unknown build", (await Read(await Submit("Ann", ReplayCodec.Write(foreign), ServiceFixture.Key))).Reason);

        var overlong = Renamed(level1, "Ann");
        // Empty frames are added until the count passes 20,000, the MaxFrames set in
        // InitializeAsync.
        while (overlong.FrameCount <= 20_000)
        {
            overlong.AddFrame(1f / 60f, []);
        }

        Assert.StartsWith("too long", (await Read(await Submit("Ann", ReplayCodec.Write(overlong), ServiceFixture.Key))).Reason);
        // Six submissions were turned down above; the counter has to show at least five of them.
        Assert.True(app.Services.GetRequiredService<VerificationQueue>().Refused >= 5);
        Assert.Equal(tutorialPoints, (await http.GetFromJsonAsync<ScoreEntry>("/scores/Ann"))!.Score);
    }

    [Fact]
    public async Task AReplayBeyondTheReplayBoundIsRefusedBeforeItsBodyIsRead()
    {
        // Only the head is sent: the service must answer from the declared length alone, so a
        // client cannot make it take in megabytes first (and the answer cannot race the upload).
        var address = new Uri(app.Urls.Single());
        using var client = new System.Net.Sockets.TcpClient();
        await client.ConnectAsync(address.Host, address.Port);
        await using var stream = client.GetStream();
        // The declared length is 3,145,728 bytes. The blank line ends the head, and no byte of the
        // body follows.
        var head = "POST /replays/Ann HTTP/1.1\r\nHost: " + address.Authority + "\r\nAuthorization: Bearer " + ServiceFixture.Key
            + "\r\nContent-Type: application/octet-stream\r\nContent-Length: " + (3 * 1024 * 1024) + "\r\n\r\n";
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(head));

        var answer = new byte[64];
        // A service that waited for the body would send nothing, and the time limit would fail the
        // test. The status line fits easily into 64 bytes.
        var read = await stream.ReadAsync(answer).AsTask().WaitAsync(TimeSpan.FromSeconds(20));

        Assert.StartsWith("HTTP/1.1 413", System.Text.Encoding.ASCII.GetString(answer, 0, read));
    }

    [Fact]
    public async Task ReplaysWaitWhileTheServiceIsOutOfReachAndGoLaterOldestFirstAndOnce()
    {
        var (tutorial, tutorialPoints, level1, level1Points) = Matches.Value;
        var outbox = new ReplayOutbox(Path.Combine(folder, "outbox"));
        // The order of these two calls is the order in which the replays must be sent later.
        Assert.NotNull(outbox.Add(Renamed(tutorial, "Eve")));
        Assert.NotNull(outbox.Add(Renamed(level1, "Eve")));

        // Nothing listens on the discard port: the replays stay.
        using (var offline = new HttpLeaderboardClient(new Uri("http://127.0.0.1:9/"), ServiceFixture.Key, TimeSpan.FromSeconds(5)))
        {
            Assert.Equal(0, await outbox.SendPendingAsync(offline));
        }

        Assert.Equal(2, outbox.Pending().Count);

        var queue = app.Services.GetRequiredService<VerificationQueue>();
        var settled = new List<ReplaySubmission>();
        var both = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The handler may run on another thread than the test, so the list is locked. The
        // completion source runs its continuations elsewhere, which keeps the rest of the test
        // from running inside the handler while the lock is held.
        queue.Settled += s =>
        {
            lock (settled)
            {
                settled.Add(s);
                if (settled.Count == 2)
                {
                    both.TrySetResult();
                }
            }
        };
        using var online = new HttpLeaderboardClient(new Uri(app.Urls.Single()), ServiceFixture.Key, TimeSpan.FromSeconds(10));
        // The count says how many replays were handed over, not how many were proven. The verdicts
        // come later, so the test waits for both below.
        Assert.Equal(2, await outbox.SendPendingAsync(online));
        Assert.Empty(outbox.Pending());
        // A replay that was handed over has left the outbox, so another call sends nothing.
        Assert.Equal(0, await outbox.SendPendingAsync(online));
        await both.Task.WaitAsync(TimeSpan.FromMinutes(2));

        // The tutorial went first: level 1 was unlocked by it when its own replay was proven.
        Assert.All(settled, s => Assert.True(s.Status == VerificationStatus.Verified, s.Reason));
        // A submission without a level would show up as -1 and fail the comparison.
        Assert.Equal([0, 1], settled.Select(s => s.Level ?? -1));
        Assert.Equal(tutorialPoints + level1Points, (await http.GetFromJsonAsync<ScoreEntry>("/scores/Eve"))!.Score);
    }

    [Fact]
    public async Task ALevelPlayedInTheGameReachesTheServiceAsItsReplayAndItsTotalIsProven()
    {
        var gameFolder = Path.Combine(folder, "game");
        // The game keeps its state in statics, so it is reset before this test and again in the
        // finally block, where the data path is cleared too.
        GameProcess.ResetForFreshStart();
        GamePaths.PersistentDataPath = gameFolder;
        var world = Engine.Core.World.Current;
        Engine.Randomness.GameRandom.InitState(3);
        var store = Engine.Preferences.PreferencesStore.InMemory();
        // The name has a letter outside ASCII, which must come through the save, the replay and
        // the service unchanged into the short text checked at the end.
        XMLManager.SaveToPlayerPrefs(new PreferencesKeyValueStore(store), new SaveData { userName = "Zoë", acceptedDataCollection = true }, DataManager.saveDataKey);
        store.SetInt(GameManagerDataCollectionState.notificationsEnabledKey, 0);
        store.SetString(DataManager.deviceUniqueIdKey, "zeddevice");
        var address = app.Urls.Single();
        GameBoot.Start(DataRoot, store, () => GameServices.Configuration.leaderboardServerUrl = address);
        try
        {
            var queue = app.Services.GetRequiredService<VerificationQueue>();
            var settled = new TaskCompletionSource<ReplaySubmission>(TaskCreationOptions.RunContinuationsAsynchronously);
            queue.Settled += s => settled.TrySetResult(s);
            world.Step(1f / 60f);
            world.Step(1f / 60f);
            var ended = false;
            MatchManager.Instance!.MatchCompleted += _ => ended = true;
            var bot = new ScriptedTouchPlayer(1);
            // The listener is in place before the level loads, so the bot misses no tap position
            // the tutorial announces.
            MessageSystem.AddListener<Vector3>(MSMessages.tutorialSetHandTapPosition, bot.TapSoon);
            GameManager.Instance!.LoadLevel(0);
            // At 60 frames a second this allows ten minutes of game time. The bot puts in its
            // touches before each step, so that step already sees them.
            for (var i = 0; i < 60 * 600 && !ended; i++)
            {
                bot.BeforeFrame(world.Input, MatchManager.Instance.CurrentMatch);
                world.Step(1f / 60f);
            }

            Assert.True(ended);
            // Read before the world runs on, so it is the total as the match left it.
            var booked = DataManager.Instance!.SaveData.score;

            // The game goes on; its sender hands the replay over in the background.
            for (var i = 0; i < 2000 && !settled.Task.IsCompleted; i++)
            {
                world.Step(1f / 60f);
                await Task.Delay(5);
            }

            var proven = await settled.Task.WaitAsync(TimeSpan.FromMinutes(1));
            Assert.True(proven.Status == VerificationStatus.Verified, proven.Reason);
            // The service knows the player by the device id; the chosen name travels only in the
            // short text.
            Assert.Equal("zeddevice", proven.Player);
            var entry = await http.GetFromJsonAsync<ScoreEntry>("/scores/zeddevice");
            Assert.Equal(booked, entry!.Score);
            Assert.StartsWith("Zoë;", entry.ShortText);
            Assert.Empty(ReplaySender.Instance!.Outbox!.Pending());
        }
        finally
        {
            GameProcess.ResetForFreshStart();
            GamePaths.PersistentDataPath = string.Empty;
        }
    }

    private static Replay Renamed(Replay replay, string name)
    {
        // The codec round trip gives the caller a replay of its own to change, since the one
        // passed in is shared by the whole class.
        var copy = ReplayCodec.Read(ReplayCodec.Write(replay)).Replay!;
        copy.PlayerName = name;
        return copy;
    }

    private static HttpRequestMessage Authorized(HttpMethod method, string path, string key)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
        return request;
    }

    private static async Task<ReplaySubmission> Read(HttpResponseMessage response) =>
        (await response.Content.ReadFromJsonAsync<ReplaySubmission>(Json))!;

    private async Task<HttpResponseMessage> Submit(string player, byte[] replay, string key)
    {
        using var request = Authorized(HttpMethod.Post, "/replays/" + player, key);
        request.Content = new ByteArrayContent(replay);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return await http.SendAsync(request);
    }

    private async Task<ReplaySubmission> SubmitAndSettle(string player, Replay replay, string key = ServiceFixture.Key)
    {
        var queue = app.Services.GetRequiredService<VerificationQueue>();
        var settled = new TaskCompletionSource<ReplaySubmission>(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnSettled(ReplaySubmission s) => settled.TrySetResult(s);
        // Subscribed before the replay is sent, because a quick verdict could otherwise be
        // announced before anyone listens. Only the first announcement is kept, so submissions
        // must go one at a time.
        queue.Settled += OnSettled;
        try
        {
            var response = await Submit(player, ReplayCodec.Write(replay), key);
            // Any answer but 202 is already final and is never announced by the queue for this
            // call, so it is returned without waiting.
            if (response.StatusCode != HttpStatusCode.Accepted)
            {
                return await Read(response);
            }

            var queued = await Read(response);
            Assert.Equal(VerificationStatus.Queued, queued.Status);
            var done = await settled.Task.WaitAsync(TimeSpan.FromMinutes(2));
            // Makes sure the announced verdict belongs to this submission and not to another one.
            Assert.Equal(queued.Id, done.Id);
            // The verdict must also be readable by its id over HTTP, with the same status as the
            // event gave.
            var seen = await http.GetFromJsonAsync<ReplaySubmission>("/replays/" + queued.Id, Json);
            Assert.Equal(done.Status, seen!.Status);
            return done;
        }
        finally
        {
            // A test submits several times on one queue, so handlers would pile up without this.
            queue.Settled -= OnSettled;
        }
    }
}
