namespace OstrelVolley.Engine.Audio.Analysis;

/// <summary>
/// Loudness of mono sample blocks the way broadcast meters read it: K-weighted mean square in
/// LUFS, momentary (400 ms windows) and integrated (gated 400 ms blocks), plus the true peak of the
/// signal between its samples (4x oversampled). Used to keep every sound in its place in the mix.
/// </summary>
public static class LoudnessMeter
{
    /// <summary>What silence reads as: below the meter's absolute gate.</summary>
    public const double Silence = -120.0;

    private const double AbsoluteGate = -70.0;
    private const double RelativeGate = -10.0;
    private const double WindowSeconds = 0.4;
    private const double HopSeconds = 0.1;
    private const int Oversampling = 4;
    private const int TapsPerPhase = 12;

    /// <summary>The loudest 400 ms window (a short sound is read with the silence around it, as a meter would).</summary>
    public static double MomentaryMax(ReadOnlySpan<float> samples, int sampleRate, float gain = 1f)
    {
        var power = WeightedPower(samples, sampleRate, gain);
        var window = (int)Math.Round(WindowSeconds * sampleRate);
        var hop = (int)Math.Round(HopSeconds * sampleRate);
        var loudest = Silence;
        var sum = 0.0;
        var length = Math.Max(power.Length, 1);

        // Running sum over a window that slides in hops; windows that start before the clip or
        // run past its end see silence there.
        for (var end = hop; end < length + window; end += hop)
        {
            var start = end - window;
            sum = 0.0;
            for (var i = Math.Max(0, start); i < Math.Min(end, power.Length); i++)
            {
                sum += power[i];
            }

            loudest = Math.Max(loudest, ToLufs(sum / window));
        }

        return loudest;
    }

    /// <summary>Integrated loudness over gated 400 ms blocks overlapping by 75%.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate, float gain = 1f)
    {
        var power = WeightedPower(samples, sampleRate, gain);
        var window = (int)Math.Round(WindowSeconds * sampleRate);
        var hop = (int)Math.Round(HopSeconds * sampleRate);
        if (power.Length < window)
        {
            return MomentaryMax(samples, sampleRate, gain);
        }

        var blocks = new List<double>();
        for (var start = 0; start + window <= power.Length; start += hop)
        {
            var sum = 0.0;
            for (var i = start; i < start + window; i++)
            {
                sum += power[i];
            }

            blocks.Add(sum / window);
        }

        var ungated = GatedMean(blocks, AbsoluteGate);
        if (ungated <= 0)
        {
            return Silence;
        }

        var relative = ToLufs(ungated) + RelativeGate;
        var gated = GatedMean(blocks, Math.Max(AbsoluteGate, relative));
        return gated <= 0 ? Silence : ToLufs(gated);
    }

    /// <summary>The highest level between samples, in dBTP, from a 4x oversampled copy.</summary>
    public static double TruePeakDb(ReadOnlySpan<float> samples, float gain = 1f)
    {
        var kernel = InterpolationKernel();
        var peak = 0.0;
        for (var n = 0; n < samples.Length; n++)
        {
            peak = Math.Max(peak, Math.Abs(samples[n] * (double)gain));
            for (var phase = 1; phase < Oversampling; phase++)
            {
                var value = 0.0;
                for (var k = 0; k < TapsPerPhase; k++)
                {
                    var index = n - TapsPerPhase / 2 + 1 + k;
                    if (index >= 0 && index < samples.Length)
                    {
                        value += samples[index] * kernel[phase, k];
                    }
                }

                peak = Math.Max(peak, Math.Abs(value * gain));
            }
        }

        return peak <= 0 ? Silence : 20.0 * Math.Log10(peak);
    }

    /// <summary>Mean of the samples: what a lopsided wave leaves as an offset.</summary>
    public static double DcOffset(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s;
        }

