using System.Text.Json.Serialization;
using OstrelVolley.Engine.Audio;

namespace OstrelVolley.Game.Game;

/// <summary>A sound effect of a single clip, always played as a one-shot.</summary>
public class SoundEffectData
{
    [JsonConverter(typeof(AudioClipJsonConverter))]
    public AudioClip? clipToPlay;

    /// <summary>The name the effect is played by.</summary>
    public string? clipIdentifier;

    public float effectVolume = 1f;
}
