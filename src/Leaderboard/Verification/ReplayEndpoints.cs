using Microsoft.AspNetCore.Http.Features;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Leaderboard.Verification;

/// <summary>
/// Proven scores. POST /replays/{player} with the replay file as the body (and the player key):
/// (X-Short-Text, percent-encoded, is what the table shows beside the player) 202 with the submission ({id, status "queued"}) and its address; 400 a replay that cannot be
/// read; 401 no key; 413 too large; 503 the queue is full (send it again later). GET
/// /replays/{id} tells what became of a submission (queued, verified with its points and the new
/// total, or refused with the reason); GET /scores/{player}/replays the player's latest.
/// While verification is on, POST /scores is answered 410: the table shows only derived totals.
/// </summary>
public static class ReplayEndpoints
{
    public const string ShortTextHeader = "X-Short-Text";

    /// <summary>The services verification needs; the hook of the service's start.</summary>
    public static void AddReplayVerification(this WebApplicationBuilder builder)
    {
        var settings = builder.Configuration.GetSection(VerificationSettings.Section).Get<VerificationSettings>() ?? new VerificationSettings();
        builder.Services.AddSingleton(settings);
        if (!settings.Enabled)
        {
            return;
        }

        builder.Services.ConfigureHttpJsonOptions(json => json.SerializerOptions.Converters.Add(new System.Text.Json.Serialization.JsonStringEnumConverter()));
        builder.Services.AddSingleton<ReplayVerifier>();
        builder.Services.AddSingleton<VerificationQueue>();
        builder.Services.AddHostedService(provider => provider.GetRequiredService<VerificationQueue>());
    }

    public static void MapReplayEndpoints(this WebApplication app)
    {
        var settings = app.Services.GetRequiredService<VerificationSettings>();
        if (!settings.Enabled)
        {
            return;
        }

        app.Use(async (context, next) =>
        {
            if (HttpMethods.IsPost(context.Request.Method) && context.Request.Path.Equals("/scores", StringComparison.OrdinalIgnoreCase))
            {
                // 410: no claimed score is taken here at all; the game's client knows its replay carries the score.
                context.Response.StatusCode = StatusCodes.Status410Gone;
                await context.Response.WriteAsJsonAsync(new { title = "Scores are derived from verified replays: send the match's replay to /replays/{player}" });
                return;
            }

            await next(context);
        });

        app.MapPost("/replays/{player}", async (string player, HttpRequest request, VerificationQueue queue, ReplayVerifier verifier, CancellationToken token) =>
        {
            if (!ScoreRules.IsValidPlayer(player))
            {
                return Results.ValidationProblem(new Dictionary<string, string[]> { ["player"] = ["not a player name"] });
            }

            var keyHash = PlayerKey.HashFrom(request);
            if (keyHash is null)
            {
                return Results.Problem(statusCode: StatusCodes.Status401Unauthorized, title: "A player key is required: Authorization: Bearer KEY");
            }

            var body = await ReadBody(request, settings.MaxReplayBytes, token);
            if (body is null)
            {
                return Results.Problem(statusCode: StatusCodes.Status413PayloadTooLarge, title: "The replay is larger than " + settings.MaxReplayBytes + " bytes");
            }

            if (body.Length == 0)
            {
                return Refused(queue.RefuseNow(player, "no replay: a score is only counted with the replay of its match"));
            }

            var read = ReplayCodec.Read(body);
            if (!read.Ok)
            {
                return Refused(queue.RefuseNow(player, "unparsable: " + read.Error));
            }

            if (verifier.Precheck(read.Replay!, player) is { } reason)
            {
                return Refused(queue.RefuseNow(player, reason));
            }

            var shortText = ShortText(request.Headers[ShortTextHeader].ToString());
            var submission = queue.Enqueue(read.Replay!, player, keyHash, shortText);
            return submission is null
                ? Results.Problem(statusCode: StatusCodes.Status503ServiceUnavailable, title: "Too many replays wait to be verified; send it again later")
                : Results.Accepted("/replays/" + submission.Id, submission);
        });

        app.MapGet("/replays/{id}", (string id, VerificationQueue queue) =>
            queue.Find(id) is { } submission ? Results.Ok(submission) : Results.NotFound());

        app.MapGet("/scores/{player}/replays", (string player, VerificationQueue queue) =>
            Results.Ok(queue.ForPlayer(player, 20)));
    }

    /// <summary>The table's text beside the player: decoded, without control or hidden characters, within its bound.</summary>
    private static string ShortText(string header)
    {
        string text;
        try
        {
            text = Uri.UnescapeDataString(header);
        }
        catch (UriFormatException)
        {
            return string.Empty;
        }

        var clean = string.Concat(ScoreRules.CleanShortText(text).Where(c => !char.IsControl(c)));
        if (clean.Length > ScoreRules.MaxShortTextLength)
        {
            var cut = ScoreRules.MaxShortTextLength;
            if (char.IsHighSurrogate(clean[cut - 1]))
            {
                cut--;
            }

            clean = clean[..cut];
        }

        return clean;
    }

    private static IResult Refused(ReplaySubmission submission) =>
        Results.Json(submission, statusCode: StatusCodes.Status422UnprocessableEntity);

    private static async Task<byte[]?> ReadBody(HttpRequest request, int limit, CancellationToken token)
    {
        var size = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (size is { IsReadOnly: false })
        {
            size.MaxRequestBodySize = limit;
        }

        if (request.ContentLength > limit)
        {
            return null;
        }

        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        try
        {
            while ((n = await request.Body.ReadAsync(chunk, token)) > 0)
            {
                if (buffer.Length + n > limit)
                {
                    return null;
                }

                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException)
        {
            return null;
        }

        return buffer.ToArray();
    }
}
