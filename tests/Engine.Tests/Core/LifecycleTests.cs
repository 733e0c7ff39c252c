/*
 * Checks the order and timing of component callbacks over whole frames, with Recorder writing its
 * calls into a journal that the tests compare. Frames of 0.02 s hold one fixed step, which keeps
 * the expected lists short. Recorders get the journal before AddComponent takes them, because on
 * an active object Awake and OnEnable run inside that call. Destruction and failures are read from
 * the objects and from the world's list of exceptions.
 */
using System.Collections;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Hosting;

namespace OstrelVolley.Engine.Tests.Core;

public class LifecycleTests
{
    private readonly HeadlessHost host = new() { FrameTime = 0.02f };
    private readonly List<string> journal = new();

    [Fact]
    public void AFrameRunsFixedStepsThenUpdateRoutinesLateUpdateRenderAndEndOfFrame()
    {
        var go = new GameObject("a");
        var r = go.AddComponent(new Recorder { Journal = journal });
        r.StartCoroutine(Routine());
        host.World.Render += () => journal.Add("render");

        host.Frame();

        // Leaves out routine.began, which the start call writes before the frame. The yield of
        // null then resumes between Update and LateUpdate, and the end-of-frame wait after
        // rendering.
        Assert.Equal(
            new[]
            {
                "r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "routine.resumed", "r.LateUpdate", "render",
                "routine.endOfFrame",
            },
            journal.Where(e => e != "routine.began"));

        IEnumerator Routine()
        {
            journal.Add("routine.began");
            yield return null;
            journal.Add("routine.resumed");
            yield return new WaitForEndOfFrame();
            journal.Add("routine.endOfFrame");
        }
    }

    /// <summary>
    /// Two frames of 0.05 s make 0.1 s, which is five steps of 0.02 s: two in the first frame, with
    /// 0.01 s carried over, and three in the second.
    /// </summary>
    [Fact]
    public void ALongFrameRunsAsManyFixedStepsAsItsTimeHolds()
    {
        var r = new GameObject("a").AddComponent(new Recorder { Journal = journal });
        host.FrameTime = 0.05f;
        host.Frames(2);
        Assert.Equal(5, journal.Count(e => e == "r.FixedUpdate"));
        Assert.Equal(2, journal.Count(e => e == "r.Update"));
    }

    [Fact]
    public void DestructionIsDeferredToTheEndOfTheFrameAndThenDetectable()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent(new Recorder { Journal = journal });
        host.Frame();
        journal.Clear();

        // Destroy just marks the parent, so the child's component still gets its updates in the
        // next frame; OnDisable and OnDestroy follow after LateUpdate.
        EngineObject.Destroy(parent);
        Assert.True(EngineObject.IsAlive(parent));
        Assert.True(parent.DestroyRequested);
        host.Frame();

        Assert.False(EngineObject.IsAlive(parent));
        Assert.False(EngineObject.IsAlive(child));
        Assert.False(EngineObject.IsAlive(r));
        Assert.False(EngineObject.IsAlive(null));
        Assert.Equal(new[] { "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, journal);
        Assert.DoesNotContain(parent, parent.Scene.RootObjects);
    }

    [Fact]
    public void DeactivatingCallsDisableStopsRoutinesAndReactivatingEnablesWithoutASecondAwake()
    {
        var go = new GameObject("a");
        var r = go.AddComponent(new Recorder { Journal = journal });
        var ticks = 0;
        var routine = r.StartCoroutine(Forever());
        host.Frames(2);
        Assert.Equal(2, ticks);

        go.SetActive(false);
        host.Frames(2);
        Assert.False(routine.IsRunning);
        Assert.Equal(2, ticks);
        // Skipping to OnDisable leaves what was written after the deactivation, since the two
        // earlier frames did log updates.
        Assert.DoesNotContain("r.Update", journal.SkipWhile(e => e != "r.OnDisable"));

        go.SetActive(true);
        Assert.Single(journal, e => e == "r.Awake");
        Assert.Equal(2, journal.Count(e => e == "r.OnEnable"));
        Assert.Single(journal, e => e == "r.Start");

        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }

    /// <summary>
    /// Activating the parent wakes the child's component, since what counts is the chain of parents
    /// and not the child's own flag alone.
    /// </summary>
    [Fact]
    public void AComponentOnAnInactiveObjectWakesOnlyWhenTheObjectBecomesActive()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent(new Recorder { Journal = journal });
        host.Frame();
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, journal);
    }

    /// <summary>
    /// Awake and OnEnable have run by the time Enabled is cleared, so the journal holds OnDisable
    /// but no Start; that one is owed until a frame finds the component enabled.
    /// </summary>
    [Fact]
    public void DisablingAComponentStopsItsUpdatesAndStartWaitsForTheFirstEnable()
    {
        var go = new GameObject("a");
        var r = go.AddComponent(new Recorder { Journal = journal });
        r.Enabled = false;
        host.Frame();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.OnDisable" }, journal);

        r.Enabled = true;
        host.Frame();
        Assert.Contains("r.Start", journal);
        Assert.Contains("r.Update", journal);
    }

    [Fact]
    public void AnExceptionInAComponentIsLoggedAndTheFrameGoesOn()
    {
        var sink = new OstrelVolley.Engine.Logging.CapturingLogSink();
        // The sinks are static state, so the capturing one is set before the frame that throws.
        OstrelVolley.Engine.Logging.Log.SetSinks(sink);
        new GameObject("bad").AddComponent<Throwing>();
        var r = new GameObject("good").AddComponent(new Recorder { Journal = journal });
        host.Frame();
        Assert.Contains("r.Update", journal);
        Assert.True(sink.Contains(OstrelVolley.Engine.Logging.LogLevel.Error, "boom"));
        Assert.Single(host.World.UncaughtExceptions);
    }

    /// <summary>
    /// One throw per frame gives MaxKeptExceptions + 50 in all: the list stops growing at the
    /// limit, while the count goes on.
    /// </summary>
    [Fact]
    public void AComponentThatThrowsEveryFrameKeepsOnlyTheFirstExceptions()
    {
        OstrelVolley.Engine.Logging.Log.SetSinks(new OstrelVolley.Engine.Logging.CapturingLogSink());
        new GameObject("bad").AddComponent<Throwing>();
        host.Frames(World.MaxKeptExceptions + 50);
        Assert.Equal(World.MaxKeptExceptions, host.World.UncaughtExceptions.Count);
        Assert.Equal(World.MaxKeptExceptions + 50, host.World.UncaughtExceptionCount);
    }

    /// <summary>
    /// The destruction and the end-of-frame wait are both pending when the render hook throws. Both
    /// must still be carried out, and the frame closed and counted, or one bad hook would leave the
    /// world stuck inside a frame.
    /// </summary>
    [Fact]
    public void AFailingRenderHookIsReportedAndTheFrameStillEnds()
    {
        var go = new GameObject("doomed");
        var r = go.AddComponent(new Recorder { Journal = journal });
        r.StartCoroutine(EndOfFrame());
        host.World.Render += () => throw new InvalidOperationException("no window");
        GameObject.Destroy(go);

        host.Frame();

        Assert.Equal("no window", Assert.Single(host.World.UncaughtExceptions).Message);
        Assert.Contains("routine.endOfFrame", journal);
        Assert.False(go.Alive);
        Assert.False(host.World.TimeState.InFrame);
        Assert.Equal(1, host.World.TimeState.FrameCount);

        IEnumerator EndOfFrame()
        {
            yield return new WaitForEndOfFrame();
            journal.Add("routine.endOfFrame");
        }
    }

    private sealed class Throwing : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
