using System.Text.Json.Serialization;

namespace OstrelVolley.Leaderboard;

/// <summary>
/// One row of the table; the date is when the score was reached (UTC, ISO 8601). The rank
/// (1 for the best) comes with the reads and is left out where it was not asked for.
/// </summary>
public sealed record ScoreEntry(
    string Player,
    int Score,
    int Seconds,
    string ShortText,
    string Date,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] long? Rank = null);
