/*
 * Renders small patches and music loops with Synthesizer and measures the samples: length, silence
 * at the ends, frequency, level, offset and the seam of a loop. Most tests build an asset, call
 * Render and inspect ReadSamples or GetPcm. One test covers the two-step path, in which CreateClip
 * makes a silent clip of the right length and RenderInto fills it later. The helpers at the end
 * build the shared assets and count sign changes, from which the frequency is read.
 */
using System.Text.Json;
using OstrelVolley.Engine.Audio.Synthesis;
using OstrelVolley.Engine.Randomness;

namespace OstrelVolley.Engine.Tests.Audio;

public class SynthesizerTests
{
    private const int Rate = 22050;

    /// <summary>
    /// A patch lasts until its latest layer ends. In the second case the layer of 0.05 s starts at
    /// 0.3 s and ends at 0.35 s, outlasting the first; in the third, 1.334 s at 8000 Hz make 10672
    /// samples.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, 44100)]
    [InlineData(0.05f, 0.3f, 22050)]
    [InlineData(1.234f, 0.1f, 8000)]
    public void ClipLastsAsLongAsThePatch(float duration, float offset, int sampleRate)
    {
        var patch = new SynthPatch
        {
            Layers =
            {
                new SynthLayer { Duration = 0.1f },
                new SynthLayer { Duration = duration, StartOffset = offset },
            },
        };

        var clip = Synthesizer.Render(patch, "p", sampleRate);

        Assert.Equal(MathF.Max(0.1f, duration + offset), patch.Duration, 5);
        Assert.Equal((int)MathF.Round(patch.Duration * sampleRate), clip.SampleCount);
        Assert.Equal(patch.Duration, clip.LengthSeconds, 1f / sampleRate);
        Assert.Equal(sampleRate, clip.SampleRate);
        Assert.Equal("p", clip.Name);
    }

    [Fact]
    public void SameParametersGiveTheSameSamples()
    {
        // The second render uses a copy that went through JSON, so the test also fails if saving
        // loses a parameter that can be heard.
        var json = JsonSerializer.Serialize<SynthAsset>(RichPatch(), SynthLibrary.JsonOptions);
        GameRandom.InitState(7);

        var first = Synthesizer.Render(RichPatch(), "a", Rate);
        var second = Synthesizer.Render((SynthPatch)JsonSerializer.Deserialize<SynthAsset>(json, SynthLibrary.JsonOptions)!, "b", Rate);

        Assert.Equal(first.GetPcm().ToArray(), second.GetPcm().ToArray());
        // Noise comes from the layer's own seed. Drawing from the game's shared generator would
        // shift the random numbers that gameplay gets.
        Assert.Equal(0, GameRandom.DrawCount);
    }

    [Fact]
    public void NoiseSeedChangesTheNoise()
    {
        // The two patches differ in nothing but their seed.
        var a = Synthesizer.Render(Noise(seed: 1), "a", Rate);
        var b = Synthesizer.Render(Noise(seed: 2), "b", Rate);

        Assert.NotEqual(a.GetPcm().ToArray(), b.GetPcm().ToArray());
    }

