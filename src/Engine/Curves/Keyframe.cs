using System.Text.Json.Serialization;

namespace OstrelVolley.Engine.Curves;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>. Tangents are slopes (value per time); an infinite
/// tangent makes the segment a step. Weights are fractions of the segment's duration and only
/// count on the sides named by <see cref="weightedMode"/>. Fields keep the designer names.
/// </summary>
[JsonNumberHandling(JsonNumberHandling.AllowNamedFloatingPointLiterals)]
public struct Keyframe : IEquatable<Keyframe>
{
    /// <summary>The weight an unweighted side behaves as: plain cubic Hermite.</summary>
    public const float DefaultWeight = 1f / 3f;

    [JsonInclude]
    public float time;

    [JsonInclude]
    public float value;

    [JsonInclude]
    public float inTangent;

    [JsonInclude]
    public float outTangent;

    [JsonInclude]
    public float inWeight;

    [JsonInclude]
    public float outWeight;

    [JsonInclude]
    public WeightedMode weightedMode;

    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
        : this(time, value, inTangent, outTangent, DefaultWeight, DefaultWeight)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent, float inWeight, float outWeight)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
        this.inWeight = inWeight;
        this.outWeight = outWeight;
        weightedMode = WeightedMode.None;
    }

    // float.Equals, not ==, so step keys (infinite tangents) and NaN compare equal to themselves.
    public readonly bool Equals(Keyframe other) =>
        time.Equals(other.time)
        && value.Equals(other.value)
        && inTangent.Equals(other.inTangent)
        && outTangent.Equals(other.outTangent)
        && inWeight.Equals(other.inWeight)
        && outWeight.Equals(other.outWeight)
        && weightedMode == other.weightedMode;

    public override readonly bool Equals(object? obj) => obj is Keyframe other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(time, value, inTangent, outTangent, inWeight, outWeight, weightedMode);

    public static bool operator ==(Keyframe left, Keyframe right) => left.Equals(right);

    public static bool operator !=(Keyframe left, Keyframe right) => !left.Equals(right);

    public override readonly string ToString() => $"Keyframe(t {time}, v {value}, in {inTangent}, out {outTangent})";
}
