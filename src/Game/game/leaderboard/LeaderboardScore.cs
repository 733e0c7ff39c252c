using System.Text.Json.Serialization;

namespace OstrelVolley.Game.Game;

/// <summary>
/// A score as the leaderboard service keeps it: one per player name, with a short free text and
/// the date the score was reached, and its rank in the table (1 for the best; 0 when the answer
/// left it out, and then its place in the list is its rank). The JSON names are the service's.
/// </summary>
public sealed record LeaderboardScore(
    [property: JsonPropertyName("player")] string PlayerName,
    [property: JsonPropertyName("score")] int Score,
    [property: JsonPropertyName("seconds")] int Seconds,
    [property: JsonPropertyName("shortText")] string ShortText,
    [property: JsonPropertyName("date")] string Date,
    [property: JsonPropertyName("rank")] long Rank = 0);
