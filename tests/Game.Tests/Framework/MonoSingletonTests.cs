/*
 * Checks the per-type singleton base in a headless world: when Instance is filled, what becomes of
 * a duplicate, what destruction does to it, and which services outlive a scene load. The tests add
 * services to fresh game objects, read the static Instance, and look for error lines in the sink
 * that the constructor installs. Destruction is requested first and carried out by host.Frame(),
 * so a frame stands between the request and the checks that rely on it.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Tests.Framework;

public class MonoSingletonTests
{
    private readonly HeadlessHost host = new();
    private readonly CapturingLogSink log = new();

    public MonoSingletonTests() => Log.SetSinks(log);

    [Fact]
    public void InstanceIsNullUntilTheCreationStepHasRun()
    {
        Assert.Null(TestService.Instance);
        TestService service;
        // Holds the creation step back until the block closes, so AddComponent can return a
        // service that is not yet registered.
        using (host.World.BeginConstruction())
        {
            service = new GameObject("Service").AddComponent<TestService>();
            Assert.Null(TestService.Instance);
        }

        Assert.Same(service, TestService.Instance);
    }

    [Fact]
    public void ADuplicateIsRefusedDestroyedAndReportedWhileTheFirstStays()
    {
        var first = new GameObject("First").AddComponent<TestService>();
        var second = new GameObject("Second").AddComponent<TestService>();

        Assert.Same(first, TestService.Instance);
        Assert.Equal(1, first.OwnAwakeCalls);
        // The override counts after base.Awake(), so zero means the duplicate did not get past
        // that call; subclass setup placed after it is skipped for a refused object.
        Assert.Equal(0, second.OwnAwakeCalls);
        Assert.True(second.GameObject.DestroyRequested);
        Assert.Equal(
            new[] { "A singleton of type OstrelVolley.Game.Tests.Framework.MonoSingletonTests+TestService already exists. Destroying game object: Second" },
            log.Texts(LogLevel.Error));

        host.Frame();

        Assert.False(EngineObject.IsAlive(second.GameObject));
        Assert.True(EngineObject.IsAlive(first));
        Assert.Same(first, TestService.Instance);
    }

    [Fact]
    public void DestroyingTheInstanceClearsItAndALaterOneRegisters()
    {
        var first = new GameObject("First").AddComponent<TestService>();
        EngineObject.Destroy(first.GameObject);
        host.Frame();
        Assert.Null(TestService.Instance);

        var next = new GameObject("Next").AddComponent<TestService>();
        Assert.Same(next, TestService.Instance);
        // Destroying the first cleared Instance, so the later service counts as a first one and
        // brings no duplicate error.
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void EachServiceTypeHasItsOwnInstance()
    {
        var a = new GameObject("A").AddComponent<TestService>();
        var b = new GameObject("B").AddComponent<OtherService>();
        Assert.Same(a, TestService.Instance);
        Assert.Same(b, OtherService.Instance);
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void OnlyKeepAcrossScenesKeepsAServiceAliveThroughSceneLoads()
    {
        SceneManager.RegisterBuilder("Loader", _ =>
        {
            // Both services derive from the same base and only this one gets KeepAcrossScenes, so
            // the base alone does not carry an object over a Single load.
            new GameObject("Kept").AddComponent<TestService>().GameObject.AddComponent<KeepAcrossScenes>();
            new GameObject("Plain").AddComponent<OtherService>();
        });
        SceneManager.RegisterBuilder("Level", _ => new GameObject("LevelObject"));
        SceneManager.LoadScene("Loader");

        SceneManager.LoadScene("Level", LoadSceneMode.Single);

        Assert.True(EngineObject.IsAlive(TestService.Instance));
        Assert.Null(OtherService.Instance);
    }

    private sealed class TestService : MonoSingleton<TestService>
    {
        public int OwnAwakeCalls { get; private set; }

        protected override void Awake()
        {
            base.Awake();
            OwnAwakeCalls++;
        }
    }

    private sealed class OtherService : MonoSingleton<OtherService>
    {
    }
}
