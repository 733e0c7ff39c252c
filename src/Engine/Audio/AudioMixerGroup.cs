namespace OstrelVolley.Engine.Audio;

/// <summary>
/// A bus of the mixer. Its gain is its own volume times every parent's, so turning down
/// "Master" turns down music and effects alike.
/// </summary>
public sealed class AudioMixerGroup
{
    private float volumeDecibels;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Gain = 1f;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The group this one feeds into; null for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's own volume in decibels, within the mixer's range.</summary>
    public float VolumeDecibels
    {
        get => volumeDecibels;
        internal set
        {
            volumeDecibels = value;
            Gain = AudioMixer.DecibelsToGain(value);
        }
    }

    /// <summary>The group's own linear gain (1 at 0 dB, 0 at the floor).</summary>
    public float Gain { get; private set; }

    /// <summary>The linear gain a voice routed here gets from the mixer: this group's and all its parents'.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = Gain;
            for (var g = Parent; g is not null; g = g.Parent)
            {
                gain *= g.Gain;
            }

            return gain;
        }
    }

    public override string ToString() => Name;
}
