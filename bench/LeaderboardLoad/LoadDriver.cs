/*
 * Puts a closed loop of load on a server: each client sends its next request only when the last
 * answer has been read in full, so a slower server also receives fewer requests. RunAsync times
 * the requests on one shared stopwatch, while a separate task reads the CPU clocks and
 * garbage-collection counters at both ends of the measured window. It returns raw samples, and
 * Combine pools those of several runs before working out throughput and percentiles. A kind is
 * known by its index in Kinds throughout.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Runtime;
using System.Text;

namespace OstrelVolley.LeaderboardLoad;

/// <summary>
/// Many clients at once, each sending one request after another: a fifth are submits of a random
/// player's new score under its key, two fifths top-100 reads, two fifths a random player's rank.
/// Latencies are kept from the end of the warm-up to the end of the run; CPU clocks are read at
/// the same two moments.
/// </summary>
public static class LoadDriver
{
    /// <summary>
    /// The position is the kind's number in the latency and failure arrays and in the request
    /// switch, so a reordering must be made there too.
    /// </summary>
    public static readonly string[] Kinds = { "submit", "top-100", "rank" };

    public static async Task<RunSamples> RunAsync(Uri root, int players, int clients, double warmupSeconds, double seconds, Func<double[]> cpuClocks)
    {
        // No proxy lookup, no cookies, no decompression: the generator's own work per request stays small.
        using var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = clients,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            UseProxy = false,
            UseCookies = false,
            AutomaticDecompression = System.Net.DecompressionMethods.None,
        };
        using var http = new HttpClient(handler) { BaseAddress = root, Timeout = TimeSpan.FromSeconds(30) };
        var top = new Uri(root, "scores?limit=100");
        // Indexed by kind, then client. Each list has a single writing client and needs no lock;
        // the failure counters are shared and do.
        var latencies = Kinds.Select(_ => new List<double>[clients]).ToArray();
        var failures = new int[Kinds.Length];
        var clock = Stopwatch.StartNew();
        var measureFrom = TimeSpan.FromSeconds(warmupSeconds);
        var end = measureFrom + TimeSpan.FromSeconds(seconds);

        var window = Task.Run(async () =>
        {
            // Subtracting the time already elapsed keeps the window aligned with the clients'
            // clock even if this task starts late.
            await Task.Delay(measureFrom - clock.Elapsed);
            var pausesBefore = GC.GetTotalPauseDuration();
            var collectionsBefore = GC.CollectionCount(0);
            var before = cpuClocks();
            await Task.Delay(end - clock.Elapsed);
            var after = cpuClocks();
            // Differences are taken clock by clock: {1.0, 20.0} before and {3.5, 60.0} after give
            // {2.5, 40.0}. A clock that reads NaN stays NaN.
            return (Cpu: after.Zip(before, (a, b) => a - b).ToArray(), Pauses: GC.GetTotalPauseDuration() - pausesBefore, Collections: GC.CollectionCount(0) - collectionsBefore);
        });

        var oldMode = GCSettings.LatencyMode;
        // Makes blocking full collections in the generator less likely, as they would show up as
        // server latency. The setting is process-wide, so the old mode is put back after the run.
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            // A fixed seed per client (1, 7920, 15839, ...) repeats the same sequence of requests
            // in each run, so compared servers get the same mix.
            var random = new Random(c * 7919 + 1);
            var buffer = new byte[64 * 1024];
            var own = Kinds.Select(_ => new List<double>(16384)).ToArray();
            for (var k = 0; k < Kinds.Length; k++)
            {
                latencies[k][c] = own[k];
            }

            while (clock.Elapsed < end)
            {
                // Of the rolls 0 to 4, 0 is a submit, 1 and 2 are top-100 reads, 3 and 4 are
                // ranks.
                var roll = random.Next(5);
                var kind = roll == 0 ? 0 : roll <= 2 ? 1 : 2;
                var player = random.Next(players);
                using var request = kind switch
                {
                    0 => Submit(player, random.Next(1_000_001)),
                    1 => new HttpRequestMessage(HttpMethod.Get, top),
                    _ => new HttpRequestMessage(HttpMethod.Get, "scores/p" + player),
                };

                var started = clock.ElapsedTicks;
                // Returns at the headers without buffering the body; the loop below then drains
                // it, so the latency covers the whole answer and the connection can be reused.
                using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
                await using (var body = await response.Content.ReadAsStreamAsync())
                {
                    while (await body.ReadAsync(buffer) > 0)
                    {
                    }
                }

                var finished = clock.ElapsedTicks;
                // The start decides: a request begun in the warm-up is dropped even if it ends
                // inside the window, and one begun just before the end counts even if it finishes
                // later.
                if (started < measureFrom.TotalSeconds * Stopwatch.Frequency)
                {
                    continue;
                }

                // A failed answer is counted here and its latency is still kept below, so request
                // totals include failures.
                if (!response.IsSuccessStatusCode)
                {
                    Interlocked.Increment(ref failures[kind]);
                }

                own[kind].Add((finished - started) * 1000.0 / Stopwatch.Frequency);
            }
        })));
        GCSettings.LatencyMode = oldMode;

        var (cpu, pauses, collections) = await window;
        var samples = Kinds.Select((name, k) => new KindSamples(name, latencies[k].SelectMany(l => l).ToList(), seconds, failures[k])).ToArray();
        return new RunSamples(samples, cpu, pauses.TotalMilliseconds, collections);
    }

    /// <summary>The figures of each kind over several runs taken together.</summary>
    public static KindResult[] Combine(params RunSamples[] runs) =>
        Kinds.Select((name, k) =>
        {
            // Percentiles come from the merged samples, not from averaged percentiles. Runs of
            // 4,000 and 4,800 requests over 8 seconds each give 8,800 / 16 = 550 per second.
            var all = runs.SelectMany(r => r.Kinds[k].Milliseconds).Order().ToArray();
            var seconds = runs.Sum(r => r.Kinds[k].Seconds);
            return new KindResult(name, all.Length, all.Length / seconds, Percentile(all, 0.50), Percentile(all, 0.99), runs.Sum(r => r.Kinds[k].Failures));
        }).ToArray();

    private static HttpRequestMessage Submit(int player, int score)
    {
        var body = "{\"player\":\"p" + player + "\",\"score\":" + score + ",\"seconds\":0,\"shortText\":\"Load;c1\"}";
        var request = new HttpRequestMessage(HttpMethod.Post, "scores") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", TableFiller.Key(player));
        return request;
    }

    /// <summary>
    /// Nearest rank in an ascending array: for 150 samples, 0.99 gives 148.5, rounded up to 149, so
    /// index 148. No samples give NaN.
    /// </summary>
    private static double Percentile(double[] sorted, double share) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(share * sorted.Length) - 1)];
}
