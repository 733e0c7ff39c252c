namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>
/// Turns synthesis parameters into audio clips. Rendering is deterministic: the same parameters and
/// sample rate always give the same samples.
/// </summary>
public static class Synthesizer
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;

    /// <summary>Level above which the limiter starts bending peaks down; the output never reaches 1.</summary>
    public const float LimiterThreshold = 0.9f;

    /// <summary>Corner of the offset filter every rendering goes through, in Hz.</summary>
    public const double OffsetCutoff = 15.0;

    public static AudioClip Render(SynthPatch patch, string name, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var clip = CreateClip(patch, name, sampleRate);
        RenderInto(patch, clip);
        return clip;
    }

    /// <summary>The silent clip an effect is rendered into (checked, and of its full length), not yet ready.</summary>
    public static AudioClip CreateClip(SynthPatch patch, string name, int sampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(patch);
        ArgumentNullException.ThrowIfNull(name);
        CheckSampleRate(sampleRate);
        if (patch.Validate() is { } problem)
        {
            throw new ArgumentException($"The effect \"{name}\" cannot be rendered: {problem}.", nameof(patch));
        }

        return AudioClip.Pending(name, ToneRenderer.Samples(patch.Duration, sampleRate), sampleRate);
    }

    /// <summary>Renders an effect into its clip from <see cref="CreateClip(SynthPatch, string, int)"/> and marks it ready; safe on any thread.</summary>
    public static void RenderInto(SynthPatch patch, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(patch);
        ArgumentNullException.ThrowIfNull(clip);
        // Mixed in floats, kept as 16 bits: the float buffer is scratch.
        var mix = new float[clip.SampleLength];
        AddPatch(patch, clip.SampleRate, mix);
        RemoveOffset(mix, clip.SampleRate, false);
        Limit(mix, 1f);
        clip.WriteSamples(mix);
        clip.MarkReady();
    }

    public static AudioClip Render(MusicLoop loop, string name, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var clip = CreateClip(loop, name, sampleRate);
        RenderInto(loop, clip);
        return clip;
    }

    /// <summary>The silent clip a music loop is rendered into (checked, and of its full length), not yet ready.</summary>
    public static AudioClip CreateClip(MusicLoop loop, string name, int sampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(name);
        CheckSampleRate(sampleRate);
        if (loop.Validate() is { } problem)
        {
            throw new ArgumentException($"The music \"{name}\" cannot be rendered: {problem}.", nameof(loop));
        }

        return AudioClip.Pending(name, (int)Math.Round(loop.LengthSeconds * sampleRate), sampleRate);
    }

    /// <summary>Renders a music loop into its clip from <see cref="CreateClip(MusicLoop, string, int)"/> and marks it ready; safe on any thread.</summary>
    public static void RenderInto(MusicLoop loop, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(clip);
        var sampleRate = clip.SampleRate;
        var totalSamples = clip.SampleCount;
        if (totalSamples == 0)
        {
            clip.MarkReady();
            return;
        }

        var mix = new float[clip.SampleLength];

        for (var t = 0; t < loop.Tracks.Count; t++)
        {
            AddInstrument(loop, loop.Tracks[t], (uint)t + 1, sampleRate, mix);
        }

        foreach (var drum in loop.Drums)
        {
            var totalSteps = loop.TotalBeats * drum.StepsPerBeat;
            var hits = NotePattern.ParseHits(drum.Pattern, totalSteps, out _)!;
            if (hits.Count == 0)
            {
                continue;
            }

            // One rendering of the drum sound, mixed in at every hit.
            var soundLength = ToneRenderer.Samples(drum.Sound.Duration, sampleRate);
            var sound = new float[soundLength];
            AddPatch(drum.Sound, sampleRate, sound);
            foreach (var hit in hits)
            {
                AddWrapped(sound, mix, StepStart(hit.Step, totalSteps, totalSamples), hit.Velocity * drum.Volume);
            }
        }

        RemoveOffset(mix, sampleRate, true);
        Limit(mix, loop.Gain);
        clip.WriteSamples(mix);
        clip.MarkReady();
    }

    private static void AddInstrument(MusicLoop loop, InstrumentTrack track, uint trackSeed, int sampleRate, float[] mix)
    {
        var totalSteps = loop.TotalBeats * track.StepsPerBeat;
        var events = NotePattern.ParseNotes(track.Pattern, totalSteps, track.Transpose, out _)!;
        var voice = track.Voice;
        var stepSeconds = 60.0 / loop.Tempo / track.StepsPerBeat;
        var releaseSamples = Math.Max(ToneRenderer.Samples(voice.Envelope.Release, sampleRate), ToneRenderer.MinRampSamples(sampleRate));
        var detuned = voice.DetuneCents > 0f;
        var detuneFactor = MathF.Pow(2f, voice.DetuneCents / 1200f);
        var oscillatorGain = detuned ? 0.6f : 1f;

        // Patterns repeat, so most notes recur with the same pitch and length: render each once.
        // The renderings are scratch of their exact length, garbage once the loop is mixed: a
        // shared pool would keep them (several MiB of large arrays) for the rest of the process.
        var rendered = new Dictionary<(int Note, int Steps), (float[] Buffer, int Length)>();
        foreach (var note in events)
        {
            var start = StepStart(note.StartStep, totalSteps, mix.Length);
            foreach (var midi in note.Notes)
            {
                if (!rendered.TryGetValue((midi, note.LengthSteps), out var samples))
                {
                    var held = (int)Math.Round(note.LengthSteps * stepSeconds * track.Gate * sampleRate);
                    var length = held + releaseSamples;
                    samples = (new float[length], length);
                    var span = samples.Buffer.AsSpan(0, length);
                    var hz = NotePattern.MidiToFrequency(midi);
                    var seed = trackSeed * 7919u + (uint)midi;
                    ToneRenderer.Render(voice, hz, hz, SweepCurve.Linear, 0, length, sampleRate, seed, oscillatorGain, span, 0, false);
                    if (detuned)
                    {
                        var sharp = hz * detuneFactor;
                        ToneRenderer.Render(voice, sharp, sharp, SweepCurve.Linear, 0, length, sampleRate, seed + 1, oscillatorGain, span, 0, false);
                    }

                    rendered.Add((midi, note.LengthSteps), samples);
                }

                AddWrapped(samples.Buffer.AsSpan(0, samples.Length), mix, start, track.Volume);
            }
        }
    }

    private static void AddPatch(SynthPatch patch, int sampleRate, Span<float> destination)
    {
        for (var i = 0; i < patch.Layers.Count; i++)
        {
            var layer = patch.Layers[i];
            var offset = ToneRenderer.Samples(layer.StartOffset, sampleRate);
            var count = Math.Min(ToneRenderer.Samples(layer.Duration, sampleRate), destination.Length - offset);
            if (count <= 0)
            {
                continue;
            }

            var sweepSamples = layer.SweepTime > 0f ? ToneRenderer.Samples(layer.SweepTime, sampleRate) : count;
            var seed = layer.Seed != 0 ? layer.Seed : (uint)(i + 1) * 2654435761u;
            ToneRenderer.Render(layer, layer.StartFrequency, layer.EndFrequency, layer.Sweep, sweepSamples, count, sampleRate, seed, patch.Gain, destination, offset, false);
        }
    }

    private static int StepStart(int step, int totalSteps, int totalSamples) => (int)((long)step * totalSamples / totalSteps);

    private static void AddWrapped(ReadOnlySpan<float> source, float[] destination, int start, float gain)
    {
        var length = destination.Length;
        var i = 0;
        var j = start % length;
        while (i < source.Length)
        {
            var run = Math.Min(source.Length - i, length - j);
            var src = source.Slice(i, run);
            var dst = destination.AsSpan(j, run);
            for (var k = 0; k < run; k++)
            {
                dst[k] += src[k] * gain;
            }

            i += run;
            j = 0;
        }
    }

    /// <summary>
    /// A high-pass far below hearing: pulse waves that are not square and lopsided envelopes leave
    /// an offset that would waste headroom and click when a voice starts or stops. A loop is
    /// filtered once to settle the filter and again for real, so its end still flows into its start.
    /// </summary>
    private static void RemoveOffset(float[] samples, int sampleRate, bool looping)
    {
        var r = 1.0 - 2.0 * Math.PI * OffsetCutoff / sampleRate;
        double previousIn = looping && samples.Length > 0 ? samples[^1] : 0, previousOut = 0;
        if (looping)
        {
            foreach (var x in samples)
            {
                previousOut = x - previousIn + r * previousOut;
                previousIn = x;
            }
        }

        for (var i = 0; i < samples.Length; i++)
        {
            double x = samples[i];
            previousOut = x - previousIn + r * previousOut;
            previousIn = x;
            samples[i] = (float)previousOut;
        }

        if (!looping)
        {
            // The filter rings on after the sound; bring the last moment down to silence so the clip ends without a click.
            var taper = Math.Min(samples.Length, Math.Max(1, sampleRate / 500));
            for (var i = 0; i < taper; i++)
            {
                samples[samples.Length - 1 - i] *= (float)i / taper;
            }
        }
    }

    /// <summary>Applies the gain and bends peaks above the threshold smoothly below 1, so nothing clips.</summary>
    private static void Limit(float[] samples, float gain)
    {
        const float headroom = 1f - LimiterThreshold;
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i] * gain;
            var a = MathF.Abs(x);
            if (a > LimiterThreshold)
            {
                var bent = LimiterThreshold + headroom * MathF.Tanh((a - LimiterThreshold) / headroom);
                x = x < 0f ? -bent : bent;
            }

            samples[i] = x;
        }
    }

    private static void CheckSampleRate(int sampleRate)
    {
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"The sample rate must be {MinSampleRate}..{MaxSampleRate} Hz.");
        }
    }
}
