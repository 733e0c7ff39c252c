namespace OstrelVolley.Engine.Core;

/// <summary>The game clocks at one moment, so a replay can start its match on the very same clock values.</summary>
public readonly record struct TimeSnapshot(
    double GameTime,
    double FixedTime,
    double FixedAccumulator,
    float DeltaTime,
    float UnscaledDeltaTime,
    float FixedDeltaTime,
    float TimeScale,
    float MaximumDeltaTime);
