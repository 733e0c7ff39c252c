using OstrelVolley.Engine.Audio;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Resources;

namespace OstrelVolley.Game.Game;

/// <summary>The voice templates the sound effect manager fills its pools from.</summary>
public static class SoundTemplates
{
    public const string AudioSource2DName = "AudioSource2D";
    public const string AudioSource3DName = "AudioSource3D";

    /// <summary>A plain voice on the effects group.</summary>
    public static ObjectTemplate AudioSource2D { get; } = new(AudioSource2DName, root => AddVoice(root, spatial: false));

    /// <summary>A positioned voice on the effects group.</summary>
    public static ObjectTemplate AudioSource3D { get; } = new(AudioSource3DName, root => AddVoice(root, spatial: true));

    public static void Register()
    {
        PackagedResources.Register("Templates/" + AudioSource2DName, AudioSource2D);
        PackagedResources.Register("Templates/" + AudioSource3DName, AudioSource3D);
    }

    private static void AddVoice(GameObject root, bool spatial)
    {
        var voice = root.AddComponent<AudioSource>();
        voice.Spatial = spatial;
        voice.Output = AudioSystem.Current.Mixer.Effects;
    }
}
