namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>
/// ADSR loudness envelope in seconds. The release is the last part of the sound's length: a layer
/// of 0.5 s with a 0.1 s release holds its sustain until 0.4 s and is silent at 0.5 s.
/// </summary>
public sealed class Envelope
{
    public float Attack { get; set; } = 0.005f;

    public float Decay { get; set; } = 0.05f;

    /// <summary>Level held after the decay, 0..1.</summary>
    public float Sustain { get; set; } = 0.7f;

    public float Release { get; set; } = 0.05f;

    public EnvelopeShape Shape { get; set; } = EnvelopeShape.Linear;

    internal string? Validate()
    {
        if (!IsTime(Attack) || !IsTime(Decay) || !IsTime(Release))
        {
            return "its envelope times must be 0 s or more";
        }

        if (!(Sustain >= 0f && Sustain <= 1f))
        {
            return "its envelope sustain must be between 0 and 1";
        }

        return null;
    }

    private static bool IsTime(float seconds) => float.IsFinite(seconds) && seconds >= 0f && seconds <= 60f;
}
