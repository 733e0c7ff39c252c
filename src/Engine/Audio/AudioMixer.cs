namespace OstrelVolley.Engine.Audio;

/// <summary>
/// The world's mixer: groups that voices are routed to, each with a volume exposed under a
/// parameter name and set in decibels. Out of the box it has "Master" with "Music" and
/// "Effects" under it, exposed as "MasterVolume", "MusicVolume" and "EffectsVolume".
/// </summary>
public sealed class AudioMixer
{
    public const string MasterGroupName = "Master";
    public const string MusicGroupName = "Music";
    public const string EffectsGroupName = "Effects";

    public const string MasterVolumeParameter = "MasterVolume";
    public const string MusicVolumeParameter = "MusicVolume";
    public const string EffectsVolumeParameter = "EffectsVolume";

    /// <summary>The floor: this and anything lower is silence (a slider at 0 asks for minus infinity).</summary>
    public const float MinDecibels = -80f;

    /// <summary>The most a group may boost.</summary>
    public const float MaxDecibels = 20f;

    private readonly Dictionary<string, AudioMixerGroup> groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);

    public AudioMixer()
    {
        Master = AddGroup(MasterGroupName, null, MasterVolumeParameter);
        Music = AddGroup(MusicGroupName, Master, MusicVolumeParameter);
        Effects = AddGroup(EffectsGroupName, Master, EffectsVolumeParameter);
    }

    public AudioMixerGroup Master { get; }

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Effects { get; }

    public IReadOnlyCollection<AudioMixerGroup> Groups => groups.Values;

    /// <summary>Linear gain of a level in decibels: 10^(dB/20), and exactly 0 at or below the floor.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= MinDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>Level in decibels of a linear gain, 20·log10(gain), never below the floor.</summary>
    public static float GainToDecibels(float gain) =>
        gain <= 0f || float.IsNaN(gain) ? MinDecibels : Math.Max(MinDecibels, 20f * MathF.Log10(gain));

    /// <summary>
    /// Adds a group under a parent (the master group when none is given), optionally exposing its
    /// volume under a parameter name. Group and parameter names must be new.
    /// </summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent, string? volumeParameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (groups.ContainsKey(name))
        {
            throw new ArgumentException($"The mixer already has a group named \"{name}\".", nameof(name));
        }

        if (volumeParameter is not null && exposed.ContainsKey(volumeParameter))
        {
            throw new ArgumentException($"The mixer already exposes \"{volumeParameter}\".", nameof(volumeParameter));
        }

        if (parent is not null && parent.Mixer != this)
        {
            throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        }

        // Only the constructor makes a root; every later group hangs somewhere under Master.
        var group = new AudioMixerGroup(this, name, parent ?? (groups.Count == 0 ? null : Master));
        groups.Add(name, group);
        if (volumeParameter is not null)
        {
            exposed.Add(volumeParameter, group);
        }

        return group;
    }

    public AudioMixerGroup? FindGroup(string? name) =>
        name is not null && groups.TryGetValue(name, out var group) ? group : null;

    public bool HasParameter(string? name) => name is not null && exposed.ContainsKey(name);

    /// <summary>
    /// Sets an exposed volume in decibels, clamped to the mixer's range (minus infinity becomes
    /// the floor). False, and nothing changes, for an unknown name or a value that is not a number.
    /// </summary>
    public bool SetFloat(string? name, float decibels)
    {
        if (name is null || float.IsNaN(decibels) || !exposed.TryGetValue(name, out var group))
        {
            return false;
        }

        group.VolumeDecibels = Math.Clamp(decibels, MinDecibels, MaxDecibels);
        return true;
    }

    /// <summary>Reads an exposed volume in decibels; false with 0 for an unknown name.</summary>
    public bool GetFloat(string? name, out float decibels)
    {
        if (name is not null && exposed.TryGetValue(name, out var group))
        {
            decibels = group.VolumeDecibels;
            return true;
        }

        decibels = 0f;
        return false;
    }

    /// <summary>Puts an exposed volume back to 0 dB; false for an unknown name.</summary>
    public bool ClearFloat(string? name) => SetFloat(name, 0f);
}
