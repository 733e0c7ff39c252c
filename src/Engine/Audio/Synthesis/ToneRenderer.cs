/*
 * Mixes one tone into a caller's buffer. Render first clips the length, then builds a Job from the
 * settings and hands it to Run for a periodic waveform or to RunNoise. Both loops ask the Job for
 * exact envelope level and phase step at each block's two ends, interpolate between them, and pass
 * each sample through the low-pass, then the high-pass, then the envelope. Phase and filter memory
 * live in locals, so each call starts afresh; the sine table is the only shared data and is only
 * read once built. The Job must be made after clipping, because its release is laid out backwards
 * from the final count.
 */
namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>
/// The inner loop of the synthesiser: one oscillator with sweep, vibrato, FM, filters and envelope,
/// added into a buffer. Pitch and loudness are computed exactly every <see cref="BlockSize"/> samples and
/// ramped linearly in between (inaudible at that rate); each waveform gets its own specialised loop, so
/// the per-sample work is a few multiplies and a table look-up, with no virtual calls.
/// </summary>
internal static class ToneRenderer
{
    /// <summary>Shortest attack and release, so no sound starts or stops with a click.</summary>
    public const float MinRampSeconds = 0.002f;

    /// <summary>
    /// At 48000 Hz a block lasts 32 / 48000 s, about 0.67 ms, so the shortest ramp of about 96
    /// samples still spans three blocks. A much larger block would flatten such ramps.
    /// </summary>
    public const int BlockSize = 32;

    /// <summary>
    /// Has to stay a power of two, because Sine wraps its index with a bit mask.
    /// </summary>
    private const int SineTableSize = 4096;
    private static readonly float[] SineTable = BuildSineTable();

    private interface IWave
    {
        /// <summary>
        /// Expects a phase within one cycle and dt as the phase advance per sample, which Run caps
        /// at 0.5. Implementations keep no state.
        /// </summary>
        float Sample(float phase, float dt, float pulseWidth);
    }

    /// <summary>sin(2π·phase) for a phase in [0, 1], by linear interpolation in a table.</summary>
    public static float Sine(float phase)
    {
        // A phase of 0.25 gives x = 1024 with no fraction, so the result is entry 1024, which is
        // 1.
        var x = phase * SineTableSize;
        var whole = (int)x;
        // The mask keeps a phase that rounded up to exactly 1 inside the table.
        var i = whole & (SineTableSize - 1);
        var a = SineTable[i];
        // The fraction uses the unmasked whole: a phase of exactly 1 gives 4096 - 4096 = 0 and so
        // returns entry 0.
        return a + (SineTable[i + 1] - a) * (x - whole);
    }

    public static int Samples(float seconds, int sampleRate) => (int)MathF.Round(seconds * sampleRate);

    /// <summary>
    /// Truncates, so 44100 Hz gives 88 samples; the floor of 1 keeps the attack length usable as a
    /// divisor at very low rates.
    /// </summary>
    public static int MinRampSamples(int sampleRate) => Math.Max(1, (int)(MinRampSeconds * sampleRate));

    /// <summary>
    /// Adds <paramref name="sampleCount"/> samples of the tone into <paramref name="destination"/> from
    /// <paramref name="offset"/> on; with <paramref name="wrap"/> the end of the buffer continues at its start.
    /// The first sample and the last are silent.
    /// </summary>
    public static void Render(
        ToneSettings tone,
        float startHz,
        float endHz,
        SweepCurve sweep,
        int sweepSamples,
        int sampleCount,
        int sampleRate,
        uint seed,
        float gain,
        Span<float> destination,
        int offset,
        bool wrap)
    {
        // Clipping before the Job exists makes the release fit the shortened tone, which then
        // still fades to zero instead of being cut off. An offset beyond the end gives a negative
        // count, which the check for fewer than 3 samples turns away.
        if (!wrap && offset + sampleCount > destination.Length)
        {
            sampleCount = destination.Length - offset;
        }

        var job = new Job(tone, startHz, endHz, sweep, sweepSamples, sampleCount, sampleRate, seed, tone.Volume * gain);
        // With the first and last samples silent, two samples hold nothing audible. The length
        // check also protects the modulo by the buffer length in both loops.
        if (sampleCount < 3 || job.Amplitude == 0f || destination.Length == 0)
        {
            return;
        }

        switch (tone.Waveform)
        {
            case Waveform.Sine:
                Run<SineWave>(ref job, destination, offset);
                break;
            case Waveform.Square:
                Run<SquareWave>(ref job, destination, offset);
                break;
            case Waveform.Triangle:
                Run<TriangleWave>(ref job, destination, offset);
                break;
            case Waveform.Saw:
                Run<SawWave>(ref job, destination, offset);
                break;
            default:
                RunNoise(ref job, destination, offset);
                break;
        }
    }

