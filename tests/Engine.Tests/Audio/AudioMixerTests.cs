/*
 * Checks the mixer's decibel conversion, its named volume parameters and how gain passes down the
 * tree of groups. Tests set a parameter by name and read the effect back from a group's gain or
 * through GetFloat. Effective gain multiplies a group's own gain by that of its parents up to
 * Master.
 */
using OstrelVolley.Engine.Audio;

namespace OstrelVolley.Engine.Tests.Audio;

public class AudioMixerTests
{
    private readonly AudioMixer mixer = new();

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(20f, 10f)]
    [InlineData(-80f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void DecibelsBecomeLinearGainWithTheFloorAsSilence(float decibels, float gain)
    {
        // Gain is 10^(dB / 20), so -20 gives 0.1. The floor of -80 would come to 0.0001 but is
        // made exactly 0, so the lowest setting is truly silent.
        Assert.Equal(gain, AudioMixer.DecibelsToGain(decibels), 1e-4f);
        Assert.True(mixer.SetFloat("MusicVolume", decibels));
        Assert.Equal(gain, mixer.Music.Gain, 1e-4f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(0.00001f, -80f)]
    public void ASliderValueMapsToDecibelsAndBack(float slider, float decibels)
    {
        var db = AudioMixer.GainToDecibels(slider);
        Assert.Equal(decibels, db, 1e-3f);
        // A slider at 0 gives negative infinity and 0.00001 gives -100; both are stored as -80.
        mixer.SetFloat("EffectsVolume", 20f * MathF.Log10(slider));
        Assert.True(mixer.GetFloat("EffectsVolume", out var stored));
        Assert.Equal(decibels, stored, 1e-3f);
    }

    [Fact]
    public void ExposedParametersAreKnownByNameAndUnknownOnesChangeNothing()
    {
        Assert.True(mixer.GetFloat("MasterVolume", out var master));
        Assert.Equal(0f, master);
        Assert.False(mixer.SetFloat("VoiceVolume", -10f));
        Assert.False(mixer.GetFloat("VoiceVolume", out var missing));
        Assert.Equal(0f, missing);
        Assert.False(mixer.SetFloat(null, -10f));
        // NaN is refused, whereas a value that is merely too loud is accepted and limited to
        // MaxDecibels.
        Assert.False(mixer.SetFloat("MusicVolume", float.NaN));

        Assert.True(mixer.SetFloat("MusicVolume", 45f));
        mixer.GetFloat("MusicVolume", out var loud);
        Assert.Equal(AudioMixer.MaxDecibels, loud);
        Assert.True(mixer.ClearFloat("MusicVolume"));
        mixer.GetFloat("MusicVolume", out var cleared);
        Assert.Equal(0f, cleared);
    }

    [Fact]
    public void AGroupIsAsLoudAsItselfTimesEveryParent()
    {
        var ui = mixer.AddGroup("UI", mixer.Effects, "UIVolume");
        mixer.SetFloat("UIVolume", -20f);
        mixer.SetFloat("EffectsVolume", -6.0206f);
        mixer.SetFloat("MasterVolume", -6.0206f);

        Assert.Same(ui, mixer.FindGroup("UI"));
        Assert.Same(mixer.Master, mixer.Effects.Parent);
        // 0.1 * 0.5 * 0.5 = 0.025. Music is not under Effects, so only Master halves it.
        Assert.Equal(0.025f, ui.EffectiveGain, 1e-4f);
        Assert.Equal(0.5f, mixer.Music.EffectiveGain, 1e-4f);

        mixer.SetFloat("MasterVolume", -80f);
        Assert.Equal(0f, ui.EffectiveGain);

        // Group names and parameter names must each be unique, since both serve as lookup keys. A
        // null parent means Master.
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("UI", null));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Voice", null, "MusicVolume"));
        Assert.Same(mixer.Master, mixer.AddGroup("Ambience", null).Parent);
    }
}
