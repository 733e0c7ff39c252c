namespace OstrelVolley.Leaderboard;

/// <summary>
/// The service's bounds, from the settings section "Limits" (for example --Limits:NamesPerKey 3).
/// A rate of 0 turns that limit off.
/// </summary>
public sealed class ServiceLimits
{
    public const string Section = "Limits";

    /// <summary>How many player names one key may claim, ever: a deleted entry's name stays claimed.</summary>
    public int NamesPerKey { get; set; } = 5;

    public int WritesPerMinutePerAddress { get; set; } = 60;

    public int ReadsPerMinutePerAddress { get; set; } = 600;

    public int WritesPerMinutePerKey { get; set; } = 20;

    public int ReadsPerMinutePerKey { get; set; } = 300;

    /// <summary>Open connections at most; more are closed at once, so held connections cannot use up the process's files.</summary>
    public int MaxConnections { get; set; } = 500;

    /// <summary>A connection that sends nothing for this long is closed, also before its first request.</summary>
    public double IdleSeconds { get; set; } = 15;

    /// <summary>Time for a request's headers to arrive once it has begun.</summary>
    public double HeaderSeconds { get; set; } = 10;

    /// <summary>Time for the service to answer a request; past it the request is cancelled with 503.</summary>
    public double RequestSeconds { get; set; } = 10;

    /// <summary>Addresses of the proxies in front of the service, comma-separated; their X-Forwarded-For names the client.</summary>
    public string TrustedProxies { get; set; } = string.Empty;
}
