namespace OstrelVolley.Leaderboard;

/// <summary>One row of the table as GET /scores lists it; the date is when the score was reached (UTC, ISO 8601).</summary>
public sealed record ScoreEntry(string Player, int Score, int Seconds, string ShortText, string Date);
