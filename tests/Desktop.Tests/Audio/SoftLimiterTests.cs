/*
 * Runs SoftLimiter over mixes built from the game's own rendered sounds, and over hand-made
 * samples and levels. Stereo makes an empty interleaved buffer, Add sums clips into it without
 * clamping, and Peak measures it before and after the limiter. The clips and the music volume are
 * read from the repository's data folder, so the tests depend on its contents and must run inside
 * the checkout.
 */
using System.Text.Json;
using OstrelVolley.Desktop.Audio;
using OstrelVolley.Engine.Audio;
using OstrelVolley.Engine.Audio.Synthesis;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Desktop.Tests.Audio;

public class SoftLimiterTests
{
    private const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>
    /// Rendered on first use and then shared by the tests, which only read from the clips.
    /// </summary>
    private static readonly Lazy<Dictionary<string, AudioClip>> Clips = new(() =>
        SoundLibrary.Render(SynthLibrary.LoadFolder(Path.Combine(DataRoot(), SoundLibrary.SynthFolder))));

    [Fact]
    public void TheBusiestMomentOfARallyNeverGoesBeyondFullScale()
    {
        // A hit with its character layer, the bounce 20 ms later, a jump and a dash, all at the
        // loudest their variation draws, over the match music: summed as the device sums them.
        var mix = Stereo(0.5);
        Add(mix, "matchMusic", 0, Volume("matchMusic"));
        Add(mix, "hitBall", 0, 1f);
        Add(mix, "c2_hit_a", 0, 1f);
        Add(mix, "ballBounce", 0.02, 1f);
        Add(mix, "jump", 0.005, 1f);
        Add(mix, "c6_jump_a", 0.01, 1f);
        Add(mix, "dash", 0.03, 1f);
        var before = Peak(mix);

        new SoftLimiter(Rate, 2).Process(mix);

        // Without a mix above full scale the next assertion would hold even for a limiter that
        // does nothing.
        Assert.True(before > 1f, $"the cluster peaks at {before:0.00} before the limiter");
        Assert.True(Peak(mix) <= 1f, $"the cluster peaks at {Peak(mix):0.000} after the limiter");
    }

    [Fact]
    public void ASingleHitPassesUntouchedAndOverTheMusicIsBentByLessThanADecibel()
    {
        var alone = Stereo(0.4);
        Add(alone, "hitBall", 0, 1f);
        var original = alone.ToArray();
        new SoftLimiter(Rate, 2).Process(alone);
        // Exact equality, with no tolerance: below the knee the samples must come out unchanged.
        Assert.Equal(original, alone);

        var withMusic = Stereo(0.4);
        Add(withMusic, "matchMusic", 0, Volume("matchMusic"));
        Add(withMusic, "hitBall", 0.1, 1f);
        var limiter = new SoftLimiter(Rate, 2);
        var lowest = 1f;
        // Feeds blocks of 256 floats, 128 stereo frames, because LastGain is read once per call; a
        // single call over the whole mix would hide a dip in the middle.
        for (var at = 0; at < withMusic.Length; at += 256)
        {
            limiter.Process(withMusic.AsSpan(at, Math.Min(256, withMusic.Length - at)));
            lowest = MathF.Min(lowest, limiter.LastGain);
        }

        // One decibel down is 10^(-1/20), about 0.891.
        Assert.True(lowest > 0.89f, $"the gain dipped to {lowest:0.00}");
    }

    [Fact]
    public void BrokenSamplesAreSilencedInsteadOfStickingInTheGain()
    {
        // Interleaved as left and right, so each broken sample shares a frame with a good one,
        // which must survive.
        float[] samples = [float.NaN, 0.5f, float.PositiveInfinity, -0.25f, 0.1f, 0.1f];
        var limiter = new SoftLimiter(Rate, 2);

        limiter.Process(samples);

        Assert.Equal([0f, 0.5f, 0f, -0.25f, 0.1f, 0.1f], samples);
        Assert.Equal(1f, limiter.LastGain);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(SoftLimiter.Knee, 1f)]
    [InlineData(1.5f, 0.66f)]
    [InlineData(10f, 0.1f)]
    public void TheCurveBendsOnlyAboveTheKneeAndStaysUnderFullScale(float level, float roughGain)
    {
        var gain = SoftLimiter.GainFor(level);

        Assert.Equal(roughGain, gain, 0.02f);
        // Needed beside the tolerance: at level 1.5 a gain of 0.67 would pass the check above yet
        // give 1.005.
        Assert.True(level * gain <= 1f);
    }

    private static float[] Stereo(double seconds) => new float[(int)(seconds * Rate) * 2];

    /// <summary>
    /// Writes each clip sample to both channels, starting at a time in seconds. Whatever runs past
    /// the end of the mix is cut off.
    /// </summary>
    private static void Add(float[] mix, string clip, double start, float volume)
    {
        var samples = Clips.Value[clip].ReadSamples();
        var offset = (int)(start * Rate);
        for (var i = 0; i < samples.Length && offset + i < mix.Length / 2; i++)
        {
            mix[(offset + i) * 2] += samples[i] * volume;
            mix[(offset + i) * 2 + 1] += samples[i] * volume;
        }
    }

    private static float Peak(float[] samples) => samples.Max(MathF.Abs);

    private static float Volume(string track)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataRoot(), SoundLibrary.MusicFolder, track + ".json")));
        return doc.RootElement.GetProperty("volume").GetSingle();
    }

    /// <summary>
    /// Climbs from the test's output folder until it meets the solution file, so it does not depend
    /// on the working directory or the depth of the build output.
    /// </summary>
    private static string DataRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "OstrelVolley.slnx")))
            {
                return Path.Combine(dir.FullName, "data");
            }
        }

        throw new DirectoryNotFoundException("The test is not running inside the checkout.");
    }
}
