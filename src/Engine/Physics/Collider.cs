using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.Physics;

/// <summary>
/// Base of the collider shapes that casts and trigger contacts test against. A collider takes
/// part while it is enabled on an active object: it joins its world's physics on OnEnable and
/// leaves on OnDisable, so queries never walk the scene.
/// </summary>
public abstract class Collider : Component
{
    private PhysicsWorld? registeredIn;

    /// <summary>Triggers report contacts but are ignored by casts that skip triggers.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The world-aligned box around the shape as its transform stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            GetWorldShape(out var shape);
            return shape.Bounds;
        }
    }

    /// <summary>Index in the physics world's list while registered, -1 otherwise.</summary>
    internal int RegistrySlot { get; set; } = -1;

    internal bool Registered => registeredIn is not null;

    /// <summary>
    /// Casts against this collider alone, whatever its layer, trigger flag or enabled state. A ray
    /// starting inside the shape does not hit it.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f))
        {
            hit = default;
            return false;
        }

        GetWorldShape(out var shape);
        return RaycastShape(shape, ray.Origin, ray.Direction, maxDistance, out hit);
    }

    /// <summary>The shape in world space: the transform's position, rotation and scale applied.</summary>
    internal abstract void GetWorldShape(out WorldShape shape);

    internal bool RaycastShape(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        if (ShapeMath.Raycast(shape, origin, direction, maxDistance, out var distance, out var normal))
        {
            hit = new RaycastHit(origin + (direction * distance), normal, distance, this);
            return true;
        }

        hit = default;
        return false;
    }

    protected internal override void OnEnable()
    {
        registeredIn = PhysicsWorld.Of(World.Current);
        registeredIn.Add(this);
    }

    protected internal override void OnDisable()
    {
        registeredIn?.Remove(this);
        registeredIn = null;
    }

    /// <summary>Largest absolute component, the factor a round shape grows by under non-uniform scale.</summary>
    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
