/*
 * Keeps the started routines in one list and advances them from it. Start, Restart and Run add a
 * handle and run its routine at once to its first yield; after that Resume, called with a phase,
 * advances those whose wait belongs to that phase and is over. Stopping only marks a handle, which
 * stays listed until RemoveFinished drops it at the end of a pass, so list positions hold while
 * routines stop one another. A dropped handle that was not handed out goes to the spare stack for
 * Run to take up.
 */
using System.Collections;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Engine.Coroutines;

/// <summary>Runs the world's routines: each step advances a routine to its next yield.</summary>
public sealed class CoroutineScheduler
{
    private readonly World world;
    private readonly List<Coroutine> running = new();

    // Finished handles no caller holds, taken up by the next routine started without a handle.
    private readonly Stack<Coroutine> spare = new();

    internal CoroutineScheduler(World world) => this.world = world;

    public int RunningCount => running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine, handedOut: true);
        if (!CanStart(owner))
        {
            // The caller still gets a handle, but a stopped one, so a routine waiting on it goes
            // on.
            coroutine.Stop();
            return coroutine;
        }

        Add(coroutine);
        Advance(coroutine);
        return coroutine;
    }

    /// <summary>
    /// Starts a routine into a caller's slot: the routine held there is stopped, and its handle
    /// takes up the new routine once this scheduler is done with it.
    /// </summary>
    internal Coroutine Restart(Component owner, Coroutine? previous, IEnumerator routine)
    {
        // Reusing a handle that is still listed would enter it twice and advance it twice in a
        // pass, and one not handed out belongs to the spare stack. In both cases Start makes a new
        // handle instead.
        if (previous is null || previous.Listed || !previous.HandedOut)
        {
            previous?.Stop();
            return Start(owner, routine);
        }

        previous.Reuse(owner, routine);
        if (!CanStart(owner))
        {
            previous.Stop();
            return previous;
        }

        // Listed before the first step runs: a Restart with this handle from inside that step then
        // finds it in use and does not add it a second time.
        Add(previous);
        Advance(previous);
        return previous;
    }

    /// <summary>Starts a routine nobody will stop or wait on by its handle, so the handle can be reused.</summary>
    internal void Run(Component owner, IEnumerator routine)
    {
        if (!CanStart(owner))
        {
            return;
        }

        Coroutine coroutine;
        if (spare.Count > 0)
        {
            coroutine = spare.Pop();
            coroutine.Reuse(owner, routine);
        }
        else
        {
            coroutine = new Coroutine(owner, routine, handedOut: false);
        }

        Add(coroutine);
        Advance(coroutine);
    }

    private void Add(Coroutine coroutine)
    {
        coroutine.Listed = true;
        running.Add(coroutine);
    }

    private static bool CanStart(Component owner)
    {
        if (owner.GameObject.ActiveInHierarchy && owner.Alive)
        {
            return true;
        }

        Log.Warning("Routine cannot start on " + owner.GameObject.Name + ": the object is inactive");
        return false;
    }

    internal void StopAll(Component owner)
    {
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].Owner == owner)
            {
                running[i].Stop();
            }
        }
    }

    internal void StopAllOn(GameObject go)
    {
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].Owner.GameObject == go)
            {
                running[i].Stop();
            }
        }
    }

    internal void Resume(WaitPhase phase)
    {
        // Routines started during this pass wait for their own first yield to pass.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var coroutine = running[i];
            if (!coroutine.IsRunning)
            {
                continue;
            }

            var waiting = coroutine.Waiting;
            var waitPhase = waiting?.Phase ?? WaitPhase.Update;
            if (waitPhase != phase)
            {
                continue;
            }

            // Only the Update phase is held to a later frame: with NotBeforeFrame at 11 a routine
            // is passed over while FrameCount is 10, whereas a fixed-step or end-of-frame wait can
            // end in the frame that began it.
            if (waitPhase == WaitPhase.Update && world.TimeState.FrameCount < coroutine.NotBeforeFrame)
            {
                continue;
            }

            if (waiting is not null && StillWaiting(coroutine, waiting))
            {
                continue;
            }

            Advance(coroutine);
        }

        RemoveFinished();
    }

    private void RemoveFinished()
    {
        // Closes the gaps in place and keeps the order: when the middle one of three has ended,
        // the third moves to index 1, kept is 2 and the last slot is cut off.
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var coroutine = running[i];
            if (coroutine.IsRunning)
            {
                running[kept++] = coroutine;
                continue;
            }

            coroutine.Listed = false;
            if (!coroutine.HandedOut)
            {
                spare.Push(coroutine);
            }
        }

        running.RemoveRange(kept, running.Count - kept);
    }

    internal void Clear()
    {
        foreach (var c in running)
        {
            c.Stop();
            c.Listed = false;
        }

        running.Clear();
    }

    // A wait condition is game code: if it throws, that routine ends and the frame goes on.
    private bool StillWaiting(Coroutine coroutine, YieldInstruction waiting)
    {
        try
        {
            return waiting.KeepWaitingFor(coroutine);
        }
        catch (Exception ex)
        {
            world.ReportException(ex);
            coroutine.Stop();
            // True makes Resume pass over the routine just stopped instead of advancing it.
            return true;
        }
    }

    private void Advance(Coroutine coroutine)
    {
        coroutine.Waiting = null;
        while (coroutine.IsRunning && coroutine.stack.Count > 0)
        {
            var top = coroutine.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                world.ReportException(ex);
                coroutine.Stop();
                return;
            }

            // The step may have stopped its own coroutine, which cleared the stack, so there is
            // nothing to pop and the yielded value is not waited on.
            if (!coroutine.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                // The innermost routine is over; the one beneath it goes on in this same call,
                // without losing a frame.
                coroutine.stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    coroutine.NotBeforeFrame = world.TimeState.NextFrame;
                    return;
                case IEnumerator nested:
                    coroutine.stack.Push(nested);
                    continue;
                case YieldInstruction instruction:
                    instruction.BeginFor(coroutine);
                    coroutine.Waiting = instruction;
                    coroutine.NotBeforeFrame = world.TimeState.NextFrame;
                    return;
                default:
                    // Any other value waits one frame, like null.
                    coroutine.NotBeforeFrame = world.TimeState.NextFrame;
                    return;
            }
        }

        // Reached with the stack empty: IsRunning turns false, which releases routines waiting on
        // this handle.
        coroutine.Stop();
    }
}
