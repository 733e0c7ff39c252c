using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The leaderboard web service over HTTP: GET /scores?limit=N for the best rows, GET
/// /scores/{player}/around for the rows around a player, POST /scores with {player, score,
/// seconds, shortText} to submit, DELETE /scores/{player} to remove an entry. Writes carry the
/// player's key as a bearer token, so that only the device that made an entry can change or
/// delete it. Every call gives up after the timeout; an error status, a timeout or an answer
/// that is not the expected JSON fails with a <see cref="LeaderboardClientException"/>, marked
/// worth retrying when the service was busy (429, 5xx), out of reach or too slow.
/// </summary>
public sealed class HttpLeaderboardClient : ILeaderboardClient, IReplaySubmitter
{
    public const string ScoresPath = "scores";

    /// <summary>Largest table answer read, in bytes; a bigger one is refused rather than buffered.</summary>
    public const int MaxAnswerBytes = 8 * 1024 * 1024;

    /// <summary>The most rows the service gives in one answer.</summary>
    public const int MaxRows = 500;

    /// <summary>Rows asked for above and below a player who is not among the best.</summary>
    public const int AroundRows = 5;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private readonly HttpClient http;
    private readonly Uri serviceAddress;
    private readonly string? playerKey;

    /// <param name="serviceAddress">The service's root address, such as http://127.0.0.1:5080/.</param>
    /// <param name="playerKey">This device's secret for its own entry; without one writes are refused by the service.</param>
    /// <param name="handler">The transport; the system's by default (tests pass their own).</param>
    public HttpLeaderboardClient(Uri serviceAddress, string? playerKey = null, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(serviceAddress);
        if (!serviceAddress.IsAbsoluteUri)
        {
            throw new ArgumentException("The leaderboard service address must be absolute", nameof(serviceAddress));
        }

        // A root without its final slash would lose its last segment when paths are added to it.
        this.serviceAddress = serviceAddress.AbsoluteUri.EndsWith('/') ? serviceAddress : new Uri(serviceAddress.AbsoluteUri + "/");
        this.playerKey = playerKey;
        Timeout = timeout ?? DefaultTimeout;
        http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        http.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
        http.MaxResponseContentBufferSize = MaxAnswerBytes;
    }

    public Uri ServiceAddress => serviceAddress;

    public TimeSpan Timeout { get; }

    /// <summary>The address of the table.</summary>
    public Uri ScoresAddress => new(serviceAddress, ScoresPath);

    /// <summary>The address of one player's entry; the player name is escaped as one path segment.</summary>
    public Uri PlayerAddress(string playerName) => new(serviceAddress, ScoresPath + "/" + Uri.EscapeDataString(playerName));

    public Task AddScoreAsync(string playerName, int score, int seconds, string shortText, CancellationToken cancellationToken = default) =>
        Send(
            () =>
            {
                var request = new HttpRequestMessage(HttpMethod.Post, ScoresAddress)
                {
                    Content = JsonContent.Create(new ScoreSubmission(playerName, score, seconds, shortText), LeaderboardJsonContext.Default.ScoreSubmission),
                };
                return Authorized(request);
            },
            "refused the score",
            _ => Task.FromResult(true),
            // A service that proves scores from replays takes no claimed score (410): the match's replay carries it instead.
            okStatus: HttpStatusCode.Gone,
            cancellationToken);

    public Task DeleteScoreAsync(string playerName, CancellationToken cancellationToken = default) =>
        Send(
            () => Authorized(new HttpRequestMessage(HttpMethod.Delete, PlayerAddress(playerName))),
            "refused to delete the score",
            _ => Task.FromResult(true),
            okStatus: HttpStatusCode.NotFound,
            cancellationToken);

    /// <summary>The best <see cref="MaxRows"/> rows: the service gives no more at once.</summary>
    public Task<IReadOnlyList<LeaderboardScore>> DownloadScoresAsync(CancellationToken cancellationToken = default) =>
        DownloadTableAsync(null, MaxRows, cancellationToken);

    public async Task<IReadOnlyList<LeaderboardScore>> DownloadTableAsync(string? playerName, int top, CancellationToken cancellationToken = default)
    {
        var limit = Math.Clamp(top, 1, MaxRows);
        var best = await Send(() => new HttpRequestMessage(HttpMethod.Get, TopAddress(limit)), "refused the table", ReadTable, okStatus: null, cancellationToken).ConfigureAwait(false);
        if (string.IsNullOrEmpty(playerName) || best.Any(s => s.PlayerName == playerName))
        {
            return best;
        }

        // Not among the best: the rows around the player's own, unless the service has none (404)
        // or will not look the name up; the best rows are worth showing either way.
        IReadOnlyList<LeaderboardScore> around;
        try
        {
            around = await Send(
                () => new HttpRequestMessage(HttpMethod.Get, AroundAddress(playerName)),
                "refused the player's rows",
                response => response.StatusCode == HttpStatusCode.NotFound ? Task.FromResult<IReadOnlyList<LeaderboardScore>>(Array.Empty<LeaderboardScore>()) : ReadTable(response),
                okStatus: HttpStatusCode.NotFound,
                cancellationToken).ConfigureAwait(false);
        }
        catch (LeaderboardClientException e) when (!e.Retryable)
        {
            around = Array.Empty<LeaderboardScore>();
        }
        var lastBestRank = best.Count == 0 ? 0 : Math.Max(best[^1].Rank, best.Count);
        var table = new List<LeaderboardScore>(best.Count + around.Count);
        table.AddRange(best);
        table.AddRange(around.Where(s => s.Rank > lastBestRank && !best.Any(b => b.PlayerName == s.PlayerName)));
        return table;
    }

