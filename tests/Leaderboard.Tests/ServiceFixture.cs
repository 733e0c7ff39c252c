using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Leaderboard.Tests;

/// <summary>
/// The service running in this process on a free loopback port, with its database in a fresh
/// temporary folder and a clock the test moves. Clients made here talk to it over real HTTP.
/// </summary>
public sealed class ServiceFixture : IAsyncLifetime, IAsyncDisposable
{
    public const string Key = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";
    public const string OtherKey = "fedcba9876543210fedcba9876543210fedcba9876543210fedcba9876543210";

    private readonly List<HttpLeaderboardClient> clients = new();
    private readonly string[] settings;
    private WebApplication? app;

    /// <param name="settings">More command-line settings, such as "--Limits:NamesPerKey", "2".</param>
    public ServiceFixture(params string[] settings) => this.settings = settings;

    public string Folder { get; } = Directory.CreateTempSubdirectory("ostrelvolley-service-").FullName;

    public string DatabasePath => Path.Combine(Folder, "scores.db");

    public ManualTimeProvider Time { get; } = new(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero));

    public Uri Address { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        await StartAsync();
        Http = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(10) };
    }

    /// <summary>Stops the service and starts it again on the same database file.</summary>
    public async Task RestartAsync()
    {
        await StopAsync();
        await StartAsync();
        Http.Dispose();
        Http = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(10) };
    }

    /// <summary>Stops the service for good; its address then refuses connections.</summary>
    public Task DisposeServiceAsync() => StopAsync();

    public HttpLeaderboardClient Client(string? key = Key)
    {
        var client = new HttpLeaderboardClient(Address, key, TimeSpan.FromSeconds(10));
        clients.Add(client);
        return client;
    }

    public async Task DisposeAsync()
    {
        foreach (var client in clients)
        {
            client.Dispose();
        }

        Http.Dispose();
        await StopAsync();
        Directory.Delete(Folder, recursive: true);
    }

    ValueTask IAsyncDisposable.DisposeAsync() => new(DisposeAsync());

    private async Task StartAsync()
    {
        app = LeaderboardService.Create(new[] { "--urls", "http://127.0.0.1:0", "--database", DatabasePath }.Concat(settings).ToArray(), Time);
        await app.StartAsync();
        Address = new Uri(app.Urls.Single());
    }

    private async Task StopAsync()
    {
        if (app is not null)
        {
            await app.StopAsync();
            await app.DisposeAsync();
            app = null;
        }

        // Pooled connections keep the file open.
        SqliteConnection.ClearAllPools();
    }
}
