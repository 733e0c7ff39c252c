using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The leaderboard web service over HTTP: GET /scores for the table, POST /scores with
/// {player, score, seconds, shortText} to submit, DELETE /scores/{player} to remove an entry.
/// Writes carry the player's key as a bearer token, so that only the device that made an entry
/// can change or delete it. Every call gives up after the timeout; an error status, a timeout or
/// an answer that is not the expected JSON fails with a <see cref="LeaderboardClientException"/>.
/// </summary>
public sealed class HttpLeaderboardClient : ILeaderboardClient
{
    public const string ScoresPath = "scores";

    /// <summary>Largest table answer read, in bytes; a bigger one is refused rather than buffered.</summary>
    public const int MaxAnswerBytes = 8 * 1024 * 1024;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private static readonly JsonSerializerOptions json = new(JsonSerializerDefaults.Web);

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
                    Content = JsonContent.Create(new { player = playerName, score, seconds, shortText }, options: json),
                };
                return Authorized(request);
            },
            "refused the score",
            _ => Task.FromResult(true),
            okStatus: null,
            cancellationToken);

    public Task DeleteScoreAsync(string playerName, CancellationToken cancellationToken = default) =>
        Send(
            () => Authorized(new HttpRequestMessage(HttpMethod.Delete, PlayerAddress(playerName))),
            "refused to delete the score",
            _ => Task.FromResult(true),
            okStatus: HttpStatusCode.NotFound,
            cancellationToken);

    public Task<IReadOnlyList<LeaderboardScore>> DownloadScoresAsync(CancellationToken cancellationToken = default) =>
        Send(() => new HttpRequestMessage(HttpMethod.Get, ScoresAddress), "refused the table", ReadTable, okStatus: null, cancellationToken);

    public void Dispose() => http.Dispose();

    private static async Task<IReadOnlyList<LeaderboardScore>> ReadTable(HttpResponseMessage response)
    {
        List<LeaderboardScore?>? scores;
        try
        {
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            scores = JsonSerializer.Deserialize<List<LeaderboardScore?>>(text, json);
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
                throw new LeaderboardClientException(
                    "The leaderboard service " + refusal + ": HTTP " + (int)response.StatusCode + " " + response.ReasonPhrase);
            }

            return await read(response).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (!cancellationToken.IsCancellationRequested)
        {
            throw new LeaderboardClientException("The leaderboard service did not answer within " + Timeout.TotalSeconds + " s", e);
        }
        catch (HttpRequestException e)
        {
            throw new LeaderboardClientException("The leaderboard service could not be reached: " + e.Message, e);
        }
    }
}
