using OstrelVolley.Engine.Core;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Devtools;

/// <summary>
/// Watching a replay: its session paced against the viewer's clock, at 0.5x, 1x, 2x or 4x, with
/// pause and restart. The window's host calls <see cref="Advance"/> once a frame with the real
/// time that passed; recorded frames are played as their recorded time steps fit in. Where the
/// replay cannot be shown exactly it stops and says why.
/// </summary>
public sealed class ReplayPlayback : IDisposable
{
    public static readonly float[] Speeds = [0.5f, 1f, 2f, 4f];

    /// <summary>Recorded frames played in one window frame at most, so a slow window never falls ever further behind.</summary>
    public const int MaxStepsPerAdvance = 16;

    /// <summary>
    /// How long the match runs on without input after its last recorded frame: the recording ends
    /// at the deciding point, and the scoreboard shows the last point a moment later.
    /// </summary>
    public const double CodaSeconds = 3.0;

    // A viewer's sixtieth of a second in double precision falls just short of a recorded one in single.
    private const double Slack = 1e-6;

    private double coda;

    private readonly string dataRoot;
    private double owed;

    public ReplayPlayback(Replay replay, string dataRoot)
    {
        Replay = replay;
        this.dataRoot = dataRoot;
        SameBuild = replay.BuildIdentity.AsSpan().SequenceEqual(BuildIdentity.For(dataRoot));
        Session = ReplaySession.Start(replay, dataRoot);
    }

    public Replay Replay { get; }

    public ReplaySession Session { get; private set; }

    public World World => Session.World;

    /// <summary>True when the replay was recorded by this very build.</summary>
    public bool SameBuild { get; }

    public bool Paused { get; set; }

    public float Speed { get; private set; } = 1f;

    public bool IsOver => Session.Status != ReplayStatus.Playing;

    /// <summary>0..1 through the recorded frames.</summary>
    public float Progress => Replay.FrameCount == 0 ? 1f : Math.Clamp(Session.Frame / (float)Replay.FrameCount, 0f, 1f);

    /// <summary>What to tell the viewer once the replay has stopped; none while it plays.</summary>
    public string? Message => Session.Status switch
    {
        ReplayStatus.Finished => "Replay finished",
        ReplayStatus.Diverged when !SameBuild => "This replay was made by an older version of the game and cannot be shown exactly",
        ReplayStatus.Diverged => "This replay cannot be shown exactly: " + Session.Problem,
        ReplayStatus.Failed => "This replay cannot be shown: " + Session.Problem,
        _ => null,
    };

    public void SetSpeed(float speed)
    {
        if (Array.IndexOf(Speeds, speed) >= 0)
        {
            Speed = speed;
        }
    }

    /// <summary>Plays the recorded frames that fit into the real time passed; answers how many.</summary>
    public int Advance(double realSeconds, Action<bool>? beforeStep = null)
    {
        if (Paused || !(realSeconds > 0))
        {
            return 0;
        }

        if (IsOver)
        {
            return RunCoda(realSeconds, beforeStep);
        }

        owed += realSeconds * Speed;
        var steps = 0;
        while (steps < MaxStepsPerAdvance && !IsOver && Session.Frame < Replay.FrameCount && owed + Slack >= Replay.FrameTimes[Session.Frame])
        {
            owed -= Replay.FrameTimes[Session.Frame];
            var last = steps + 1 == MaxStepsPerAdvance || Session.Frame + 1 >= Replay.FrameCount || owed + Slack < Replay.FrameTimes[Session.Frame + 1];
            beforeStep?.Invoke(last);
            Session.Step();
            steps++;
        }

        if (steps == MaxStepsPerAdvance || IsOver)
        {
            owed = 0;
        }

        return steps;
    }

    /// <summary>From the start again, in a fresh world.</summary>
    public void Restart()
    {
        Session.Dispose();
        owed = 0;
        coda = 0;
        Session = ReplaySession.Start(Replay, dataRoot);
    }

    public void Dispose() => Session.Dispose();

    // Only a replay that finished as recorded runs on: what follows its last frame has no input,
    // which is what the match had while its last point was being scored.
    private int RunCoda(double realSeconds, Action<bool>? beforeStep)
    {
        if (Session.Status != ReplayStatus.Finished || coda >= CodaSeconds || Replay.FrameCount == 0)
        {
            return 0;
        }

        var step = Replay.FrameTimes[Replay.FrameCount - 1];
        owed += realSeconds * Speed;
        var steps = 0;
        while (steps < MaxStepsPerAdvance && coda < CodaSeconds && owed + Slack >= step)
        {
            owed -= step;
            coda += step;
            beforeStep?.Invoke(steps + 1 == MaxStepsPerAdvance || owed + Slack < step || coda >= CodaSeconds);
            World.Step(step);
            steps++;
        }

        if (steps == MaxStepsPerAdvance || coda >= CodaSeconds)
        {
            owed = 0;
        }

        return steps;
    }

    /// <summary>Reads a kept replay file; none (and the reason) when it cannot be read.</summary>
    public static Replay? Load(string path, out string? problem)
    {
        problem = null;
        try
        {
            var result = ReplayCodec.Read(File.ReadAllBytes(path));
            problem = result.Error;
            return result.Replay;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The data the game runs from: where the game found it.</summary>
    public static string CurrentDataRoot => GamePaths.DataRoot;
}
