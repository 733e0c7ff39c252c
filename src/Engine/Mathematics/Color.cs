/*
 * Stores a colour as four mutable floats and builds new values from it for blending, tinting and
 * fading. The constructor, which the named colours, byte conversion and arithmetic go through,
 * stores channels unchecked, so staying within 0..1 is up to the caller. Equality, operators and
 * hashing rest on the same four fields.
 */
using System.Text.Json.Serialization;

namespace OstrelVolley.Engine.Mathematics;

/// <summary>
/// A linear RGBA colour with channels in 0..1, fields named as designers write them
/// (r, g, b, a) in data and saved records.
/// </summary>
public struct Color : IEquatable<Color>
{
    /// <summary>
    /// System.Text.Json skips public fields by default, so without this attribute the channel would
    /// be lost on saving and loading.
    /// </summary>
    [JsonInclude]
    public float r;

    [JsonInclude]
    public float g;

    [JsonInclude]
    public float b;

    [JsonInclude]
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color White => new(1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f);

    public static Color Green => new(0f, 1f, 0f);

    public static Color Blue => new(0f, 0f, 1f);

    public static Color Yellow => new(1f, 1f, 0f);

    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>Fully transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>From 8-bit channels, 0..255 mapped to 0..1.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Channel-wise interpolation; t clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        // Clamping t keeps the result between the two ends: t = 1.5 gives the same colour as t =
        // 1.
        t = Mathf.Clamp01(t);
        return new Color(
            from.r + (to.r - from.r) * t,
            from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t,
            from.a + (to.a - from.a) * t);
    }

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public readonly Vector4 ToVector4() => new(r, g, b, a);

    /// <summary>Channel-wise product, as a tint.</summary>
    public static Color operator *(Color left, Color right) =>
        new(left.r * right.r, left.g * right.g, left.b * right.b, left.a * right.a);

    /// <summary>
    /// Alpha is scaled too: White * 0.5f is (0.5, 0.5, 0.5, 0.5), half transparent. Factors above 1
    /// can push channels past 1.
    /// </summary>
    public static Color operator *(Color color, float factor) =>
        new(color.r * factor, color.g * factor, color.b * factor, color.a * factor);

    /// <summary>
    /// Exact comparison without tolerance: FromBytes(128, 128, 128) has channels near 0.502 and
    /// differs from Gray.
    /// </summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static bool operator ==(Color left, Color right) => left.Equals(right);

    public static bool operator !=(Color left, Color right) => !left.Equals(right);

    /// <summary>
    /// Rounds to at most three decimals, so unequal colours can print alike.
    /// </summary>
    public override readonly string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
