using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Coroutines;

/// <summary>
/// A wait that ends a number of seconds after a routine began it, on one of the world's clocks.
/// Each waiting routine keeps its own deadline, so one instance may be kept and yielded again,
/// also by several routines at once.
/// </summary>
public abstract class TimedWait : YieldInstruction
{
    private protected TimedWait(float seconds) => Seconds = seconds;

    /// <summary>Read when a routine yields this wait; changing it later does not move a wait already begun.</summary>
    public float Seconds { get; private protected set; }

    // Only meaningful per waiting routine.
    internal override bool KeepWaiting => false;

    internal override bool KeepWaitingFor(Coroutine waiter) => Now(World.Current.TimeState) < waiter.WaitDeadline;

    internal override void BeginFor(Coroutine waiter) => waiter.WaitDeadline = Now(World.Current.TimeState) + Seconds;

    private protected abstract double Now(TimeState time);
}
