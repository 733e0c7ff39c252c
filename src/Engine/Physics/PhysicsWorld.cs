using System.Runtime.CompilerServices;
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Physics;

/// <summary>
/// The physics state of one <see cref="World"/>: its enabled colliders, and the trigger contacts
/// that were touching after the last fixed step. Made on first use and dropped with its world.
/// </summary>
internal sealed class PhysicsWorld
{
    private static readonly ConditionalWeakTable<World, PhysicsWorld> byWorld = new();

    // Queries come from the current world nearly always; skip the table lookup for it.
    [ThreadStatic]
    private static World? lastWorld;
    [ThreadStatic]
    private static PhysicsWorld? lastPhysics;

    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<int> triggers = new();
    private readonly List<Contact> begun = new();
    private WorldShape[] shapes = new WorldShape[32];

    // Pairs touching after the previous step, and the ones found in this step; swapped each step.
    private HashSet<ulong> touching = new();
    private HashSet<ulong> touchingNow = new();

    private PhysicsWorld(World world)
    {
        this.world = world;
        world.AfterFixedStep += StepContacts;
    }

    public static PhysicsWorld Current => Of(World.Current);

    public IReadOnlyList<Collider> Colliders => colliders;

    public int TouchingPairCount => touching.Count;

    public static PhysicsWorld Of(World world)
    {
        if (ReferenceEquals(world, lastWorld))
        {
            return lastPhysics!;
        }

        var physics = byWorld.GetValue(world, static w => new PhysicsWorld(w));
        lastWorld = world;
        lastPhysics = physics;
        return physics;
    }

    public void Add(Collider collider)
    {
        if (collider.RegistrySlot >= 0)
        {
            return;
        }

        collider.RegistrySlot = colliders.Count;
        colliders.Add(collider);
    }

    public void Remove(Collider collider)
    {
        var slot = collider.RegistrySlot;
        if (slot < 0 || slot >= colliders.Count || colliders[slot] != collider)
        {
            return;
        }

        var last = colliders.Count - 1;
        if (slot != last)
        {
            var moved = colliders[last];
            colliders[slot] = moved;
            moved.RegistrySlot = slot;
        }

        colliders.RemoveAt(last);
        collider.RegistrySlot = -1;
    }

    /// <summary>The nearest hit along the ray within maxDistance (direction must be unit length).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggerMode, out RaycastHit hit)
    {
        hit = default;
        var found = false;
        var limit = maxDistance;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask, triggerMode))
            {
                continue;
            }

            c.GetWorldShape(out var shape);
            if (c.RaycastShape(shape, origin, direction, limit, out var candidate) && (!found || candidate.Distance < hit.Distance))
            {
                hit = candidate;
                limit = candidate.Distance;
                found = true;
            }
        }

        return found;
    }

    /// <summary>Every hit along the ray, nearest first, in place of the list's contents.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggerMode, List<RaycastHit> results)
    {
        results.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask, triggerMode))
            {
                continue;
            }

            c.GetWorldShape(out var shape);
            if (c.RaycastShape(shape, origin, direction, maxDistance, out var hit))
            {
                // Insertion keeps the list sorted without a comparer; hit counts are small.
                var at = results.Count;
                while (at > 0 && results[at - 1].Distance > hit.Distance)
                {
                    at--;
                }

                results.Insert(at, hit);
            }
        }

        return results.Count;
    }

    /// <summary>Colliders that overlap or touch the sphere, in place of the list's contents (or only counted).</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggers triggerMode, List<Collider>? results)
    {
        results?.Clear();
        var count = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask, triggerMode))
            {
                continue;
            }

            c.GetWorldShape(out var shape);
            if (ShapeMath.OverlapSphere(shape, center, radius))
            {
                count++;
                if (results is null)
                {
                    return count;
                }

                results.Add(c);
            }
        }

        return count;
    }

    /// <summary>
    /// After a fixed step: finds the pairs with at least one trigger whose shapes overlap, and
    /// tells both objects about the pairs that were not touching after the previous step.
    /// </summary>
    public void StepContacts()
    {
        touchingNow.Clear();
        begun.Clear();
        triggers.Clear();
        var count = colliders.Count;
        for (var i = 0; i < count; i++)
        {
            if (colliders[i].IsTrigger)
            {
                triggers.Add(i);
            }
        }

        if (triggers.Count > 0)
        {
            FindContacts(count);
        }

        (touching, touchingNow) = (touchingNow, touching);
        for (var i = 0; i < begun.Count; i++)
        {
            var contact = begun[i];

            // An earlier handler of this step may have switched one of them off.
            if (contact.A.Registered && contact.B.Registered)
            {
                Notify(contact.A.GameObject, contact.B);
                Notify(contact.B.GameObject, contact.A);
            }
        }

        begun.Clear();
    }

    private static bool Accepts(Collider c, int layerMask, QueryTriggers triggerMode) =>
        Layers.MaskContains(layerMask, c.GameObject.Layer) && (triggerMode == QueryTriggers.Collide || !c.IsTrigger);

    private static ulong PairKey(Collider a, Collider b)
    {
        var x = (uint)a.InstanceId;
        var y = (uint)b.InstanceId;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    private void FindContacts(int count)
    {
        if (shapes.Length < count)
        {
            shapes = new WorldShape[Math.Max(count, shapes.Length * 2)];
        }

        for (var i = 0; i < count; i++)
        {
            colliders[i].GetWorldShape(out shapes[i]);
        }

        for (var k = 0; k < triggers.Count; k++)
        {
            var ti = triggers[k];
            var a = colliders[ti];
            var layerA = a.GameObject.Layer;
            for (var j = 0; j < count; j++)
            {
                var b = colliders[j];

                // A pair of triggers is seen from both ends; take it once.
                if (j == ti || (b.IsTrigger && j < ti) || b.GameObject == a.GameObject)
                {
                    continue;
                }

                if (Layers.GetIgnoreLayerCollision(layerA, b.GameObject.Layer)
                    || !shapes[ti].BoundsOverlap(shapes[j])
                    || !ShapeMath.Overlap(shapes[ti], shapes[j]))
                {
                    continue;
                }

                var key = PairKey(a, b);
                if (touchingNow.Add(key) && !touching.Contains(key))
                {
                    begun.Add(new Contact(a, b));
                }
            }
        }
    }

    private void Notify(GameObject target, Collider other)
    {
        // Sent to every component, enabled or not, so a disabled behaviour can wake up on contact.
        var components = target.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Destroyed || !c.Awoken || !c.TakesLifecycle)
            {
                continue;
            }

            try
            {
                c.OnTriggerEnter(other);
            }
            catch (Exception ex)
            {
                world.ReportException(ex);
            }
        }
    }

    private readonly record struct Contact(Collider A, Collider B);
}
