using OstrelVolley.Engine.Audio.Analysis;

namespace OstrelVolley.Engine.Tests.Audio;

public sealed class LoudnessMeterTests
{
    private const int Rate = 48000;

    [Theory]
    [InlineData(1.0, -3.01)]
    [InlineData(0.1, -23.01)]
    public void A997HzSineReadsAsTheReferenceLevel(double amplitude, double expected)
    {
        var sine = Sine(997, amplitude, 3.0);

        Assert.InRange(LoudnessMeter.Integrated(sine, Rate), expected - 0.1, expected + 0.1);
        Assert.InRange(LoudnessMeter.MomentaryMax(sine, Rate), expected - 0.1, expected + 0.1);
    }

    [Fact]
    public void SilenceAndQuietStretchesAreGatedOutOfTheIntegratedReading()
    {
        var loud = Sine(997, 0.1, 2.0);
        var withPause = new float[loud.Length * 3];
        loud.CopyTo(withPause, 0);
        Sine(997, 0.001, 2.0).CopyTo(withPause, loud.Length);

        // The quiet and silent blocks drop out; the three blocks that straddle the end of the tone
        // stay in, at half its power on average, which takes 0.34 dB off the tone's -23.01.
        Assert.InRange(LoudnessMeter.Integrated(withPause, Rate), -23.45, -23.25);
        Assert.Equal(LoudnessMeter.Silence, LoudnessMeter.Integrated(new float[Rate], Rate));
    }

    [Fact]
    public void AShortBurstIsReadWithTheSilenceAroundIt()
    {
        // 100 ms of a tone fills a quarter of the 400 ms window: 6 dB under the steady tone.
        var burst = Sine(997, 0.1, 0.1);

        Assert.InRange(LoudnessMeter.MomentaryMax(burst, Rate), -29.3, -28.7);
    }

    [Fact]
    public void TheTruePeakFindsTheCrestBetweenSamples()
    {
        // A quarter of the sample rate, a quarter turn off: every sample sits at 0.707 of the crest.
        var samples = new float[4800];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)Math.Sin(Math.PI / 2 * i + Math.PI / 4);
        }

        Assert.InRange(20 * Math.Log10(samples.Max()), -3.1, -2.9);
        Assert.InRange(LoudnessMeter.TruePeakDb(samples), -0.3, 0.3);
        Assert.InRange(LoudnessMeter.TruePeakDb(samples, 0.5f), -6.3, -5.7);
    }

    [Theory]
    [InlineData(40, 0.95, 1.0)]
    [InlineData(1000, 0.0, 0.01)]
    public void TheLowShareTellsBassFromMidRange(double frequency, double low, double high)
    {
        Assert.InRange(LoudnessMeter.EnergyShareBelow(Sine(frequency, 0.5, 1.0), Rate, 100), low, high);
    }

    private static float[] Sine(double frequency, double amplitude, double seconds)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(amplitude * Math.Sin(2 * Math.PI * frequency * i / Rate));
        }

        return samples;
    }
}
