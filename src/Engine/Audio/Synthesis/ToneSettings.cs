namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>The timbre shared by effect layers and instrument voices: oscillator, envelope, modulation, filters.</summary>
public abstract class ToneSettings
{
    public Waveform Waveform { get; set; } = Waveform.Sine;

    /// <summary>Share of the cycle a square wave spends high, 0.05..0.95; 0.5 is a plain square.</summary>
    public float PulseWidth { get; set; } = 0.5f;

    public Envelope Envelope { get; set; } = new();

    public float Volume { get; set; } = 1f;

    /// <summary>Vibrato swing in semitones either side; 0 is off.</summary>
    public float VibratoDepth { get; set; }

    /// <summary>Vibrato speed in Hz.</summary>
    public float VibratoRate { get; set; } = 5f;

    /// <summary>Frequency of the sine modulator relative to the tone's frequency; used when <see cref="FmIndex"/> is above 0.</summary>
    public float FmRatio { get; set; } = 1f;

    /// <summary>Depth of the phase modulation in radians; 0 is off.</summary>
    public float FmIndex { get; set; }

    /// <summary>Scales the modulation depth by the envelope, so the tone gets darker as it fades (bells, electric pianos).</summary>
    public bool FmFollowsEnvelope { get; set; }

    /// <summary>Cut-off of a one-pole low-pass filter in Hz; 0 is off.</summary>
    public float LowPassCutoff { get; set; }

    /// <summary>Cut-off of a one-pole high-pass filter in Hz; 0 is off.</summary>
    public float HighPassCutoff { get; set; }

    /// <summary>Seed of the noise generator; 0 picks one from the layer's position, so variants stay repeatable.</summary>
    public uint Seed { get; set; }

    internal string? ValidateTone()
    {
        if (!float.IsFinite(PulseWidth) || PulseWidth < 0.05f || PulseWidth > 0.95f)
        {
            return "its pulse width must be between 0.05 and 0.95";
        }

        if (Envelope is null)
        {
            return "it has no envelope";
        }

        if (Envelope.Validate() is { } envelopeProblem)
        {
            return envelopeProblem;
        }

        if (!InRange(Volume, 0f, 4f))
        {
            return "its volume must be between 0 and 4";
        }

        if (!InRange(VibratoDepth, 0f, 12f) || !InRange(VibratoRate, 0f, 100f))
        {
            return "its vibrato depth must be 0..12 semitones and its rate 0..100 Hz";
        }

        if (!InRange(FmRatio, 0f, 32f) || !InRange(FmIndex, 0f, 50f))
        {
            return "its FM ratio must be 0..32 and its index 0..50";
        }

        if (!InRange(LowPassCutoff, 0f, 96000f) || !InRange(HighPassCutoff, 0f, 96000f))
        {
            return "its filter cut-offs must be 0 Hz or more";
        }

        return null;
    }

    internal static bool InRange(float value, float min, float max) => float.IsFinite(value) && value >= min && value <= max;
}
