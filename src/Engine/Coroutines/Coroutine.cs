using System.Collections;
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Coroutines;

/// <summary>Handle of a running routine. Stopping a finished routine is harmless.</summary>
public sealed class Coroutine : YieldInstruction
{
    // A struct kept in place: a coroutine that never nests makes no stack of its own.
    internal RoutineStack stack;

    internal Coroutine(Component owner, IEnumerator routine, bool handedOut)
    {
        Owner = owner;
        HandedOut = handedOut;
        stack.Push(routine);
    }

    // A handle made ahead by a kept routine, so that its first start takes no new one.
    private Coroutine()
    {
        Owner = null!;
        HandedOut = true;
        IsRunning = false;
    }

    public Component Owner { get; private set; }

    public bool IsRunning { get; private set; } = true;

    internal YieldInstruction? Waiting { get; set; }

    internal int NotBeforeFrame { get; set; }

    /// <summary>When a timed wait of this routine is over (game or real seconds, by the wait).</summary>
    internal double WaitDeadline { get; set; }

    /// <summary>A handle given to a caller is never reused: the caller may stop it or wait on it later.</summary>
    internal bool HandedOut { get; }

    /// <summary>While the scheduler still has it in its list (running, or stopped and not yet let go).</summary>
    internal bool Listed { get; set; }

    /// <summary>A stopped handle with no routine yet, for a caller's slot.</summary>
    internal static Coroutine Idle() => new();

    /// <summary>Takes up a new routine in a finished handle that no caller holds.</summary>
    internal void Reuse(Component owner, IEnumerator routine)
    {
        Owner = owner;
        IsRunning = true;
        Waiting = null;
        NotBeforeFrame = 0;
        WaitDeadline = 0;
        stack.Clear();
        stack.Push(routine);
    }

    internal override bool KeepWaiting => IsRunning;

    public void Stop()
    {
        IsRunning = false;
        Waiting = null;
        stack.Clear();
    }
}
