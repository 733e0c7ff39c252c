using System.Text.Json.Serialization;

namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>Curve of the decay and release segments of an envelope (the attack is always linear).</summary>
[JsonConverter(typeof(JsonStringEnumConverter<EnvelopeShape>))]
public enum EnvelopeShape
{
    Linear,

    /// <summary>Falls fast and then lingers, like a struck or plucked sound.</summary>
    Exponential,
}
