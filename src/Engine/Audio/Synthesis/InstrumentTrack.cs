namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>
/// A melodic part of a music loop. The pattern is a list of steps separated by spaces: a note
/// ("C4", "F#3", "Bb2" or a MIDI number such as "60"), a chord of notes joined by "+" ("C4+E4+G4"),
/// "~" to hold the previous note one more step, or "." for a rest; "|" may mark bars and is ignored.
/// The pattern repeats until the loop is full, and a note still sounding at the end wraps to the start.
/// </summary>
public sealed class InstrumentTrack
{
    public string Name { get; set; } = "";

    public InstrumentVoice Voice { get; set; } = new();

    public string Pattern { get; set; } = "";

    /// <summary>Steps per beat: 1 quarter notes, 2 eighths, 4 sixteenths.</summary>
    public int StepsPerBeat { get; set; } = 4;

    /// <summary>Semitones added to every note.</summary>
    public int Transpose { get; set; }

    /// <summary>Share of a note's steps it is held before its release starts, 0.05..1.</summary>
    public float Gate { get; set; } = 1f;

    public float Volume { get; set; } = 1f;
}
