using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Physics;

/// <summary>Where a cast met a collider. The default value is "no hit": its collider is null.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider? collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>The point on the surface, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal of the surface at the point, facing out of the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>From the cast's origin to the point, along the cast.</summary>
    public float Distance { get; }

    public Collider? Collider { get; }

    public Transform? Transform => Collider?.Transform;

    public GameObject? GameObject => Collider?.GameObject;

    public override string ToString() => $"RaycastHit({Collider?.Name ?? "none"}, {Point}, {Normal}, {Distance})";
}