    /// <summary>The address of the best <paramref name="limit"/> rows.</summary>
    public Uri TopAddress(int limit) => new(serviceAddress, ScoresPath + "?limit=" + limit.ToString(CultureInfo.InvariantCulture));

    /// <summary>The address of the rows around a player.</summary>
    public Uri AroundAddress(string playerName) =>
        new(serviceAddress, ScoresPath + "/" + Uri.EscapeDataString(playerName) + "/around?count=" + AroundRows.ToString(CultureInfo.InvariantCulture));

    public void Dispose() => http.Dispose();

    private static async Task<IReadOnlyList<LeaderboardScore>> ReadTable(HttpResponseMessage response)
    {
        List<LeaderboardScore?>? scores;
        try
        {
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            scores = JsonSerializer.Deserialize(text, LeaderboardJsonContext.Default.ListLeaderboardScore);
        }
        catch (JsonException e)
        {
            throw new LeaderboardClientException("The leaderboard service sent a malformed table: " + e.Message, e);
        }

        if (scores is null)
        {
            throw new LeaderboardClientException("The leaderboard service sent a malformed table: no list of scores");
        }

        var table = new List<LeaderboardScore>(scores.Count);
        foreach (var score in scores)
        {
            if (score is null || string.IsNullOrEmpty(score.PlayerName))
            {
                throw new LeaderboardClientException("The leaderboard service sent a malformed table: an entry without a player name");
            }

            table.Add(score with { ShortText = score.ShortText ?? string.Empty, Date = score.Date ?? string.Empty });
        }

        // The table is promised highest first; a stable sort keeps the service's order of equal scores.
        return table.OrderByDescending(s => s.Score).ToList();
    }

    /// <summary>
    /// POST /replays/{player} with the replay file: taken (202) or refused for good (4xx, also a
    /// service that takes no replays) or to be sent again later (out of reach, too slow, busy).
    /// </summary>
    public async Task<(ReplaySendResult Result, string? Reason)> SubmitReplayAsync(string playerName, string shortText, byte[] replay, CancellationToken cancellationToken = default)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(Timeout);
        try
        {
            using var request = Authorized(new HttpRequestMessage(HttpMethod.Post, new Uri(serviceAddress, "replays/" + Uri.EscapeDataString(playerName)))
            {
                Content = new ByteArrayContent(replay) { Headers = { ContentType = new MediaTypeHeaderValue("application/octet-stream") } },
            });
            if (shortText.Length > 0)
            {
                // Percent-encoded: a header carries ASCII only, a player's name need not be.
                request.Headers.TryAddWithoutValidation("X-Short-Text", Uri.EscapeDataString(shortText));
            }

            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                return (ReplaySendResult.Accepted, null);
            }

            if (status == 429 || status == 408 || status >= 500)
            {
                return (ReplaySendResult.RetryLater, "HTTP " + status);
            }

            var body = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            return (ReplaySendResult.Refused, "HTTP " + status + " " + (body.Length > 300 ? body[..300] : body));
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return (ReplaySendResult.RetryLater, "no answer in time");
        }
        catch (HttpRequestException e)
        {
            return (ReplaySendResult.RetryLater, e.Message);
        }
    }

    private HttpRequestMessage Authorized(HttpRequestMessage request)
    {
        if (!string.IsNullOrEmpty(playerKey))
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", playerKey);
        }

        return request;
    }

    private async Task<T> Send<T>(
        Func<HttpRequestMessage> makeRequest,
        string refusal,
        Func<HttpResponseMessage, Task<T>> read,
        HttpStatusCode? okStatus,
        CancellationToken cancellationToken)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(Timeout);
        try
        {
            using var request = makeRequest();
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            if (okStatus is { } accepted && response.StatusCode == accepted)
            {
                return await read(response).ConfigureAwait(false);
            }

            if (!response.IsSuccessStatusCode)
            {
                var status = (int)response.StatusCode;
                var busy = status == 429 || status == 408 || status >= 500;
                throw new LeaderboardClientException(
                    "The leaderboard service " + refusal + ": HTTP " + status + " " + response.ReasonPhrase,
                    busy,
                    busy ? RetryAfter(response) : null)
                {
                    KeyRefused = response.StatusCode == HttpStatusCode.Forbidden,
                };
            }

            return await read(response).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (!cancellationToken.IsCancellationRequested)
        {
            throw new LeaderboardClientException("The leaderboard service did not answer within " + Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s", true, null, e);
        }
        catch (HttpRequestException e)
        {
            throw new LeaderboardClientException("The leaderboard service could not be reached: " + e.Message, true, null, e);
        }
    }

    private static TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header?.Delta is { } delta)
        {
            return delta;
        }

        // A date would need the wall clock; the caller's own back-off stands in for it.
        return null;
    }
}
