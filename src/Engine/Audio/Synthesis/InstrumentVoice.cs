namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>The sound of a melodic instrument; each note of its track plays this tone at the note's pitch.</summary>
public sealed class InstrumentVoice : ToneSettings
{
    /// <summary>Adds a second oscillator this many cents sharp for a wider, chorused tone; 0 is a single oscillator.</summary>
    public float DetuneCents { get; set; }

    internal string? Validate()
    {
        if (!InRange(DetuneCents, 0f, 100f))
        {
            return "its detune must be between 0 and 100 cents";
        }

        return ValidateTone();
    }
}
