/*
 * Plays whole matches on a headless GameHost with a scripted player, then checks that the encoded
 * recordings can be simulated again with the same outcome. Record supplies the bytes for every
 * test here; ReplayCodec.Read turns them into a Replay, which goes either to a ReplaySession, run
 * to its end in one call, or to a ReplayPlayback, advanced by elapsed time. Some tests alter the
 * decoded Replay first, to see the divergence reported. Record disposes its own host before it
 * returns, so a replay starts from the decoded data and GameHost.DataRoot, not from the live
 * recording.
 */
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Tests.Hosting;

namespace OstrelVolley.Game.Tests.Replays;

public sealed class ReplayExactnessTests
{
    /// <summary>
    /// Record turns this into a limit of 600 * 60 = 36000 frames per match, so a match that never
    /// ends fails an assertion instead of hanging the run.
    /// </summary>
    private const float MaxMatchSeconds = 600f;

    /// <summary>Level, world seed, scripted player seed, levels unlocked, irregular frame times, matches played before the recorded one.</summary>
    public static TheoryData<int, int, int, int, bool, int> Matches => new()
    {
        { 1, 2, 7, 1, false, 0 },
        { 3, 11, 4, 8, true, 0 },
        { 5, 5, 21, 8, true, 1 },
        { 8, 8, 33, 8, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void ARecordedMatchReplaysHeadlessWithEverySecondIdentical(int level, int worldSeed, int botSeed, int unlocked, bool irregular, int before)
    {
        var bytes = Record(level, worldSeed, botSeed, unlocked, irregular, before, out var recordedFile);
        Assert.NotNull(recordedFile);

        var read = ReplayCodec.Read(bytes);
        Assert.True(read.Ok, read.Error);
        var replay = read.Replay!;
        Assert.True(replay.Outcome.Decided);
        // The later comparison of checkpoint counts would also pass with none recorded, so a
        // minimum of ten makes that comparison mean something.
        Assert.True(replay.Checkpoints.Count >= 10, "checkpoints: " + replay.Checkpoints.Count);

        using var session = ReplaySession.Start(replay, GameHost.DataRoot);
        var status = session.RunToEnd();

        Assert.True(status == ReplayStatus.Finished, session.Problem);
        // A finished status alone does not show how much was compared; equal counts show that each
        // recorded checkpoint was reached and matched.
        Assert.Equal(replay.Checkpoints.Count, session.CheckpointsMatched);
        Assert.Equal(replay.Outcome, session.Outcome);
    }

    [Fact]
    public void AReplayWhoseInputsWereChangedIsReportedAsNotTheRecordedMatch()
    {
        var replay = ReplayCodec.Read(Record(1, 2, 7, 1, false, 0, out _)).Replay!;
        for (var i = 0; i < replay.Events.Count; i++)
        {
            var e = replay.Events[i];
            if (e.Kind is Engine.Input.InputEventKind.PointerMove or Engine.Input.InputEventKind.PointerUp)
            {
                // The event is replaced in the list because "with" makes a changed copy. Moves and
                // releases shift 40 to the right while presses stay put, so the gestures
                // themselves change rather than the whole input sliding sideways.
                replay.Events[i] = e with { Position = e.Position + new Vector2(40f, 0f) };
            }
        }

        using var session = ReplaySession.Start(replay, GameHost.DataRoot);

        Assert.Equal(ReplayStatus.Diverged, session.RunToEnd());
        Assert.StartsWith("the match ", session.Problem);
    }

    [Fact]
    public void PlaybackPacesRecordedFramesBySpeedPausesAndRestarts()
    {
        var replay = ReplayCodec.Read(Record(1, 2, 7, 1, false, 0, out _)).Replay!;
        using var playback = new ReplayPlayback(replay, GameHost.DataRoot);
        Assert.True(playback.SameBuild);
        Assert.Equal(1, playback.Session.Frame);

        // The return value is the number of recorded frames stepped. From frame 1, the calls below
        // add 1, 4, 0, 1 and 0, which gives the frame 7 checked at the end.
        Assert.Equal(1, playback.Advance(1.0 / 60.0));
        playback.SetSpeed(4f);
        Assert.Equal(4, playback.Advance(1.0 / 60.0));
        playback.SetSpeed(0.5f);
        // At half speed a sixtieth of a second covers half a recorded frame, so nothing steps yet;
        // the remainder is carried over and the second call completes the frame.
        Assert.Equal(0, playback.Advance(1.0 / 60.0));
        Assert.Equal(1, playback.Advance(1.0 / 60.0));
        playback.Paused = true;
        // A full second passes while paused and must not step a frame.
        Assert.Equal(0, playback.Advance(1.0));
        Assert.Equal(7, playback.Session.Frame);

        playback.Restart();
        Assert.Equal(1, playback.Session.Frame);
        playback.Paused = false;
        playback.SetSpeed(4f);
        while (!playback.IsOver)
        {
            playback.Advance(0.25);
        }

        Assert.Equal("Replay finished", playback.Message);
    }

    [Fact]
    public void AWatchedReplayRunsOnAfterItsLastFrameUntilTheLastPointIsScored()
    {
        // The recording ends at the deciding point; the point's scoring card comes a moment later.
        var replay = ReplayCodec.Read(Record(1, 2, 7, 1, false, 0, out _)).Replay!;
        using var playback = new ReplayPlayback(replay, GameHost.DataRoot);
        var shown = new Dictionary<TeamSide.SideCodes, int>();
        // Each card overwrites the side's earlier score, so the dictionary ends with the last
        // score shown for each side.
        Callback<TeamSide.SideCodes, int> onScore = (side, score) => shown[side] = score;
        MessageSystem.AddListener(MSMessages.hudShowScoringpanel, onScore);
        while (!playback.IsOver)
        {
            playback.Advance(0.25);
        }

        // Forty calls of 0.1 give 4 more seconds after playback is over, the time in which the
        // last scoring card has to arrive.
        for (var i = 0; i < 40; i++)
        {
            playback.Advance(0.1);
        }

        var winner = replay.Outcome.Winner == 1 ? TeamSide.SideCodes.SIDE1 : TeamSide.SideCodes.SIDE2;
        // The winner's score is the larger of the two. If the last card never came, the dictionary
        // holds an older score, or the default 0, and the comparison fails.
        Assert.Equal(Math.Max(replay.Outcome.Side1Score, replay.Outcome.Side2Score), shown.GetValueOrDefault(winner));
        Assert.Equal("Replay finished", playback.Message);
    }

    [Fact]
    public void AReplayFromAnotherBuildThatPlaysDifferentlySaysSoInsteadOfShowingAnotherMatch()
    {
        var replay = ReplayCodec.Read(Record(1, 2, 7, 1, false, 0, out _)).Replay!;
        replay.BuildIdentity = new byte[BuildIdentity.Length];
        // Flipping the lowest bit guarantees a different digest. Inputs and frame times stay as
        // recorded, so the mismatch can first appear at this third checkpoint, and the playback is
        // expected to stop at exactly its frame.
        replay.Checkpoints[2] = replay.Checkpoints[2] with { Digest = replay.Checkpoints[2].Digest ^ 1 };
        using var playback = new ReplayPlayback(replay, GameHost.DataRoot);
        Assert.False(playback.SameBuild);
        while (!playback.IsOver)
        {
            playback.Advance(0.25);
        }

        Assert.Equal(ReplayStatus.Diverged, playback.Session.Status);
        Assert.Equal(replay.Checkpoints[2].Frame, playback.Session.Frame);
        Assert.Equal("This replay was made by an older version of the game and cannot be shown exactly", playback.Message);
    }

    /// <summary>Plays matches with the scripted player and answers the encoded replay of the last one.</summary>
    internal static byte[] Record(int level, int worldSeed, int botSeed, int unlocked, bool irregular, int before, out string? keptFile)
    {
        var store = GameHost.ReturningPlayer("Replayer", s => s.unlockedLevelLimit = unlocked);
        using var host = new GameHost(store, worldSeed);
        host.StartToMainMenu();
        // One generator serves all the rounds, so a recorded match that follows another continues
        // the sequence of frame times instead of repeating it.
        var frameTimes = new Random(worldSeed);
        Replay? replay = null;
        keptFile = null;
        for (var round = 0; round <= before; round++)
        {
            var ended = false;
            Callback<TeamSide.SideCodes, int, int> onResult = (_, _, _) => ended = true;
            MessageSystem.AddListener(MSMessages.hudShowResultPanel, onResult);
            // Each round gets its own bot seed: with botSeed 21 and one match before, the first
            // match uses 21 and the recorded one 22.
            var bot = new ScriptedTouchPlayer(botSeed + round);
            host.Game.LoadLevel(level);
            var frames = (int)(MaxMatchSeconds * 60f);
            for (var i = 0; i < frames && !ended; i++)
            {
                if (irregular)
                {
                    // The divisor runs from 30 up to just under 144, so frames last between 1/30 s
                    // and about 1/144 s.
                    host.Host.FrameTime = 1f / (30f + (float)frameTimes.NextDouble() * 114f);
                }

                bot.BeforeFrame(host.Host.Input, host.Match.CurrentMatch);
                host.Frame();
            }

            // Removed in each round, because the next round registers a new listener that captures
            // its own "ended" flag.
            MessageSystem.RemoveListener(MSMessages.hudShowResultPanel, onResult);
            // The waiting and quitting below run at the regular rate, and the next match begins
            // with it too.
            host.Host.FrameTime = 1f / 60f;
            Assert.True(ended, "the match did not end");
            replay = ReplayRecorder.Instance!.LastReplay;
            keptFile = ReplayRecorder.Instance.LastReplayPath;
            // The library writes in the background, so the file check below has to wait for the
            // flush.
            ReplayRecorder.Instance.library!.Flush();
            Assert.True(File.Exists(keptFile), "the replay was not kept");
            host.Seconds(3f);
            host.Game.QuitLevel();
            host.Seconds(3f);
        }

        return ReplayCodec.Write(replay!);
    }
}
