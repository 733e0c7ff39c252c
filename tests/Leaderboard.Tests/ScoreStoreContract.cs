/*
 * Holds the behaviour tests a score store has to pass, written against the store interface so a
 * subclass only supplies the store and its database. Each test opens a migrated store through
 * OpenAsync, drives it with the Submit and Verify helpers, and reads the outcome back by single
 * player or by table page. The clock moves only when a test advances it, so expected dates are
 * exact strings. Stores handed out are remembered in one list and disposed when the test ends.
 */
namespace OstrelVolley.Leaderboard.Tests;

/// <summary>The rules every store keeps, run against each store over a fresh database.</summary>
public abstract class ScoreStoreContract : IAsyncLifetime
{
    protected const string KeyA = "AAAA";
    protected const string KeyB = "BBBB";

    /// <summary>
    /// Owned by the test until DisposeAsync. A test that disposes a store itself must also take it
    /// out of this list, or it is disposed a second time.
    /// </summary>
    private readonly List<IScoreStore> opened = new();

    /// <summary>
    /// Subclasses need to hand this clock to the stores they create, because the expected dates
    /// below are counted from its start at 12:00.
    /// </summary>
    protected ManualTimeProvider Time { get; } = new(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero));

    public virtual Task InitializeAsync() => Task.CompletedTask;

    public virtual async Task DisposeAsync()
    {
        foreach (var store in opened)
        {
            await store.DisposeAsync();
        }
    }

    [StoreFact]
    public async Task TheBestScoreKeepsItsSecondsAndDateAndTheTextFollowsTheLatestWrite()
    {
        var store = await OpenAsync();
        // Written at 12:00, the time that must survive the lower score sent a minute later.
        await Submit(store, "p", 50, 7, "Ann;c1");
        Time.Advance(TimeSpan.FromMinutes(1));
        var (outcome, entry) = await store.SubmitAsync(new ScoreWrite("p", 20, 9, "Annie;c2", KeyA), CancellationToken.None);

        Assert.Equal(SubmitOutcome.Stored, outcome);
        // 20 does not beat 50, so score, seconds and date stay as they were and only the text is
        // replaced. The write's own reply carries no rank.
        Assert.Equal(new ScoreEntry("p", 50, 7, "Annie;c2", "2025-03-01T12:00:00.0000000Z"), entry);

        Time.Advance(TimeSpan.FromMinutes(1));
        await Submit(store, "p", 80, 3, "Annie;c2");
        // 80 beats 50, so seconds drop from 7 to 3 and the date moves to 12:02: they describe the
        // best run, not the best of each value. Read back this way, the entry does have its rank.
        Assert.Equal(new ScoreEntry("p", 80, 3, "Annie;c2", "2025-03-01T12:02:00.0000000Z", 1), await store.FindAsync("p", CancellationToken.None));
    }

    [StoreFact]
    public async Task RanksPagesAndRowsAroundFollowTheScoreThenTheOrderReached()
    {
        // The clock stands still for this whole test, so equal scores cannot be told apart by date
        // and the store needs another record of which came first.
        var store = await OpenAsync();
        await Submit(store, "top", 900);
        await Submit(store, "early", 100);
        await Submit(store, "late", 100);
        await Submit(store, "low", 5);
        await Submit(store, "middle", 300);

        // Sending an equal score again does not make it newer; a higher one does.
        await Submit(store, "early", 100);
        // Low rises from 5 to 100 last of the three, so it lands behind early and late although
        // its name was there before this write.
        await Submit(store, "low", 100);

        var all = await store.TopAsync(10, 0, CancellationToken.None);
        Assert.Equal(new[] { "top", "middle", "early", "late", "low" }, all.Select(e => e.Player));
        Assert.Equal(new long?[] { 1, 2, 3, 4, 5 }, all.Select(e => e.Rank));

        // Count first, then offset: skipping two rows leaves early and late, whose ranks are
        // places in the whole table, not in the page.
        var page = await store.TopAsync(2, 2, CancellationToken.None);
        Assert.Equal(new[] { ("early", 3L), ("late", 4L) }, page.Select(e => (e.Player, e.Rank!.Value)));
        // An offset equal to the five rows present is past the end and gives an empty page, not an
        // error.
        Assert.Empty(await store.TopAsync(5, 5, CancellationToken.None));

        Assert.Equal(4, (await store.FindAsync("late", CancellationToken.None))!.Rank);
        Assert.Null(await store.FindAsync("nobody", CancellationToken.None));

        // The second argument is the number of rows wanted on each side of the player.
        var around = await store.AroundAsync("early", 1, CancellationToken.None);
        Assert.Equal(new[] { ("middle", 2L), ("early", 3L), ("late", 4L) }, around.Select(e => (e.Player, e.Rank!.Value)));
        // Nobody stands above the first row, and the two missing rows are not made up with extra
        // ones from below.
        var atTheTop = await store.AroundAsync("top", 2, CancellationToken.None);
        Assert.Equal(new[] { "top", "middle", "early" }, atTheTop.Select(e => e.Player));
        Assert.Empty(await store.AroundAsync("nobody", 2, CancellationToken.None));
    }

    [StoreFact]
    public async Task EachRankAgreesWithThePlaceInTheTableAcrossTheWholeScoreRange()
    {
        // Scores on both sides of every power of two a store might count by, ties included.
        var scores = new[] { 0, 0, 1, 31, 32, 33, 255, 256, 4095, 4096, 4096, 70_000, 1_048_575, 1_048_576, 5_000_000, ScoreRules.MaxScore - 1, ScoreRules.MaxScore };
        // Every name here is claimed by KeyA, so the default allowance of five would refuse the
        // sixth.
        var store = await OpenAsync(namesPerKey: scores.Length);
        for (var i = 0; i < scores.Length; i++)
        {
            await Submit(store, "p" + i, scores[i]);
        }

        // Moves within a bucket, across each width, to a tie, and a delete.
        await Submit(store, "p0", 30);
        // From 1 to 2,000,000, a jump past most of the other scores.
        await Submit(store, "p2", 2_000_000);
        await Submit(store, "p11", 70_001);
        // From 255 up to a tie with p9 and p10 at 4096; deleting p9 next takes one member out of
        // that tie.
        await Submit(store, "p6", 4096);
        await store.DeleteAsync("p9", KeyA, CancellationToken.None);

        // One page has to hold all 16 remaining rows, so MaxPage cannot go below that without
        // breaking the count.
        var table = await store.TopAsync(ScoreEndpoints.MaxPage, 0, CancellationToken.None);
        Assert.Equal(scores.Length - 1, table.Count);
        foreach (var entry in table)
        {
            // The rank of a single lookup is compared with the rank from the listing, so a store
            // that works them out in two ways must keep both in step.
            Assert.Equal(entry.Rank, (await store.FindAsync(entry.Player, CancellationToken.None))!.Rank);
        }
    }

    [StoreFact]
    public async Task AnotherKeyIsRefusedAndAFreedNameStaysWithItsKey()
    {
        var store = await OpenAsync();
        await Submit(store, "p", 50);

        // 999 would beat the stored 50, so only the key can be the reason for refusal.
        Assert.Equal(SubmitOutcome.Forbidden, (await store.SubmitAsync(new ScoreWrite("p", 999, 0, "x", KeyB), CancellationToken.None)).Outcome);
        Assert.Equal(DeleteOutcome.Forbidden, await store.DeleteAsync("p", KeyB, CancellationToken.None));
        Assert.Equal(DeleteOutcome.Deleted, await store.DeleteAsync("p", KeyA, CancellationToken.None));
        // The owner gets NotFound for a name with no score left, not Forbidden and not a second
        // Deleted.
        Assert.Equal(DeleteOutcome.NotFound, await store.DeleteAsync("p", KeyA, CancellationToken.None));
        Assert.Null(await store.FindAsync("p", CancellationToken.None));
        Assert.Empty(await store.TopAsync(10, 0, CancellationToken.None));

        // Freed, the name is still the first key's: another cannot take it, the first starts again from the bottom.
        Assert.Equal(SubmitOutcome.Forbidden, (await store.SubmitAsync(new ScoreWrite("p", 1, 0, "x", KeyB), CancellationToken.None)).Outcome);
        // 3 is accepted as the new score although 50 stood here before, which shows that the
        // delete dropped the old best.
        await Submit(store, "p", 3);
        Assert.Equal(3, (await store.FindAsync("p", CancellationToken.None))!.Score);
    }

    [StoreFact]
    public async Task AKeyClaimsABoundedNumberOfNamesEvenAfterDeletingThem()
    {
        var store = await OpenAsync(namesPerKey: 2);
        await Submit(store, "one", 1);
        await Submit(store, "two", 2);
        // Deleting removes the score but gives no slot back, so KeyA still has both of its names
        // in use.
        await store.DeleteAsync("two", KeyA, CancellationToken.None);

        // This refusal must not claim the name either, since KeyB takes "three" further down.
        Assert.Equal(SubmitOutcome.TooManyNames, (await store.SubmitAsync(new ScoreWrite("three", 3, 0, "x", KeyA), CancellationToken.None)).Outcome);

        // Its own names stay writable, and other keys are not affected.
        await Submit(store, "one", 10);
        await Submit(store, "two", 20);
        Assert.Equal(SubmitOutcome.Stored, (await store.SubmitAsync(new ScoreWrite("three", 3, 0, "x", KeyB), CancellationToken.None)).Outcome);
        Assert.Equal(new[] { "two", "one", "three" }, (await store.TopAsync(10, 0, CancellationToken.None)).Select(e => e.Player));
    }

    [StoreFact]
    public async Task ConcurrentWritesNeverLowerAnAcknowledgedScore()
    {
        var store = await OpenAsync();
        var acknowledged = new int[4];
        // 400 writes over four players give each player 100, with up to 16 in flight, so writes to
        // one row overlap.
        await Parallel.ForEachAsync(Enumerable.Range(0, 400), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, token) =>
        {
            var player = i % acknowledged.Length;
            // Scatters the scores so that low ones follow high ones: player 0 is sent 0, 676 and
            // 352 for i = 0, 4 and 8.
            var score = (i * 7919) % 1000;
            var (outcome, entry) = await store.SubmitAsync(new ScoreWrite("p" + player, score, 0, "x", KeyA), token);
            Assert.Equal(SubmitOutcome.Stored, outcome);
            // The reply may hold more than was sent, because an earlier or overlapping write can
            // already have set a higher best.
            Assert.True(entry!.Score >= score);
            InterlockedMax(ref acknowledged[player], score);
        });

        for (var player = 0; player < acknowledged.Length; player++)
        {
            // Equality catches both a lost high score and one that was never acknowledged. It can
            // be checked only now that all writes have finished.
            Assert.Equal(acknowledged[player], (await store.FindAsync("p" + player, CancellationToken.None))!.Score);
        }

        // Each player's own rank agrees with its place in the table.
        await store.DeleteAsync("p1", KeyA, CancellationToken.None);
        foreach (var entry in await store.TopAsync(10, 0, CancellationToken.None))
        {
            Assert.Equal(entry.Rank, (await store.FindAsync(entry.Player, CancellationToken.None))!.Rank);
        }
    }

    [StoreFact]
    public async Task VerifiedMatchesDeriveFromTheStoredProgressionAndCountOnce()
    {
        var store = await OpenAsync();
        // With nothing stored, the count becomes 1 and the score 100; the next match reads "1" and
        // gives 200.
        Assert.Equal((VerifiedOutcome.Stored, 100), await Verify(store, "p", "m1"));
        Assert.Equal((VerifiedOutcome.Stored, 200), await Verify(store, "p", "m2"));
        Assert.Equal((VerifiedOutcome.AlreadyCounted, 200), await Verify(store, "p", "m1"));
        // Neither the repeated m1 nor the refused m3 may move the progression, so it still reads
        // "2" below.
        Assert.Equal((VerifiedOutcome.Forbidden, 200), await Verify(store, "p", "m3", KeyB));
        Assert.Equal("2", await store.ProgressAsync("p", CancellationToken.None));

        // A reset takes the progression with it; matches counted stay counted.
        await store.DeleteAsync("p", KeyA, CancellationToken.None);
        Assert.Null(await store.ProgressAsync("p", CancellationToken.None));
        // Only the outcome is compared, as the player has no entry after the reset.
        Assert.Equal(VerifiedOutcome.AlreadyCounted, (await Verify(store, "p", "m2")).Outcome);
        Assert.Equal((VerifiedOutcome.Stored, 100), await Verify(store, "p", "m4"));
    }

    [StoreFact]
    public async Task ConcurrentVerifiedMatchesOfOnePlayerEachDeriveFromTheLast()
    {
        var store = await OpenAsync();
        // Each digest is different, so each call must count. Two calls deriving from the same
        // stored count would leave the final progression below 24.
        await Parallel.ForEachAsync(Enumerable.Range(0, 24), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (i, _) =>
            Assert.Equal(VerifiedOutcome.Stored, (await Verify(store, "p", "m" + i)).Outcome));

        Assert.Equal("24", await store.ProgressAsync("p", CancellationToken.None));
        Assert.Equal(2400, (await store.FindAsync("p", CancellationToken.None))!.Score);
    }

    [StoreFact]
    public async Task MigratingAgainKeepsTheTable()
    {
        var store = await OpenAsync();
        await Submit(store, "p", 70);
        // Closed before reopening, so the score can only come from the database and not from
        // memory held by the first store.
        await store.DisposeAsync();
        opened.Remove(store);

        var again = await OpenAsync();
        // OpenAsync has already migrated this store, so this runs the migration again over a
        // filled, current database.
        await again.MigrateAsync(CancellationToken.None);

        Assert.Equal(70, (await again.FindAsync("p", CancellationToken.None))!.Score);
        Assert.True(await again.IsHealthyAsync(CancellationToken.None));
    }

    /// <summary>A new, migrated store over this test's database.</summary>
    protected async Task<IScoreStore> OpenAsync(int namesPerKey = 5)
    {
        var store = await CreateStoreAsync(namesPerKey);
        // Listed before migrating, so a store whose migration throws is still disposed.
        opened.Add(store);
        await store.MigrateAsync(CancellationToken.None);
        return store;
    }

    /// <summary>A store over this test's database, not yet migrated.</summary>
    protected abstract Task<IScoreStore> CreateStoreAsync(int namesPerKey);

    /// <summary>
    /// For a store made without OpenAsync; one that came from there is already listed and would be
    /// disposed twice.
    /// </summary>
    protected void Track(IScoreStore store) => opened.Add(store);

    /// <summary>
    /// Passes only when the write is Stored, which includes a score below the best. Tests expecting
    /// a refusal call SubmitAsync themselves.
    /// </summary>
    protected static async Task Submit(IScoreStore store, string player, int score, int seconds = 0, string text = "x;c1", string key = KeyA)
    {
        var (outcome, _) = await store.SubmitAsync(new ScoreWrite(player, score, seconds, text, key), CancellationToken.None);
        Assert.Equal(SubmitOutcome.Stored, outcome);
    }

    /// <summary>A verified match that counts one more won match: the progression is the count, the total a hundred a match.</summary>
    private static async Task<(VerifiedOutcome Outcome, int Score)> Verify(IScoreStore store, string player, string digest, string key = KeyA)
    {
        // The callback depends on nothing but its argument, so the same stored progression gives
        // the same result however often it is run.
        var (outcome, _) = await store.ApplyVerifiedAsync(
            new VerifiedMatch(player, key, digest, "x;c1"),
            stored =>
            {
                var matches = (stored is null ? 0 : int.Parse(stored)) + 1;
                return new DerivedScore(matches.ToString(), matches * 100, 0);
            },
            CancellationToken.None);
        // The score comes from a separate read, with 0 for a missing entry. When calls overlap it
        // may include other matches, so the concurrent test looks only at the outcome.
        return (outcome, (await store.FindAsync(player, CancellationToken.None))?.Score ?? 0);
    }

    /// <summary>
    /// Raises target to value without a lock, needed because parallel writes for one player share a
    /// slot.
    /// </summary>
    private static void InterlockedMax(ref int target, int value)
    {
        var seen = Volatile.Read(ref target);
        while (value > seen)
        {
            var before = Interlocked.CompareExchange(ref target, value, seen);
            if (before == seen)
            {
                return;
            }

            // Another thread got in first, so the comparison is repeated with what it wrote.
            // Raising 5 to 9, finding 7 means another try, while finding 10 ends the loop.
            seen = before;
        }
    }
}
