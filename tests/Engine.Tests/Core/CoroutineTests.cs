/*
 * Checks when coroutines start, resume and stop by stepping a headless host through frames of 0.1
 * s. The tests start iterators on a shared owner component, advance the host by hand and compare
 * what the iterators wrote into captured locals. An iterator runs up to its first yield inside the
 * start call, so its first entries come before a frame has run. Handles returned by the start
 * calls are used to stop, await and compare routines.
 */
using System.Collections;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Hosting;

namespace OstrelVolley.Engine.Tests.Core;

public class CoroutineTests
{
    private readonly HeadlessHost host = new() { FrameTime = 0.1f };
    private readonly Component owner = new GameObject("owner").AddComponent<Recorder>();

    /// <summary>
    /// With 0.1 s frames a wait of 0.45 s is still pending at 0.4 after four frames and ends in the
    /// fifth at 0.5; the tolerance covers float rounding in the summed time.
    /// </summary>
    [Fact]
    public void WaitForSecondsResumesOnTheFirstFrameAtOrPastTheTime()
    {
        float? resumedAt = null;
        owner.StartCoroutine(Wait());
        host.Frames(4);
        Assert.Null(resumedAt);
        host.Frame();
        Assert.NotNull(resumedAt);
        Assert.InRange(resumedAt!.Value, 0.5f - 1e-4f, 0.5f + 1e-4f);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.45f);
            resumedAt = Time.GameTime;
        }
    }

    /// <summary>
    /// With the scale at zero game time stands still, so the 0.2 s game wait can't end, while five
    /// frames bring 0.5 s of real time and pass the other deadline.
    /// </summary>
    [Fact]
    public void GameTimeWaitsFollowTheTimeScaleAndRealTimeWaitsDoNot()
    {
        var gameDone = false;
        var realDone = false;
        owner.StartCoroutine(GameWait());
        owner.StartCoroutine(RealWait());
        Time.TimeScale = 0f;
        host.Frames(5);
        Assert.False(gameDone);
        Assert.True(realDone);

        IEnumerator GameWait()
        {
            yield return new WaitForSeconds(0.2f);
            gameDone = true;
        }

        IEnumerator RealWait()
        {
            yield return new WaitForSecondsRealtime(0.2f);
            realDone = true;
        }
    }

    [Fact]
    public void NestedRoutinesRunInsideTheirParentAndWaitUntilHoldsUntilTrue()
    {
        var log = new List<string>();
        var gate = false;
        owner.StartCoroutine(Outer());
        Assert.Equal(new[] { "outer", "inner" }, log);
        host.Frames(3);
        Assert.Equal(new[] { "outer", "inner", "inner done", "outer after inner" }, log);
        // The gate is still closed, so a count that stays at 4 shows the routine waiting at its
        // condition.
        host.Frames(2);
        Assert.Equal(4, log.Count);
        gate = true;
        host.Frame();
        Assert.Equal("gate", log[^1]);

        IEnumerator Outer()
        {
            log.Add("outer");
            yield return Inner();
            log.Add("outer after inner");
            yield return new WaitUntil(() => gate);
            log.Add("gate");
        }

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
    }

    [Fact]
    public void AStoppedRoutineNeverResumesAndStoppingItAgainIsHarmless()
    {
        var resumed = false;
        var handle = owner.StartCoroutine(Wait());
        handle.Stop();
        host.Frames(3);
        Assert.False(resumed);
        Assert.False(handle.IsRunning);
        owner.StopCoroutine(handle);

        // Empty reaches its yield break inside the start call, so the handle comes back already
        // finished and stopping it must do nothing.
        var finished = owner.StartCoroutine(Empty());
        Assert.False(finished.IsRunning);
        finished.Stop();

        IEnumerator Wait()
        {
            yield return null;
            resumed = true;
        }

        IEnumerator Empty()
        {
            yield break;
        }
    }

    /// <summary>
    /// Steps adds a0 in frame one and a1 in frame two, then ends. After yields the handle itself
    /// and goes on once that routine has finished.
    /// </summary>
    [Fact]
    public void ARoutineCanWaitForAnotherRoutine()
    {
        var order = new List<string>();
        var first = owner.StartCoroutine(Steps("a", 2));
        owner.StartCoroutine(After(first));
        host.Frames(4);
        Assert.Equal(new[] { "a0", "a1", "after" }, order);

        IEnumerator Steps(string label, int count)
        {
            for (var i = 0; i < count; i++)
            {
                yield return null;
                order.Add(label + i);
            }
        }

        IEnumerator After(Coroutine other)
        {
            yield return other;
            order.Add("after");
        }
    }

    /// <summary>
    /// The exception ends Broken alone and is kept in the world's list, while Counter still gets
    /// its three ticks. The single entry also shows that the condition isn't asked again in later
    /// frames.
    /// </summary>
    [Fact]
    public void AWaitConditionThatThrowsEndsItsRoutineAndTheFrameGoesOn()
    {
        var otherRan = 0;
        var resumed = false;
        owner.StartCoroutine(Broken());
        owner.StartCoroutine(Counter());
        host.Frames(3);
        Assert.False(resumed);
        Assert.Equal(3, otherRan);
        Assert.Equal("no ball", Assert.Single(host.World.UncaughtExceptions).Message);
        Assert.False(host.World.TimeState.InFrame);

        IEnumerator Broken()
        {
            yield return new WaitUntil(() => throw new InvalidOperationException("no ball"));
            resumed = true;
        }

        IEnumerator Counter()
        {
            while (true)
            {
                yield return null;
                otherRan++;
            }
        }
    }

    /// <summary>
    /// Both routines yield the same wait object, and For changes its seconds while the first still
    /// waits, so the deadline must belong to the routine. Long starts at 0 and is due at 0.45,
    /// short starts at 0.1 and is due at 0.25; they end at 0.5 and 0.3.
    /// </summary>
    [Fact]
    public void OneKeptWaitServesSeveralRoutinesEachByItsOwnDeadline()
    {
        var wait = new WaitForSeconds(0f);
        var done = new List<string>();
        owner.StartCoroutine(Wait("long", 0.45f));
        host.Frame();
        owner.StartCoroutine(Wait("short", 0.15f));
        host.Frames(2);
        Assert.Equal(new[] { "short" }, done);
        host.Frames(2);
        Assert.Equal(new[] { "short", "long" }, done);

        IEnumerator Wait(string name, float seconds)
        {
            yield return wait.For(seconds);
            done.Add(name);
        }
    }

    [Fact]
    public void AHandleGivenToACallerIsNeverTakenUpByALaterRoutine()
    {
        var kept = owner.StartCoroutine(Steps(1, null));
        host.Frames(2);
        Assert.False(kept.IsRunning);

        // Routines without a handle reuse theirs once done, and stopping the old handle touches none of them.
        var ticks = 0;
        for (var i = 0; i < 3; i++)
        {
            owner.RunCoroutine(Steps(1, null));
            host.Frames(2);
        }

        // One tick falls in the start call and four in the next four frames, so 5 shows that
        // stopping the old handle left this run alone.
        owner.RunCoroutine(Steps(5, () => ticks++));
        owner.StopCoroutine(kept);
        host.Frames(5);
        Assert.Equal(5, ticks);

        owner.RunCoroutine(Steps(5, () => ticks++));
        owner.StopAllCoroutines();
        host.Frames(5);
        Assert.Equal(6, ticks);

        // An owner that records nothing, so only the scheduler is measured.
        owner.GameObject.SetActive(false);
        var quiet = new GameObject("quiet").AddComponent<Quiet>();
        long warm = 0;
        // The first round lets the scheduler make what it keeps for reuse; its figure is
        // overwritten, so the assertion judges the second round. The iterator is made before the
        // reading because creating it allocates.
        for (var round = 0; round < 2; round++)
        {
            var routine = Steps(2, null);
            var before = GC.GetAllocatedBytesForCurrentThread();
            quiet.RunCoroutine(routine);
            host.Frames(3);
            warm = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, warm);

        static IEnumerator Steps(int count, Action? tick)
        {
            for (var i = 0; i < count; i++)
            {
                tick?.Invoke();
                yield return null;
            }
        }
    }

    [Fact]
    public void StartingIntoASlotStopsItsRoutineAndReusesTheHandleOnceLetGo()
    {
        Coroutine? slot = null;
        var log = new List<string>();
        owner.StartCoroutine(ref slot, Steps("a", 3));
        var first = slot;
        host.Frame();

        // Still running: stopped, and the new routine gets a handle of its own.
        owner.StartCoroutine(ref slot, Steps("b", 1));
        Assert.NotSame(first, slot);
        Assert.False(first!.IsRunning);
        host.Frames(3);
        // a2 is missing because the second start stopped that routine after a1.
        Assert.Equal(new[] { "a0", "a1", "b0", "b done" }, log);

        // Finished and let go: the same handle takes up the next routine.
        var second = slot;
        owner.StartCoroutine(ref slot, Steps("c", 2));
        Assert.Same(second, slot);
        Assert.True(slot!.IsRunning);
        owner.StopCoroutine(slot);
        host.Frames(3);
        Assert.Equal("c0", log[^1]);

        IEnumerator Steps(string name, int count)
        {
            for (var i = 0; i < count; i++)
            {
                log.Add(name + i);
                yield return null;
            }

            log.Add(name + " done");
        }
    }

    [Fact]
    public void ADelayedCallCallsOnceAfterItsSecondsAndArmingItAgainMovesIt()
    {
        var calls = new List<float>();
        var call = new DelayedCall(() => calls.Add(Time.GameTime));
        // Due at 0.25: nothing at 0.1 and 0.2, one call at 0.3, and none in the five frames that
        // follow, which end at 0.8.
        call.Start(owner, 0.25f);
        host.Frames(2);
        Assert.Empty(calls);
        host.Frame();
        Assert.Single(calls);
        Assert.InRange(calls[0], 0.3f - 1e-4f, 0.3f + 1e-4f);
        host.Frames(5);
        Assert.Single(calls);

        // Armed again before it fired: the first run is stopped, only the new one calls.
        call.Start(owner, 0.15f);
        // The first run would be due at 0.95 but is replaced at 0.9, which moves the call to 1.25;
        // frames at 1.0 to 1.2 stay silent and the one at 1.3 calls.
        host.Frame();
        call.Start(owner, 0.35f);
        host.Frames(3);
        Assert.Single(calls);
        host.Frames(2);
        Assert.Equal(2, calls.Count);
    }

    private sealed class Quiet : Component
    {
    }
}
