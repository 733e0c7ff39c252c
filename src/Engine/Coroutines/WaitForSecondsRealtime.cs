using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Coroutines;

/// <summary>Waits real seconds, unaffected by the time scale (menus while the game is paused).</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private double until;

    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    internal override bool KeepWaiting => World.Current.TimeState.RealTime < until;

    internal override void Begin() => until = World.Current.TimeState.RealTime + Seconds;
}
