using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Coroutines;

/// <summary>Waits the given seconds of game (scaled) time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private double until;

    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    internal override bool KeepWaiting => World.Current.TimeState.GameTime < until;

    internal override void Begin() => until = World.Current.TimeState.GameTime + Seconds;
}
