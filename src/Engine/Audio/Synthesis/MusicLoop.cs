/*
 * Holds the settings of a looping track and decides whether they can be rendered. Validate returns
 * the first problem it meets, or null, working from the timing values to the track lists and then
 * into each track. Its order matters, because later checks compute with values that earlier ones
 * have bounded. Patterns are parsed here only to find errors: the parsed notes and hits are
 * dropped, and Synthesizer parses the same patterns again when it renders, relying on this check
 * having passed.
 */
namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>
/// A short music track that loops seamlessly: exactly <see cref="Bars"/> × <see cref="BeatsPerBar"/>
/// beats long, with the tails of the last notes wrapped around onto the start.
/// </summary>
public sealed class MusicLoop : SynthAsset
{
    /// <summary>
    /// Synthesizer mixes the entire loop in one float buffer, so this cap also bounds that memory.
    /// </summary>
    public const float MaxLengthSeconds = 300f;

    /// <summary>Beats per minute.</summary>
    public float Tempo { get; set; } = 120f;

    public int Bars { get; set; } = 8;

    public int BeatsPerBar { get; set; } = 4;

    /// <summary>Overall gain applied to the mix before the limiter.</summary>
    public float Gain { get; set; } = 1f;

    public List<InstrumentTrack> Tracks { get; set; } = new();

    public List<DrumTrack> Drums { get; set; } = new();

    public int TotalBeats => Bars * BeatsPerBar;

    /// <summary>
    /// The default 8 bars of 4 beats at 120 BPM give 32 * 60 / 120 = 16 s. Meaningful only once
    /// Tempo is known to be above zero.
    /// </summary>
    public double LengthSeconds => TotalBeats * 60.0 / Tempo;

    public override string? Validate()
    {
        if (!ToneSettings.InRange(Tempo, 20f, 400f))
        {
            return "its tempo must be between 20 and 400 BPM";
        }

        // These bounds keep TotalBeats between 1 and 4096, so the products computed from it below
        // cannot overflow.
        if (Bars < 1 || Bars > 256 || BeatsPerBar < 1 || BeatsPerBar > 16)
        {
            return "it needs 1..256 bars of 1..16 beats";
        }

        if (LengthSeconds > MaxLengthSeconds)
        {
            return $"it is longer than {MaxLengthSeconds} s";
        }

        if (!ToneSettings.InRange(Gain, 0f, 16f))
        {
            return "its gain must be between 0 and 16";
        }

        // A preset can set either list to null explicitly, despite the initialisers, so this comes
        // before any Count is read.
        if (Tracks is null || Drums is null)
        {
            return "its track lists must not be null";
        }

        if (Tracks.Count == 0 && Drums.Count == 0)
        {
            return "it has no tracks";
        }

        for (var i = 0; i < Tracks.Count; i++)
        {
            var track = Tracks[i];
            // Built before the null check so that a missing track can still be named by its
            // position, hence the conditional access.
            var label = TrackLabel("track", i, track?.Name);
            if (track is null || track.Voice is null)
            {
                return $"{label} has no voice";
            }

            if (track.Voice.Validate() is { } voiceProblem)
            {
                return $"{label}: {voiceProblem}";
            }

            // Must pass before the pattern is parsed, since StepsPerBeat sets how many steps the
            // loop has.
            if (StepProblem(track.StepsPerBeat, track.Volume) is { } stepProblem)
            {
                return $"{label}: {stepProblem}";
            }

            if (!ToneSettings.InRange(track.Gate, 0.05f, 1f))
            {
                return $"{label}: its gate must be between 0.05 and 1";
            }

            // Null means failure here; an empty list is a valid, silent track. Transpose has no
            // range check of its own and is judged by the notes it produces.
            if (NotePattern.ParseNotes(track.Pattern, TotalBeats * track.StepsPerBeat, track.Transpose, out var patternProblem) is null)
            {
                return $"{label}: {patternProblem}";
            }
        }

        for (var i = 0; i < Drums.Count; i++)
        {
            var drum = Drums[i];
            var label = TrackLabel("drum track", i, drum?.Name);
            if (drum is null || drum.Sound is null)
            {
                return $"{label} has no sound";
            }

            if (drum.Sound.Validate() is { } soundProblem)
            {
                return $"{label}: {soundProblem}";
            }

            if (StepProblem(drum.StepsPerBeat, drum.Volume) is { } stepProblem)
            {
                return $"{label}: {stepProblem}";
            }

            if (NotePattern.ParseHits(drum.Pattern, TotalBeats * drum.StepsPerBeat, out var patternProblem) is null)
            {
                return $"{label}: {patternProblem}";
            }
        }

        return null;
    }

    /// <summary>
    /// Counts from 1 for the reader: index 0 named "bass" gives: track 1 ("bass").
    /// </summary>
    private static string TrackLabel(string kind, int index, string? name) =>
        string.IsNullOrEmpty(name) ? $"{kind} {index + 1}" : $"{kind} {index + 1} (\"{name}\")";

    private static string? StepProblem(int stepsPerBeat, float volume)
    {
        if (stepsPerBeat < 1 || stepsPerBeat > 16)
        {
            return "its steps per beat must be 1..16";
        }

        return ToneSettings.InRange(volume, 0f, 4f) ? null : "its volume must be between 0 and 4";
    }
}
