/*
 * Carries one track's settings from JSON to the voice of MusicManager.
 */
using System.Text.Json.Serialization;
using OstrelVolley.Engine.Audio;

namespace OstrelVolley.Game.Game;

/// <summary>A music track played by name.</summary>
public class MusicTrackData
{
    public string? identifier;

    [JsonConverter(typeof(AudioClipJsonConverter))]
    public AudioClip? clip;

    /// <summary>
    /// A cross-fade ends at this level.
    /// </summary>
    public float volume = 1f;

    public bool loop = true;
}
