using OstrelVolley.Leaderboard;

namespace OstrelVolley.LeaderboardLoad;

/// <summary>
/// The child side of <see cref="ServerProcess"/>: "--serve service ARGS..." runs the service with
/// those settings, "--serve bare-sqlite PATH" or "--serve bare-postgres CONNECTION" the bare
/// endpoint; it prints the address it listens on and stops when its input closes.
/// </summary>
public static class ServeMode
{
    public const string ListeningPrefix = "listening ";

    public static async Task<int> RunAsync(string[] args)
    {
        var app = args[0] switch
        {
            "service" => LeaderboardService.Create(args[1..]),
            "bare-sqlite" => BareEndpoint.CreateSqlite(args[1]),
            "bare-postgres" => BareEndpoint.CreatePostgres(args[1]),
            _ => throw new ArgumentException("unknown endpoint " + args[0]),
        };

        await app.StartAsync();
        Console.WriteLine(ListeningPrefix + app.Urls.Single());
        Console.Out.Flush();
        while (Console.ReadLine() is not null)
        {
        }

        await app.StopAsync();
        await app.DisposeAsync();
        return 0;
    }
}
