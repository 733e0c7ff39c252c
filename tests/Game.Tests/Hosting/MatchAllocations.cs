using OstrelVolley.Engine.Timing;
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Hosting;

/// <summary>
/// The bytes the main thread allocates in each frame of a whole scripted match and its result
/// screen on the headless game, as the golden runs play it. The same match is played once
/// before, in a host of its own, so code and type set-up of the first use are not counted;
/// the measured frames start some frames after the level is asked for (its scenes are built)
/// and end some frames after the result panel. Run it in <see cref="QuietProcessCollection"/>.
/// </summary>
public sealed class MatchAllocations
{
    /// <summary>Generous: a match of three points takes well under a minute of game time.</summary>
    private const float MaxMatchSeconds = 600f;

    private readonly long[] bytes;
    private readonly object?[] states;
    private readonly int firstFrame;

    private MatchAllocations(int capacity, int firstFrame)
    {
        bytes = new long[capacity];
        states = new object?[capacity];
        this.firstFrame = firstFrame;
    }

    /// <summary>What one measured frame allocated, its number counted from the level's request and the state it ended in.</summary>
    public readonly record struct Frame(int Number, string State, long Bytes)
    {
        public override string ToString() => "frame " + Number + " " + State + ": " + Bytes + " B";
    }

    public int FrameCount { get; private set; }

    public long TotalBytes { get; private set; }

    public double BytesPerFrame => FrameCount == 0 ? 0 : TotalBytes / (double)FrameCount;

    public bool Ended { get; private set; }

    public string Score { get; private set; } = "";

    /// <summary>Every measured frame, in order.</summary>
    public IEnumerable<Frame> Frames => Enumerable.Range(0, FrameCount).Select(FrameAt);

    /// <summary>The measured frames that allocated anything.</summary>
    public IEnumerable<Frame> Allocating => Frames.Where(f => f.Bytes > 0);

    /// <summary>
    /// Plays the level once unmeasured and once measured. Options as the golden runs: world seed,
    /// scripted player seed and the levels unlocked before the run. <paramref name="beforeFrame"/>
    /// is called before each measured frame (outside the measured bytes) with the frame's number,
    /// for a probe of one's own.
    /// </summary>
    public static MatchAllocations Measure(int level, int worldSeed, int botSeed, int unlocked = 8, int warmUpFrames = 30, int framesAfterResult = 420, Action<int>? beforeFrame = null)
    {
        Play(level, worldSeed, botSeed, unlocked, warmUpFrames, framesAfterResult, null);
        return Play(level, worldSeed, botSeed, unlocked, warmUpFrames, framesAfterResult, beforeFrame);
    }

    /// <summary>Bytes per match state (or game state outside a match), the largest first.</summary>
    public IEnumerable<(string State, long Bytes, int Frames)> ByState() => Frames
        .GroupBy(f => f.State)
        .Select(g => (g.Key, g.Sum(f => f.Bytes), g.Count()))
        .OrderByDescending(s => s.Item2);

    /// <summary>A summary and the allocating frames, for a failing assertion or a note.</summary>
    public string Report(int maxFrames = 60)
    {
        var lines = new List<string>
        {
            TotalBytes + " B over " + FrameCount + " frames (" + BytesPerFrame.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " B/frame), score " + Score,
        };
        lines.AddRange(ByState().Select(s => "  " + s.State + ": " + s.Bytes + " B in " + s.Frames + " frames"));
        lines.AddRange(Allocating.Take(maxFrames).Select(f => "  " + f));
        return string.Join("\n", lines);
    }

    private Frame FrameAt(int i) => new(firstFrame + i, NameOf(states[i]), bytes[i]);

    private static string NameOf(object? state) => state switch
    {
        null => "no state",
        VolleyBallMatchController.VolleyBallMatchControllerAbstractState s => s.GetType().Name.Replace("VolleyBallMatch_", ""),
        _ => state.GetType().Name,
    };

    private static MatchAllocations Play(int level, int worldSeed, int botSeed, int unlocked, int warmUpFrames, int framesAfterResult, Action<int>? beforeFrame)
    {
        var clock = Clock.Current;
        Clock.Current = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        try
        {
            var store = GameHost.ReturningPlayer("Measured", s => s.unlockedLevelLimit = unlocked);
            using var host = new GameHost(store, worldSeed, beforeLoader: () =>
            {
                PlayerObjectTemplates.Register();
                GameDataLoader.LoadAll(GameHost.DataRoot);
                PoolPrefabLoader.Load(GameHost.DataRoot);
            });
            host.StartToMainMenu();
            WaitForLeaderboard(host);

            var ended = false;
            MessageSystem.AddListener<TeamSide.SideCodes, int, int>(MSMessages.hudShowResultPanel, (_, _, _) => ended = true);
            var bot = new ScriptedTouchPlayer(botSeed);
            MessageSystem.AddListener<Vector3>(MSMessages.tutorialSetHandTapPosition, bot.TapSoon);
            host.Game.LoadLevel(level);

            var maxFrames = (int)(MaxMatchSeconds / host.Host.FrameTime);
            var run = new MatchAllocations(maxFrames + framesAfterResult, warmUpFrames);
            for (var i = 0; i < warmUpFrames; i++)
            {
                bot.BeforeFrame(host.Host.Input, host.Match.CurrentMatch);
                host.Frame();
            }

            var stopAt = -1;
            for (var i = 0; i < run.bytes.Length && (stopAt < 0 || i < stopAt); i++)
            {
                bot.BeforeFrame(host.Host.Input, host.Match.CurrentMatch);
                beforeFrame?.Invoke(warmUpFrames + i);
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Frame();
                run.bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                run.states[i] = (object?)(host.Match.CurrentMatch as VolleyBallMatchController)?.CurrentState ?? host.State;
                run.FrameCount = i + 1;
                if (ended && stopAt < 0)
                {
                    stopAt = i + 1 + framesAfterResult;
                }
            }

            run.Ended = ended;
            run.TotalBytes = run.bytes.AsSpan(0, run.FrameCount).ToArray().Sum();
            var match = host.Match.CurrentMatch;
            run.Score = (match?.Side1Player?.score ?? -1) + ":" + (match?.Side2Player?.score ?? -1);
            Assert.Empty(Engine.Core.World.Current.UncaughtExceptions);
            return run;
        }
        finally
        {
            Clock.Current = clock;
        }
    }

    // The leaderboard's first read comes back from a worker in some frame: not the match's.
    private static void WaitForLeaderboard(GameHost host)
    {
        var leaderboard = LeaderboardsManager.Instance!;
        for (var round = 0; round < 100 && leaderboard.IsBusy; round++)
        {
            Assert.True(SpinWait.SpinUntil(() => leaderboard.AllCallsAnswered, TimeSpan.FromSeconds(30)), "the leaderboard's calls never came back");
            host.Frame();
        }
    }
}
