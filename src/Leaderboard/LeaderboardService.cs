using System.Net;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http.Timeouts;
using Microsoft.AspNetCore.HttpOverrides;

namespace OstrelVolley.Leaderboard;

/// <summary>
/// The high-score web service (routes in <see cref="ScoreEndpoints"/>). The table is in an
/// SQLite file ("--database PATH", by default in the user's data folder) or, for several
/// instances, in PostgreSQL ("--database-url postgres://..."). Listens on this machine only
/// unless --urls says otherwise.
/// </summary>
public static class LeaderboardService
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public const string DatabaseSetting = "Database";
    public const string DatabaseUrlSetting = "DatabaseUrl";
    public const long MaxRequestBodyBytes = 16 * 1024;

    /// <summary>The service, configured from the command line, its store migrated; start it with Run or StartAsync.</summary>
    /// <param name="configure">Adds to the routes and services before the app is built, for hosts that extend the service.</param>
    public static WebApplication Create(string[] args, TimeProvider? time = null, Action<WebApplicationBuilder>? configure = null)
    {
        // Settings files are read next to the program, wherever it is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = ShortOptions(args), ContentRootPath = AppContext.BaseDirectory });

        // A line per request is noise; the service's own warnings and errors still show.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        if (string.IsNullOrWhiteSpace(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }

        var limits = builder.Configuration.GetSection(ServiceLimits.Section).Get<ServiceLimits>() ?? new ServiceLimits();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
            kestrel.Limits.MaxConcurrentConnections = limits.MaxConnections;
            kestrel.Limits.MaxConcurrentUpgradedConnections = 0;
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(limits.IdleSeconds);
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(limits.HeaderSeconds);
        });

        var store = CreateStore(builder.Configuration, limits, time);
        store.MigrateAsync(CancellationToken.None).GetAwaiter().GetResult();
        builder.Services.AddSingleton(limits);
        builder.Services.AddSingleton<IScoreStore>(_ => store);
        builder.Services.AddProblemDetails();
        builder.Services.AddScoreRateLimits(limits);
        builder.Services.AddRequestTimeouts(timeouts => timeouts.DefaultPolicy = new RequestTimeoutPolicy
        {
            Timeout = TimeSpan.FromSeconds(limits.RequestSeconds),
            TimeoutStatusCode = StatusCodes.Status503ServiceUnavailable,
        });

        // Numbers are numbers: "12" in quotes is not a score.
        builder.Services.ConfigureHttpJsonOptions(json => json.SerializerOptions.NumberHandling = JsonNumberHandling.Strict);
        configure?.Invoke(builder);

        var app = builder.Build();
        app.Logger.LogInformation("Leaderboard scores are kept in the {Store}", store.Description);
        UseTrustedProxies(app, limits);
        app.UseStatusCodePages();
        app.UseRequestTimeouts();
        app.UseRateLimiter();
        app.MapScoreEndpoints();
        return app;
    }

    public static string DefaultDatabasePath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root))
        {
            root = Directory.GetCurrentDirectory();
        }

        return Path.Combine(root, "OstrelVolley", "LeaderboardService", "scores.db");
    }

    private static IScoreStore CreateStore(IConfiguration configuration, ServiceLimits limits, TimeProvider? time)
    {
        var url = configuration[DatabaseUrlSetting];
        if (!string.IsNullOrWhiteSpace(url))
        {
            return new PostgresScoreStore(url, limits.NamesPerKey, time);
        }

        var path = configuration[DatabaseSetting];
        return new SqliteScoreStore(string.IsNullOrWhiteSpace(path) ? DefaultDatabasePath() : path, limits.NamesPerKey, time);
    }

    private static void UseTrustedProxies(WebApplication app, ServiceLimits limits)
    {
        var proxies = limits.TrustedProxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (proxies.Length == 0)
        {
            return;
        }

        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
        options.KnownProxies.Clear();
        foreach (var proxy in proxies)
        {
            options.KnownProxies.Add(IPAddress.Parse(proxy));
        }

        app.UseForwardedHeaders(options);
    }

    // "--database-url X" reads as the setting DatabaseUrl.
    private static string[] ShortOptions(string[] args) =>
        args.Select(a => a.Equals("--database-url", StringComparison.OrdinalIgnoreCase) ? "--" + DatabaseUrlSetting : a).ToArray();
}
