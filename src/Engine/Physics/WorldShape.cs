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

    public static void Box(Vector3 center, Quaternion rotation, Vector3 halfExtents, out WorldShape shape)
    {
        // The rotated unit axes, as the rows of the rotation matrix.
        float x = rotation.X, y = rotation.Y, z = rotation.Z, w = rotation.W;
        float xx = x * x, yy = y * y, zz = z * z;
        float xy = x * y, xz = x * z, yz = y * z;
        float wx = w * x, wy = w * y, wz = w * z;
        var axisX = new Vector3(1f - (2f * (yy + zz)), 2f * (xy + wz), 2f * (xz - wy));
        var axisY = new Vector3(2f * (xy - wz), 1f - (2f * (xx + zz)), 2f * (yz + wx));
        var axisZ = new Vector3(2f * (xz + wy), 2f * (yz - wx), 1f - (2f * (xx + yy)));
        var reach = (Vector3.Abs(axisX) * halfExtents.X) + (Vector3.Abs(axisY) * halfExtents.Y) + (Vector3.Abs(axisZ) * halfExtents.Z);
        shape = default;
        shape.Kind = ShapeKind.Box;
        shape.Center = center;
        shape.AxisX = axisX;
        shape.AxisY = axisY;
        shape.AxisZ = axisZ;
        shape.HalfExtents = halfExtents;
        shape.Min = center - reach;
        shape.Max = center + reach;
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
