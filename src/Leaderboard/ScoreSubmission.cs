namespace OstrelVolley.Leaderboard;

/// <summary>The body of POST /scores. Members are nullable so that a missing one is refused, not read as zero.</summary>
public sealed record ScoreSubmission(string? Player, int? Score, int? Seconds, string? ShortText);
