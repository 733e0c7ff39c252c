using System.Text.Json;
using System.Text.Json.Serialization;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The designer data's readers, generated at build time so that start-up neither inspects the
/// types by reflection nor compiles readers for them. Names exactly as the fields are named, enums
/// as their member names, comments and trailing commas allowed, and unknown members refused so
/// that a typo shows up as a skipped file rather than a silently missing value.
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
[JsonSerializable(typeof(CharacterDataScriptable))]
[JsonSerializable(typeof(CharacterListScriptable))]
[JsonSerializable(typeof(LevelData))]
[JsonSerializable(typeof(LevelListScriptable))]
[JsonSerializable(typeof(EnvironmentDataScriptable))]
[JsonSerializable(typeof(AISettingsScriptable))]
[JsonSerializable(typeof(PrefabDataScriptable))]
[JsonSerializable(typeof(DataManagerSettings))]
[JsonSerializable(typeof(BallSettingsScriptable))]
[JsonSerializable(typeof(TouchInputSettingsScriptable))]
[JsonSerializable(typeof(ProductListScriptable))]
[JsonSerializable(typeof(TrophyRoadScriptable))]
[JsonSerializable(typeof(CharacterUpgradeDataScriptable))]
public sealed partial class GameDataJsonContext : JsonSerializerContext
{
}
