/*
 * Turns pattern text into timed events covering one loop. Both parsers split the text with
 * Tokenise, translate each token once, and then repeat the translated steps by taking the step
 * index modulo the token count until totalSteps is reached. ParseNotes also merges holds into the
 * note before them, across the loop's end if needed, while ParseHits yields single steps. A null
 * result means unreadable text and comes with a problem; an empty list means a readable pattern
 * that plays nothing.
 */
namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>Reads the step patterns of music tracks.</summary>
internal static class NotePattern
{
    private static readonly char[] Separators = { ' ', '\t', '\r', '\n' };

    /// <summary>
    /// Each 12 semitones double the frequency: 69 gives 440 Hz, 81 gives 880 Hz.
    /// </summary>
    public static float MidiToFrequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Parses a note name ("C4", "F#3", "Bb2", "C-1") or a MIDI number ("60"); C4 is 60 and A4 (440 Hz) is 69.</summary>
    public static bool TryParseNote(string token, out int midi)
    {
        // The value is meaningful only when the method returns true; a rejected number such as
        // "200" still leaves 200 here.
        midi = 0;
        if (token.Length == 0)
        {
            return false;
        }

        if (char.IsAsciiDigit(token[0]))
        {
            // NumberStyles.None admits digits only, so signs and inner spaces are refused.
            return int.TryParse(token, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out midi) && midi <= 127;
        }

        var semitone = char.ToUpperInvariant(token[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0)
        {
            return false;
        }

        var index = 1;
        // Only a lower-case "b" is a flat, while the letter before it may be in either case: "bb2"
        // reads as B flat 2.
        if (index < token.Length && (token[index] == '#' || token[index] == 'b'))
        {
            semitone += token[index] == '#' ? 1 : -1;
            index++;
        }

        if (!int.TryParse(token.AsSpan(index), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var octave)
            || octave < -1 || octave > 9)
        {
            return false;
        }

        // Octave -1 starts at 0, so "Bb2" is 3 * 12 + 10 = 46. The range is tested last because an
        // accidental can cross either end: "Cb-1" gives -1 and "G#9" gives 128, both refused.
        midi = (octave + 1) * 12 + semitone;
        return midi is >= 0 and <= 127;
    }

    /// <summary>
    /// Notes of a melodic pattern repeated over <paramref name="totalSteps"/> steps. Holds at the start
    /// of the loop belong to the note sounding at its end, so such a note wraps around.
    /// Answers null with <paramref name="problem"/> set when the pattern cannot be read.
    /// </summary>
    public static List<NoteEvent>? ParseNotes(string? pattern, int totalSteps, int transpose, out string? problem)
    {
        problem = null;
        var tokens = Tokenise(pattern);
        if (tokens.Count == 0)
        {
            problem = "its pattern has no steps";
            return null;
        }

        // null = rest, empty = hold, otherwise the notes of the step.
        var steps = new int[]?[tokens.Count];
        for (var i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            if (token == ".")
            {
                continue;
            }

            if (token == "~")
            {
                steps[i] = Array.Empty<int>();
                continue;
            }

            // A stray "+", as in "C4+", leaves an empty name, which TryParseNote refuses.
            var names = token.Split('+');
            var notes = new int[names.Length];
            for (var n = 0; n < names.Length; n++)
            {
                if (!TryParseNote(names[n], out var midi))
                {
                    problem = $"step {i + 1} of its pattern (\"{token}\") is not a note, \"~\" or \".\"";
                    return null;
                }

                // Tested again after the shift, because a valid note can leave 0..127 once
                // transposed: "C4" with 70 added is 130.
                midi += transpose;
                if (midi is < 0 or > 127)
                {
                    problem = $"step {i + 1} of its pattern (\"{token}\") is out of the MIDI range after transposing";
                    return null;
                }

                notes[n] = midi;
            }

            steps[i] = notes;
        }

        var events = new List<NoteEvent>();
        // Finds the first step that is not a hold. Starting the walk there means that holds at the
        // very start are visited last, after the note they prolong.
        var first = -1;
        for (var i = 0; i < Math.Min(totalSteps, tokens.Count); i++)
        {
            var step = steps[i % tokens.Count];
            if (step is null || step.Length > 0)
            {
                first = i;
                break;
            }
        }

        // With nothing but holds there is no note to prolong, so the track is silent rather than
        // invalid.
        if (first < 0)
        {
            return events;
        }

        var start = -1;
        var length = 0;
        int[]? current = null;
        // Visits each step of the loop once, wrapping past the end. For "~ C4 . E4" over 4 steps
        // the order is 1, 2, 3, 0: C4 starts at 1 for one step, and E4 starts at 3 for two, the
        // second being step 0.
        for (var k = 0; k < totalSteps; k++)
        {
            var index = (first + k) % totalSteps;
            var step = steps[index % tokens.Count];
            if (step is null)
            {
                Close();
            }
            else if (step.Length == 0)
            {
                // A hold after a rest has no note to lengthen and stays silent.
                if (current is not null)
                {
                    length++;
                }
            }
            else
            {
                Close();
                current = step;
                start = index;
                length = 1;
            }
        }

        // The last note has no later step to end it, so it is added here.
        Close();
        events.Sort((a, b) => a.StartStep.CompareTo(b.StartStep));
        return events;

        void Close()
        {
            // Clearing current keeps consecutive rests from adding the same note twice.
            if (current is not null)
            {
                events.Add(new NoteEvent(start, length, current));
                current = null;
            }
        }
    }

    /// <summary>Hits of a drum pattern repeated over <paramref name="totalSteps"/> steps, or null with <paramref name="problem"/> set.</summary>
    public static List<DrumHit>? ParseHits(string? pattern, int totalSteps, out string? problem)
    {
        problem = null;
        var tokens = Tokenise(pattern);
        if (tokens.Count == 0)
        {
            problem = "its pattern has no steps";
            return null;
        }

        // Entries start at 0, which stands for a rest; this works because the three hit velocities
        // are above 0.
        var velocities = new float[tokens.Count];
        for (var i = 0; i < tokens.Count; i++)
        {
            switch (tokens[i])
            {
                case ".":
                    break;
                case "X":
                    velocities[i] = DrumTrack.AccentVelocity;
                    break;
                case "x":
                    velocities[i] = DrumTrack.NormalVelocity;
                    break;
                case "o":
                    velocities[i] = DrumTrack.GhostVelocity;
                    break;
                default:
                    problem = $"step {i + 1} of its pattern (\"{tokens[i]}\") is not \"X\", \"x\", \"o\" or \".\"";
                    return null;
            }
        }

        var hits = new List<DrumHit>();
        // "X . x" over 5 steps hits at 0, 2 and 3; the repeat is simply cut off where the loop
        // ends.
        for (var step = 0; step < totalSteps; step++)
        {
            var velocity = velocities[step % tokens.Count];
            if (velocity > 0f)
            {
                hits.Add(new DrumHit(step, velocity));
            }
        }

        return hits;
    }

    /// <summary>
    /// Null or blank text gives an empty list, which callers report as having no steps. A bar mark
    /// is dropped only when it stands alone, so "|C4" stays one token and fails as a note. Step
    /// numbers in problems therefore do not count bar marks.
    /// </summary>
    private static List<string> Tokenise(string? pattern)
    {
        var tokens = new List<string>();
        if (pattern is null)
        {
            return tokens;
        }

        foreach (var token in pattern.Split(Separators, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token != "|")
            {
                tokens.Add(token);
            }
        }

        return tokens;
    }
}
