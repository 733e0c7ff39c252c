/*
 * Keeps scores, verified-match progress and the names counted per key in SQLite. MigrateAsync has
 * to finish before the other calls, since it creates the tables and sets the tiebreak counter.
 * SubmitAsync, ApplyVerifiedAsync and DeleteAsync wrap their SQL in a callback that Write puts in
 * a channel; WriteLoop runs the callbacks one after another and completes each caller's task after
 * the commit. That serial loop lets a callback check first, write afterwards and use nextTiebreak
 * without a lock. Reads bypass the queue and see committed rows. DisposeAsync drains the queue
 * before it closes the connections.
 */
using System.Globalization;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace OstrelVolley.Leaderboard;

/// <summary>
/// The table in an SQLite database file, for one service instance. Every statement takes its
/// values as parameters. Writes go through one connection and one writer, which commits the
/// writes waiting together, so they never wait in SQLite's busy loop and share one sync to disk;
/// reads run side by side on pooled connections (write-ahead log). Each write is synced to disk
/// before it is acknowledged.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    // Version 1 is the table of the first release, so that its files are upgraded in place.
    // Version 2: "tiebreak" orders equal scores (larger = reached earlier), so that rank order
    // is (score, tiebreak) descending, one index serving the top, ranks and rows around a player;
    // "removed" keeps a deleted player's name claimed; "keys" counts the names of each key.
    // Version 3: "score_buckets" counts the players per 256 points of score, kept by triggers in
    // the writing transaction, so a rank adds up the buckets above and counts only its own bucket.
    // Version 4: each player's progression from verified matches, and the matches counted.
    private static readonly string[] Migrations =
    {
        """
        CREATE TABLE IF NOT EXISTS scores (
            player     TEXT    NOT NULL PRIMARY KEY,
            score      INTEGER NOT NULL,
            seconds    INTEGER NOT NULL,
            short_text TEXT    NOT NULL,
            date       TEXT    NOT NULL,
            key_hash   TEXT    NOT NULL
        );
        CREATE INDEX IF NOT EXISTS scores_by_rank ON scores (score DESC, date ASC);
        """,
        """
        ALTER TABLE scores ADD COLUMN tiebreak INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE scores ADD COLUMN removed INTEGER NOT NULL DEFAULT 0;
        UPDATE scores SET tiebreak = -ordered.n
            FROM (SELECT rowid AS id, row_number() OVER (ORDER BY date, rowid) AS n FROM scores) AS ordered
            WHERE scores.rowid = ordered.id;
        DROP INDEX IF EXISTS scores_by_rank;
        CREATE INDEX scores_by_rank ON scores (score, tiebreak) WHERE removed = 0;
        CREATE TABLE keys (key_hash TEXT NOT NULL PRIMARY KEY, names INTEGER NOT NULL) WITHOUT ROWID;
        INSERT INTO keys (key_hash, names) SELECT key_hash, count(*) FROM scores GROUP BY key_hash;
        """,
        """
        CREATE TABLE score_buckets (bucket INTEGER NOT NULL PRIMARY KEY, players INTEGER NOT NULL);
        INSERT INTO score_buckets (bucket, players) SELECT score >> 8, count(*) FROM scores WHERE removed = 0 GROUP BY 1;
        CREATE TRIGGER scores_bucket_insert AFTER INSERT ON scores WHEN NEW.removed = 0
        BEGIN
            INSERT INTO score_buckets (bucket, players) VALUES (NEW.score >> 8, 1)
            ON CONFLICT (bucket) DO UPDATE SET players = players + 1;
        END;
        CREATE TRIGGER scores_bucket_update AFTER UPDATE OF score, removed ON scores
            WHEN (CASE WHEN OLD.removed = 0 THEN OLD.score >> 8 END) IS NOT (CASE WHEN NEW.removed = 0 THEN NEW.score >> 8 END)
        BEGIN
            UPDATE score_buckets SET players = players - 1 WHERE OLD.removed = 0 AND bucket = OLD.score >> 8;
            INSERT INTO score_buckets (bucket, players) SELECT NEW.score >> 8, 1 WHERE NEW.removed = 0
            ON CONFLICT (bucket) DO UPDATE SET players = players + 1;
        END;
        """,
        """
        CREATE TABLE player_progress (player TEXT NOT NULL PRIMARY KEY, progress TEXT NOT NULL);
        CREATE TABLE replays_seen (digest TEXT NOT NULL PRIMARY KEY, player TEXT NOT NULL) WITHOUT ROWID;
        """,
    };

    /// <summary>
    /// The filter and the order match the partial index scores_by_rank read backwards, so a page
    /// needs no sort. Ranks elsewhere are counted by the same (score, tiebreak) order and must
    /// change with it.
    /// </summary>
    internal const string Top = "SELECT " + Columns + " FROM scores WHERE removed = 0 ORDER BY score DESC, tiebreak DESC LIMIT $limit OFFSET $offset;";

    /// <summary>
    /// The order is a contract: FindRanked reads tiebreak by position 5, and the RETURNING lists
    /// repeat the same order by hand.
    /// </summary>
    internal const string Columns = "player, score, seconds, short_text, date, tiebreak";

    // Every value compares with the row as it was: a higher score brings its seconds, date and a
    // new place among equal scores; a removed entry starts again from the written values.
    internal const string Improve = """
        UPDATE scores SET
            seconds    = CASE WHEN removed = 1 OR $score > score THEN $seconds ELSE seconds END,
            date       = CASE WHEN removed = 1 OR $score > score THEN $date ELSE date END,
            tiebreak   = CASE WHEN removed = 1 OR $score > score THEN $tiebreak ELSE tiebreak END,
            score      = CASE WHEN removed = 1 OR $score > score THEN $score ELSE score END,
            short_text = $shortText,
            removed    = 0
        WHERE player = $player AND key_hash = $keyHash
        RETURNING player, score, seconds, short_text, date, tiebreak;
        """;

    // The players in the buckets above, and those ahead within the player's own bucket.
    internal const string Ahead = """
        SELECT coalesce((SELECT sum(players) FROM score_buckets WHERE bucket > ($score >> 8)), 0)
             + (SELECT count(*) FROM scores WHERE removed = 0 AND (score, tiebreak) > ($score, $tiebreak) AND score < ((($score >> 8) + 1) << 8));
        """;

    private readonly string connectionString;
    private readonly TimeProvider time;
    private readonly int namesPerKey;
    /// <summary>
    /// Caps one transaction, so that under a long queue the first callers get their answer after at
    /// most 256 writes.
    /// </summary>
    private const int MaxBatch = 256;

    /// <summary>
    /// Keeps two migrations apart. WriteLoop does not take it, so the migration must be over before
    /// the first write is queued.
    /// </summary>
    private readonly SemaphoreSlim writeGate = new(1, 1);
    /// <summary>
    /// SingleReader is a promise that one loop at a time reads the channel; the lock in Write keeps
    /// it. The channel object also serves as that lock.
    /// </summary>
    private readonly Channel<PendingWrite> writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private Task? writerLoop;
    private SqliteConnection? writer;
    /// <summary>
    /// Place among equal scores for the next stored write. It counts down from -1, so a later write
    /// gets a smaller value and ranks behind an earlier one with the same score. Gaps do no harm,
    /// because only the order matters.
    /// </summary>
    private long nextTiebreak = -1;

    public SqliteScoreStore(string databasePath, int namesPerKey, TimeProvider? time = null)
    {
        // Made absolute once, so a later change of the working directory cannot lead new
        // connections to another file.
        DatabasePath = Path.GetFullPath(databasePath);
        this.namesPerKey = namesPerKey;
        this.time = time ?? TimeProvider.System;
        // The writer and the readers share this string. The mode creates a missing file but not a
        // missing folder, which MigrateAsync sees to.
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
    }

    public string DatabasePath { get; }

    public string Description => "SQLite database " + DatabasePath;

    /// <summary>Creates the folder and the file when missing and brings the schema to the latest version.</summary>
    public async Task MigrateAsync(CancellationToken cancellationToken)
    {
        var folder = Path.GetDirectoryName(DatabasePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Taken before the writer is opened, because Writer has no lock of its own and two callers
        // could each open a connection.
        await writeGate.WaitAsync(cancellationToken);
        try
        {
            var connection = await Writer(cancellationToken);
            // All steps and the new version number share one transaction. If a step fails, the
            // file stays at its old version and the next start tries again.
            await using (var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(cancellationToken))
            {
                // The version is also the index of the first step still to run. A new file has 0
                // and runs all four; a file at 2 runs Migrations[2] and Migrations[3] and is then
                // marked 4.
                var version = Convert.ToInt32(await Scalar(connection, transaction, "PRAGMA user_version;", cancellationToken), CultureInfo.InvariantCulture);
                for (var next = version; next < Migrations.Length; next++)
                {
                    await Execute(connection, transaction, Migrations[next], cancellationToken);
                }

                // A file at the latest version, or a higher one, keeps its number.
                if (version < Migrations.Length)
                {
                    // A pragma takes no parameters; the value is our own constant.
                    await Execute(connection, transaction, "PRAGMA user_version = " + Migrations.Length.ToString(CultureInfo.InvariantCulture) + ";", cancellationToken);
                }

                await transaction.CommitAsync(cancellationToken);
            }

            // Continues below the lowest value in use: a minimum of -7 gives -8. An empty table
            // yields a database null, and one with only removed rows yields 0; both start at -1.
            var lowest = await Scalar(connection, null, "SELECT min(tiebreak) FROM scores;", cancellationToken);
            nextTiebreak = lowest is long value && value < 0 ? value - 1 : -1;
        }
        finally
        {
            writeGate.Release();
        }
    }

    /// <summary>
    /// Tries three steps in order: improve the key's own row, refuse a name held by another key,
    /// then claim a new name and insert it. Cancelling ends the caller's wait but does not withdraw
    /// a queued write.
    /// </summary>
    public async Task<(SubmitOutcome Outcome, ScoreEntry? Entry)> SubmitAsync(ScoreWrite write, CancellationToken cancellationToken)
    {
        // Fixed width and always UTC, so comparing the text compares the times; the second
        // migration orders rows by it.
        var date = time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);
        return await Write<(SubmitOutcome, ScoreEntry?)>(async (connection, transaction) =>
        {
            // Read inside the callback, not before queueing, so that equal scores rank in the
            // order in which the writer handles them.
            var tiebreak = nextTiebreak;
            await using (var improve = connection.CreateCommand())
            {
                improve.Transaction = transaction;
                improve.CommandText = Improve;
                AddWrite(improve, write, date, tiebreak);
                // A row comes back when the name belongs to this key, even if the entry was
                // removed. With 500 stored and 400 sent, score, seconds, date and tiebreak stay,
                // the short text is replaced, and the returned entry shows 500.
                var improved = await ScoreRows.ReadOne(improve, CancellationToken.None);
                if (improved is not null)
                {
                    // Counted even when the row kept its old tiebreak; that leaves a gap and
                    // nothing else.
                    nextTiebreak--;
                    return (SubmitOutcome.Stored, improved);
                }
            }

            // The update found no row for this name and key, so a row found here belongs to
            // another key. Removed rows count too, which keeps a deleted name claimed.
            if (await Scalar(connection, transaction, "SELECT 1 FROM scores WHERE player = $player;", CancellationToken.None, ("$player", write.Player)) is not null)
            {
                return (SubmitOutcome.Forbidden, null);
            }

            // Checks and counts in one statement. With a limit of 5, a key holding 4 names gets 5
            // back; at 5 the WHERE stops the update, no row is returned and the result is null.
            var claimed = await Scalar(
                connection,
                transaction,
                """
                INSERT INTO keys (key_hash, names) VALUES ($keyHash, 1)
                ON CONFLICT (key_hash) DO UPDATE SET names = names + 1 WHERE names < $most
                RETURNING names;
                """,
                CancellationToken.None,
                ("$keyHash", write.KeyHash),
                ("$most", namesPerKey));
            if (claimed is null)
            {
                return (SubmitOutcome.TooManyNames, null);
            }

            // Shares a savepoint with the claim above, so a failed insert also takes back the
            // counted name.
            await using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = """
                INSERT INTO scores (player, score, seconds, short_text, date, key_hash, tiebreak, removed)
                VALUES ($player, $score, $seconds, $shortText, $date, $keyHash, $tiebreak, 0)
                RETURNING player, score, seconds, short_text, date, tiebreak;
                """;
            AddWrite(insert, write, date, tiebreak);
            var inserted = await ScoreRows.ReadOne(insert, CancellationToken.None);
            nextTiebreak--;
            return (SubmitOutcome.Stored, inserted);
        }, cancellationToken);
    }

    /// <summary>
    /// Turns a verified match into progress and a score. The derive callback runs inside the
    /// writer's transaction, so other writes wait while it works, and an exception from it undoes
    /// this write alone.
    /// </summary>
    public Task<(VerifiedOutcome Outcome, ScoreEntry? Entry)> ApplyVerifiedAsync(VerifiedMatch match, Func<string?, DerivedScore> derive, CancellationToken cancellationToken)
    {
        var date = time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);
        return Write<(VerifiedOutcome, ScoreEntry?)>(async (connection, transaction) =>
        {
            // Everything is checked before anything is written: the writer is the only one, so nothing changes meanwhile.
            var owner = await Scalar(connection, transaction, "SELECT key_hash FROM scores WHERE player = $player;", CancellationToken.None, ("$player", match.Player));
            // The owner is looked up without regard to removal, so a deleted name can be taken up
            // again only by the key that claimed it.
            if (owner is string held && held != match.KeyHash)
            {
                return (VerifiedOutcome.Forbidden, null);
            }

            // The limit concerns new names only. A key without a row gives null, which is not a
            // long, and passes; with a limit of 5, a key at 5 is refused.
            if (owner is null && await Scalar(connection, transaction, "SELECT names FROM keys WHERE key_hash = $keyHash;", CancellationToken.None, ("$keyHash", match.KeyHash)) is long names && names >= namesPerKey)
            {
                return (VerifiedOutcome.TooManyNames, null);
            }

            // Looked up by digest alone, so a replay counts once whichever player it is sent for.
            // DeleteAsync leaves these rows, so deleting an entry does not let its matches count
            // again.
            if (await Scalar(connection, transaction, "SELECT 1 FROM replays_seen WHERE digest = $digest;", CancellationToken.None, ("$digest", match.ReplayDigest)) is not null)
            {
                return (VerifiedOutcome.AlreadyCounted, null);
            }

            // Null reaches derive for a player without progress, which includes one whose entry
            // was deleted. Reading and storing in one callback means no other match can slip in
            // between and be lost.
            var derived = derive(await Scalar(connection, transaction, "SELECT progress FROM player_progress WHERE player = $player;", CancellationToken.None, ("$player", match.Player)) as string);
            await Execute(connection, transaction, "INSERT INTO replays_seen (digest, player) VALUES ($digest, $player);", CancellationToken.None, ("$digest", match.ReplayDigest), ("$player", match.Player));
            await Execute(
                connection,
                transaction,
                "INSERT INTO player_progress (player, progress) VALUES ($player, $progress) ON CONFLICT (player) DO UPDATE SET progress = excluded.progress;",
                CancellationToken.None,
                ("$player", match.Player),
                ("$progress", derived.Progress));
            // The limit was checked above and no other write runs in between, so the count is
            // raised without a condition.
            if (owner is null)
            {
                await Execute(
                    connection,
                    transaction,
                    "INSERT INTO keys (key_hash, names) VALUES ($keyHash, 1) ON CONFLICT (key_hash) DO UPDATE SET names = names + 1;",
                    CancellationToken.None,
                    ("$keyHash", match.KeyHash));
            }

            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            // An existing row is known to belong to this key, so Improve will find it. It keeps
            // the higher score: a derived total that is not above the stored one still saves the
            // progress but leaves the score and its place.
            command.CommandText = owner is null
                ? """
                  INSERT INTO scores (player, score, seconds, short_text, date, key_hash, tiebreak, removed)
                  VALUES ($player, $score, $seconds, $shortText, $date, $keyHash, $tiebreak, 0)
                  RETURNING player, score, seconds, short_text, date, tiebreak;
                  """
                : Improve;
            AddWrite(command, new ScoreWrite(match.Player, derived.Total, derived.Seconds, match.ShortText, match.KeyHash), date, nextTiebreak);
            var entry = await ScoreRows.ReadOne(command, CancellationToken.None);
            nextTiebreak--;
            return (VerifiedOutcome.Stored, entry);
        }, cancellationToken);
    }

    public async Task<string?> ProgressAsync(string player, CancellationToken cancellationToken)
    {
        await using var connection = await OpenReader(cancellationToken);
        return await Scalar(connection, null, "SELECT progress FROM player_progress WHERE player = $player;", cancellationToken, ("$player", player)) as string;
    }

    public async Task<IReadOnlyList<ScoreEntry>> TopAsync(int limit, int offset, CancellationToken cancellationToken)
    {
        await using var connection = await OpenReader(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = Top;
        command.Parameters.AddWithValue("$limit", limit);
        command.Parameters.AddWithValue("$offset", offset);
        // Ranks follow from the position: offset 20 numbers the rows 21, 22 and so on.
        return await ScoreRows.ReadRanked(command, offset + 1, 1, cancellationToken);
    }

    public async Task<ScoreEntry?> FindAsync(string player, CancellationToken cancellationToken)
    {
        await using var connection = await OpenReader(cancellationToken);
        // FindRanked runs two queries, and the transaction gives both the same snapshot. Deferred
        // means no write lock is taken, so the lookup does not hold up the writer.
        await using var transaction = connection.BeginTransaction(deferred: true);
        return (await FindRanked(connection, transaction, player, cancellationToken))?.Entry;
    }

    /// <summary>
    /// Returns up to count rows above, the player's own row, and up to count rows below, in rank
    /// order. There are fewer at either end of the table, and none for an unknown or removed
    /// player.
    /// </summary>
    public async Task<IReadOnlyList<ScoreEntry>> AroundAsync(string player, int count, CancellationToken cancellationToken)
    {
        await using var connection = await OpenReader(cancellationToken);

        // One read transaction: the rows and ranks come from one state of the table.
        await using var transaction = connection.BeginTransaction(deferred: true);
        if (await FindRanked(connection, transaction, player, cancellationToken) is not { } found)
        {
            return Array.Empty<ScoreEntry>();
        }

        var (own, tiebreak) = found;
        var rank = own.Rank!.Value;
        await using var above = connection.CreateCommand();
        above.Transaction = transaction;
        // Ascending order makes LIMIT keep the nearest rows above, not the top of the table. For
        // rank 10 and count 3 they are read as 9, 8, 7 and then reversed to 7, 8, 9.
        above.CommandText = "SELECT " + Columns + " FROM scores WHERE removed = 0 AND (score, tiebreak) > ($score, $tiebreak) ORDER BY score, tiebreak LIMIT $count;";
        AddPlace(above, own.Score, tiebreak, count);
        var rows = await ScoreRows.ReadRanked(above, rank - 1, -1, cancellationToken);
        rows.Reverse();
        rows.Add(own);

        await using var below = connection.CreateCommand();
        below.Transaction = transaction;
        below.CommandText = "SELECT " + Columns + " FROM scores WHERE removed = 0 AND (score, tiebreak) < ($score, $tiebreak) ORDER BY score DESC, tiebreak DESC LIMIT $count;";
        AddPlace(below, own.Score, tiebreak, count);
        rows.AddRange(await ScoreRows.ReadRanked(below, rank + 1, 1, cancellationToken));
        return rows;
    }

    public Task<DeleteOutcome> DeleteAsync(string player, string keyHash, CancellationToken cancellationToken) =>
        Write(async (connection, transaction) =>
        {
            // Removed rows are skipped, so deleting twice gives NotFound the second time.
            var owner = await Scalar(connection, transaction, "SELECT key_hash FROM scores WHERE player = $player AND removed = 0;", CancellationToken.None, ("$player", player));
            if (owner is null)
            {
                return DeleteOutcome.NotFound;
            }

            if (!string.Equals((string)owner, keyHash, StringComparison.Ordinal))
            {
                return DeleteOutcome.Forbidden;
            }

            // The row stays with its name and key, and the key's name count is not lowered.
            // Setting removed also fires the bucket trigger, which takes the player out of the
            // rank counts. Without the progress row, the next verified match starts afresh.
            await Execute(
                connection,
                transaction,
                "UPDATE scores SET removed = 1, score = 0, seconds = 0, short_text = '', tiebreak = 0 WHERE player = $player AND key_hash = $keyHash; DELETE FROM player_progress WHERE player = $player;",
                CancellationToken.None,
                ("$player", player),
                ("$keyHash", keyHash));
            return DeleteOutcome.Deleted;
        }, cancellationToken);

    /// <summary>
    /// Database errors become false; a cancellation still reaches the caller.
    /// </summary>
    public async Task<bool> IsHealthyAsync(CancellationToken cancellationToken)
    {
        try
        {
            await using var connection = await OpenReader(cancellationToken);
            return await Scalar(connection, null, "SELECT 1;", cancellationToken) is long;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: first refuse new writes, then let the loop finish those already
        // queued, and only then close the connection it uses. TryComplete does not throw if the
        // channel is already closed.
        writes.Writer.TryComplete();
        if (writerLoop is not null)
        {
            await writerLoop;
        }

        if (writer is not null)
        {
            await writer.DisposeAsync();
            writer = null;
        }

        // Pooled connections keep the file open.
        SqliteConnection.ClearAllPools();
        writeGate.Dispose();
    }

    /// <summary>
    /// Queues a write for the writer. It takes every write waiting, runs each in a savepoint of
    /// one transaction and commits them together: one sync to disk for the lot, and no write is
    /// acknowledged before its commit. A write that fails is rolled back alone.
    /// </summary>
    private async Task<T> Write<T>(Func<SqliteConnection, SqliteTransaction, Task<T>> work, CancellationToken cancellationToken)
    {
        // Boxes the result as an object, so that writes with different result types fit one queue;
        // the cast at the end restores the type.
        var pending = new PendingWrite(async (connection, transaction) => await work(connection, transaction));
        // An unbounded channel refuses an item only once it has been completed, which DisposeAsync
        // does.
        if (!writes.Writer.TryWrite(pending))
        {
            throw new ObjectDisposedException(nameof(SqliteScoreStore));
        }

        // Without the lock, two first writes at once could start two loops on one connection.
        // Queueing before the start is fine, as the loop picks up what is already there.
        lock (writes)
        {
            writerLoop ??= Task.Run(WriteLoop, CancellationToken.None);
        }

        // The token ends this wait only. The write stays queued and may still be committed after
        // the caller has seen a cancellation.
        return (T)(await pending.Done.Task.WaitAsync(cancellationToken))!;
    }

    private async Task WriteLoop()
    {
        var batch = new List<PendingWrite>();
        // Gives false once the channel is completed and empty, so the loop ends with no write left
        // behind.
        while (await writes.Reader.WaitToReadAsync())
        {
            batch.Clear();
            // Takes what is waiting and does not linger for more: 300 queued writes become batches
            // of 256 and 44, while a lone write is committed at once.
            while (batch.Count < MaxBatch && writes.Reader.TryRead(out var next))
            {
                batch.Add(next);
            }

            // Results are held here until the commit, since a write that ran can still be lost if
            // the commit fails.
            var results = new (object? Value, Exception? Error)[batch.Count];
            try
            {
                // Opened inside the try, so that a failure to open reaches the waiting callers
                // instead of ending the loop.
                var connection = await Writer(CancellationToken.None);
                await using var transaction = connection.BeginTransaction();
                for (var i = 0; i < batch.Count; i++)
                {
                    await Execute(connection, transaction, "SAVEPOINT one_write;", CancellationToken.None);
                    try
                    {
                        // Callbacks pass CancellationToken.None to their SQL because the filter
                        // below lets a cancellation through, and that would fail the whole batch.
                        results[i] = (await batch[i].Work(connection, transaction), null);
                        await Execute(connection, transaction, "RELEASE one_write;", CancellationToken.None);
                    }
                    catch (Exception e) when (e is not OperationCanceledException)
                    {
                        results[i] = (null, e);
                        // ROLLBACK TO undoes the changes but leaves the savepoint open; RELEASE
                        // then removes it, so the next write starts at the outer level.
                        await Execute(connection, transaction, "ROLLBACK TO one_write; RELEASE one_write;", CancellationToken.None);
                    }
                }

                await transaction.CommitAsync();
            }
            catch (Exception e)
            {
                // Nothing of the batch was committed, so each caller gets the error, including
                // those whose own work had succeeded. The loop then goes on with the next batch.
                foreach (var write in batch)
                {
                    write.Done.TrySetException(e);
                }

                continue;
            }

            for (var i = 0; i < batch.Count; i++)
            {
                if (results[i].Error is { } error)
                {
                    batch[i].Done.TrySetException(error);
                }
                else
                {
                    batch[i].Done.TrySetResult(results[i].Value);
                }
            }
        }
    }

    private sealed class PendingWrite
    {
        public PendingWrite(Func<SqliteConnection, SqliteTransaction, Task<object?>> work) => Work = work;

        public Func<SqliteConnection, SqliteTransaction, Task<object?>> Work { get; }

        /// <summary>
        /// Without this option a caller's continuation could run on the writer loop and delay the
        /// next batch.
        /// </summary>
        public TaskCompletionSource<object?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>The player's entry with its rank, and its place among equal scores.</summary>
    private static async Task<(ScoreEntry Entry, long Tiebreak)?> FindRanked(SqliteConnection connection, SqliteTransaction transaction, string player, CancellationToken cancellationToken)
    {
        await using var find = connection.CreateCommand();
        find.Transaction = transaction;
        find.CommandText = "SELECT " + Columns + " FROM scores WHERE player = $player AND removed = 0;";
        find.Parameters.AddWithValue("$player", player);
        long tiebreak;
        ScoreEntry entry;
        await using (var reader = await find.ExecuteReaderAsync(cancellationToken))
        {
            if (!await reader.ReadAsync(cancellationToken))
            {
                return null;
            }

            // The rank is left null here and filled in below, once the players ahead are counted.
            entry = ScoreRows.Entry(reader, null);
            tiebreak = reader.GetInt64(5);
        }

        await using var ahead = connection.CreateCommand();
        ahead.Transaction = transaction;
        // For a score of 1000 the bucket is 1000 >> 8 = 3: the buckets above 3 are added up, and
        // single rows are counted only from 1000 up to below 1024.
        ahead.CommandText = Ahead;
        AddPlace(ahead, entry.Score, tiebreak, null);
        var above = (long)(await ahead.ExecuteScalarAsync(cancellationToken))!;
        // The rank is one more than the number of players ahead, so the leader gets 1.
        return (entry with { Rank = above + 1 }, tiebreak);
    }

    private static void AddWrite(SqliteCommand command, ScoreWrite write, string date, long tiebreak)
    {
        command.Parameters.AddWithValue("$player", write.Player);
        command.Parameters.AddWithValue("$score", write.Score);
        command.Parameters.AddWithValue("$seconds", write.Seconds);
        command.Parameters.AddWithValue("$shortText", write.ShortText);
        command.Parameters.AddWithValue("$date", date);
        command.Parameters.AddWithValue("$keyHash", write.KeyHash);
        command.Parameters.AddWithValue("$tiebreak", tiebreak);
    }

    /// <summary>
    /// Count is null for the Ahead query, which has no $count.
    /// </summary>
    private static void AddPlace(SqliteCommand command, int score, long tiebreak, int? count)
    {
        command.Parameters.AddWithValue("$score", score);
        command.Parameters.AddWithValue("$tiebreak", tiebreak);
        if (count is { } value)
        {
            command.Parameters.AddWithValue("$count", value);
        }
    }

    /// <summary>
    /// Gives null when no row came back but DBNull when the row holds an SQL null, and callers rely
    /// on null meaning no row. Integers arrive as long, which their type tests expect.
    /// </summary>
    private static async Task<object?> Scalar(SqliteConnection connection, SqliteTransaction? transaction, string sql, CancellationToken cancellationToken, params (string Name, object Value)[] parameters)
    {
        await using var command = connection.CreateCommand();
        // The provider refuses a command that does not carry its connection's open transaction, so
        // callers inside one must pass it.
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return await command.ExecuteScalarAsync(cancellationToken);
    }

    /// <summary>
    /// The text may hold several statements separated by semicolons, as the migrations and
    /// DeleteAsync need; they share the parameters.
    /// </summary>
    private static async Task Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql, CancellationToken cancellationToken, params (string Name, object Value)[] parameters)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    private async Task<SqliteConnection> Writer(CancellationToken cancellationToken)
    {
        if (writer is null)
        {
            var connection = new SqliteConnection(connectionString);
            await connection.OpenAsync(cancellationToken);
            // Must run outside a transaction, where the journal mode can be changed. WAL stays set
            // in the file, while the other two apply to this connection; the timeout is in
            // milliseconds.
            await Execute(connection, null, "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 5000;", cancellationToken);
            writer = connection;
        }

        return writer;
    }

    /// <summary>
    /// The caller owns the connection, and disposing it returns it to the pool.
    /// </summary>
    private async Task<SqliteConnection> OpenReader(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancellationToken);
        return connection;
    }
}
