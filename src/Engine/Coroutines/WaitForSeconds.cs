using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Coroutines;

/// <summary>Waits the given seconds of game (scaled) time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>Read when a routine yields this wait; changing it later does not move a wait already begun.</summary>
    public float Seconds { get; private set; }

    /// <summary>
    /// Sets the seconds and answers this wait, so a routine can keep one and yield it again:
    /// each routine's wait ends by its own deadline, so one instance may serve several at once.
    /// </summary>
    public WaitForSeconds For(float seconds)
    {
        Seconds = seconds;
        return this;
    }

    // Only meaningful per waiting routine.
    internal override bool KeepWaiting => false;

    internal override bool KeepWaitingFor(Coroutine waiter) => World.Current.TimeState.GameTime < waiter.WaitDeadline;

    internal override void BeginFor(Coroutine waiter) => waiter.WaitDeadline = World.Current.TimeState.GameTime + Seconds;
}
