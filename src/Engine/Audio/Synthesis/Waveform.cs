using System.Text.Json.Serialization;

namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>Oscillator shape of a layer or an instrument voice.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<Waveform>))]
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,

    /// <summary>Seeded white noise, re-drawn at the layer's frequency (sample-and-hold), so a lower frequency sounds darker.</summary>
    Noise,
}
