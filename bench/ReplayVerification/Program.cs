/*
 * Measures replay verification first as a plain method call and then through the running HTTP
 * service. One list of recorded matches feeds both parts, and the speed found in the first sets
 * the sending rate of the second unless a rate was given. In the second part the main flow posts
 * replays on a schedule and notes when each left, while the queue's Settled event turns those
 * times into latencies and releases the main flow after the last one. Optional reader tasks load
 * the table until then.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Game;
using OstrelVolley.Leaderboard.Verification;

namespace OstrelVolley.ReplayVerificationBench;

/// <summary>
/// How fast the leaderboard service proves replays. Records distinct scripted matches (each a
/// new player's first level), then (1) verifies them one after another on one thread: replays
/// per second per core; (2) sends them to the verifying service in this process (SQLite in a
/// temporary folder) at a steady rate and takes, for each, the time from the submission to the
/// moment its total is in the table: p50, p99, worst.
///
///     dotnet run --project bench/ReplayVerification -c Release -- [replays] [rate per second] [workers] [table readers]
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // At least one replay is needed, because the average and the warm-up below fail on an
        // empty list. A rate of 0 or less means it is derived from the measured speed.
        var count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 40;
        var rate = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 0;
        var workers = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        var readers = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 0;
        var dataRoot = Path.Combine(AppContext.BaseDirectory, "data");

        var recorded = new List<Replay>();
        var recording = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
        {
            // The index goes into the name and both seeds; names must differ because the send
            // times are looked up by player.
            recorded.Add(ScriptedMatchRecorder.Record(dataRoot, "Player" + i, level: 0, unlockedLevelLimit: 0, worldSeed: 100 + i, playerSeed: 1 + i).Replay);
        }

        Console.WriteLine($"recorded {count} matches in {recording.Elapsed.TotalSeconds:F1} s; {recorded.Average(r => r.FrameCount):F0} frames ({recorded.Average(r => r.Seconds):F1} s of play) on average");

        var verifier = new ReplayVerifier(new VerificationSettings { Enabled = true, GameData = dataRoot });
        // An untimed first pass keeps JIT compilation and other first-use costs out of the
        // measurement.
        verifier.Verify(recorded[0], recorded[0].PlayerName, PlayerProgress.Start);
        var clock = Stopwatch.StartNew();
        var accepted = 0;
        foreach (var replay in recorded)
        {
            accepted += verifier.Verify(replay, replay.PlayerName, PlayerProgress.Start).Accepted ? 1 : 0;
        }

        var perSecond = count / clock.Elapsed.TotalSeconds;
        Console.WriteLine($"verified {accepted}/{count} on one thread: {perSecond:F1} replays per second per core ({1000 / perSecond:F1} ms each)");

        if (rate <= 0)
        {
            // Stays at 70% of what one thread managed, so a backlog does not dominate the
            // latencies: 10.5 a second gives 7, and 1.2 gives 0, raised to 1. The worker count
            // plays no part, so pass a rate to load several workers.
            rate = Math.Max(1, Math.Floor(perSecond * 0.7));
        }

        var folder = Directory.CreateTempSubdirectory("ostrelvolley-verify-bench-").FullName;
        try
        {
            // Port 0 lets the system pick a free port, read back from app.Urls below. The app is
            // disposed when the try block ends, before the finally deletes the folder with its
            // database.
            await using var app = VerifiedLeaderboardService.Create(["--urls", "http://127.0.0.1:0", "--database", Path.Combine(folder, "scores.db"), "--Verification:Enabled", "true", "--Verification:Workers", workers.ToString(CultureInfo.InvariantCulture), "--Limits:WritesPerMinutePerAddress", "0", "--Limits:WritesPerMinutePerKey", "0", "--Limits:ReadsPerMinutePerAddress", "0", "--Limits:ReadsPerMinutePerKey", "0", "--Logging:LogLevel:Default", "Warning"]);
            await app.StartAsync();
            var queue = app.Services.GetRequiredService<VerificationQueue>();
            var sentAt = new Dictionary<string, long>();
            var latencies = new List<double>();
            // Without this option the code awaiting the task could continue inside TrySetResult,
            // on the thread raising Settled and while it holds the lock.
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // Subscribed before the first submission so that no result is missed.
            queue.Settled += s =>
            {
                // This lock also guards sentAt, which the sending loop writes while results come
                // in.
                lock (latencies)
                {
                    latencies.Add(Stopwatch.GetElapsedTime(sentAt[s.Player]).TotalMilliseconds);
                    if (latencies.Count == count)
                    {
                        done.TrySetResult();
                    }
                }
            };

            using var http = new HttpClient { BaseAddress = new Uri(app.Urls.Single()) };

            // Table reads alongside, closed loop, as the load benchmark mixes them: top 100 and a player's rank.
            using var stopReading = new CancellationTokenSource();
            var reads = 0L;
            var readerTasks = Enumerable.Range(0, readers).Select(r => Task.Run(async () =>
            {
                var n = 0;
                while (!stopReading.IsCancellationRequested)
                {
                    // Even turns ask for the top list, odd ones for a player. As n has already
                    // been incremented, reader 0 asks for Player2, then Player4, and reader 1 for
                    // Player3, then Player5, wrapping at count.
                    var path = (n++ & 1) == 0 ? "/scores?limit=100" : "/scores/Player" + ((r + n) % count) + "/around";
                    try
                    {
                        // Returns once the whole body has arrived; the status is not examined, so
                        // any answer counts as a read. Cancelling abandons the request uncounted
                        // and the loop ends.
                        using var answer = await http.GetAsync(path, stopReading.Token);
                        Interlocked.Increment(ref reads);
                    }
                    catch (OperationCanceledException)
                    {
                    }
                }
            })).ToArray();
            var interval = TimeSpan.FromSeconds(1 / rate);
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < count; i++)
            {
                // Due times count from the common start, so small delays do not add up: at 4 a
                // second, replay 3 is due at 750 ms. Each post is awaited, so after a slow answer
                // the overdue ones follow at once.
                var due = start + (long)(i * interval.TotalSeconds * Stopwatch.Frequency);
                while (Stopwatch.GetTimestamp() < due)
                {
                    await Task.Delay(1);
                }

                var replay = recorded[i];
                using var request = new HttpRequestMessage(HttpMethod.Post, "/replays/" + replay.PlayerName) { Content = new ByteArrayContent(ReplayCodec.Write(replay)) };
                // Gives each player a key of their own, filled up with x to 40 characters.
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ("key-of-" + replay.PlayerName).PadRight(40, 'x'));
                lock (latencies)
                {
                    // Noted before sending, so the handler finds the entry however quickly the
                    // result comes, and the latency includes the HTTP request but not the
                    // encoding.
                    sentAt[replay.PlayerName] = Stopwatch.GetTimestamp();
                }

                (await http.SendAsync(request)).EnsureSuccessStatusCode();
            }

            // If some replay has not settled after ten minutes, this throws instead of hanging.
            await done.Task.WaitAsync(TimeSpan.FromMinutes(10));
            var readSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            stopReading.Cancel();
            // The readers use the client and the app, so they must finish before either is
            // disposed.
            await Task.WhenAll(readerTasks);
            latencies.Sort();
            // Nearest rank on the sorted list: of 40 latencies, p50 is the 20th and p99 the 40th.
            // Below 100 replays p99 therefore equals the worst.
            double At(double q) => latencies[Math.Min(latencies.Count - 1, (int)Math.Ceiling(q * latencies.Count) - 1)];
            Console.WriteLine($"{workers} worker(s), at {rate:F0} replays a second: submit to updated table p50 {At(0.5):F0} ms, p99 {At(0.99):F0} ms, worst {latencies[^1]:F0} ms; verified {queue.Verified}, refused {queue.Refused}" + (readers > 0 ? $"; meanwhile {readers} readers made {reads / readSeconds:F0} table reads a second" : string.Empty));
            await app.StopAsync();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        return 0;
    }
}
