/*
 * Exercises the static Physics queries over a whole world: which colliders a ray, line or sphere
 * finds, in what order, and how layers, triggers, distance and enabled state filter them. A test
 * places colliders through Make, which land in the world of the newest HeadlessHost, then queries
 * and compares the hits. The layer names are static state shared between tests, so they are reset
 * before and after each one. The last test measures memory instead of results.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Tests.Hosting;

namespace OstrelVolley.Engine.Tests.Physics;

using Physics = OstrelVolley.Engine.Physics.Physics;

/// <summary>
/// xUnit runs the tests of one collection one after another, so this class never overlaps with
/// another class in the same collection.
/// </summary>
[Collection(AllocationCountingCollection.Name)]
public sealed class CastQueryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this initialiser gives every test
    /// an empty world before its first collider is made.
    /// </summary>
    private readonly HeadlessHost host = new();

    public CastQueryTests() => Layers.ResetToDefaults();

    /// <summary>
    /// Names such as Ball and Court would otherwise stay registered and shift the numbers handed
    /// out in later tests.
    /// </summary>
    public void Dispose() => Layers.ResetToDefaults();

    [Fact]
    public void TheNearestColliderWinsWhateverTheOrderTheyWereMadeIn()
    {
        // Made in the order far, near, middle, so neither creation order nor its reverse matches
        // the order by distance.
        var far = Make.Box(new Vector3(0, 0, 15), Vector3.One, name: "far");
        var near = Make.Sphere(new Vector3(0, 0, 5), 0.5f, name: "near");
        var middle = Make.Capsule(new Vector3(0, 0, 10), 0.5f, 2, name: "middle");
        var hits = new List<RaycastHit>();

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        var count = Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), hits);

        Assert.Same(near, hit.Collider);
        Assert.Equal(3, count);
        Assert.Equal(new Collider[] { near, middle, far }, hits.Select(h => h.Collider!));
        // Distances run to the surface, not the centre: 5 - 0.5, 10 - 0.5 and 15 - 0.5. Rounding
        // to three places lets floats be compared exactly.
        Assert.Equal(new[] { 4.5f, 9.5f, 14.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void RaycastAllReplacesTheListsContentsAndRespectsTheDistance()
    {
        Make.Box(new Vector3(0, 0, 5), Vector3.One);
        Make.Box(new Vector3(0, 0, 15), Vector3.One);
        // Three stale entries make appending visible: the list would end with four items instead
        // of one. The limit of 10 lies between the front faces at 4.5 and 14.5.
        var hits = new List<RaycastHit> { default, default, default };

        Assert.Equal(1, Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), hits, 10));
        Assert.Single(hits);
    }

    [Fact]
    public void ACastOnlySeesTheLayersInItsMask()
    {
        var ballLayer = Layers.Register("Ball");
        var courtLayer = Layers.Register("Court");
        var ball = Make.Sphere(new Vector3(0, 0, 5), 0.5f, layer: ballLayer);
        var court = Make.Box(new Vector3(0, 0, 10), Vector3.One, layer: courtLayer);

        // The ball stands in front of the court, so this hit shows that a masked-out collider does
        // not block what is behind it.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var onlyCourt, layerMask: Layers.GetMask("Court")));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var both, layerMask: Layers.GetMask("Court", "Ball")));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: Layers.GetMask("Default")));

        Assert.Same(court, onlyCourt.Collider);
        Assert.Same(ball, both.Collider);
    }

    [Fact]
    public void TheDefaultMaskLeavesOutTheIgnoreRaycastLayer()
    {
        Make.Box(new Vector3(0, 0, 5), Vector3.One, layer: Layers.IgnoreRaycast);
        var wall = Make.Box(new Vector3(0, 0, 10), Vector3.One);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var byDefault));
        // The same ray with every layer in the mask stops at the nearer box, so it was the default
        // mask that hid it above.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var everything, layerMask: Layers.AllLayers));

        Assert.Same(wall, byDefault.Collider);
        Assert.Equal(Layers.IgnoreRaycast, everything.GameObject!.Layer);
    }

    [Fact]
    public void CastsPassThroughTriggersUnlessAskedToCollideWithThem()
    {
        var trigger = Make.Box(new Vector3(0, 0, 5), Vector3.One, trigger: true);
        var wall = Make.Box(new Vector3(0, 0, 10), Vector3.One);
        var hits = new List<RaycastHit>();

        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 20), out var ignoring));
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 20), out var colliding, triggers: QueryTriggers.Collide));
        // Called without a trigger argument, so the list form is held to the same default as the
        // single cast.
        Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), hits);

        Assert.Same(wall, ignoring.Collider);
        Assert.Same(trigger, colliding.Collider);
        Assert.Equal(new Collider[] { wall }, hits.Select(h => h.Collider!));
    }

    [Fact]
    public void DisabledInactiveAndDestroyedCollidersAreNotHitAndComeBackWhenEnabled()
    {
        // Box, sphere and capsule stand on one ray at z = 5, 8 and 11, and each is taken out of
        // play in a different way.
        var box = Make.Box(new Vector3(0, 0, 5), Vector3.One);
        var parent = new GameObject("parent");
        var child = Make.Sphere(new Vector3(0, 0, 8), 0.5f);
        child.Transform.SetParent(parent.Transform);
        var doomed = Make.Capsule(new Vector3(0, 0, 11), 0.5f, 2);
        var origin = Vector3.Zero;

        box.Enabled = false;
        parent.SetActive(false);
        EngineObject.Destroy(doomed.GameObject);
        // A frame passes before the cast so that the destruction has been carried out by then.
        host.Frame();

        Assert.False(Physics.Raycast(origin, Vector3.UnitZ, out _));

        // The child must be checked while the box is still disabled: once enabled, the box at z =
        // 5 hides the sphere at z = 8.
        parent.SetActive(true);
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out var childHit));
        box.Enabled = true;
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out var boxHit));

        Assert.Same(child, childHit.Collider);
        Assert.Same(box, boxHit.Collider);
    }

    [Fact]
    public void AMovedColliderIsCastWhereItIsNow()
    {
        var box = Make.Box(new Vector3(0, 0, 5), Vector3.One);
        // Casting once before the move means that anything the query keeps about the box has to be
        // brought up to date afterwards.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10));

        // No frame runs between the move and the next casts. The box now spans x = 2.5 to 3.5, so
        // the ray at x = 0 must miss.
        box.Transform.Position = new Vector3(3, 0, 5);

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10));
        Assert.True(Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out _, 10));
    }

    [Fact]
    public void ALineCastStopsAtItsEndAndReportsTheHitNearestItsStart()
    {
        // The wall is 0.2 deep, with faces at z = 4.9 and 5.1. The first line ends 0.1 short of
        // it, the second ends inside it, and the third comes from the far side and so meets 5.1
        // first.
        var wall = Make.Box(new Vector3(0, 1, 5), new Vector3(4, 2, 0.2f));
        var start = new Vector3(0, 1, 0);

        Assert.False(Physics.Linecast(start, new Vector3(0, 1, 4.8f), out var shortHit));
        Assert.True(Physics.Linecast(start, new Vector3(0, 1, 4.95f), out var justHit));
        Assert.True(Physics.Linecast(new Vector3(0, 1, 10), start, out var fromBehind));

        // A miss still assigns the out value, with no collider in it.
        Assert.Null(shortHit.Collider);
        Assert.Same(wall, justHit.Collider);
        Make.Close(new Vector3(0, 1, 4.9f), justHit.Point);
        Make.Close(-Vector3.UnitZ, justHit.Normal);
        Make.Close(4.9f, justHit.Distance);
        Make.Close(new Vector3(0, 1, 5.1f), fromBehind.Point);
        Make.Close(Vector3.UnitZ, fromBehind.Normal);
    }

    [Fact]
    public void DegenerateCastsHitNothing()
    {
        Make.Box(Vector3.Zero, new Vector3(10, 10, 10));
        // The box face is at z = -5, one unit ahead, so an ordinary cast along +z would hit. Each
        // miss below therefore comes from the zero, NaN or negative argument.
        var p = new Vector3(0, 0, -6);
        var hits = new List<RaycastHit> { default };

        Assert.False(Physics.Linecast(p, p, out _));
        Assert.False(Physics.Raycast(p, Vector3.Zero, out _));
        Assert.False(Physics.Raycast(p, new Vector3(float.NaN, 0, 1), out _));
        Assert.False(Physics.Raycast(p, Vector3.UnitZ, out _, -1));
        Assert.Equal(0, Physics.RaycastAll(new Ray(p, Vector3.Zero), hits));
        // The stale entry is gone: even a cast that cannot hit anything empties the list.
        Assert.Empty(hits);
    }

    [Fact]
    public void OverlapSphereFindsEveryShapeItTouchesExactly()
    {
        var box = Make.Box(new Vector3(2, 0, 0), new Vector3(2, 2, 2), Make.AboutY(45));
        var capsule = Make.Capsule(new Vector3(0, 0, 3), 0.5f, 4, direction: 0);
        Make.Sphere(new Vector3(0, 0, -3.7f), 1);
        Make.Box(new Vector3(0, 5, 0), Vector3.One, trigger: true);
        // The list already holds the capsule, so a query that appended would show it twice.
        var found = new List<Collider> { capsule };

        // The turned box's corner reaches to x = 2 - sqrt(2), the capsule's side is at z = 2.5, the
        // sphere stays 0.1 away.
        var count = Physics.OverlapSphere(Vector3.Zero, 2.6f, found);

        Assert.Equal(2, count);
        // Sorted by name because the test makes no demand on the order of overlap results.
        Assert.Equal(new Collider[] { box, capsule }, found.OrderBy(c => c.Name));
        // The turned box is about 1.26 away, but its axis-aligned bounds begin at x = 0.586,
        // inside the radius of 0.6. A test of bounds alone would wrongly report a touch here.
        Assert.False(Physics.CheckSphere(new Vector3(0, 0, 1.2f), 0.6f));
        // The trigger's face is at z = 0.5, 0.4 from the sphere's centre and so within its radius
        // of 0.5.
        Assert.True(Physics.CheckSphere(new Vector3(0, 5, 0.9f), 0.5f, triggers: QueryTriggers.Collide));
        Assert.False(Physics.CheckSphere(new Vector3(0, 5, 0.9f), 0.5f));
    }

    [Fact]
    public void EachWorldHasItsOwnColliders()
    {
        Make.Box(new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        // Constructing a second host is enough to make its empty world the one that queries and
        // new colliders use.
        var fresh = new HeadlessHost();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        var box = Make.Box(new Vector3(0, 0, 7), Vector3.One);
        fresh.Frame();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void CastsAndOverlapsAllocateNothing()
    {
        for (var i = 0; i < 20; i++)
        {
            Make.Box(new Vector3(i - 10, 0, 10), Vector3.One, Make.AboutY(i * 7));
            Make.Sphere(new Vector3(i - 10, 2, 10), 0.5f);
        }

        // Room for 64 exceeds the 40 colliders made above, so the lists never grow while memory is
        // being counted.
        var hits = new List<RaycastHit>(64);
        var found = new List<Collider>(64);
        // Called directly and never turned into a delegate, so capturing the two lists costs no
        // heap allocation of its own.
        void Queries(int i)
        {
            Physics.Linecast(new Vector3(0, 1, 0), new Vector3(i * 0.1f - 5, 0, 20), out _);
            Physics.Raycast(new Vector3(0, 10, 10), -Vector3.UnitY, out _, 20);
            Physics.RaycastAll(new Ray(new Vector3(-12, 0, 10), Vector3.UnitX), hits);
            Physics.OverlapSphere(new Vector3(0, 1, 10), 3, found);
            Physics.CheckSphere(new Vector3(0, 1, 10), 3);
        }

        // Every query once first: the first call of a kind may set up what it keeps (type
        // initialisers, grown buffers), and with tests side by side this one may be the first.
        Queries(0);

        // The counter covers the current thread alone, so tests on other threads do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Queries(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the casts did real work: the ray along x passes through all 20 boxes and
        // under the spheres, whose lowest point is y = 1.5.
        Assert.Equal(20, hits.Count);
    }
}
