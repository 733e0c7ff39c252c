namespace OstrelVolley.Engine.Coroutines;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>The frame phase in which the wait is checked.</summary>
    internal virtual WaitPhase Phase => WaitPhase.Update;

    /// <summary>True while the routine must stay suspended.</summary>
    internal abstract bool KeepWaiting { get; }

    /// <summary>Called when a routine starts waiting on this instruction.</summary>
    internal virtual void Begin()
    {
    }

    /// <summary>True while the given routine must stay suspended on this instruction.</summary>
    internal virtual bool KeepWaitingFor(Coroutine waiter) => KeepWaiting;

    /// <summary>Called when the given routine starts waiting on this instruction.</summary>
    internal virtual void BeginFor(Coroutine waiter) => Begin();
}
