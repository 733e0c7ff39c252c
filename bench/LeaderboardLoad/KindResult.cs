namespace OstrelVolley.LeaderboardLoad;

/// <summary>The figures of one request kind in one run.</summary>
public sealed record KindResult(string Kind, int Requests, double PerSecond, double P50Milliseconds, double P99Milliseconds, int Failures);