    /// <summary>
    /// Oscillator phase, modulator phase and filter states carry over from block to block; only
    /// level and dt are read anew from the job, which also discards the rounding error their
    /// running sums have gathered.
    /// </summary>
    private static void Run<TWave>(ref Job job, Span<float> destination, int offset)
        where TWave : struct, IWave
    {
        var wave = default(TWave);
        var length = destination.Length;
        // Lets a wrapping tone start past the end: offset 2500 in a buffer of 1000 begins at 500.
        // The offset must not be negative, since the remainder would be too.
        var j = offset % length;
        var phase = 0f;
        var modPhase = 0f;
        var lowState = 0f;
        var highState = 0f;
        var fm = job.Fm;
        var fmDepth = job.FmDepth;
        var fmFollows = job.FmFollows;
        var fmRatio = job.FmRatio;
        var lowPass = job.LowPass;
        var lowPassA = job.LowPassA;
        var highPass = job.HighPass;
        var highPassA = job.HighPassA;
        var pulseWidth = job.PulseWidth;
        var amplitude = job.Amplitude;

        // The last sample is silent by construction, so it is never written.
        var end = job.Count - 1;
        // A count of 100 gives end = 99 and blocks starting at 0, 32, 64 and 96, the last with n =
        // 3. n is at least 1, so the divisions by it hold.
        for (var b0 = 0; b0 < end; b0 += BlockSize)
        {
            var b1 = Math.Min(b0 + BlockSize, end);
            var n = b1 - b0;
            var level = job.Level(b0);
            // Divides by n, not n - 1, because the value at b1 belongs to the next block's first
            // sample. In the last block b1 is the tone's final sample, so the ramp heads for zero.
            var levelStep = (job.Level(b1) - level) / n;
            var dt = job.Step(b0);
            var dtStep = (job.Step(b1) - dt) / n;
            for (var k = 0; k < n; k++)
            {
                var p = phase;
                if (fm)
                {
                    modPhase += dt * fmRatio;
                    // A loop, not a single subtraction, because a high ratio can advance more than
                    // a cycle: 2000 Hz at 48000 Hz with ratio 32 steps by 1.33.
                    while (modPhase >= 1f)
                    {
                        modPhase -= 1f;
                    }

                    // The modulation is added to the copy p and never to phase, so the carrier
                    // keeps its pitch however deep the modulation is.
                    p += Sine(modPhase) * (fmFollows ? fmDepth * level : fmDepth);
                    // Floor also brings negative phases back into range: -0.25 becomes 0.75.
                    p -= MathF.Floor(p);
                }

                // The cap keeps PolyBlep's two correction zones, one on each side of the wrap,
                // from overlapping. The phase itself still advances by the uncapped dt.
                var x = wave.Sample(p, MathF.Min(dt, 0.5f), pulseWidth);
                phase += dt;
                while (phase >= 1f)
                {
                    phase -= 1f;
                }

                if (lowPass)
                {
                    // Moves the state a fixed share of the way to the input: with a share of 0.25,
                    // a steady input of 1 gives 0.25, then 0.4375.
                    lowState += lowPassA * (x - lowState);
                    x = lowState;
                }

                if (highPass)
                {
                    // Tracks the slow part of the signal as a low-pass would, then subtracts it,
                    // leaving the fast part.
                    highState += highPassA * (x - highState);
                    x -= highState;
                }

                destination[j] += x * level * amplitude;
                // Without wrap, Render's clipping keeps j below length, so only wrapping tones
                // come back to the start. One longer than the buffer adds onto its own earlier
                // samples.
                if (++j == length)
                {
                    j = 0;
                }

                level += levelStep;
                dt += dtStep;
            }
        }
    }

