using System.Text.Json;
using System.Text.Json.Serialization;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The sound data's readers, generated at build time (no reflection at start-up): field names as
/// written, comments allowed, unknown fields refused.
/// </summary>
[JsonSourceGenerationOptions(
    GenerationMode = JsonSourceGenerationMode.Metadata,
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    WriteIndented = true)]
[JsonSerializable(typeof(SoundEffectData))]
[JsonSerializable(typeof(SoundEffectBankData))]
[JsonSerializable(typeof(MusicTrackData))]
public sealed partial class SoundDataJsonContext : JsonSerializerContext
{
}
