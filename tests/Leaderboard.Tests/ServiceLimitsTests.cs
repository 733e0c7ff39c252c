/*
 * Checks over real HTTP and raw sockets that the service limits request rates, drops idle or
 * unfinished connections, and refuses or cleans bad names and text. Each test starts its own
 * service through Start, passing limits as command-line settings, so counts and data do not carry
 * over between tests. Post and Body build the JSON writes, while ReadOrReset lets the socket tests
 * treat a close and a reset alike. The service must be disposed by the test, which also removes
 * its temporary folder.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;

namespace OstrelVolley.Leaderboard.Tests;

/// <summary>The bounds that keep one client from taking the service from everyone else.</summary>
public sealed class ServiceLimitsTests
{
    [Fact]
    public async Task TooManyWritesPerKeyAndReadsPerAddressAreAnswered429WithRetryAfter()
    {
        await using var service = await Start("--Limits:WritesPerMinutePerKey", "2", "--Limits:ReadsPerMinutePerAddress", "3");

        var writes = new List<HttpStatusCode>();
        // Each write uses a new player name, so what is being counted is the key and not the name.
        for (var i = 0; i < 3; i++)
        {
            using var response = await Post(service, "p" + i, ServiceFixture.Key);
            writes.Add(response.StatusCode);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                // The header has to be a whole number of seconds; a date would fail to parse, and
                // 0 would invite an immediate retry.
                Assert.True(int.Parse(response.Headers.GetValues("Retry-After").Single()) >= 1);
            }
        }

        Assert.Equal(new[] { HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests }, writes);

        // Another key from the same address still writes.
        using (var other = await Post(service, "q", ServiceFixture.OtherKey))
        {
            Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        }

        var reads = new List<HttpStatusCode>();
        // One more than the limit of three. The four writes above must not use up the read
        // allowance, or an earlier read would be refused.
        for (var i = 0; i < 4; i++)
        {
            using var response = await service.Http.GetAsync("scores");
            reads.Add(response.StatusCode);
        }

        Assert.Equal(HttpStatusCode.TooManyRequests, reads[^1]);
        Assert.All(reads.SkipLast(1), status => Assert.Equal(HttpStatusCode.OK, status));

        // The load balancer's probe is never limited.
        using var health = await service.Http.GetAsync("health");
        // Asked for after the reads have run out, from the same address, so an answer of 200 shows
        // this route is outside the read limit.
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Equal("ok", await health.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The last value is the largest int, where any further addition or multiplication in int would
    /// overflow. A limiter that derives other numbers from the setting has to cope with that.
    /// </summary>
    [Theory]
    [InlineData("61")]
    [InlineData("1000000000")]
    [InlineData("2147483647")]
    public async Task AnyLimitUpToTheLargestNumberLetsRequestsThrough(string perMinute)
    {
        // All four limits are set together, so none is left at its default to decide the result.
        await using var service = await Start(
            "--Limits:WritesPerMinutePerKey", perMinute, "--Limits:WritesPerMinutePerAddress", perMinute,
            "--Limits:ReadsPerMinutePerKey", perMinute, "--Limits:ReadsPerMinutePerAddress", perMinute);

        using var write = await Post(service, "p", ServiceFixture.Key);
        Assert.Equal(HttpStatusCode.OK, write.StatusCode);
        using var read = await service.Http.GetAsync("scores");
        Assert.Equal(HttpStatusCode.OK, read.StatusCode);
    }

    [Fact]
    public async Task ConnectionsThatSendNothingAreClosedAndTheServiceStaysUp()
    {
        // Eight sockets against a cap of four exercise both ways of closing, and one-second
        // timeouts keep the wait short.
        await using var service = await Start("--Limits:IdleSeconds", "1", "--Limits:HeaderSeconds", "1", "--Limits:MaxConnections", "4");
        var held = new List<TcpClient>();
        try
        {
            for (var i = 0; i < 8; i++)
            {
                var client = new TcpClient();
                // Connecting can succeed even over the cap, because the system completes the TCP
                // handshake before the service decides. The refusal shows up only when reading.
                await client.ConnectAsync(service.Address.Host, service.Address.Port);
                held.Add(client);
            }

            // Every held connection ends from the service's side: those over the cap at once, the rest once idle.
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            foreach (var client in held)
            {
                var buffer = new byte[16];
                var read = await ReadOrReset(client.GetStream(), buffer, patience.Token);
                // Nothing was sent, so no reply is expected either: the read must end without a
                // single byte.
                Assert.Equal(0, read);
            }

            // Succeeds only if the closed connections have given their places under the cap back.
            using var response = await service.Http.GetAsync("scores");
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
        finally
        {
            // Runs on a failed assertion too, and before the service is stopped, because the
            // service belongs to the outer scope.
            held.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public async Task AHalfSentRequestIsCutOff()
    {
        await using var service = await Start("--Limits:HeaderSeconds", "1");
        using var client = new TcpClient();
        await client.ConnectAsync(service.Address.Host, service.Address.Port);
        var stream = client.GetStream();
        // The blank line that ends the headers is left out, so the request stays incomplete
        // however long the service waits.
        await stream.WriteAsync(Encoding.ASCII.GetBytes("GET /scores HTTP/1.1\r\nHost: x\r\n"));

        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var buffer = new byte[4096];
        var total = new StringBuilder();
        int read;
        // A reply can arrive in several pieces, so reading goes on until the connection ends. If
        // the service never closed it, the time limit would fail the test.
        while ((read = await ReadOrReset(stream, buffer, patience.Token)) > 0)
        {
            total.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        // An error reply before the close is acceptable, as is no reply; only a successful answer
        // is wrong.
        Assert.DoesNotContain("200 OK", total.ToString());
    }

    /// <summary>
    /// URL handling resolves "." and ".." as path steps, so "scores/.." would never reach a player
    /// of that name. The name travels in the JSON body here, so it arrives unchanged. Three dots
    /// are no such step but are refused as well.
    /// </summary>
    [Theory]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("...")]
    public async Task NamesNoRouteCouldAddressAreRefused(string player)
    {
        await using var service = await Start();

        using var response = await Post(service, player, ServiceFixture.Key);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>
    /// The rows cover direction overrides and isolates, zero-width characters, line separators and
    /// the soft hyphen. The last row guards against removing too much: accented letters and an
    /// emoji made of two UTF-16 halves must come through intact.
    /// </summary>
    [Theory]
    [InlineData("\u202Egnp.exe;c1", "gnp.exe;c1")]
    [InlineData("Ad\u200Bmin;c1", "Admin;c1")]
    [InlineData("\u2066Bob\u2069;c1", "Bob;c1")]
    [InlineData("two\u2028lines\u2029;c1", "twolines;c1")]
    [InlineData("soft\u00ADhyphen\uFEFF;c1", "softhyphen;c1")]
    [InlineData("Zoë 🏐;c1", "Zoë 🏐;c1")]
    public async Task InvisibleAndDirectionCharactersAreTakenOutOfTheShortText(string sent, string stored)
    {
        await using var service = await Start();

        using var response = await Post(service, "p", ServiceFixture.Key, sent);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);

        // Read back with a separate request, so the check is on the stored text and not on an echo
        // in the write's reply.
        var entry = await service.Http.GetFromJsonAsync<ScoreEntry>("scores/p");
        Assert.Equal(stored, entry!.ShortText);
    }

    [Fact]
    public async Task ALoneHalfOfACharacterIsRefused()
    {
        await using var service = await Start();

        using var response = await service.Http.PostAsync("scores", Body("""{"player":"p","score":1,"seconds":0,"shortText":"a\ud800b"}"""), ServiceFixture.Key);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>
    /// The caller owns the result and needs "await using", or the service keeps running after the
    /// test.
    /// </summary>
    private static async Task<ServiceFixture> Start(params string[] settings)
    {
        var service = new ServiceFixture(settings);
        await service.InitializeAsync();
        return service;
    }

    /// <summary>
    /// The anonymous object's member names become the JSON field names as written, so renaming a
    /// parameter changes the request.
    /// </summary>
    private static Task<HttpResponseMessage> Post(ServiceFixture service, string player, string key, string shortText = "x;c1")
    {
        var body = System.Text.Json.JsonSerializer.Serialize(new { player, score = 10, seconds = 0, shortText });
        return service.Http.PostAsync("scores", Body(body), key);
    }

    /// <summary>
    /// Builds a new message for each call, because HttpClient refuses to send the same one twice.
    /// </summary>
    private static HttpRequestMessage Body(string json) =>
        new(HttpMethod.Post, "scores") { Content = new StringContent(json, Encoding.UTF8, "application/json") };

    /// <summary>
    /// Returns 0 for an orderly close and for a reset, as either means the service ended the
    /// connection. Cancellation is not caught, so a timeout is not mistaken for a close.
    /// </summary>
    private static async Task<int> ReadOrReset(NetworkStream stream, byte[] buffer, CancellationToken token)
    {
        try
        {
            return await stream.ReadAsync(buffer, token);
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
