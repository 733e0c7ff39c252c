namespace OstrelVolley.Engine.Core;

/// <summary>The world's clocks. Kept in double precision so long sessions do not drift.</summary>
public sealed class TimeState
{
    /// <summary>The physics step; ball paths are sampled with the same value.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    internal double fixedAccumulator;

    public double GameTime { get; internal set; }

    public double FixedTime { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public double RealTime { get; internal set; }

    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public float TimeScale { get; set; } = 1f;

    /// <summary>A long frame never simulates more than this much game time (no spiral of death).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>True while a frame runs; between frames FrameCount already names the next one.</summary>
    public bool InFrame { get; internal set; }

    /// <summary>The first frame in which a routine that yields now may resume.</summary>
    internal int NextFrame => InFrame ? FrameCount + 1 : FrameCount;

    /// <summary>The game clocks as they are now (the unscaled and real clocks and the frame count stay the world's own).</summary>
    public TimeSnapshot Capture() => new(GameTime, FixedTime, fixedAccumulator, DeltaTime, UnscaledDeltaTime, FixedDeltaTime, TimeScale, MaximumDeltaTime);

    /// <summary>Sets the game clocks to a captured moment; a replay does this where its match began.</summary>
    public void Restore(in TimeSnapshot snapshot)
    {
        GameTime = snapshot.GameTime;
        FixedTime = snapshot.FixedTime;
        fixedAccumulator = snapshot.FixedAccumulator;
        DeltaTime = snapshot.DeltaTime;
        UnscaledDeltaTime = snapshot.UnscaledDeltaTime;
        FixedDeltaTime = snapshot.FixedDeltaTime;
        TimeScale = snapshot.TimeScale;
        MaximumDeltaTime = snapshot.MaximumDeltaTime;
    }
}
