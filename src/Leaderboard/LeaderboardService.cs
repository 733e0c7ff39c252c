using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace OstrelVolley.Leaderboard;

/// <summary>
/// The high-score web service: GET /scores lists the table, POST /scores submits
/// {player, score, seconds, shortText} (the highest score per player is kept), DELETE
/// /scores/{player} removes an entry. Writes need the player's key as a bearer token.
/// Listens on this machine only unless --urls says otherwise; the database file is
/// "--database PATH" (or the setting "Database"), by default in the user's data folder.
/// </summary>
public static class LeaderboardService
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public const string DatabaseSetting = "Database";
    public const long MaxRequestBodyBytes = 16 * 1024;

    /// <summary>The service, configured from the command line; start it with Run or StartAsync.</summary>
    public static WebApplication Create(string[] args, TimeProvider? time = null)
    {
        // Settings files are read next to the program, wherever it is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });

        // A line per request is noise for a service this small; its own warnings and errors still show.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        if (string.IsNullOrWhiteSpace(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
        });

        var databasePath = builder.Configuration[DatabaseSetting];
        if (string.IsNullOrWhiteSpace(databasePath))
        {
            databasePath = DefaultDatabasePath();
        }

        var store = new ScoreStore(databasePath, time);
        store.Initialize();
        builder.Services.AddSingleton(store);
        builder.Services.AddProblemDetails();

        // Numbers are numbers: "12" in quotes is not a score.
        builder.Services.ConfigureHttpJsonOptions(json => json.SerializerOptions.NumberHandling = JsonNumberHandling.Strict);

        var app = builder.Build();
        app.UseStatusCodePages();
        MapEndpoints(app, store);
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

    private static void MapEndpoints(WebApplication app, ScoreStore store)
    {
        app.MapGet("/scores", async (CancellationToken token) => Results.Ok(await store.ListAsync(token)));

        app.MapPost("/scores", async (HttpRequest request, ScoreSubmission? submission, CancellationToken token) =>
        {
            var errors = ScoreRules.Check(submission);
            if (errors.Count > 0)
            {
                return Results.ValidationProblem(errors);
            }

            var keyHash = PlayerKey.HashFrom(request);
            if (keyHash is null)
            {
                return Unauthorized();
            }

            var (outcome, entry) = await store.SubmitAsync(submission!.Player!, submission.Score!.Value, submission.Seconds!.Value, submission.ShortText!, keyHash, token);
            return outcome == SubmitOutcome.Forbidden ? Forbidden() : Results.Ok(entry);
        });

        app.MapDelete("/scores/{player}", async (HttpRequest request, string player, CancellationToken token) =>
        {
            if (!ScoreRules.IsValidPlayer(player))
            {
                return Results.ValidationProblem(new Dictionary<string, string[]> { ["player"] = new[] { "not a player name" } });
            }

            var keyHash = PlayerKey.HashFrom(request);
            if (keyHash is null)
            {
                return Unauthorized();
            }

            return await store.DeleteAsync(player, keyHash, token) switch
            {
                DeleteOutcome.Deleted => Results.NoContent(),
                DeleteOutcome.NotFound => Results.NotFound(),
                _ => Forbidden(),
            };
        });
    }

    private static IResult Unauthorized() =>
        Results.Problem(statusCode: StatusCodes.Status401Unauthorized, title: "A player key is required: Authorization: Bearer KEY");

    private static IResult Forbidden() =>
        Results.Problem(statusCode: StatusCodes.Status403Forbidden, title: "This entry belongs to another player key");
}
