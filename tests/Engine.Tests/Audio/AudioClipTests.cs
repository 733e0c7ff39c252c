/*
 * Checks how AudioClip turns float samples into 16-bit PCM wave data and back. The header test
 * reads each field at its fixed offset in the 44 byte header; the sample test reads the values
 * that follow it. Sample counts are per channel, so sizes multiply by the channel count.
 */
using System.Buffers.Binary;
using System.Text;
using OstrelVolley.Engine.Audio;

namespace OstrelVolley.Engine.Tests.Audio;

public class AudioClipTests
{
    [Theory]
    [InlineData(1, 44100, 441)]
    [InlineData(2, 22050, 100)]
    [InlineData(1, 8000, 0)]
    public void WavHeaderDescribesTheSamples(int channels, int sampleRate, int sampleCount)
    {
        var clip = new AudioClip("x", sampleCount, sampleRate, channels);

        var wav = clip.ToWav();

        // Two bytes per sample: 100 samples in stereo make 400 bytes, a wave of 444. With no
        // samples the header still stands alone.
        var dataBytes = sampleCount * channels * 2;
        Assert.Equal(44 + dataBytes, wav.Length);
        Assert.Equal(wav.Length, clip.WavByteCount);
        Assert.Equal("RIFF", Ascii(wav, 0));
        // The RIFF size leaves out its own first 8 bytes, so it is 44 - 8 = 36 plus the data.
        Assert.Equal(36 + dataBytes, Int32(wav, 4));
        Assert.Equal("WAVE", Ascii(wav, 8));
        Assert.Equal("fmt ", Ascii(wav, 12));
        Assert.Equal(16, Int32(wav, 16));
        Assert.Equal(1, Int16(wav, 20));
        Assert.Equal(channels, Int16(wav, 22));
        Assert.Equal(sampleRate, Int32(wav, 24));
        Assert.Equal(sampleRate * channels * 2, Int32(wav, 28));
        Assert.Equal(channels * 2, Int16(wav, 32));
        Assert.Equal(16, Int16(wav, 34));
        Assert.Equal("data", Ascii(wav, 36));
        Assert.Equal(dataBytes, Int32(wav, 40));
    }

    [Fact]
    public void SamplesAreWrittenAsClampedLittleEndianShorts()
    {
        var clip = new AudioClip("x", 6);
        clip.WriteSamples([0f, 1f, -1f, 0.5f, 3f, float.NaN]);

        var wav = clip.ToWav();

        var values = Enumerable.Range(0, 6).Select(i => Int16(wav, 44 + i * 2)).ToArray();
        // The scale is 32767 both ways, so -1 gives -32767. 0.5 gives 16383.5, rounded to 16384; 3
        // is clamped and NaN becomes silence.
        Assert.Equal(new[] { 0, 32767, -32767, 16384, 32767, 0 }, values);
        // A streaming device reads the clip's own wave: it holds what was written.
        Assert.True(clip.GetWave().SequenceEqual(wav));
        Assert.Equal(new[] { 0f, 1f, -1f, 16384f / 32767f, 1f, 0f }, clip.ReadSamples());
    }

    [Fact]
    public void LengthFollowsSampleCountAndRate()
    {
        var clip = new AudioClip("tick", 11025, 22050, 2);

        Assert.Equal(0.5f, clip.LengthSeconds);
        // SampleLength counts all channels, 11025 * 2, while the duration uses the count per
        // channel.
        Assert.Equal(22050, clip.SampleLength);
        Assert.Equal("tick", clip.Name);
    }

    [Fact]
    public void TooSmallDestinationIsRefused()
    {
        var clip = new AudioClip("x", 10);

        // One byte too few is an error, not a shortened wave.
        Assert.Throws<ArgumentException>(() => clip.WriteWav(new byte[clip.WavByteCount - 1]));
    }

    private static string Ascii(byte[] bytes, int at) => Encoding.ASCII.GetString(bytes, at, 4);

    private static int Int32(byte[] bytes, int at) => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));

    private static int Int16(byte[] bytes, int at) => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at));
}
