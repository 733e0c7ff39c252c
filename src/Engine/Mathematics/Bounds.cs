using System.Text.Json.Serialization;
using System.Xml.Serialization;

namespace OstrelVolley.Engine.Mathematics;

/// <summary>
/// Axis-aligned box given by centre and size. Only <see cref="Center"/> and <see cref="Size"/> are
/// serialised; the rest is derived. Contains and Intersects include the surface.
/// </summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; }

    /// <summary>Half the size.</summary>
    [XmlIgnore]
    [JsonIgnore]
    public Vector3 Extents
    {
        readonly get => Size * 0.5f;
        set => Size = value * 2f;
    }

    [JsonIgnore]
    public readonly Vector3 Min => Center - Extents;

    [JsonIgnore]
    public readonly Vector3 Max => Center + Extents;

    /// <summary>The box spanning two corners; their order per axis does not matter.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        var low = Vector3.Min(min, max);
        var high = Vector3.Max(min, max);
        return new Bounds((low + high) * 0.5f, high - low);
    }

    public void SetMinMax(Vector3 min, Vector3 max) => this = FromMinMax(min, max);

    public readonly bool Contains(Vector3 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X
            && point.Y >= min.Y && point.Y <= max.Y
            && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>The point of the box nearest to point; point itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>Squared distance from point to the box; 0 inside.</summary>
    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    /// <summary>Grows the box so it contains point.</summary>
    public void Encapsulate(Vector3 point) => this = FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>Grows the box so it contains other.</summary>
    public void Encapsulate(Bounds other) => this = FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>True when the boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds other)
    {
        var min = Min;
        var max = Max;
        var otherMin = other.Min;
        var otherMax = other.Max;
        return min.X <= otherMax.X && max.X >= otherMin.X
            && min.Y <= otherMax.Y && max.Y >= otherMin.Y
            && min.Z <= otherMax.Z && max.Z >= otherMin.Z;
    }

    /// <summary>Grows the size by amount on every axis (the extents by half of it).</summary>
    public void Expand(float amount) => Size += new Vector3(amount);

    public void Expand(Vector3 amount) => Size += amount;

    /// <summary>
    /// Whether the ray from origin along direction (not limited in length) meets the box; distance
    /// is where along the unit direction it enters (0 when the origin is inside).
    /// </summary>
    public readonly bool IntersectRay(Vector3 origin, Vector3 direction, out float distance)
    {
        distance = 0f;
        var dir = VectorMath.SafeNormalize(direction);
        if (dir == Vector3.Zero)
        {
            return Contains(origin);
        }

        var min = Min;
        var max = Max;
        var near = 0f;
        var far = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = dir[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                // Parallel to this slab: must already lie inside it.
                if (o < min[axis] || o > max[axis])
                {
                    return false;
                }

                continue;
            }

            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far)
            {
                return false;
            }
        }

        distance = near;
        return true;
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && Size == other.Size;

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Size);

    public static bool operator ==(Bounds left, Bounds right) => left.Equals(right);

    public static bool operator !=(Bounds left, Bounds right) => !left.Equals(right);

    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
