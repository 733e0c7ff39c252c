using OstrelVolley.Engine.Audio;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Preferences;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The player's effect and music volumes, kept in the preferences as slider values (0..1) and
/// put into the mixer when the game starts, so a start comes back at the volumes last chosen.
/// </summary>
public static class VolumePreferences
{
    public const string EffectsKey = "effectsVolume";
    public const string MusicKey = "musicVolume";

    // The slider's lowest step, the mixer's floor of -80 dB.
    public const float Lowest = 0.0001f;

    /// <summary>Stored volumes into the mixer; a missing or unreadable value leaves the mixer's level.</summary>
    public static void Restore(PreferencesStore preferences, AudioMixer mixer)
    {
        Restore(preferences, mixer, EffectsKey, AudioMixer.EffectsVolumeParameter);
        Restore(preferences, mixer, MusicKey, AudioMixer.MusicVolumeParameter);
    }

    /// <summary>Keeps a slider value in memory; the store writes it on its next save.</summary>
    public static void Remember(PreferencesStore preferences, string key, float value) =>
        preferences.SetFloat(key, Clamp(value));

    public static float ToDecibels(float value) => 20f * MathF.Log10(Clamp(value));

    private static void Restore(PreferencesStore preferences, AudioMixer mixer, string key, string parameter)
    {
        if (!preferences.HasKey(key))
        {
            return;
        }

        var value = preferences.GetFloat(key, float.NaN);
        if (float.IsNaN(value))
        {
            Log.Warning("The stored volume " + key + " is not a number; keeping full volume");
            return;
        }

        mixer.SetFloat(parameter, ToDecibels(value));
    }

    private static float Clamp(float value) => float.IsFinite(value) ? Math.Clamp(value, Lowest, 1f) : 1f;
}
