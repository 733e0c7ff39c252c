using System.Text.Json.Serialization;
using OstrelVolley.Engine.Audio;

namespace OstrelVolley.Game.Game;

/// <summary>One variant of a sound effect bank.</summary>
public class SoundEffect
{
    [JsonConverter(typeof(AudioClipJsonConverter))]
    public AudioClip? clipToPlay;

    public float effectVolume = 1f;

    /// <summary>Share of the draws this variant gets against the others' weights.</summary>
    public float randomSelectionWeight = 1f;

    /// <summary>Largest random pitch change; the result is kept within 0..1.</summary>
    public float pitchDiffMaxToRandomize;

    /// <summary>Largest random volume change; the result is kept within 0..1.</summary>
    public float volumeDiffMaxToRandomize;
}
