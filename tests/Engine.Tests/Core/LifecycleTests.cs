using System.Collections;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;

namespace OstrelVolley.Engine.Tests.Core;

public class LifecycleTests
{
    private readonly HeadlessHost host = new() { FrameTime = 0.02f };
    private readonly List<string> journal = new();

    [Fact]
    public void A_frame_runs_fixed_steps_then_update_routines_late_update_render_and_end_of_frame()
    {
        var go = new GameObject("a");
        var r = go.AddComponent(new Recorder { Journal = journal });
        r.StartCoroutine(Routine());
        host.World.Render += () => journal.Add("render");

        host.Frame();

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

    [Fact]
    public void A_long_frame_runs_as_many_fixed_steps_as_its_time_holds()
    {
        var r = new GameObject("a").AddComponent(new Recorder { Journal = journal });
        host.FrameTime = 0.05f;
        host.Frames(2);
        Assert.Equal(5, journal.Count(e => e == "r.FixedUpdate"));
        Assert.Equal(2, journal.Count(e => e == "r.Update"));
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame_and_then_detectable()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent(new Recorder { Journal = journal });
        host.Frame();
        journal.Clear();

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
    public void Deactivating_calls_disable_stops_routines_and_reactivating_enables_without_a_second_awake()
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

    [Fact]
    public void A_component_on_an_inactive_object_wakes_only_when_the_object_becomes_active()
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

    [Fact]
    public void Disabling_a_component_stops_its_updates_and_start_waits_for_the_first_enable()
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
    public void An_exception_in_a_component_is_logged_and_the_frame_goes_on()
    {
        var sink = new OstrelVolley.Engine.Logging.CapturingLogSink();
        OstrelVolley.Engine.Logging.Log.SetSinks(sink);
        new GameObject("bad").AddComponent<Throwing>();
        var r = new GameObject("good").AddComponent(new Recorder { Journal = journal });
        host.Frame();
        Assert.Contains("r.Update", journal);
        Assert.True(sink.Contains(OstrelVolley.Engine.Logging.LogLevel.Error, "boom"));
        Assert.Single(host.World.UncaughtExceptions);
    }

    [Fact]
    public void A_component_that_throws_every_frame_keeps_only_the_first_exceptions()
    {
        OstrelVolley.Engine.Logging.Log.SetSinks(new OstrelVolley.Engine.Logging.CapturingLogSink());
        new GameObject("bad").AddComponent<Throwing>();
        host.Frames(World.MaxKeptExceptions + 50);
        Assert.Equal(World.MaxKeptExceptions, host.World.UncaughtExceptions.Count);
        Assert.Equal(World.MaxKeptExceptions + 50, host.World.UncaughtExceptionCount);
    }

    [Fact]
    public void A_failing_render_hook_is_reported_and_the_frame_still_ends()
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
