/*
 * Exercises the leaderboard service over HTTP: ordering, resubmission, ownership by key, input
 * limits, paging and persistence. Tests go through the game's client where it offers the call, and
 * through service.Http where they need a raw body, a query string or a status code the client
 * would hide. xUnit makes a new instance of the class for each test, so each one has its own
 * fixture, brought up by InitializeAsync and taken down by DisposeAsync. Expected dates depend on
 * service.Time, which the tests move forward by hand.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Leaderboard.Tests;

/// <summary>The service over real HTTP, through the game's client where the game would call it.</summary>
public sealed class LeaderboardServiceTests : IAsyncLifetime
{
    private readonly ServiceFixture service = new();

    public Task InitializeAsync() => service.InitializeAsync();

    public Task DisposeAsync() => service.DisposeAsync();

    [Fact]
    public async Task SubmittedScoresComeBackHighestFirst()
    {
        var client = service.Client();
        await client.AddScoreAsync("deviceA", 120, 0, "Ann;c1");
        await client.AddScoreAsync("deviceB", 300, 0, "Bob;c2");
        // An empty name in front of the semicolon is accepted.
        await client.AddScoreAsync("deviceC", 5, 0, ";c3");

        var table = await client.DownloadScoresAsync();

        // The scores were sent as 120, 300, 5, so neither the order of arrival nor its reverse
        // would pass.
        Assert.Equal(new[] { "deviceB", "deviceA", "deviceC" }, table.Select(s => s.PlayerName));
        Assert.Equal(new[] { 300, 120, 5 }, table.Select(s => s.Score));
        Assert.Equal("Ann;c1", table[1].ShortText);
        Assert.Equal(0, table[1].Seconds);
        // The date is the service's clock in UTC with seven decimals; the client sends none.
        Assert.Equal("2025-03-01T12:00:00.0000000Z", table[1].Date);
    }

    [Fact]
    public async Task ResubmittingKeepsTheHighestScoreWithItsDateAndTakesTheLatestText()
    {
        var client = service.Client();
        await client.AddScoreAsync("deviceA", 50, 0, "Ann;c1");
        service.Time.Advance(TimeSpan.FromMinutes(1));
        await client.AddScoreAsync("deviceA", 20, 7, "Annie;c2");

        var lower = Assert.Single(await client.DownloadScoresAsync());
        // 20 does not beat 50, so the score, its 0 seconds and its date stay, and the 7 seconds
        // sent along are dropped. Only the text changes.
        Assert.Equal(new LeaderboardScore("deviceA", 50, 0, "Annie;c2", "2025-03-01T12:00:00.0000000Z", 1), lower);

        service.Time.Advance(TimeSpan.FromMinutes(1));
        await client.AddScoreAsync("deviceA", 80, 3, "Annie;c2");
        var higher = Assert.Single(await client.DownloadScoresAsync());
        // 80 beats 50, so the score, the 3 seconds and the date are replaced together. The date is
        // two minutes past the start because the clock was moved twice by one minute.
        Assert.Equal(new LeaderboardScore("deviceA", 80, 3, "Annie;c2", "2025-03-01T12:02:00.0000000Z", 1), higher);
    }

    [Fact]
    public async Task EqualScoresKeepTheOrderInWhichTheyWereReached()
    {
        var client = service.Client();
        await client.AddScoreAsync("early", 100, 0, "E;c1");
        service.Time.Advance(TimeSpan.FromSeconds(1));
        await client.AddScoreAsync("late", 100, 0, "L;c1");
        service.Time.Advance(TimeSpan.FromSeconds(1));

        // Sending the same score again does not make it newer.
        await client.AddScoreAsync("early", 100, 0, "E;c1");
        // These two arrive at the same clock reading, so the date alone cannot order them. The one
        // that came first must still stand first.
        await client.AddScoreAsync("same", 100, 0, "S;c1");
        await client.AddScoreAsync("sameToo", 100, 0, "T;c1");

        var table = await client.DownloadScoresAsync();

        Assert.Equal(new[] { "early", "late", "same", "sameToo" }, table.Select(s => s.PlayerName));
    }

    [Fact]
    public async Task DeletingRemovesOnlyThatEntryAndAMissingEntryIsNoError()
    {
        var client = service.Client();
        await client.AddScoreAsync("deviceA", 50, 0, "Ann;c1");
        await client.AddScoreAsync("deviceB", 60, 0, "Bob;c1");

        await client.DeleteScoreAsync("deviceA");
        // The second call finds no entry and must return without an exception.
        await client.DeleteScoreAsync("deviceA");

        Assert.Equal(new[] { "deviceB" }, (await client.DownloadScoresAsync()).Select(s => s.PlayerName));

        // After a reset the player starts again from the bottom.
        await client.AddScoreAsync("deviceA", 3, 0, "Ann;c1");
        // The deleted entry held 50. Had it survived in any form, the rule that the highest score
        // is kept would show 50 here, not 3.
        Assert.Equal(3, (await client.DownloadScoresAsync()).Single(s => s.PlayerName == "deviceA").Score);
    }

    [Fact]
    public async Task OnlyTheKeyThatMadeAnEntryCanChangeOrDeleteIt()
    {
        await service.Client().AddScoreAsync("deviceA", 50, 0, "Ann;c1");
        var intruder = service.Client(ServiceFixture.OtherKey);
        var anonymous = service.Client(key: null);

        // 999 would beat the stored 50, so only the check of the key keeps it out.
        var overwrite = await Assert.ThrowsAsync<LeaderboardClientException>(() => intruder.AddScoreAsync("deviceA", 999, 0, "Mallory;c1"));
        var delete = await Assert.ThrowsAsync<LeaderboardClientException>(() => intruder.DeleteScoreAsync("deviceA"));
        // "deviceZ" belongs to nobody yet, so the 401 comes from the missing key and not from
        // another owner.
        var keyless = await Assert.ThrowsAsync<LeaderboardClientException>(() => anonymous.AddScoreAsync("deviceZ", 1, 0, "Z;c1"));

        Assert.Equal("The leaderboard service refused the score: HTTP 403 Forbidden", overwrite.Message);
        Assert.Equal("The leaderboard service refused to delete the score: HTTP 403 Forbidden", delete.Message);
        Assert.Equal("The leaderboard service refused the score: HTTP 401 Unauthorized", keyless.Message);
        // Reading takes no key: the client without one gets the table. It also shows that neither
        // the score nor the text was touched.
        var entry = Assert.Single(await anonymous.DownloadScoresAsync());
        Assert.Equal((50, "Ann;c1"), (entry.Score, entry.ShortText));
    }

    /// <summary>
    /// Each row breaks the format in one way. 1000000001 still fits an int and is refused for its
    /// size, while 99999999999 does not fit one at all; both must end in 400. A missing score is
    /// refused too, and not read as 0. The last three rows are a cut-off object, an array and an
    /// empty body.
    /// </summary>
    [Theory]
    [InlineData("""{"player":"","score":1,"seconds":0,"shortText":"a;c1"}""")]
    [InlineData("""{"player":"has space","score":1,"seconds":0,"shortText":"a;c1"}""")]
    [InlineData("""{"player":"a'; DROP TABLE scores;--","score":1,"seconds":0,"shortText":"a;c1"}""")]
    [InlineData("""{"player":"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa","score":1,"seconds":0,"shortText":"a;c1"}""")]
    [InlineData("""{"player":"p","score":-1,"seconds":0,"shortText":"a;c1"}""")]
    [InlineData("""{"player":"p","score":1000000001,"seconds":0,"shortText":"a;c1"}""")]
    [InlineData("""{"player":"p","score":99999999999,"seconds":0,"shortText":"a;c1"}""")]
    [InlineData("""{"player":"p","score":"12","seconds":0,"shortText":"a;c1"}""")]
    [InlineData("""{"player":"p","score":1,"seconds":-5,"shortText":"a;c1"}""")]
    [InlineData("""{"player":"p","score":1,"seconds":0}""")]
    [InlineData("""{"player":"p","seconds":0,"shortText":"a;c1"}""")]
    [InlineData("""{"player":"p","score":1,"seconds":0,"shortText":"line\nbreak"}""")]
    [InlineData("""{"player":"p","score":1,"seconds":0,"shortText":"a;c1" """)]
    [InlineData("[1,2]")]
    [InlineData("")]
    public async Task BadSubmissionsAreRefusedWith400(string body)
    {
        // The body is sent raw because the client would not produce most of these. The key is a
        // proper one, so the refusal is about the body.
        using var request = new HttpRequestMessage(HttpMethod.Post, "scores") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ServiceFixture.Key);

        using var response = await service.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // A refused submission must leave no row behind.
        Assert.Empty(await service.Client().DownloadScoresAsync());
    }

    [Fact]
    public async Task LongShortTextsAndOversizedBodiesAreRefused()
    {
        var client = service.Client();
        // 201 characters are refused and 200, sent below, are accepted, so the limit itself is
        // allowed.
        var tooLong = await Assert.ThrowsAsync<LeaderboardClientException>(() => client.AddScoreAsync("p", 1, 0, new string('x', 201)));
        Assert.Equal("The leaderboard service refused the score: HTTP 400 Bad Request", tooLong.Message);

        await client.AddScoreAsync("p", 1, 0, new string('x', 200));

        // This text also breaks the limit of 200, but the body is so large that the size check
        // answers first, with 413 in place of 400.
        var huge = "{\"player\":\"q\",\"score\":1,\"seconds\":0,\"shortText\":\"" + new string('x', 20_000) + "\"}";
        using var request = new HttpRequestMessage(HttpMethod.Post, "scores") { Content = new StringContent(huge, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ServiceFixture.Key);
        using var response = await service.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal(new[] { "p" }, (await client.DownloadScoresAsync()).Select(s => s.PlayerName));
    }

    [Fact]
    public async Task PlayerNamesTravelAsOneEscapedPathSegment()
    {
        var client = service.Client();
        await client.AddScoreAsync("a", 1, 0, "A;c1");

        // Unescaped, "a/../b" would collapse to "b" and the question mark would start a query, so
        // the request would name a different player. Escaped, the whole name reaches the service,
        // which refuses it with 400.
        Assert.Equal(new Uri(service.Address, "scores/a%2F..%2Fb%20c%3Fx%3D1"), client.PlayerAddress("a/../b c?x=1"));
        var refused = await Assert.ThrowsAsync<LeaderboardClientException>(() => client.DeleteScoreAsync("a/../b c?x=1"));
        Assert.Equal("The leaderboard service refused to delete the score: HTTP 400 Bad Request", refused.Message);
        Assert.Single(await client.DownloadScoresAsync());
    }

    [Fact]
    public async Task TheTableComesInBoundedPagesAndAPlayerWithRankAndNeighbours()
    {
        var client = service.Client();
        // The scores run from 10 for p1 to 50 for p5, so p5 has rank 1 and p1 rank 5.
        for (var i = 1; i <= 5; i++)
        {
            await client.AddScoreAsync("p" + i, i * 10, 0, "P;c1");
        }

        // Offset 1 skips p5 and limit 2 takes p4 and p3. Their ranks count from the top of the
        // whole table, not from the start of the page.
        var page = await service.Http.GetFromJsonAsync<ScoreEntry[]>("scores?limit=2&offset=1");
        Assert.Equal(new[] { ("p4", 2L), ("p3", 3L) }, page!.Select(e => (e.Player, e.Rank!.Value)));
        Assert.Equal(5, (await service.Http.GetFromJsonAsync<ScoreEntry[]>("scores"))!.Length);

        var own = await service.Http.GetFromJsonAsync<ScoreEntry>("scores/p2");
        Assert.Equal(("p2", 20, 4L), (own!.Player, own.Score, own.Rank!.Value));
        // Up to two rows are given on each side of p2. Above are p4 and p3, but below only p1 is
        // left, so four rows come back and not five.
        var around = await service.Http.GetFromJsonAsync<ScoreEntry[]>("scores/p2/around?count=2");
        Assert.Equal(new[] { "p4", "p3", "p2", "p1" }, around!.Select(e => e.Player));

        // Values out of range are refused and not cut down to the nearest allowed one. A
        // well-formed name without an entry gives 404, while a name with a space gives 400.
        foreach (var (path, status) in new[]
        {
            ("scores?limit=501", HttpStatusCode.BadRequest),
            ("scores?limit=0", HttpStatusCode.BadRequest),
            ("scores?offset=-1", HttpStatusCode.BadRequest),
            ("scores?limit=many", HttpStatusCode.BadRequest),
            ("scores/nobody", HttpStatusCode.NotFound),
            ("scores/nobody/around", HttpStatusCode.NotFound),
            ("scores/p2/around?count=51", HttpStatusCode.BadRequest),
            ("scores/a%20b", HttpStatusCode.BadRequest),
        })
        {
            using var response = await service.Http.GetAsync(path);
            // The path goes into the failure text because all rows share this one assertion.
            Assert.True(response.StatusCode == status, path + " answered " + response.StatusCode);
        }
    }

    [Fact]
    public async Task TheTableIsKeptInTheDatabaseAcrossRestarts()
    {
        await service.Client().AddScoreAsync("deviceA", 70, 0, "Ann;c4");

        await service.RestartAsync();

        // A new client is taken after the restart, and the row it reads was written before it.
        var entry = Assert.Single(await service.Client().DownloadScoresAsync());
        Assert.Equal(("deviceA", 70, "Ann;c4"), (entry.PlayerName, entry.Score, entry.ShortText));
        Assert.True(File.Exists(service.DatabasePath));
    }
}
