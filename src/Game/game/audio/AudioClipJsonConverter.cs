using System.Text.Json;
using System.Text.Json.Serialization;
using OstrelVolley.Engine.Audio;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Sound data names its clips ("clipToPlay": "ballBounce"); the name is resolved against the
/// clips <see cref="SoundLibrary"/> has registered, so those must be loaded first.
/// </summary>
public sealed class AudioClipJsonConverter : JsonConverter<AudioClip?>
{
    public override bool HandleNull => true;

    public override AudioClip? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException("An audio clip is given by its name as a string.");
        }

        var name = reader.GetString();
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var clip = SoundLibrary.GetClip(name);
        if (clip is null)
        {
            // The asset still loads: a missing clip only silences what names it.
            Log.Warning("Sound data names the audio clip \"" + name + "\", which is not loaded; it will play nothing");
        }

        return clip;
    }

    public override void Write(Utf8JsonWriter writer, AudioClip? value, JsonSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            writer.WriteStringValue(value.Name);
        }
    }
}
