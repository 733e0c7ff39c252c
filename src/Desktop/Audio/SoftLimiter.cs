namespace OstrelVolley.Desktop.Audio;

/// <summary>
/// The last stage of the mix: interleaved samples in, the same samples out, never beyond full
/// scale. Below the knee nothing changes, so a single sound passes untouched; a cluster of loud
/// voices is bent smoothly under full scale by a gain that falls at once and recovers over
/// <see cref="ReleaseSeconds"/>, both channels together so the stereo picture holds.
/// </summary>
public sealed class SoftLimiter
{
    /// <summary>Level up to which the signal passes unchanged (about -1.4 dBFS).</summary>
    public const float Knee = 0.85f;

    /// <summary>How long the gain takes to come most of the way back after a peak.</summary>
    public const float ReleaseSeconds = 0.08f;

    private readonly int channels;
    private readonly float release;
    private float envelope;

    public SoftLimiter(int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        this.channels = channels;
        release = MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>The gain the last frame got (1 when nothing was bent).</summary>
    public float LastGain { get; private set; } = 1f;

    /// <summary>Limits whole frames of <paramref name="samples"/> in place; allocates nothing.</summary>
    public void Process(Span<float> samples)
    {
        var frames = samples.Length / channels;
        for (var f = 0; f < frames; f++)
        {
            var frame = samples.Slice(f * channels, channels);
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                var a = MathF.Abs(frame[c]);
                // A sample that is not a number would stick in the envelope for good: silence it.
                if (!float.IsFinite(a))
                {
                    frame[c] = 0f;
                    a = 0f;
                }

                peak = MathF.Max(peak, a);
            }

            envelope = MathF.Max(peak, envelope * release);
            var gain = GainFor(envelope);
            LastGain = gain;
            if (gain < 1f)
            {
                for (var c = 0; c < channels; c++)
                {
                    frame[c] *= gain;
                }
            }
        }
    }

    /// <summary>The gain that maps an envelope level onto the soft curve under full scale.</summary>
    public static float GainFor(float level)
    {
        if (level <= Knee)
        {
            return 1f;
        }

        const float room = 1f - Knee;
        var bent = Knee + room * MathF.Tanh((level - Knee) / room);
        return bent / level;
    }
}
