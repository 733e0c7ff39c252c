/*
 * Checks scene loading and unloading through SceneManager and the building of object graphs from
 * an ObjectTemplate, with a HeadlessHost whose Frame call steps the world. The constructor hooks
 * the scene events and registers two scene builders, and both the events and the Recorder
 * component write into one shared list, so a test can assert the order across the two sources.
 * Asynchronous loads and unloads are requested first and take effect during a later host.Frame,
 * which is why results are asserted after that call. Failures inside builders and listeners are
 * read back from host.World.UncaughtExceptions.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.Scenes;

namespace OstrelVolley.Engine.Tests.Core;

public class SceneAndTemplateTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before scene events
    /// are hooked and builders registered.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly List<string> events = new();

    public SceneAndTemplateTests()
    {
        SceneManager.SceneLoaded += (s, _) => events.Add("loaded " + s.Name);
        SceneManager.SceneUnloaded += s => events.Add("unloaded " + s.Name);
        SceneManager.RegisterBuilder("Loader", _ => new GameObject("service"));
        // The Recorder gets the same list as the event handlers, so "net.Awake" and "loaded Court"
        // land in one sequence.
        SceneManager.RegisterBuilder("Court", _ => new GameObject("net").AddComponent(new Recorder { Journal = events, Label = "net" }));
    }

    [Fact]
    public void AdditiveLoadsCompleteOnALaterFrameAndReportByEvent()
    {
        SceneManager.LoadScene("Loader");
        // LoadScene above finishes within the call, while this one is just queued: until a frame
        // runs, the operation is not done and the scene cannot be found.
        var op = SceneManager.LoadSceneAsync("Court");
        Assert.False(op.IsDone);
        Assert.Null(SceneManager.GetSceneByName("Court"));

        host.Frame();

        Assert.True(op.IsDone);
        Assert.False(op.Failed);
        // The builder's objects wake and are enabled before SceneLoaded is raised. Take(4) ignores
        // anything journalled after that event.
        Assert.Equal(new[] { "loaded Loader", "net.Awake", "net.OnEnable", "loaded Court" }, events.Take(4));
        Assert.Equal(2, SceneManager.SceneCount);
        // The second scene is added beside the first and does not take over as the active one.
        Assert.Equal("Loader", SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void UnloadingDestroysTheSceneObjectsAndLeavesKeptObjectsAlive()
    {
        SceneManager.LoadScene("Loader");
        var service = SceneManager.GetSceneByName("Loader")!.RootObjects[0];
        // The mark must be set before the unload, since it is what spares this root object when
        // its own scene goes.
        host.World.KeepAcrossLoads(service);
        var court = SceneManager.LoadScene("Court");
        var net = court.RootObjects[0];

        SceneManager.UnloadSceneAsync("Court");
        // Both requests are handled in the single frame below, in the order they were made.
        SceneManager.UnloadSceneAsync("Loader");
        host.Frame();

        Assert.False(EngineObject.IsAlive(net));
        Assert.True(EngineObject.IsAlive(service));
        Assert.Contains("net.OnDestroy", events);
        Assert.Equal(new[] { "unloaded Court", "unloaded Loader" }, events.Where(e => e.StartsWith("unloaded")));
    }

    [Fact]
    public void ABuilderThatThrowsFailsItsLoadLeavesNoHalfSceneAndTheFrameGoesOn()
    {
        Log.SetSinks(new CapturingLogSink());
        GameObject? made = null;
        SceneManager.RegisterBuilder("Broken", _ =>
        {
            // The object is made before the throw so there is something half-built to clean up;
            // the outer variable keeps a reference to test afterwards.
            made = new GameObject("half");
            throw new InvalidOperationException("no court data");
        });
        var broken = SceneManager.LoadSceneAsync("Broken");
        // Queued behind the failing load, to show that one failure does not stop the next load in
        // the same frame.
        var court = SceneManager.LoadSceneAsync("Court");

        host.Frame();

        Assert.True(broken.IsDone);
        Assert.True(broken.Failed);
        Assert.Null(SceneManager.GetSceneByName("Broken"));
        Assert.False(EngineObject.IsAlive(made));
        Assert.DoesNotContain("loaded Broken", events);
        Assert.False(court.Failed);
        Assert.Contains("loaded Court", events);
        // Assert.Single returns the one element, so this checks the count and the message
        // together.
        Assert.Equal("no court data", Assert.Single(host.World.UncaughtExceptions).Message);
        Assert.Equal(1, host.World.TimeState.FrameCount);
    }

    [Fact]
    public void SceneListenersThatThrowAreReportedAndTheOthersStillHear()
    {
        Log.SetSinks(new CapturingLogSink());
        SceneManager.SceneLoaded += (_, _) => throw new InvalidOperationException("loaded listener");
        // Registered after the throwing listener, so it hears the event only if delivery goes on
        // past an exception.
        SceneManager.SceneLoaded += (s, _) => events.Add("late loaded " + s.Name);
        SceneManager.SceneUnloaded += _ => throw new InvalidOperationException("unloaded listener");
        var load = SceneManager.LoadSceneAsync("Court");
        load.Completed += _ => throw new InvalidOperationException("completed listener");
        host.Frame();
        SceneManager.UnloadSceneAsync("Court");
        host.Frame();

        Assert.False(load.Failed);
        // The filter "loaded" also matches "unloaded", so one list covers both events and drops
        // the net.* entries.
        Assert.Equal(new[] { "loaded Court", "late loaded Court", "unloaded Court" }, events.Where(e => e.Contains("loaded")));
        // Within the first frame the SceneLoaded listener fails before the operation's Completed
        // listener; the unload follows a frame later.
        Assert.Equal(
            new[] { "loaded listener", "completed listener", "unloaded listener" },
            host.World.UncaughtExceptions.Select(e => e.Message));
        Assert.Equal(2, host.World.TimeState.FrameCount);
    }

    [Fact]
    public void LoadingAnUnknownSceneFailsWithALogLine()
    {
        var sink = new CapturingLogSink();
        Log.SetSinks(sink);
        var op = SceneManager.LoadSceneAsync("Nowhere");
        host.Frame();
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Single(sink.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Nowhere"));
    }

    [Fact]
    public void ATemplateBuildsAFreshGraphUnderTheParentAndWakesItAfterBuilding()
    {
        var awakeSawChild = false;
        var template = new ObjectTemplate("Ball", root =>
        {
            var probe = root.AddComponent(new Probe());
            new GameObject("Shadow").Transform.SetParent(root.Transform, keepWorld: false);
            // Assigned last in the build step: had Awake run during AddComponent, this callback
            // would still be null and awakeSawChild would stay false.
            probe.OnAwake = () => awakeSawChild = root.Transform.Find("Shadow") is not null;
        });
        var parent = new GameObject("Controller");
        parent.Transform.Position = new Vector3(1, 2, 3);

        var first = template.Instantiate(parent.Transform);
        var second = template.Instantiate(parent.Transform);

        Assert.True(awakeSawChild);
        Assert.NotSame(first, second);
        Assert.Same(parent.Transform, first.Transform.Parent);
        // The new root has no offset of its own, so its world position equals the parent's.
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);
        Assert.Equal("Ball", first.Name);
        Assert.Equal(2, parent.Transform.ChildCount);
    }

    private sealed class Probe : Component
    {
        public Action? OnAwake { get; set; }

        protected internal override void Awake() => OnAwake?.Invoke();
    }
}