        return samples.Length == 0 ? 0 : sum / samples.Length;
    }

    /// <summary>
    /// Share of the signal's energy below a frequency, split with a fourth-order low-pass
    /// (two Butterworth sections). A loop is read as it sounds repeated: the filters settle on a
    /// first pass before the second is measured.
    /// </summary>
    public static double EnergyShareBelow(ReadOnlySpan<float> samples, int sampleRate, double frequency)
    {
        var first = Biquad.LowPass(sampleRate, frequency, 0.7071067811865476);
        var second = Biquad.LowPass(sampleRate, frequency, 0.7071067811865476);
        double low = 0, all = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            low = 0;
            all = 0;
            foreach (var s in samples)
            {
                var y = second.Process(first.Process(s));
                low += y * y;
                all += (double)s * s;
            }
        }

        return all <= 0 ? 0 : low / all;
    }

    private static double GatedMean(List<double> blocks, double gate)
    {
        var sum = 0.0;
        var count = 0;
        foreach (var block in blocks)
        {
            if (ToLufs(block) > gate)
            {
                sum += block;
                count++;
            }
        }

        return count == 0 ? 0 : sum / count;
    }

    private static double ToLufs(double meanSquare) => meanSquare <= 0 ? Silence : -0.691 + 10.0 * Math.Log10(meanSquare);

    /// <summary>Squares of the K-weighted signal: a high shelf for the head's effect, then a high-pass.</summary>
    private static double[] WeightedPower(ReadOnlySpan<float> samples, int sampleRate, float gain)
    {
        var shelf = Biquad.HighShelf(sampleRate, 1681.974450955533, 3.999843853973347, 0.7071752369554196);
        var highPass = Biquad.HighPass(sampleRate, 38.13547087602444, 0.5003270373238773);
        var power = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var y = highPass.Process(shelf.Process(samples[i] * (double)gain));
            power[i] = y * y;
        }

        return power;
    }

    private static double[,] InterpolationKernel()
    {
        // Windowed sinc at the three in-between phases.
        var kernel = new double[Oversampling, TapsPerPhase];
        for (var phase = 0; phase < Oversampling; phase++)
        {
            var fraction = (double)phase / Oversampling;
            for (var k = 0; k < TapsPerPhase; k++)
            {
                var x = k - TapsPerPhase / 2 + 1 - fraction;
                var sinc = Math.Abs(x) < 1e-12 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);
                var w = 0.5 + 0.5 * Math.Cos(Math.PI * x / (TapsPerPhase / 2 + 1));
                kernel[phase, k] = sinc * w;
            }
        }

        return kernel;
    }

    private struct Biquad
    {
        private double b0, b1, b2, a1, a2, x1, x2, y1, y2;

        // The weighting filters in their bilinear form, exact at any sample rate.
        public static Biquad HighShelf(int sampleRate, double frequency, double gainDb, double q)
        {
            var k = Math.Tan(Math.PI * frequency / sampleRate);
            var vh = Math.Pow(10, gainDb / 20);
            var vb = Math.Pow(vh, 0.4996667741545416);
            var a0 = 1 + k / q + k * k;
            return new Biquad
            {
                b0 = (vh + vb * k / q + k * k) / a0,
                b1 = 2 * (k * k - vh) / a0,
                b2 = (vh - vb * k / q + k * k) / a0,
                a1 = 2 * (k * k - 1) / a0,
                a2 = (1 - k / q + k * k) / a0,
            };
        }

        public static Biquad HighPass(int sampleRate, double frequency, double q)
        {
            var k = Math.Tan(Math.PI * frequency / sampleRate);
            var a0 = 1 + k / q + k * k;
            return new Biquad
            {
                b0 = 1,
                b1 = -2,
                b2 = 1,
                a1 = 2 * (k * k - 1) / a0,
                a2 = (1 - k / q + k * k) / a0,
            };
        }

        public static Biquad LowPass(int sampleRate, double frequency, double q)
        {
            var w0 = 2 * Math.PI * frequency / sampleRate;
            var alpha = Math.Sin(w0) / (2 * q);
            var cos = Math.Cos(w0);
            var a0 = 1 + alpha;
            return new Biquad
            {
                b0 = (1 - cos) / 2 / a0,
                b1 = (1 - cos) / a0,
                b2 = (1 - cos) / 2 / a0,
                a1 = -2 * cos / a0,
                a2 = (1 - alpha) / a0,
            };
        }

        public double Process(double x)
        {
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