    [Theory]
    [InlineData(Waveform.Sine, 0f, 0f)]
    [InlineData(Waveform.Square, 0f, 0f)]
    [InlineData(Waveform.Saw, 0.05f, 0.1f)]
    [InlineData(Waveform.Triangle, 0.01f, 0f)]
    [InlineData(Waveform.Noise, 0f, 0.02f)]
    public void EnvelopeStartsAndEndsInSilence(Waveform waveform, float attack, float release)
    {
        var patch = new SynthPatch
        {
            Layers =
            {
                new SynthLayer
                {
                    // A square wave has no quiet moment of its own, so a zero at the ends can come
                    // only from the envelope's ramps.
                    Waveform = waveform,
                    StartFrequency = 1000,
                    EndFrequency = 1000,
                    Duration = 0.1f,
                    Envelope = new Envelope { Attack = attack, Decay = 0, Sustain = 1, Release = release },
                    HighPassCutoff = 50,
                },
            },
        };

        var s = Synthesizer.Render(patch, "e", Rate).ReadSamples();

        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        // Even with no attack or release written, the ramps keep the first and last millisecond quiet.
        Assert.True(MathF.Abs(s[1]) < 0.05f && MathF.Abs(s[^2]) < 0.05f);
        // Without this, a clip that is silent throughout would pass the checks above.
        Assert.True(s.Max(MathF.Abs) > 0.5f);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Square)]
    public void ToneSoundsAtItsFrequency(Waveform waveform)
    {
        // A tone of 440 Hz changes sign 880 times a second. The counted stretch of 35280 samples
        // is 0.8 s at 44100 Hz, so about 704 changes are expected before the division.
        var patch = new SynthPatch { Layers = { new SynthLayer { Waveform = waveform, StartFrequency = 440, EndFrequency = 440, Duration = 1f } } };

        var s = Synthesizer.Render(patch, "a4", 44100).ReadSamples();

        // Two sign changes per cycle, counted away from the ramps at the ends.
        Assert.InRange(SignChanges(s, 4410, 44100 - 4410) / 0.8f, 870, 890);
    }

    [Fact]
    public void ExponentialSweepPassesTheGeometricMeanHalfway()
    {
        var patch = new SynthPatch
        {
            Layers = { new SynthLayer { StartFrequency = 200, EndFrequency = 800, Sweep = SweepCurve.Exponential, Duration = 2f } },
        };

        // The geometric mean is the square root of 200 * 800, which is 400 Hz. The window is 0.1 s
        // around the middle, so about 80 changes give a rate of 800; a linear sweep would give
        // about 1000 and fall outside the range.
        var s = Synthesizer.Render(patch, "sweep", 44100).ReadSamples();

        // Around 1 s the tone is at 400 Hz (a linear sweep would be at 500 Hz).
        Assert.InRange(SignChanges(s, 44100 - 2205, 44100 + 2205) / 0.1f, 770, 830);
    }

    [Fact]
    public void LoudMixesAreLimitedBelowFullScale()
    {
        // Six square waves of volume 4 at gain 16 could add up to 384 times full scale.
        var patch = new SynthPatch { Gain = 16 };
        for (var i = 0; i < 6; i++)
        {
            patch.Layers.Add(new SynthLayer { Waveform = Waveform.Square, StartFrequency = 100 + 37 * i, EndFrequency = 100 + 37 * i, Volume = 4, Duration = 0.3f });
        }

        var clip = Synthesizer.Render(patch, "loud", Rate);

        // The lower bound demands that the limiter keeps the mix close to full scale and does not
        // merely turn it down.
        Assert.InRange(clip.Peak, 0.95f, 1f);
    }

    [Fact]
    public void LopsidedPulsesLeaveNoOffset()
    {
        // Up for a fifth and down for four fifths averages 0.2 - 0.8 = -0.6, or -0.18 at this
        // volume, so without the filter the average would be far outside the tolerance.
        var patch = new SynthPatch { Layers = { new SynthLayer { Waveform = Waveform.Square, PulseWidth = 0.2f, StartFrequency = 220, EndFrequency = 220, Volume = 0.3f, Duration = 0.3f } } };

        var samples = Synthesizer.Render(patch, "pulse", Rate).ReadSamples();

        // Once the filter has settled, twenty cycles of a fifth up and four fifths down average out.
        Assert.InRange(samples.AsSpan(Rate / 10, 20 * Rate / 220).ToArray().Average(), -1e-3f, 1e-3f);
    }

    [Fact]
    public void AFilteredLoopStillFlowsFromItsEndIntoItsStart()
    {
        // A lopsided pulse held through the whole loop: after the offset filter, the jump from the
        // last sample to the first is no larger than the wave's own steps elsewhere.
        var loop = SimpleLoop(120f, 1, 4, "C3 ~ ~ ~", release: 0.01f, stepsPerBeat: 1);
        // These lines override the triangle and the half gate of SimpleLoop; with a gate of 0.5
        // the note would stop before the seam and there would be nothing to compare there.
        loop.Tracks[0].Voice.Waveform = Waveform.Square;
        loop.Tracks[0].Voice.PulseWidth = 0.2f;
        loop.Tracks[0].Gate = 1f;

        var s = Synthesizer.Render(loop, "held", Rate).ReadSamples();
        var largestStep = 0f;
        // Measures the steps inside the clip only; the jump over the seam is left out, as it is
        // what gets compared with them.
        for (var i = 1; i < s.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        }

        Assert.InRange(s.Average(), -1e-3f, 1e-3f);
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep + 1e-4f);
    }

    /// <summary>
    /// The length is rounded once, from the whole loop. 32 beats at 96 BPM are exactly 20 s, or
    /// 441000 samples; 9 beats at 97 BPM come to 245505.15 and are cut to 245505. Rounding beat by
    /// beat could add up to a different count.
    /// </summary>
    [Theory]
    [InlineData(130f, 8, 4, 44100)]
    [InlineData(96f, 8, 4, 22050)]
    [InlineData(97f, 3, 3, 44100)]
    public void LoopLastsExactlyItsBeats(float tempo, int bars, int beatsPerBar, int sampleRate)
    {
        var loop = SimpleLoop(tempo, bars, beatsPerBar, "C4 E4 G4 ~");

        var clip = Synthesizer.Render(loop, "loop", sampleRate);

        Assert.Equal((int)Math.Round(bars * beatsPerBar * 60.0 / tempo * sampleRate), clip.SampleCount);
        Assert.InRange(clip.Peak, 0.01f, 1f);
    }

    [Fact]
    public void TailsAtTheEndOfALoopWrapToItsStart()
    {
        // One short note on the last step with a long release: its release must sound at the loop's start.
        var loop = SimpleLoop(120f, 1, 4, ". . . C4", release: 0.4f, stepsPerBeat: 1);

        var clip = Synthesizer.Render(loop, "wrap", Rate);
        var s = clip.ReadSamples();
        // The fourth of four equal steps starts at three quarters of the loop, 1.5 s into its 2 s.
        var noteStart = 3 * clip.SampleCount / 4;

        // Just before the note the loop is silent, so the sound found at the start is a tail that
        // dies away and not something that runs all through.
        Assert.Equal(0f, s[noteStart - 10]);
        Assert.True(s.AsSpan(0, Rate / 10).ToArray().Max(MathF.Abs) > 0.05f);
    }

    [Fact]
    public void DrumHitsLandOnTheirSteps()
    {
        // The kick lasts 0.05 s, much less than a beat of 0.5 s, so it cannot spill into the beat
        // after it.
        var kick = new SynthPatch { Layers = { new SynthLayer { StartFrequency = 80, EndFrequency = 80, Duration = 0.05f } } };
        var loop = new MusicLoop
        {
            Tempo = 120,
            Bars = 1,
            Drums = { new DrumTrack { Sound = kick, Pattern = ". X", StepsPerBeat = 1 } },
        };

        var s = Synthesizer.Render(loop, "drums", Rate).ReadSamples();
        // At 120 BPM a beat is half a second. The two-step pattern fills the bar twice, so counted
        // from 0 the rests are beats 0 and 2 and the hits are beats 1 and 3.
        var beat = Rate / 2;

        Assert.All(new[] { 0, 2 }, b => Assert.True(s.AsSpan(b * beat, beat).ToArray().Max(MathF.Abs) < 1e-6f));
        // A tenth of a beat is 0.05 s, the kick's whole length, so the hit must begin on its step
        // and not somewhere later in the beat.
        Assert.All(new[] { 1, 3 }, b => Assert.True(s.AsSpan(b * beat, beat / 10).ToArray().Max(MathF.Abs) > 0.3f));
    }

    [Fact]
    public void AClipMadeAheadIsSilentAndNotReadyUntilRenderedIntoThenEqualsOneRenderedAtOnce()
    {
        var patch = RichPatch();
        var loop = SimpleLoop(120, 1, 4, "C4 E4 G4 C5");
        var effect = Synthesizer.CreateClip(patch, "later", Rate);
        var music = Synthesizer.CreateClip(loop, "later loop", Rate);

        Assert.False(effect.IsReady);
        Assert.False(music.IsReady);
        // Reading a clip before it is rendered is allowed and gives zeros; IsReady is what tells
        // it from a finished one.
        Assert.All(effect.ReadSamples(), s => Assert.Equal(0f, s));
        Assert.True(Synthesizer.Render(patch, "now", Rate).IsReady);

        // RenderInto gets the same asset the clip was created from, since the clip's length was
        // fixed at that point.
        Synthesizer.RenderInto(patch, effect);
        Synthesizer.RenderInto(loop, music);

        Assert.True(effect.IsReady);
        Assert.True(music.IsReady);
        // Compared sample by sample, so both paths have to do the same arithmetic.
        Assert.Equal(Synthesizer.Render(patch, "now", Rate).ReadSamples(), effect.ReadSamples());
        Assert.Equal(Synthesizer.Render(loop, "now", Rate).ReadSamples(), music.ReadSamples());
        // CreateClip already refuses an invalid patch, so the error appears where the clip is made
        // and not later during rendering.
        Assert.Throws<ArgumentException>(() => Synthesizer.CreateClip(new SynthPatch { Layers = { new SynthLayer { Duration = 0 } } }, "bad", Rate));
    }

    [Fact]
    public void InvalidParametersAreRefusedWithTheReason()
    {
        var patch = new SynthPatch { Layers = { new SynthLayer { Duration = 0 } } };

        var error = Assert.Throws<ArgumentException>(() => Synthesizer.Render(patch, "bad", Rate));
        Assert.StartsWith("The effect \"bad\" cannot be rendered: layer 1: its duration must be above 0 s", error.Message);
        // The patch is valid here, so the refusal is due to the sample rate of 1000 Hz.
        Assert.Throws<ArgumentOutOfRangeException>(() => Synthesizer.Render(RichPatch(), "x", 1000));
    }

    /// <summary>
    /// Brings noise, frequency modulation, vibrato, both filters, a pulse width, an offset and an
    /// exponential envelope together in one patch, so comparing two renders covers them all. Each
    /// call builds a new patch, so no state is carried from one render to the next.
    /// </summary>
    private static SynthPatch RichPatch() => new()
    {
        Gain = 1.5f,
        Layers =
        {
            new SynthLayer { Waveform = Waveform.Noise, StartFrequency = 3000, EndFrequency = 9000, Sweep = SweepCurve.Exponential, Duration = 0.2f, LowPassCutoff = 5000 },
            new SynthLayer { Waveform = Waveform.Sine, StartFrequency = 300, EndFrequency = 600, FmRatio = 2, FmIndex = 3, FmFollowsEnvelope = true, VibratoDepth = 0.5f, Duration = 0.3f, StartOffset = 0.05f },
            new SynthLayer { Waveform = Waveform.Square, PulseWidth = 0.25f, StartFrequency = 110, EndFrequency = 55, HighPassCutoff = 80, Duration = 0.25f, Envelope = new Envelope { Shape = EnvelopeShape.Exponential } },
        },
    };

    private static SynthPatch Noise(uint seed) => new()
    {
        Layers = { new SynthLayer { Waveform = Waveform.Noise, StartFrequency = 0, EndFrequency = 0, Duration = 0.1f, Seed = seed } },
    };

    /// <summary>
    /// Builds a loop with a single triangle track. By default a step is half a beat; tests that
    /// need one note per beat pass stepsPerBeat 1. Each call returns new objects, so a test may
    /// change the track afterwards.
    /// </summary>
    private static MusicLoop SimpleLoop(float tempo, int bars, int beatsPerBar, string pattern, float release = 0.1f, int stepsPerBeat = 2) => new()
    {
        Tempo = tempo,
        Bars = bars,
        BeatsPerBar = beatsPerBar,
        Tracks =
        {
            new InstrumentTrack
            {
                Pattern = pattern,
                StepsPerBeat = stepsPerBeat,
                Gate = 0.5f,
                Volume = 0.5f,
                Voice = new InstrumentVoice { Waveform = Waveform.Triangle, Envelope = new Envelope { Attack = 0.01f, Decay = 0, Sustain = 1, Release = release } },
            },
        },
    };

    /// <summary>
    /// Counts the changes between neighbours from index from up to, but not including, to; no pair
    /// reaches outside that range.
    /// </summary>
    private static int SignChanges(float[] s, int from, int to)
    {
        var count = 0;
        for (var i = from + 1; i < to; i++)
        {
            // Zero counts as not negative, so 1, 0, -1 is one change and not two, and a stretch of
            // pure silence gives none.
            if ((s[i - 1] < 0f) != (s[i] < 0f))
            {
                count++;
            }
        }

        return count;
    }
}
