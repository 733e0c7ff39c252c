using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.Physics;

internal enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider's geometry in world space at one moment. Spheres are stored as capsules whose
/// segment has both ends at the centre, so rounded shapes share one set of tests.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Box and sphere centre; capsule midpoint.</summary>
    public Vector3 Center;

    /// <summary>Box: its unit axes and the half sizes along them.</summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;

    /// <summary>Sphere and capsule: the radius swept along the segment.</summary>
    public float Radius;
    public Vector3 SegmentA;
    public Vector3 SegmentB;

    /// <summary>The world-aligned box around the shape.</summary>
    public Vector3 Min;
    public Vector3 Max;

    public readonly Bounds Bounds => Bounds.FromMinMax(Min, Max);

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var shape = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            HalfExtents = halfExtents,
        };
        var reach = (Vector3.Abs(shape.AxisX) * halfExtents.X) + (Vector3.Abs(shape.AxisY) * halfExtents.Y) + (Vector3.Abs(shape.AxisZ) * halfExtents.Z);
        shape.Min = center - reach;
        shape.Max = center + reach;
        return shape;
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var reach = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Sphere,
            Center = center,
            Radius = radius,
            SegmentA = center,
            SegmentB = center,
            Min = center - reach,
            Max = center + reach,
        };
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        var reach = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (a + b) * 0.5f,
            Radius = radius,
            SegmentA = a,
            SegmentB = b,
            Min = Vector3.Min(a, b) - reach,
            Max = Vector3.Max(a, b) + reach,
        };
    }

    public readonly bool BoundsOverlap(in WorldShape other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;
}
