using System.Text.Json;
using System.Text.Json.Serialization;

namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>
/// The preset files' reader and writer, generated at build time (no reflection at start-up),
/// with the options of <see cref="SynthLibrary.JsonOptions"/>.
/// </summary>
[JsonSourceGenerationOptions(
    GenerationMode = JsonSourceGenerationMode.Metadata,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    AllowOutOfOrderMetadataProperties = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    WriteIndented = true)]
[JsonSerializable(typeof(SynthAsset))]
public sealed partial class SynthJsonContext : JsonSerializerContext
{
}
