using System.Text.Json;
using System.Text.Json.Serialization;

namespace OstrelVolley.Game.Framework;

/// <summary>
/// The pool declarations' reader, generated at build time (no reflection at start-up): templates
/// by name, and a misspelt field skips the file with a warning instead of silently keeping a default.
/// </summary>
[JsonSourceGenerationOptions(
    GenerationMode = JsonSourceGenerationMode.Metadata,
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    Converters = [typeof(TemplateNameJsonConverter)])]
[JsonSerializable(typeof(PoolPrefab))]
public sealed partial class PoolDataJsonContext : JsonSerializerContext
{
}
