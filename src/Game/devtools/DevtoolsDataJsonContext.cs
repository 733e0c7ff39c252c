using System.Text.Json;
using System.Text.Json.Serialization;

namespace OstrelVolley.Game.Devtools;

/// <summary>
/// The developer tools' settings reader, generated at build time, with the designer data's
/// options (those of <see cref="Game.GameDataJsonContext"/>).
/// </summary>
[JsonSourceGenerationOptions(
    GenerationMode = JsonSourceGenerationMode.Metadata,
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    WriteIndented = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(DebugManagerSettings))]
public sealed partial class DevtoolsDataJsonContext : JsonSerializerContext
{
}
