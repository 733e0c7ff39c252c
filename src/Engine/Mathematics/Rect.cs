using System.Text.Json.Serialization;

namespace OstrelVolley.Engine.Mathematics;

/// <summary>
/// A 2D rectangle from its lower corner (x, y) and its size. <see cref="Contains"/> includes the
/// lower edges and excludes the upper ones, so rectangles laid edge to edge never both claim a point.
/// </summary>
public struct Rect : IEquatable<Rect>
{
    [JsonInclude]
    public float x;

    [JsonInclude]
    public float y;

    [JsonInclude]
    public float width;

    [JsonInclude]
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min, max - min);

    [JsonIgnore]
    public readonly Vector2 Min => new(MathF.Min(x, x + width), MathF.Min(y, y + height));

    [JsonIgnore]
    public readonly Vector2 Max => new(MathF.Max(x, x + width), MathF.Max(y, y + height));

    [JsonIgnore]
    public readonly Vector2 Center => new(x + width * 0.5f, y + height * 0.5f);

    [JsonIgnore]
    public readonly Vector2 Size => new(width, height);

    public readonly bool Contains(Vector2 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X < max.X && point.Y >= min.Y && point.Y < max.Y;
    }

    /// <summary>True when the two rectangles share some area.</summary>
    public readonly bool Overlaps(Rect other)
    {
        var min = Min;
        var max = Max;
        var otherMin = other.Min;
        var otherMax = other.Max;
        return otherMax.X > min.X && otherMin.X < max.X && otherMax.Y > min.Y && otherMin.Y < max.Y;
    }

    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public static bool operator ==(Rect left, Rect right) => left.Equals(right);

    public static bool operator !=(Rect left, Rect right) => !left.Equals(right);

    public override readonly string ToString() => $"(x:{x}, y:{y}, width:{width}, height:{height})";
}
