/*
 * Static shortcuts to the clocks that World.StepFrame advances; World.Current is looked up again
 * on each access, so the same call answers for whichever world is stepping or belongs to the
 * calling flow.
 */
namespace OstrelVolley.Engine.Core;

/// <summary>Read access to the current world's time. Inside a fixed step, delta and game time are the step's.</summary>
public static class Time
{
    private static TimeState State => World.Current.TimeState;

    public static float GameTime => (float)(State.InFixedStep ? State.FixedTime : State.GameTime);

    public static double GameTimeDouble => State.InFixedStep ? State.FixedTime : State.GameTime;

    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.DeltaTime;

    public static float UnscaledTime => (float)State.UnscaledTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static float RealTimeSinceStartup => (float)State.RealTime;

    public static float FixedDeltaTime => State.FixedDeltaTime;

    public static float FixedTime => (float)State.FixedTime;

    public static int FrameCount => State.FrameCount;

    public static bool InFixedStep => State.InFixedStep;

    public static float TimeScale
    {
        get => State.TimeScale;
        // A negative scale becomes 0: StepFrame multiplies the frame's delta by it, so game time
        // can stop but not run backwards.
        set => State.TimeScale = Math.Max(0f, value);
    }
}
