/*
 * Replaces the network beneath an HttpClient: SendAsync ignores the request and builds its answer
 * from the values given at construction and RetryAfter.
 */
using System.Net;
using System.Text;

namespace OstrelVolley.Leaderboard.Tests;

/// <summary>Answers every request with a fixed status and body, optionally after a delay.</summary>
public sealed class StubHandler : HttpMessageHandler
{
    private readonly HttpStatusCode status;
    private readonly string body;
    private readonly TimeSpan delay;

    public StubHandler(HttpStatusCode status, string body, TimeSpan delay = default)
    {
        this.status = status;
        this.body = body;
        this.delay = delay;
    }

    /// <summary>The Retry-After header's value, when it has one.</summary>
    public string? RetryAfter { get; init; }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (delay > TimeSpan.Zero)
        {
            // Passing the token lets a client timeout or cancellation end the wait with an
            // exception in place of a response.
            await Task.Delay(delay, cancellationToken);
        }

        // Built anew per request, because a caller may dispose the one it got.
        var response = new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (RetryAfter is not null)
        {
            // Skipping validation lets a test send a malformed value as well.
            response.Headers.TryAddWithoutValidation("Retry-After", RetryAfter);
        }

        return response;
    }
}
