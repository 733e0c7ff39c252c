/*
 * Maps the HTTP routes for reading, submitting and deleting scores, plus a health probe. Each
 * score handler checks its input first, then calls the store, then turns the store's answer into a
 * status code, so rejected input never reaches the store. The two writing routes also need a key
 * hash from the request, which the store receives along with the player name. The handlers share
 * no state of their own; the store arrives as a parameter on each request.
 */
namespace OstrelVolley.Leaderboard;

/// <summary>The routes of the table; each asks the registered <see cref="IScoreStore"/>.</summary>
public static class ScoreEndpoints
{
    public const int DefaultPage = 100;
    public const int MaxPage = 500;
    public const int DefaultAround = 5;
    public const int MaxAround = 50;

    public static IEndpointRouteBuilder MapScoreEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/scores", async (IScoreStore store, int? limit, int? offset, CancellationToken token) =>
        {
            var take = limit ?? DefaultPage;
            var skip = offset ?? 0;
            // Out-of-range values are refused, not clamped: limit 500 passes, 501 gives a 400.
            // Either fault reports both fields, so a bad limit also returns the offset message.
            if (take < 1 || take > MaxPage || skip < 0)
            {
                return Results.ValidationProblem(new Dictionary<string, string[]>
                {
                    ["limit"] = new[] { "1 to " + MaxPage + ", " + DefaultPage + " when left out" },
                    ["offset"] = new[] { "0 or more" },
                });
            }

            return Results.Ok(await store.TopAsync(take, skip, token));
        });

        routes.MapGet("/scores/{player}", async (IScoreStore store, string player, CancellationToken token) =>
        {
            if (!ScoreRules.IsValidPlayer(player))
            {
                return BadPlayer();
            }

            // A null from the store means there is no such player and becomes a 404.
            return await store.FindAsync(player, token) is { } entry ? Results.Ok(entry) : Results.NotFound();
        });

        routes.MapGet("/scores/{player}/around", async (IScoreStore store, string player, int? count, CancellationToken token) =>
        {
            if (!ScoreRules.IsValidPlayer(player))
            {
                return BadPlayer();
            }

            var each = count ?? DefaultAround;
            // Zero is allowed here, unlike the page limit, which starts at 1.
            if (each < 0 || each > MaxAround)
            {
                return Results.ValidationProblem(new Dictionary<string, string[]> { ["count"] = new[] { "0 to " + MaxAround } });
            }

            var rows = await store.AroundAsync(player, each, token);
            // An empty list is read as an unknown player, so the store must return at least one
            // row for a player it knows.
            return rows.Count == 0 ? Results.NotFound() : Results.Ok(rows);
        });

        routes.MapPost("/scores", async (IScoreStore store, HttpRequest request, ScoreSubmission? submission, CancellationToken token) =>
        {
            // The nullable parameter lets a missing body arrive as null, which Check reports under
            // "body". This runs before the key is looked at, so a bad submission without a key
            // gets 400, not 401.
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

            // The null-forgiving operators and .Value rely on the empty error list above. Cleaning
            // comes after the length check, so hidden characters still count towards the 200
            // allowed.
            var write = new ScoreWrite(submission!.Player!, submission.Score!.Value, submission.Seconds!.Value, ScoreRules.CleanShortText(submission.ShortText!), keyHash);
            var (outcome, entry) = await store.SubmitAsync(write, token);
            // Both refusals are 403 and differ only in title; any outcome not named here falls
            // into the last arm.
            return outcome switch
            {
                SubmitOutcome.Stored => Results.Ok(entry),
                SubmitOutcome.TooManyNames => Results.Problem(statusCode: StatusCodes.Status403Forbidden, title: "This player key holds as many names as it may"),
                _ => Forbidden(),
            };
        });

        routes.MapDelete("/scores/{player}", async (IScoreStore store, HttpRequest request, string player, CancellationToken token) =>
        {
            if (!ScoreRules.IsValidPlayer(player))
            {
                return BadPlayer();
            }

            var keyHash = PlayerKey.HashFrom(request);
            if (keyHash is null)
            {
                return Unauthorized();
            }

            // The store compares the key hash, so a missing row (404) stays distinct from one held
            // under another key (403).
            return await store.DeleteAsync(player, keyHash, token) switch
            {
                DeleteOutcome.Deleted => Results.NoContent(),
                DeleteOutcome.NotFound => Results.NotFound(),
                _ => Forbidden(),
            };
        });

        // For a load balancer: no rate limit, and 503 while the database does not answer.
        routes.MapGet("/health", async (IScoreStore store, CancellationToken token) =>
                await store.IsHealthyAsync(token) ? Results.Text("ok") : Results.Text("database unavailable", statusCode: StatusCodes.Status503ServiceUnavailable))
            .DisableRateLimiting();

        return routes;
    }

    private static IResult BadPlayer() =>
        Results.ValidationProblem(new Dictionary<string, string[]> { ["player"] = new[] { "not a player name" } });

    private static IResult Unauthorized() =>
        Results.Problem(statusCode: StatusCodes.Status401Unauthorized, title: "A player key is required: Authorization: Bearer KEY");

    private static IResult Forbidden() =>
        Results.Problem(statusCode: StatusCodes.Status403Forbidden, title: "This entry belongs to another player key");
}
