using System.Reflection;
using BenchmarkDotNet.Attributes;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Bench;

/// <summary>
/// The pools on a warmed manager: a request and return, and the per-frame check over pools
/// whose delayed objects are not yet due (8 pools x 8 waiting objects).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PoolBenchmarks
{
    private const int DelayedPools = 8;
    private const int WaitingPerPool = 8;

    private readonly PoolObjectSettings settings = new() { positionToSet = new Vector3(1f, 0f, 2f) };
    private HeadlessHost host = null!;
    private PoolManager manager = null!;
    private ObjectTemplate marker = null!;
    private Action activationCheck = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        host = new HeadlessHost();
        PackagedResources.Clear();
        marker = new ObjectTemplate("Marker", root =>
        {
            var shadow = new GameObject("Shadow");
            shadow.Transform.SetParent(root.Transform, keepWorld: false);
        });
        PackagedResources.Register("PooledPrefabs/Marker", new PoolPrefab { identifier = "Marker", prefab = marker });
        for (var i = 0; i < DelayedPools; i++)
        {
            PackagedResources.Register("PooledPrefabs/Delayed" + i, new PoolPrefab { identifier = "Delayed" + i, prefab = marker });
        }

        using (host.World.BeginConstruction())
        {
            manager = new GameObject("PoolManager").AddComponent<PoolManager>();
        }

        for (var i = 0; i < DelayedPools; i++)
        {
            for (var j = 0; j < WaitingPerPool; j++)
            {
                manager.GetPooledObject("Delayed" + i, new PoolObjectSettings { appearanceTime = 1e9f });
            }
        }

        // Warm both pools: one object each, started once so later activations are steady.
        var named = manager.GetPooledObject("Marker", settings);
        var templated = manager.GetPooledObject(marker, settings);
        host.Frames(3);
        manager.ReturnObjectToPool("Marker", named);
        manager.ReturnObjectToPool(marker, templated);

        activationCheck = typeof(PoolManager)
            .GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Action>(manager);
    }

    [Benchmark]
    public bool GetAndReturnByIdentifier()
    {
        var go = manager.GetPooledObject("Marker", settings);
        return manager.ReturnObjectToPool("Marker", go);
    }

    [Benchmark]
    public bool GetAndReturnByTemplate()
    {
        var go = manager.GetPooledObject(marker, settings);
        return manager.ReturnObjectToPool(marker, go);
    }

    /// <summary>The convenience overload makes a settings record per request.</summary>
    [Benchmark]
    public bool GetWithFreshSettingsAndReturn()
    {
        var go = manager.GetPooledObject("Marker");
        return manager.ReturnObjectToPool("Marker", go);
    }

    [Benchmark]
    public void ActivationCheckNothingDue() => activationCheck();

    /// <summary>A whole headless frame with the manager and its 64 waiting objects.</summary>
    [Benchmark]
    public void FrameWithWaitingObjects() => host.Frame();
}
