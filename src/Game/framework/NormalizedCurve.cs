using System.Text.Json.Serialization;
using OstrelVolley.Engine.Curves;

namespace OstrelVolley.Game.Framework;

/// <summary>A designer curve authored in 0..1, read out in the range minValue..maxValue.</summary>
public sealed class NormalizedCurve
{
    [JsonInclude]
    public AnimationCurve normalizedCurve = new();

    [JsonInclude]
    public float minValue;

    [JsonInclude]
    public float maxValue = 1f;

    /// <summary>A missing curve reads as 0, so the result is minValue.</summary>
    public float Evaluate(float time) => minValue + ((normalizedCurve?.Evaluate(time) ?? 0f) * (maxValue - minValue));
}
