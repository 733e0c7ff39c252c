using System.Text.Json;
using System.Text.Json.Serialization;

namespace OstrelVolley.Game.Game;

/// <summary>The leaderboard service's answers and submissions, generated at build time, with the web's defaults (camel case, names in any case, numbers also as text).</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(List<LeaderboardScore?>))]
[JsonSerializable(typeof(ScoreSubmission))]
public sealed partial class LeaderboardJsonContext : JsonSerializerContext
{
}
