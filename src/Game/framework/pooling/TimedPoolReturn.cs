using System.Collections;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;

namespace OstrelVolley.Game.Framework;

/// <summary>
/// The routine that gives a pooled object back after some seconds of game time. Written out by
/// hand so the object can keep one and start it again at every activation.
/// </summary>
internal sealed class TimedPoolReturn : IEnumerator
{
    private readonly PooledObject owner;
    private readonly WaitForSeconds wait = new(0f);
    private Step step = Step.Done;

    public TimedPoolReturn(PooledObject owner) => this.owner = owner;

    private enum Step
    {
        Armed,
        Waiting,
        Done,
    }

    /// <summary>Not armed, over, or its run ended with the object.</summary>
    public bool IsIdle => step == Step.Done;

    /// <summary>The game time the return is due.</summary>
    public float Due { get; private set; }

    /// <summary>The frame it was last armed in.</summary>
    public int ArmedFrame { get; private set; } = -1;

    public object? Current => step == Step.Waiting ? wait : null;

    /// <summary>Sets the return <paramref name="seconds"/> from now and answers the routine to be started.</summary>
    public TimedPoolReturn Arm(float seconds)
    {
        wait.For(seconds);
        Due = Time.GameTime + seconds;
        ArmedFrame = Time.FrameCount;
        step = Step.Armed;
        return this;
    }

    /// <summary>Its run was stopped with the object (made inactive or not started): nothing will step it again.</summary>
    public void Abandon() => step = Step.Done;

    public bool MoveNext()
    {
        switch (step)
        {
            case Step.Armed:
                step = Step.Waiting;
                return true;
            case Step.Waiting:
                step = Step.Done;
                owner.ReturnPooledObjectBackToPool();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => step = Step.Armed;
}
