/*
 * Checks that a score the service answered with OK survives a sudden kill and is visible through
 * another instance. Both kill tests share one helper, which loads a service with parallel writers,
 * kills it, starts a second process over the same store and compares. The two-instance test writes
 * through one process and reads back through the other. In each, an array holds the highest
 * acknowledged score per player, and the store must show at least that.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace OstrelVolley.Leaderboard.Tests;

/// <summary>The service as separate processes: killed under load, and two instances over one PostgreSQL.</summary>
public sealed class ServiceProcessTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ostrelvolley-process-").FullName;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// Each test has disposed its services by now, so no child still holds the database when the
    /// folder is deleted.
    /// </summary>
    public void Dispose()
    {
        http.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public Task AnSqliteServiceKilledUnderWritesKeepsEveryAcknowledgedScore() =>
        KilledUnderWritesKeepsEveryAcknowledgedScore("--database", Path.Combine(folder, "scores.db"));

    [PostgresFact]
    public async Task APostgresServiceKilledUnderWritesKeepsEveryAcknowledgedScore() =>
        await KilledUnderWritesKeepsEveryAcknowledgedScore("--database-url", await PostgresServer.CreateDatabaseAsync());

    [PostgresFact]
    public async Task TwoInstancesOverOnePostgresLoseNoWriteAndNeverShowALowerScore()
    {
        var database = await PostgresServer.CreateDatabaseAsync();
        await using var first = await ServiceProcess.StartAsync("--database-url", database);
        await using var second = await ServiceProcess.StartAsync("--database-url", database);
        var instances = new[] { first.Address, second.Address };
        var acknowledged = new int[4];

        await Parallel.ForEachAsync(Enumerable.Range(0, 600), new ParallelOptions { MaxDegreeOfParallelism = 12 }, async (i, token) =>
        {
            // Players 0 and 2 go through the first instance, 1 and 3 through the second, and the
            // read below uses the opposite one.
            var player = i % acknowledged.Length;
            // Scatters the scores over 0 to 99999 so that they do not simply rise: player 0 gets
            // 0, 43044, 86088, then 29132. The long factor keeps the product from overflowing.
            var score = (int)((i * 2654435761L) % 100_000);
            using var response = await Post(instances[i % 2], "p" + player, score, token);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            InterlockedMax(ref acknowledged[player], score);

            // The other instance already shows at least what this one acknowledged.
            var seen = await Find(instances[(i + 1) % 2], "p" + player, token);
            // The value may be higher than this score, as parallel iterations write for the same
            // player.
            Assert.True(seen >= score, "p" + player + " showed " + seen + " after " + score + " was acknowledged");
        });

        for (var player = 0; player < acknowledged.Length; player++)
        {
            // All writes are finished, so both instances must now show exactly the highest
            // acknowledged score.
            Assert.Equal(acknowledged[player], await Find(first.Address, "p" + player, CancellationToken.None));
            Assert.Equal(acknowledged[player], await Find(second.Address, "p" + player, CancellationToken.None));
        }
    }

    private async Task KilledUnderWritesKeepsEveryAcknowledgedScore(params string[] store)
    {
        const int writers = 16;
        // Slot w is written only by writer w and read after all writers have ended, so it needs no
        // lock.
        var acknowledged = new int[writers];
        var total = 0;
        var service = await ServiceProcess.StartAsync(store);
        var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            var load = Enumerable.Range(0, writers).Select(w => Task.Run(async () =>
            {
                // Each writer posts 1, 2, 3 and so on until a request fails, which is how the kill
                // ends the loop.
                for (var score = 1; ; score++)
                {
                    try
                    {
                        using var response = await Post(service.Address, "w" + w, score, CancellationToken.None);
                        if (response.StatusCode != HttpStatusCode.OK)
                        {
                            return;
                        }
                    }
                    catch (HttpRequestException)
                    {
                        return;
                    }

                    // Recorded only after an OK, so a write cut off by the kill is not counted as
                    // acknowledged.
                    acknowledged[w] = score;
                    // Exactly one increment returns 400, and the writers carry on past it, so the
                    // kill lands while requests are in flight.
                    if (Interlocked.Increment(ref total) == 400)
                    {
                        enough.TrySetResult();
                    }
                }
            })).ToArray();

            // The limit ends the test if the writers stop before reaching 400, when this task
            // would never complete.
            await enough.Task.WaitAsync(TimeSpan.FromSeconds(120));
            service.Kill();
            await Task.WhenAll(load);
        }
        finally
        {
            await service.DisposeAsync();
        }

        await using var restarted = await ServiceProcess.StartAsync(store);
        for (var w = 0; w < writers; w++)
        {
            var kept = await Find(restarted.Address, "w" + w, CancellationToken.None);
            // A higher score is allowed, since a write may be stored although its answer was lost:
            // with 25 acknowledged, 26 passes and 24 fails.
            Assert.True(kept >= acknowledged[w], "w" + w + " kept " + kept + " of an acknowledged " + acknowledged[w]);
        }
    }

    private async Task<HttpResponseMessage> Post(Uri service, string player, int score, CancellationToken token)
    {
        var body = JsonSerializer.Serialize(new { player, score, seconds = 0, shortText = "x;c1" });
        var request = new HttpRequestMessage(HttpMethod.Post, new Uri(service, "scores")) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", ServiceFixture.Key);
        return await http.SendAsync(request, token);
    }

    /// <summary>
    /// An error status makes GetFromJsonAsync throw, so a lost player fails the test too.
    /// </summary>
    private async Task<int> Find(Uri service, string player, CancellationToken token) =>
        (await http.GetFromJsonAsync<ScoreEntry>(new Uri(service, "scores/" + player), token))!.Score;

    /// <summary>
    /// Raises target to value unless it is already as high. If target is 50, value 80 and another
    /// thread stores 70 first, the exchange returns 70 and the loop retries; had it stored 90, the
    /// loop would end.
    /// </summary>
    private static void InterlockedMax(ref int target, int value)
    {
        var seen = Volatile.Read(ref target);
        while (value > seen && Interlocked.CompareExchange(ref target, value, seen) is var before && before != seen)
        {
            seen = before;
        }
    }
}
