/*
 * Checks how HttpLeaderboardClient turns the answers of a service into either a sorted table or a
 * LeaderboardClientException with a message and retry advice. Most tests pass a StubHandler with a
 * fixed status and body, so no service runs. One test makes a real connection attempt that must
 * fail, and the last only compares the address the client builds.
 */
using System.Net;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Leaderboard.Tests;

/// <summary>What the client makes of answers the service should never give.</summary>
public sealed class HttpLeaderboardClientTests
{
    /// <summary>
    /// Only the test without a stub handler that downloads from this address tries to connect to
    /// it.
    /// </summary>
    private static readonly Uri Root = new("http://127.0.0.1:9/");

    /// <summary>
    /// Messages that end in a colon are followed by details the test leaves open, which is why only
    /// the start is compared. A null entry and an entry without a player give the same message.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, "<html>busy</html>", "The leaderboard service sent a malformed table: ")]
    [InlineData(HttpStatusCode.OK, """{"scores":[]}""", "The leaderboard service sent a malformed table: ")]
    [InlineData(HttpStatusCode.OK, "null", "The leaderboard service sent a malformed table: no list of scores")]
    [InlineData(HttpStatusCode.OK, "[null]", "The leaderboard service sent a malformed table: an entry without a player name")]
    [InlineData(HttpStatusCode.OK, """[{"score":4}]""", "The leaderboard service sent a malformed table: an entry without a player name")]
    [InlineData(HttpStatusCode.OK, """[{"player":"a","score":"many"}]""", "The leaderboard service sent a malformed table: ")]
    [InlineData(HttpStatusCode.InternalServerError, "[]", "The leaderboard service refused the table: HTTP 500 Internal Server Error")]
    public async Task BadTablesFailWithOneClearMessage(HttpStatusCode status, string body, string message)
    {
        using var client = new HttpLeaderboardClient(Root, null, TimeSpan.FromSeconds(5), new StubHandler(status, body));

        var error = await Assert.ThrowsAsync<LeaderboardClientException>(() => client.DownloadScoresAsync());

        Assert.StartsWith(message, error.Message);
        // The message has to stay on one line even when the body was a page of HTML.
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>
    /// The columns are the status, the Retry-After header, whether a retry is worthwhile and the
    /// expected wait in seconds. 429 and the 5xx answers can be retried with or without the header;
    /// 403 and 400 cannot.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.TooManyRequests, "7", true, 7)]
    [InlineData(HttpStatusCode.TooManyRequests, null, true, null)]
    [InlineData(HttpStatusCode.ServiceUnavailable, "30", true, 30)]
    [InlineData(HttpStatusCode.InternalServerError, null, true, null)]
    [InlineData(HttpStatusCode.Forbidden, null, false, null)]
    [InlineData(HttpStatusCode.BadRequest, null, false, null)]
    public async Task ABusyServiceIsWorthAnotherTryAndARefusalIsNot(HttpStatusCode status, string? retryAfter, bool retryable, int? seconds)
    {
        var handler = new StubHandler(status, "{}") { RetryAfter = retryAfter };
        using var client = new HttpLeaderboardClient(Root, "k", TimeSpan.FromSeconds(5), handler);

        var error = await Assert.ThrowsAsync<LeaderboardClientException>(() => client.AddScoreAsync("a", 1, 0, "A;c1"));

        Assert.Equal(retryable, error.Retryable);
        // A missing header must stay null and not turn into a wait of zero seconds.
        Assert.Equal(seconds, (int?)error.RetryAfter?.TotalSeconds);
        Assert.Equal(status == HttpStatusCode.Forbidden, error.KeyRefused);
    }

    [Fact]
    public async Task MissingTextsAndDatesReadAsEmptyAndTheTableIsSortedStably()
    {
        // "b" with 9 points moves to the front, while "a" and "c" tie at 1 and keep the order in
        // which they were sent. Entry "a" has no seconds, text or date, and reads as 0 and empty
        // strings.
        var body = """[{"player":"a","score":1},{"player":"b","score":9,"shortText":"B;c1","date":"d"},{"player":"c","score":1}]""";
        using var client = new HttpLeaderboardClient(Root, null, null, new StubHandler(HttpStatusCode.OK, body));

        var table = await client.DownloadScoresAsync();

        Assert.Equal(new[] { "b", "a", "c" }, table.Select(s => s.PlayerName));
        Assert.Equal(new LeaderboardScore("a", 1, 0, string.Empty, string.Empty), table[1]);
    }

    [Fact]
    public async Task AServiceThatDoesNotAnswerInTimeFails()
    {
        // The stub takes 30 seconds and the client allows 0.1, so the client's own limit ends the
        // call.
        using var client = new HttpLeaderboardClient(Root, null, TimeSpan.FromMilliseconds(100), new StubHandler(HttpStatusCode.OK, "[]", TimeSpan.FromSeconds(30)));

        var error = await Assert.ThrowsAsync<LeaderboardClientException>(() => client.AddScoreAsync("a", 1, 0, "A;c1"));

        Assert.Equal("The leaderboard service did not answer within 0.1 s", error.Message);
        Assert.True(error.Retryable);
    }

    [Fact]
    public async Task AServiceThatIsNotThereFails()
    {
        // Nothing listens on the discard port of this machine.
        using var client = new HttpLeaderboardClient(Root, null, TimeSpan.FromSeconds(5));

        var error = await Assert.ThrowsAsync<LeaderboardClientException>(() => client.DownloadScoresAsync());

        Assert.StartsWith("The leaderboard service could not be reached: ", error.Message);
    }

    /// <summary>
    /// The second root has no closing slash. Plain relative resolution would replace its last
    /// segment and give "/scores", so the client has to keep "/api" itself.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/scores")]
    [InlineData("http://localhost:5080/api", "http://localhost:5080/api/scores")]
    [InlineData("https://scores.ostrelvolley.example/v1/", "https://scores.ostrelvolley.example/v1/scores")]
    public void TheTableAddressIsBuiltUnderTheRoot(string root, string scores)
    {
        using var client = new HttpLeaderboardClient(new Uri(root));

        Assert.Equal(new Uri(scores), client.ScoresAddress);
    }
}
