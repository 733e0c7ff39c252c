using System.Collections;

namespace OstrelVolley.Engine.Coroutines;

/// <summary>
/// A routine that waits some seconds of game time and then makes one call, kept and started
/// again instead of a new routine each time. Start it only into one slot
/// (<see cref="Core.Component.StartCoroutine(ref Coroutine?, IEnumerator)"/>): arming it again
/// while it still runs elsewhere would move that run too.
/// </summary>
public sealed class DelayedCall : IEnumerator
{
    private readonly Action call;
    private readonly WaitForSeconds wait = new(0f);
    private Step step = Step.Done;

    public DelayedCall(Action call) => this.call = call;

    private enum Step
    {
        Armed,
        Waiting,
        Done,
    }

    public object? Current => step == Step.Waiting ? wait : null;

    /// <summary>Arms the routine to call after the given seconds, and answers it to be started.</summary>
    public DelayedCall After(float seconds)
    {
        wait.For(seconds);
        step = Step.Armed;
        return this;
    }

    public bool MoveNext()
    {
        switch (step)
        {
            case Step.Armed:
                step = Step.Waiting;
                return true;
            case Step.Waiting:
                step = Step.Done;
                call();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => step = Step.Armed;
}
