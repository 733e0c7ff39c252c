using System.Collections;
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Coroutines;

/// <summary>
/// A routine its owner keeps and starts again and again without a new object: its state lives
/// in the subclass's fields, which its start sets afresh, and its steps are the code between two
/// yields (<see cref="Step"/>). It keeps its own run, so starting it again ends the run still
/// going and begins anew; one object never runs twice at once (for runs side by side, keep a
/// <see cref="RoutinePool{T}"/>). It brings its own handles, so no start allocates, the first included.
/// Only its own start runs it: never yield it from another routine or hand it to StartCoroutine.
/// </summary>
public abstract class RestartableRoutine : IEnumerator
{
    /// <summary>What <see cref="Step"/> answers when the routine is over.</summary>
    protected static readonly object Finished = new();

    // Both handles are made with the routine (usually as its owner is built), so that no start
    // of it takes a new one. A run stopped while the scheduler still lists it cannot lend its
    // handle in the same frame: the new run takes the other one.
    private Coroutine? run = Coroutine.Idle();
    private Coroutine? otherRun = Coroutine.Idle();
    private int step = -1;
    private int generation;
    private object? current;

    /// <summary>From its start until it is over, stopped, or its owner's routines end.</summary>
    public bool IsRunning => run is { IsRunning: true };

    object? IEnumerator.Current => current;

    /// <summary>Ends the run, if any; a later start begins afresh.</summary>
    public void Stop() => run?.Stop();

    bool IEnumerator.MoveNext()
    {
        if (step < 0)
        {
            return false;
        }

        var startedAs = generation;
        var next = Step(step);

        // Started again from inside its own step: the new run has begun by itself.
        if (startedAs != generation)
        {
            return false;
        }

        if (ReferenceEquals(next, Finished))
        {
            step = -1;
            current = null;
            return false;
        }

        step++;
        current = next;
        return true;
    }

    void IEnumerator.Reset() => throw new NotSupportedException("Start the routine again instead");

    /// <summary>
    /// Begins afresh on the owner, like starting a new routine there: the first step runs at
    /// once. Set the run's fields before calling it.
    /// </summary>
    protected void StartOn(Component owner)
    {
        generation++;
        step = 0;
        current = null;
        if (run is { Listed: true })
        {
            run.Stop();
            (run, otherRun) = (otherRun, run);
        }

        owner.StartCoroutine(ref run, this);
    }

    /// <summary>
    /// Runs step <paramref name="index"/> (0 first, one more after each yield) and answers what
    /// to wait on, as a yield would (null for a frame), or <see cref="Finished"/>.
    /// </summary>
    protected abstract object? Step(int index);
}
