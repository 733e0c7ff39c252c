using System.Text.Json.Serialization;

namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>How a layer's frequency travels from its start to its end value.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<SweepCurve>))]
public enum SweepCurve
{
    Linear,

    /// <summary>Equal musical intervals per unit of time; sounds even to the ear.</summary>
    Exponential,
}
