namespace OstrelVolley.LeaderboardLoad;

/// <summary>The latencies of one request kind in one run, in milliseconds.</summary>
public sealed record KindSamples(string Kind, List<double> Milliseconds, double Seconds, int Failures);