    /// <summary>
    /// Takes the same block, filter and envelope steps as Run, but holds a random value in place of
    /// an oscillator; no FM or pulse width applies.
    /// </summary>
    private static void RunNoise(ref Job job, Span<float> destination, int offset)
    {
        var length = destination.Length;
        var j = offset % length;
        var noise = new XorShift32(job.Seed);
        var value = 0f;
        var hold = 1f; // draws on the first sample
        var lowState = 0f;
        var highState = 0f;
        var lowPass = job.LowPass;
        var lowPassA = job.LowPassA;
        var highPass = job.HighPass;
        var highPassA = job.HighPassA;
        var amplitude = job.Amplitude;

        var end = job.Count - 1;
        for (var b0 = 0; b0 < end; b0 += BlockSize)
        {
            var b1 = Math.Min(b0 + BlockSize, end);
            var n = b1 - b0;
            var level = job.Level(b0);
            var levelStep = (job.Level(b1) - level) / n;
            // A frequency of 0 means plain white noise: a new value every sample.
            var dt = job.StartHz > 0f || job.EndHz > 0f ? job.Step(b0) : 1f;
            // A zero step keeps dt at 1 throughout. If just one end of the sweep is above 0, the
            // sweep is followed as usual.
            var dtStep = job.StartHz > 0f || job.EndHz > 0f ? (job.Step(b1) - dt) / n : 0f;
            for (var k = 0; k < n; k++)
            {
                hold += dt;
                if (hold >= 1f)
                {
                    // Keeps the fraction so the average draw rate matches the frequency: with dt =
                    // 0.25, draws fall on samples 0, 3, 7 and 11. When dt exceeds 1 there is still
                    // one draw per sample.
                    hold -= MathF.Floor(hold);
                    value = noise.NextSigned();
                }

                var x = value;
                if (lowPass)
                {
                    lowState += lowPassA * (x - lowState);
                    x = lowState;
                }

                if (highPass)
                {
                    highState += highPassA * (x - highState);
                    x -= highState;
                }

                destination[j] += x * level * amplitude;
                if (++j == length)
                {
                    j = 0;
                }

                level += levelStep;
                dt += dtStep;
            }
        }
    }

    private static float[] BuildSineTable()
    {
        // The extra entry closes the cycle, so Sine can read i + 1 at i = 4095 without a second
        // mask.
        var table = new float[SineTableSize + 1];
        for (var i = 0; i <= SineTableSize; i++)
        {
            table[i] = (float)Math.Sin(2.0 * Math.PI * i / SineTableSize);
        }

        return table;
    }

    // Band-limits the jumps of saw and square waves, which would otherwise alias into a harsh buzz.
    private static float PolyBlep(float t, float dt)
    {
        // Just after the wrap the correction climbs from -1 at t = 0 to 0 at t = dt; just before
        // it, it climbs from 0 to 1. Elsewhere it is 0. Callers pass a positive dt.
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }

        return 0f;
    }

    private readonly struct SineWave : IWave
    {
        public float Sample(float phase, float dt, float pulseWidth) => Sine(phase);
    }

    private readonly struct TriangleWave : IWave
    {
        /// <summary>
        /// Falls from 1 at phase 0 to -1 at 0.5 and climbs back. It has no jump, so it needs no
        /// PolyBlep.
        /// </summary>
        public float Sample(float phase, float dt, float pulseWidth) => 4f * MathF.Abs(phase - 0.5f) - 1f;
    }

    private readonly struct SawWave : IWave
    {
        /// <summary>
        /// The raw ramp drops from 1 to -1 at the wrap; subtracting the correction makes both sides
        /// meet at 0.
        /// </summary>
        public float Sample(float phase, float dt, float pulseWidth) =>
            dt > 0f ? 2f * phase - 1f - PolyBlep(phase, dt) : 2f * phase - 1f;
    }

    private readonly struct SquareWave : IWave
    {
        public float Sample(float phase, float dt, float pulseWidth)
        {
            var x = phase < pulseWidth ? 1f : -1f;
            if (dt <= 0f)
            {
                return x;
            }

            // Shifts the phase so the falling edge sits at 0 and PolyBlep can serve it too, with
            // the opposite sign. Phase 0.2 with width 0.5 gives -0.3, wrapped to 0.7.
            var down = phase - pulseWidth;
            if (down < 0f)
            {
                down += 1f;
            }

            return x + PolyBlep(phase, dt) - PolyBlep(down, dt);
        }
    }

    /// <summary>Everything about one tone that is fixed before its samples are made, plus the exact control curves.</summary>
    private readonly struct Job
    {
        public readonly int Count;
        public readonly float Amplitude;
        public readonly float StartHz;
        public readonly float EndHz;
        public readonly uint Seed;
        public readonly bool Fm;
        public readonly float FmDepth;
        public readonly float FmRatio;
        public readonly bool FmFollows;
        public readonly bool LowPass;
        public readonly float LowPassA;
        public readonly bool HighPass;
        public readonly float HighPassA;
        public readonly float PulseWidth;

        private readonly float invRate;
        private readonly int sweepN;
        private readonly bool exponentialSweep;
        private readonly bool vibrato;
        private readonly float vibratoScale;
        private readonly float vibratoCycles;
        private readonly int attackN;
        private readonly int decayN;
        private readonly float sustain;
        private readonly bool exponentialEnvelope;
        private readonly int releaseStart;
        private readonly float releaseLevel;
        private readonly int releaseSpan;

        public Job(ToneSettings tone, float startHz, float endHz, SweepCurve sweep, int sweepSamples, int count, int sampleRate, uint seed, float amplitude)
        {
            Count = count;
            Amplitude = amplitude;
            StartHz = startHz;
            EndHz = endHz;
            Seed = seed;
            invRate = 1f / sampleRate;
            var nyquist = sampleRate * 0.5f;

            // A sweep length of zero or less means the whole tone; a longer one than the tone is
            // cut to its length.
            sweepN = sweepSamples <= 0 ? count : Math.Min(sweepSamples, Math.Max(1, count));
            // The exponential curve needs a ratio of two positive frequencies; otherwise the sweep
            // is linear.
            exponentialSweep = sweep == SweepCurve.Exponential && startHz > 0f && endHz > 0f;

            vibrato = tone.VibratoDepth > 0f && tone.VibratoRate > 0f;
            // Turns semitones into a natural-log factor for Step: a depth of 12 gives ln 2, so
            // pitch swings between half and double.
            vibratoScale = tone.VibratoDepth * (MathF.Log(2f) / 12f);
            vibratoCycles = tone.VibratoRate * invRate;

            Fm = tone.FmIndex > 0f && tone.FmRatio > 0f;
            // Radians become cycles, the unit of phase: an index of 2π shifts by one full cycle.
            FmDepth = tone.FmIndex / (2f * MathF.PI);
            FmRatio = tone.FmRatio;
            FmFollows = tone.FmFollowsEnvelope;

            LowPass = tone.LowPassCutoff > 0f && tone.LowPassCutoff < nyquist;
            // Share of the distance covered per sample: 1000 Hz at 48000 Hz gives 1 - e^-0.131,
            // about 0.123. A low-pass at or above half the sample rate is switched off, while a
            // high-pass is clamped there.
            LowPassA = LowPass ? 1f - MathF.Exp(-2f * MathF.PI * tone.LowPassCutoff * invRate) : 0f;
            HighPass = tone.HighPassCutoff > 0f;
            HighPassA = HighPass ? 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(tone.HighPassCutoff, nyquist) * invRate) : 0f;
            PulseWidth = tone.PulseWidth;

            var envelope = tone.Envelope;
            var minRamp = MinRampSamples(sampleRate);
            var attack = Math.Max(minRamp, Samples(envelope.Attack, sampleRate));
            var release = Math.Max(minRamp, Samples(envelope.Release, sampleRate));
            if (attack + release > count)
            {
                // Too short for both ramps: share the length between them.
                var ramps = attack + release;
                // Shares in proportion: attack 300 and release 100 in a count of 100 become 75 and
                // 25. The long product avoids overflow with long ramps.
                attack = Math.Max(1, (int)((long)attack * count / ramps));
                release = Math.Max(1, count - attack);
            }

            attackN = attack;
            decayN = Samples(envelope.Decay, sampleRate);
            sustain = envelope.Sustain;
            exponentialEnvelope = envelope.Shape == EnvelopeShape.Exponential;
            releaseStart = count - release;
            // One less than the release, so its first sample has the full release level and its
            // last has 0: count 100 and release 25 run from 24/24 at sample 75 to 0/24 at sample
            // 99.
            releaseSpan = Math.Max(1, release - 1);
            releaseLevel = 0f;
            // Must come after the attack, decay, sustain, shape and releaseStart fields, which it
            // reads. Starting the release from the level reached there avoids a jump when it
            // begins in mid-decay.
            releaseLevel = AttackDecayLevel(releaseStart);
        }

        /// <summary>Envelope level at sample <paramref name="i"/>: 0 at the first sample and at the last.</summary>
        public float Level(int i)
        {
            if (i >= releaseStart)
            {
                var remaining = (float)Math.Max(0, Count - 1 - i) / releaseSpan;
                // Cubing makes the fade steep at first and gentle at the end: halfway through, 0.5
                // becomes 0.125.
                return releaseLevel * (exponentialEnvelope ? remaining * remaining * remaining : remaining);
            }

            return AttackDecayLevel(i);
        }

        /// <summary>Phase advance per sample (frequency ÷ sample rate) at sample <paramref name="i"/>, vibrato included.</summary>
        public float Step(int i)
        {
            double hz;
            if (i >= sweepN)
            {
                hz = EndHz;
            }
            else if (exponentialSweep)
            {
                // Equal times give equal ratios: 200 to 800 Hz passes 400 Hz at the midpoint,
                // where the linear sweep would be at 500.
                hz = StartHz * Math.Pow(EndHz / (double)StartHz, (double)i / sweepN);
            }
            else
            {
                hz = StartHz + (EndHz - (double)StartHz) * i / sweepN;
            }

            var step = (float)hz * invRate;
            if (vibrato)
            {
                var cycles = vibratoCycles * i;
                // The sine swings the exponent evenly about 0, so pitch moves by equal musical
                // intervals up and down. Only the fraction of the cycle count is passed, as Sine
                // needs.
                step *= MathF.Exp(vibratoScale * Sine(cycles - MathF.Floor(cycles)));
            }

            return step;
        }

        /// <summary>
        /// With attack 100, decay 200 and sustain 0.5, sample 200 is halfway down: 0.75 linear,
        /// 0.5625 exponential. A decay of 0 skips the middle branch and its division.
        /// </summary>
        private float AttackDecayLevel(int i)
        {
            if (i < attackN)
            {
                return (float)i / attackN;
            }

            if (i < attackN + decayN)
            {
                var left = 1f - (float)(i - attackN) / decayN;
                return sustain + (1f - sustain) * (exponentialEnvelope ? left * left * left : left);
            }

            return sustain;
        }
    }
}
