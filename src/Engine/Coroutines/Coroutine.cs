using System.Collections;
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Coroutines;

/// <summary>Handle of a running routine. Stopping a finished routine is harmless.</summary>
public sealed class Coroutine : YieldInstruction
{
    // A struct kept in place: a coroutine that never nests makes no stack of its own.
    internal RoutineStack stack;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal YieldInstruction? Waiting { get; set; }

    internal int NotBeforeFrame { get; set; }

    internal override bool KeepWaiting => IsRunning;

    public void Stop()
    {
        IsRunning = false;
        Waiting = null;
        stack.Clear();
    }
}
