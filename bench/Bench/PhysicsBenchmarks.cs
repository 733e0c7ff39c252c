using BenchmarkDotNet.Attributes;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Physics;

namespace OstrelVolley.Bench;

/// <summary>
/// The ball's per-step line cast against a court-sized set of colliders, and one frame with one
/// fixed step and its trigger pass (a player capsule standing in a tutorial target).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsBenchmarks
{
    private HeadlessHost host = null!;
    private int solidLayers;

    /// <summary>Without colliders the figures show the cost of the frame and the query around the physics.</summary>
    [Params(false, true)]
    public bool WithColliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost { FrameTime = TimeState.DefaultFixedDeltaTime };
        Layers.ResetToDefaults();
        var court = Layers.Register("Court");
        var net = Layers.Register("Net");
        var player = Layers.Register("Player");
        solidLayers = Layers.GetMask("Court", "Net");
        if (!WithColliders)
        {
            host.Frames(3);
            return;
        }

        Box("floor", new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 40), court);
        Box("netBlockCollider", new Vector3(0, 1, 0), new Vector3(10, 2, 0.1f), net);
        Box("netBounceCollider", new Vector3(0, 2.05f, 0), new Vector3(10, 0.1f, 0.2f), net);
        for (var i = 0; i < 4; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            Box("wall" + i, new Vector3(side * 11, 2, (i - 1.5f) * 10), new Vector3(1, 4, 10), court, 5 * i);
        }

        for (var i = 0; i < 6; i++)
        {
            Sphere("post" + i, new Vector3((i - 2.5f) * 3, 0.5f, 18), 0.5f, court);
            Capsule("pole" + i, new Vector3((i - 2.5f) * 3, 1, -18), court);
        }

        Box("goalArea", new Vector3(0, 0.1f, 6), new Vector3(4, 0.2f, 4), court).IsTrigger = true;
        Capsule("side1Player", new Vector3(0, 0.9f, -6), player);
        Capsule("side2Player", new Vector3(0, 0.9f, 6), player);
        var target = Box("tutorialMovementTarget", new Vector3(0, 0.5f, -6), new Vector3(1.5f, 1, 1.5f), player);
        target.IsTrigger = true;
        Layers.IgnoreLayerCollision(court, player);

        host.Frames(3);
    }

    /// <summary>One ball step from above the net's front towards the net body (a hit, 20 colliders).</summary>
    [Benchmark]
    public bool BallStepLinecast() =>
        Physics.Linecast(new Vector3(0.5f, 1.2f, -0.6f), new Vector3(0.5f, 1.15f, 0.4f), out _, solidLayers, QueryTriggers.Collide);

    /// <summary>A frame of one fixed step: FixedUpdate lists, routines and the trigger pass over 20 colliders.</summary>
    [Benchmark]
    public void FixedStepWithTriggers() => host.Frame();

    private static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer, float yaw = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    private static void Sphere(string name, Vector3 position, float radius, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
    }

    private static void Capsule(string name, Vector3 position, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
    }
}
