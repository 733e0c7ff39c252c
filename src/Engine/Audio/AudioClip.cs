using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace OstrelVolley.Engine.Audio;

/// <summary>
/// A named block of PCM samples in [-1, 1], interleaved when there is more than one channel.
/// The samples are kept as 16-bit integers behind a RIFF/WAVE header, the form the sound device
/// is given: the same sound at half the memory of floats, and a device that streams the clip
/// reads it in place. The buffer is allocated once, when the clip is made; playing a clip never
/// allocates.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Size of the RIFF/WAVE header written by <see cref="ToWav"/>.</summary>
    public const int WavHeaderBytes = 44;

    // Header and samples in one array that never moves (so a sound device may read it by address).
    private readonly byte[] wave;

    private volatile bool ready = true;

    public AudioClip(string name, int sampleCount, int sampleRate = DefaultSampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 8);
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        SampleCount = sampleCount;
        wave = GC.AllocateArray<byte>(checked(WavHeaderBytes + sampleCount * channels * 2), pinned: true);
        WriteHeader(wave);
    }

    public string Name { get; }

    /// <summary>
    /// Whether the samples are all there. A clip rendered in the background is silent, and the
    /// sound device leaves it alone, until its renderer marks it ready.
    /// </summary>
    public bool IsReady => ready;

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples per channel (frames).</summary>
    public int SampleCount { get; }

    /// <summary>Length of <see cref="GetPcm"/>: <see cref="SampleCount"/> × <see cref="Channels"/>.</summary>
    public int SampleLength => (wave.Length - WavHeaderBytes) / 2;

    /// <summary>All samples as 16-bit PCM, channel-interleaved.</summary>
    /// <remarks>Methods rather than properties: reflection-based readers (data files naming clips) refuse span properties.</remarks>
    public ReadOnlySpan<short> GetPcm() => Pcm;

    /// <summary>
    /// The clip as a 16-bit PCM RIFF/WAVE file of <see cref="WavByteCount"/> bytes. Its memory is
    /// pinned: the address stays the same for as long as the clip is alive.
    /// </summary>
    public ReadOnlySpan<byte> GetWave() => wave;

    // The game runs on little-endian machines only, where the wave's samples are native shorts.
    private Span<short> Pcm => MemoryMarshal.Cast<byte, short>(wave.AsSpan(WavHeaderBytes));

    /// <summary>
    /// Stores samples in [-1, 1] (channel-interleaved, from the first), rounded to 16 bits; values
    /// beyond full scale are clamped and NaN is silence. Done before <see cref="MarkReady"/>.
    /// </summary>
    public void WriteSamples(ReadOnlySpan<float> samples)
    {
        var pcm = Pcm;
        if (samples.Length > pcm.Length)
        {
            throw new ArgumentException($"The clip holds {pcm.Length} samples, not {samples.Length}.", nameof(samples));
        }

        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = Quantize(samples[i]);
        }
    }

    /// <summary>The samples as floats in [-1, 1]; a new array on every call, for analysis and tests.</summary>
    public float[] ReadSamples()
    {
        var pcm = Pcm;
        var samples = new float[pcm.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            samples[i] = pcm[i] / (float)short.MaxValue;
        }

        return samples;
    }

    /// <summary>A silent clip of the given length whose samples are still to be written; see <see cref="MarkReady"/>.</summary>
    public static AudioClip Pending(string name, int sampleCount, int sampleRate = DefaultSampleRate, int channels = 1) =>
        new(name, sampleCount, sampleRate, channels) { ready = false };

    /// <summary>Called by the writer once every sample is written (after which they are read from any thread).</summary>
    public void MarkReady() => ready = true;

    public float LengthSeconds => (float)((double)SampleCount / SampleRate);

    /// <summary>Largest absolute sample value.</summary>
    public float Peak
    {
        get
        {
            var peak = 0;
            foreach (var s in Pcm)
            {
                peak = Math.Max(peak, Math.Abs((int)s));
            }

            return peak / (float)short.MaxValue;
        }
    }

    public int WavByteCount => wave.Length;

    /// <summary>Encodes the clip as a 16-bit PCM RIFF/WAVE file in memory.</summary>
    public byte[] ToWav()
    {
        var bytes = new byte[WavByteCount];
        WriteWav(bytes);
        return bytes;
    }

    /// <summary>Writes the WAVE file into <paramref name="destination"/>, which must hold <see cref="WavByteCount"/> bytes.</summary>
    public void WriteWav(Span<byte> destination)
    {
        if (destination.Length < WavByteCount)
        {
            throw new ArgumentException($"The destination holds {destination.Length} bytes; the wave needs {WavByteCount}.", nameof(destination));
        }

        wave.CopyTo(destination);
    }

    private static short Quantize(float sample)
    {
        // NaN would otherwise become an arbitrary integer; treat it as silence.
        var s = float.IsNaN(sample) ? 0f : Math.Clamp(sample, -1f, 1f);
        return (short)MathF.Round(s * short.MaxValue);
    }

    private void WriteHeader(Span<byte> destination)
    {
        var dataBytes = wave.Length - WavHeaderBytes;
        var blockAlign = Channels * 2;
        "RIFF"u8.CopyTo(destination);
        BinaryPrimitives.WriteInt32LittleEndian(destination[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(destination[8..]);
        "fmt "u8.CopyTo(destination[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(destination[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(destination[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(destination[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(destination[28..], SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(destination[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(destination[34..], 16);
        "data"u8.CopyTo(destination[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[40..], dataBytes);
    }
}
