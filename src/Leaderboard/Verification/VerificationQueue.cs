/*
 * Takes replays from the request handlers, has them proven on worker threads and books the results
 * in the score store. Enqueue records a submission as queued and hands a job to the channel picked
 * by the player's name; RefuseNow records a refusal without any job. One Work loop drains each
 * channel, running Process and then Settle for every job. Request threads and workers share the
 * submissions map, the order queue and the counters, so these are concurrent collections or
 * interlocked fields. Submission states and ids live in memory only and start anew with the
 * process.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Threading.Channels;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Leaderboard.Verification;

/// <summary>
/// Replays waiting to be proven, off the request path: a bounded queue per worker, each player's
/// matches always in the same one so they are booked in the order they were sent. Each worker
/// runs on a thread of its own (a replayed game world belongs to its thread). The state of every
/// submission is kept for reading (the last ones, bounded), and every refusal is counted in the log.
/// </summary>
public sealed class VerificationQueue : BackgroundService
{
    /// <summary>Submissions whose state is remembered for reading.</summary>
    public const int RememberedSubmissions = 10_000;

    /// <summary>
    /// One channel per worker. A player's channel is picked by hash modulo the array's length, so
    /// the length must stay fixed while the service runs.
    /// </summary>
    private readonly Channel<Job>[] queues;
    private readonly VerificationSettings settings;
    private readonly ReplayVerifier verifier;
    private readonly IScoreStore store;
    private readonly ILogger<VerificationQueue> log;
    private readonly ConcurrentDictionary<string, ReplaySubmission> submissions = new(StringComparer.Ordinal);
    /// <summary>
    /// Ids in the order they were remembered, oldest first; Remember reads it to choose which
    /// submission to forget.
    /// </summary>
    private readonly ConcurrentQueue<string> order = new();
    private long nextId;
    private long refused;
    private long verified;

    public VerificationQueue(VerificationSettings settings, ReplayVerifier verifier, IScoreStore store, ILogger<VerificationQueue> log)
    {
        this.settings = settings;
        this.verifier = verifier;
        this.store = store;
        this.log = log;
        // The capacity is shared out by integer division: 256 over 4 workers gives 64 places each,
        // and 2 over 4 would give 0, which is raised to 1. Wait mode is what makes TryWrite return
        // false on a full channel; the dropping modes would accept the job and lose one.
        queues = Enumerable.Range(0, Math.Max(1, settings.Workers))
            .Select(_ => Channel.CreateBounded<Job>(new BoundedChannelOptions(Math.Max(1, settings.QueueCapacity / Math.Max(1, settings.Workers))) { FullMode = BoundedChannelFullMode.Wait }))
            .ToArray();
    }

    /// <summary>
    /// Interlocked.Read keeps a 64-bit read whole on 32-bit platforms, while other threads
    /// increment the field.
    /// </summary>
    public long Refused => Interlocked.Read(ref refused);

    public long Verified => Interlocked.Read(ref verified);

    /// <summary>Raised when a submission reaches its final state (verified or refused).</summary>
    public event Action<ReplaySubmission>? Settled;

    public ReplaySubmission? Find(string id) => submissions.TryGetValue(id, out var s) ? s : null;

    /// <summary>
    /// Ids are compared as numbers because as text "9" would sort above "10". Every remembered
    /// submission is scanned on each call.
    /// </summary>
    public IReadOnlyList<ReplaySubmission> ForPlayer(string player, int count) =>
        submissions.Values.Where(s => s.Player == player).OrderByDescending(s => long.Parse(s.Id, CultureInfo.InvariantCulture)).Take(count).ToList();

    /// <summary>Queues a replay; none when the queue is full.</summary>
    public ReplaySubmission? Enqueue(Replay replay, string player, string keyHash, string shortText)
    {
        var id = Interlocked.Increment(ref nextId).ToString(CultureInfo.InvariantCulture);
        var submission = new ReplaySubmission(id, player, VerificationStatus.Queued, Level: replay.LevelIndex);
        // The unsigned cast keeps the index in range for negative hashes: with 4 queues, -1
        // becomes 4294967295 and gives 3, where a signed remainder would give -1. The string hash
        // is stable only within one process, which is enough because the queues do not outlive it.
        var queue = queues[(int)((uint)StringComparer.Ordinal.GetHashCode(player) % (uint)queues.Length)];
        // Must come before the write: a worker may settle the job at once, and remembering it
        // afterwards would overwrite the final state with Queued.
        Remember(submission);
        if (!queue.Writer.TryWrite(new Job(submission, replay, keyHash, shortText)))
        {
            submissions.TryRemove(id, out _);
            return null;
        }

        return submission;
    }

    /// <summary>Records a refusal decided on the request itself (an unreadable replay), counted like the others.</summary>
    public ReplaySubmission RefuseNow(string player, string reason)
    {
        // Draws from the same counter as Enqueue, so ids stay unique across queued and refused
        // submissions.
        var id = Interlocked.Increment(ref nextId).ToString(CultureInfo.InvariantCulture);
        var submission = new ReplaySubmission(id, player, VerificationStatus.Refused, reason);
        Remember(submission);
        CountRefusal(submission);
        return submission;
    }

    protected override Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // LongRunning asks for a dedicated thread per loop, so the blocking waits in Work do not
        // hold thread pool threads.
        var workers = queues.Select(queue => Task.Factory.StartNew(() => Work(queue, stoppingToken), stoppingToken, TaskCreationOptions.LongRunning, TaskScheduler.Default)).ToArray();
        return Task.WhenAll(workers);
    }

    private void Work(Channel<Job> queue, CancellationToken stoppingToken)
    {
        try
        {
            // Blocks instead of awaiting, because a continuation after an await could resume on
            // another thread. The wait ends when a job arrives, and throws when the service stops.
            while (queue.Reader.WaitToReadAsync(stoppingToken).AsTask().GetAwaiter().GetResult())
            {
                while (queue.Reader.TryRead(out var job))
                {
                    Settle(Process(job, stoppingToken));
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The service stops; what still waits is answered again when the game sends it again.
        }
    }

    /// <summary>
    /// Turns one job into its final submission. The copies made using "with" keep the id, player
    /// and level from Enqueue and replace only what the verdict decides.
    /// </summary>
    private ReplaySubmission Process(Job job, CancellationToken token)
    {
        var player = job.Submission.Player;
        try
        {
            var progress = PlayerProgress.Parse(store.ProgressAsync(player, token).GetAwaiter().GetResult());
            var check = verifier.Verify(job.Replay, player, progress);
            if (!check.Accepted)
            {
                return job.Submission with { Status = VerificationStatus.Refused, Reason = check.Reason };
            }

            var digest = ReplayVerifier.MatchDigest(job.Replay);
            // Assigned again inside the callback below, whose result is needed after the store
            // returns; until then it holds the progress read before the replay.
            var booked = progress;
            var (outcome, entry) = store.ApplyVerifiedAsync(
                new VerifiedMatch(player, job.KeyHash, digest, job.ShortText),
                stored =>
                {
                    // One worker holds each player, so the stored progression is the one the match was replayed on.
                    var before = PlayerProgress.Parse(stored);
                    // With "v1 3 120 600" stored and a check of 5 points, level limit 4 and 42
                    // seconds, this books "v1 4 125 642". The limit takes the larger value so that
                    // it cannot fall, while points and seconds add up.
                    booked = new PlayerProgress(Math.Max(before.UnlockedLevelLimit, check.UnlockedLevelLimit), before.Total + check.Points, before.Seconds + check.Seconds);
                    return new DerivedScore(booked.ToString(), booked.Total, booked.Seconds);
                },
                token).GetAwaiter().GetResult();
            // Only a stored match carries points and a total; the other outcomes become refusals
            // although the replay itself was proven.
            return outcome switch
            {
                VerifiedOutcome.Stored => job.Submission with { Status = VerificationStatus.Verified, Points = check.Points, Total = entry?.Score ?? booked.Total },
                VerifiedOutcome.AlreadyCounted => job.Submission with { Status = VerificationStatus.Refused, Reason = "already counted: this match was submitted before" },
                VerifiedOutcome.Forbidden => job.Submission with { Status = VerificationStatus.Refused, Reason = "the player name belongs to another player key" },
                _ => job.Submission with { Status = VerificationStatus.Refused, Reason = "this player key holds as many names as it may" },
            };
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The exception goes to the log and the client gets a fixed reason, so one failing
            // replay leaves the worker free for the next job. Cancellation is filtered out above
            // and ends the loop in Work.
            log.LogError(e, "Verifying a replay of {Player} failed", player);
            return job.Submission with { Status = VerificationStatus.Refused, Reason = "unplayable: the service could not replay it" };
        }
    }

    private void Settle(ReplaySubmission submission)
    {
        // The final state is published before the event, so a handler that calls Find sees the
        // settled submission.
        submissions[submission.Id] = submission;
        if (submission.Status == VerificationStatus.Verified)
        {
            var count = Interlocked.Increment(ref verified);
            log.LogInformation("Replay {Id} of {Player} verified: level {Level}, {Points} points, total {Total} (verified so far: {Count})", submission.Id, submission.Player, submission.Level, submission.Points, submission.Total, count);
        }
        else
        {
            CountRefusal(submission);
        }

        // Runs the handlers on the worker's thread, so a slow one delays the jobs behind it.
        // Refusals made by RefuseNow do not come through here.
        Settled?.Invoke(submission);
    }

    private void CountRefusal(ReplaySubmission submission)
    {
        // Logs the value returned by the increment, not a second read, so two threads refusing at
        // once log different counts.
        var count = Interlocked.Increment(ref refused);
        log.LogWarning("Replay {Id} of {Player} refused: {Reason} (refused so far: {Count})", submission.Id, submission.Player, submission.Reason, count);
    }

    private void Remember(ReplaySubmission submission)
    {
        submissions[submission.Id] = submission;
        order.Enqueue(submission.Id);
        // Remembering one id beyond the 10,000 drops the oldest. Several threads may trim at once,
        // so TryDequeue also guards against an emptied queue, and removing an id that is already
        // gone does nothing.
        while (order.Count > RememberedSubmissions && order.TryDequeue(out var old))
        {
            submissions.TryRemove(old, out _);
        }
    }

    private sealed record Job(ReplaySubmission Submission, Replay Replay, string KeyHash, string ShortText);
}
