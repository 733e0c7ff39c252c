using System.Text.Json;
using System.Text.Json.Serialization;

namespace OstrelVolley.Game.Game;

/// <summary>The configuration file's reader, generated at build time (no reflection at start-up); comments and trailing commas allowed.</summary>
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameConfiguration))]
public sealed partial class GameConfigurationJsonContext : JsonSerializerContext
{
}
