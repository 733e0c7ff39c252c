namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>One oscillator of a sound effect, with its own pitch sweep, length and start time.</summary>
public sealed class SynthLayer : ToneSettings
{
    public float StartFrequency { get; set; } = 440f;

    public float EndFrequency { get; set; } = 440f;

    public SweepCurve Sweep { get; set; } = SweepCurve.Linear;

    /// <summary>Seconds the sweep takes from start to end frequency; 0 sweeps over the whole layer.</summary>
    public float SweepTime { get; set; }

    /// <summary>Seconds from the patch's start until this layer sounds.</summary>
    public float StartOffset { get; set; }

    /// <summary>Length in seconds, the envelope's release included.</summary>
    public float Duration { get; set; } = 0.2f;

    internal string? Validate()
    {
        if (!InRange(Duration, 0f, SynthPatch.MaxDurationSeconds) || Duration <= 0f)
        {
            return $"its duration must be above 0 s and at most {SynthPatch.MaxDurationSeconds} s";
        }

        if (!InRange(StartOffset, 0f, SynthPatch.MaxDurationSeconds) || StartOffset + Duration > SynthPatch.MaxDurationSeconds)
        {
            return $"its start offset must be 0 s or more and end by {SynthPatch.MaxDurationSeconds} s";
        }

        if (!InRange(StartFrequency, 0f, 96000f) || !InRange(EndFrequency, 0f, 96000f))
        {
            return "its frequencies must be 0 Hz or more";
        }

        if (!InRange(SweepTime, 0f, SynthPatch.MaxDurationSeconds))
        {
            return "its sweep time must be 0 s or more";
        }

        return ValidateTone();
    }
}
