using System.Globalization;
using Npgsql;

namespace OstrelVolley.Leaderboard;

/// <summary>
/// The table in a PostgreSQL database, for any number of service instances. A score only ever
/// rises inside one UPDATE, which PostgreSQL runs against the latest committed row, so a write
/// from another instance is never undone. Names are claimed with INSERT ... ON CONFLICT and the
/// names-per-key count rises in the same transaction, so concurrent claims cannot pass the bound.
/// </summary>
public sealed class PostgresScoreStore : IScoreStore
{
    // Any number all instances agree on: they take this lock while migrating.
    private const long MigrationLock = 0x4F5374726C5631;

    // "tiebreak" orders equal scores (larger = reached earlier, from a falling sequence), so rank
    // order is (score, tiebreak) descending and one index serves the top, ranks and rows around.
    // Version 2: "score_buckets" counts the players per 256 points of score, kept by a trigger in
    // the writing transaction, so a rank adds up the buckets above and counts only its own bucket.
    // Version 3: each player's progression from verified matches, and the matches counted.
    // Version 4: "score_counts" replaces "score_buckets" with three widths of bucket (2^20, 2^12
    // and 2^5 points), so a rank adds up at most a few hundred small rows and counts only the
    // players within its own 32 points, instead of thousands of rows.
    private static readonly string[] Migrations =
    {
        """
        CREATE TABLE scores (
            player     text    NOT NULL PRIMARY KEY,
            score      integer NOT NULL,
            seconds    integer NOT NULL,
            short_text text    NOT NULL,
            date       text    NOT NULL,
            key_hash   text    NOT NULL,
            tiebreak   bigint  NOT NULL,
            removed    boolean NOT NULL DEFAULT false
        );
        CREATE INDEX scores_by_rank ON scores (score, tiebreak) WHERE NOT removed;
        CREATE SEQUENCE scores_tiebreak INCREMENT BY -1 MAXVALUE -1 START WITH -1;
        CREATE TABLE keys (key_hash text NOT NULL PRIMARY KEY, names integer NOT NULL);
        """,
        """
        CREATE TABLE score_buckets (bucket integer NOT NULL PRIMARY KEY, players bigint NOT NULL);
        CREATE FUNCTION scores_count_buckets() RETURNS trigger LANGUAGE plpgsql AS $$
        DECLARE
            leaving integer := CASE WHEN TG_OP <> 'INSERT' AND NOT OLD.removed THEN OLD.score >> 8 END;
            entering integer := CASE WHEN TG_OP <> 'DELETE' AND NOT NEW.removed THEN NEW.score >> 8 END;
        BEGIN
            IF leaving IS NOT DISTINCT FROM entering THEN
                RETURN NULL;
            END IF;
            -- The lower bucket first, so that two moves in opposite directions cannot deadlock.
            IF entering IS NULL OR (leaving IS NOT NULL AND leaving < entering) THEN
                UPDATE score_buckets SET players = players - 1 WHERE bucket = leaving;
                leaving := NULL;
            END IF;
            IF entering IS NOT NULL THEN
                INSERT INTO score_buckets (bucket, players) VALUES (entering, 1)
                ON CONFLICT (bucket) DO UPDATE SET players = score_buckets.players + 1;
            END IF;
            IF leaving IS NOT NULL THEN
                UPDATE score_buckets SET players = players - 1 WHERE bucket = leaving;
            END IF;
            RETURN NULL;
        END $$;
        CREATE TRIGGER scores_count_buckets AFTER INSERT OR DELETE OR UPDATE OF score, removed ON scores
            FOR EACH ROW EXECUTE FUNCTION scores_count_buckets();
        INSERT INTO score_buckets (bucket, players) SELECT score >> 8, count(*) FROM scores WHERE NOT removed GROUP BY 1;
        """,
        """
        CREATE TABLE player_progress (player text NOT NULL PRIMARY KEY, progress text NOT NULL);
        CREATE TABLE replays_seen (digest text NOT NULL PRIMARY KEY, player text NOT NULL);
        """,
        """
        DROP TRIGGER scores_count_buckets ON scores;
        DROP FUNCTION scores_count_buckets();
        DROP TABLE score_buckets;
        CREATE TABLE score_counts (
            span    smallint NOT NULL,
            bucket  integer  NOT NULL,
            players bigint   NOT NULL,
            PRIMARY KEY (span, bucket)
        );
        CREATE FUNCTION scores_count() RETURNS trigger LANGUAGE plpgsql AS $$
        DECLARE
            width integer;
            leaving integer;
            entering integer;
        BEGIN
            -- Every writer locks count rows in one order (wide buckets first, then the lower
            -- bucket first), so that two moves cannot deadlock.
            FOREACH width IN ARRAY ARRAY[20, 12, 5] LOOP
                leaving := CASE WHEN TG_OP <> 'INSERT' AND NOT OLD.removed THEN OLD.score >> width END;
                entering := CASE WHEN TG_OP <> 'DELETE' AND NOT NEW.removed THEN NEW.score >> width END;
                CONTINUE WHEN leaving IS NOT DISTINCT FROM entering;
                IF entering IS NULL OR (leaving IS NOT NULL AND leaving < entering) THEN
                    UPDATE score_counts c SET players = c.players - 1 WHERE c.span = width AND c.bucket = leaving;
                    leaving := NULL;
                END IF;
                IF entering IS NOT NULL THEN
                    INSERT INTO score_counts (span, bucket, players) VALUES (width, entering, 1)
                    ON CONFLICT (span, bucket) DO UPDATE SET players = score_counts.players + 1;
                END IF;
                IF leaving IS NOT NULL THEN
                    UPDATE score_counts c SET players = c.players - 1 WHERE c.span = width AND c.bucket = leaving;
                END IF;
            END LOOP;
            RETURN NULL;
        END $$;
        CREATE TRIGGER scores_count AFTER INSERT OR DELETE OR UPDATE OF score, removed ON scores
            FOR EACH ROW EXECUTE FUNCTION scores_count();
        """ + CountAll,
    };

    /// <summary>Counts every player into the buckets of each width; for a table filled with the counting trigger off.</summary>
    internal const string CountAll = """
        INSERT INTO score_counts (span, bucket, players)
        SELECT w.span, s.score >> w.span, count(*) FROM scores s, unnest(ARRAY[20, 12, 5]) w(span) WHERE NOT s.removed GROUP BY 1, 2;
        """;

    internal const string Top = "SELECT " + Columns + " FROM scores WHERE NOT removed ORDER BY score DESC, tiebreak DESC LIMIT @limit OFFSET @offset;";

    internal const string Columns = "player, score, seconds, short_text, date";

    internal const string Improve = """
        UPDATE scores SET
            seconds    = CASE WHEN removed OR @score > score THEN @seconds ELSE seconds END,
            date       = CASE WHEN removed OR @score > score THEN @date ELSE date END,
            tiebreak   = CASE WHEN removed OR @score > score THEN nextval('scores_tiebreak') ELSE tiebreak END,
            score      = CASE WHEN removed OR @score > score THEN @score ELSE score END,
            short_text = @shortText,
            removed    = false
        WHERE player = @player AND key_hash = @keyHash
        RETURNING player, score, seconds, short_text, date;
        """;

    // Within its wider bucket a rank adds up the narrower buckets above the player's own, or,
    // when the player is in the lower half, takes the wider bucket's count less those at or below:
    // at most half of them either way.
    internal const string FindWithRank = """
        SELECT s.player, s.score, s.seconds, s.short_text, s.date,
               1 + coalesce((SELECT sum(c.players) FROM score_counts c WHERE c.span = 20 AND c.bucket > s.score >> 20), 0)::bigint
                 + CASE WHEN (s.score >> 12) & 255 >= 128
                   THEN coalesce((SELECT sum(c.players) FROM score_counts c
                                  WHERE c.span = 12 AND c.bucket > s.score >> 12 AND c.bucket < ((s.score >> 20) + 1) << 8), 0)
                   ELSE (SELECT c.players FROM score_counts c WHERE c.span = 20 AND c.bucket = s.score >> 20)
                      - coalesce((SELECT sum(c.players) FROM score_counts c
                                  WHERE c.span = 12 AND c.bucket <= s.score >> 12 AND c.bucket >= (s.score >> 20) << 8), 0) END::bigint
                 + CASE WHEN (s.score >> 5) & 127 >= 64
                   THEN coalesce((SELECT sum(c.players) FROM score_counts c
                                  WHERE c.span = 5 AND c.bucket > s.score >> 5 AND c.bucket < ((s.score >> 12) + 1) << 7), 0)
                   ELSE (SELECT c.players FROM score_counts c WHERE c.span = 12 AND c.bucket = s.score >> 12)
                      - coalesce((SELECT sum(c.players) FROM score_counts c
                                  WHERE c.span = 5 AND c.bucket <= s.score >> 5 AND c.bucket >= (s.score >> 12) << 7), 0) END::bigint
                 + (SELECT count(*) FROM scores o
                    WHERE NOT o.removed AND (o.score, o.tiebreak) > (s.score, s.tiebreak) AND o.score < ((s.score >> 5) + 1) << 5),
               s.tiebreak
        FROM scores s WHERE s.player = @player AND NOT s.removed;
        """;

    private readonly NpgsqlDataSource dataSource;
    private readonly TimeProvider time;
    private readonly int namesPerKey;

    public PostgresScoreStore(string connectionString, int namesPerKey, TimeProvider? time = null)
    {
        var builder = ConnectionSettings(connectionString);
        Description = PostgresConnectionString.Describe(builder);
        dataSource = NpgsqlDataSource.Create(builder);
        this.namesPerKey = namesPerKey;
        this.time = time ?? TimeProvider.System;
    }

    public string Description { get; }

    /// <summary>The connection string with the settings the store adds where it leaves them out.</summary>
    internal static NpgsqlConnectionStringBuilder ConnectionSettings(string connectionString)
    {
        var builder = PostgresConnectionString.Parse(connectionString);

        // The same few statements run all the time: prepared once per connection, they skip planning.
        if (builder.MaxAutoPrepare == 0)
        {
            builder.MaxAutoPrepare = 16;
            builder.AutoPrepareMinUsages = 2;
        }

        // The store keeps no session state (no temporary tables, settings, listens or session
        // locks), so a connection back in the pool needs no reset statements on its next use.
        builder.NoResetOnClose = true;

        return builder;
    }

    public async Task MigrateAsync(CancellationToken cancellationToken)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        await Execute(connection, "SELECT pg_advisory_xact_lock(@lock);", cancellationToken, ("lock", MigrationLock));
        await Execute(connection, "CREATE TABLE IF NOT EXISTS schema_migrations (version integer PRIMARY KEY, applied_at timestamptz NOT NULL DEFAULT now());", cancellationToken);
        var version = Convert.ToInt32(await Scalar(connection, "SELECT coalesce(max(version), 0) FROM schema_migrations;", cancellationToken), CultureInfo.InvariantCulture);
        for (var next = version; next < Migrations.Length; next++)
        {
            await Execute(connection, Migrations[next], cancellationToken);
            await Execute(connection, "INSERT INTO schema_migrations (version) VALUES (@version);", cancellationToken, ("version", next + 1));
        }

        await transaction.CommitAsync(cancellationToken);
    }

    public async Task<(SubmitOutcome Outcome, ScoreEntry? Entry)> SubmitAsync(ScoreWrite write, CancellationToken cancellationToken)
    {
        var date = time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);

        // A claim that loses a race to another instance's claim of the same name tries again as an update.
        for (var attempt = 0; ; attempt++)
        {
            await using (var improve = new NpgsqlCommand(Improve, connection))
            {
                AddWrite(improve, write, date);
                if (await ScoreRows.ReadOne(improve, cancellationToken) is { } improved)
                {
                    return (SubmitOutcome.Stored, improved);
                }
            }

            if (await Scalar(connection, "SELECT key_hash FROM scores WHERE player = @player;", cancellationToken, ("player", write.Player)) is string owner)
            {
                if (owner == write.KeyHash && attempt < 3)
                {
                    continue;
                }

                return (SubmitOutcome.Forbidden, null);
            }

            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            var claimed = await Scalar(
                connection,
                """
                INSERT INTO keys (key_hash, names) VALUES (@keyHash, 1)
                ON CONFLICT (key_hash) DO UPDATE SET names = keys.names + 1 WHERE keys.names < @most
                RETURNING names;
                """,
                cancellationToken,
                ("keyHash", write.KeyHash),
                ("most", namesPerKey));
            if (claimed is null)
            {
                await transaction.RollbackAsync(cancellationToken);
                return (SubmitOutcome.TooManyNames, null);
            }

            await using var insert = new NpgsqlCommand(
                """
                INSERT INTO scores (player, score, seconds, short_text, date, key_hash, tiebreak)
                VALUES (@player, @score, @seconds, @shortText, @date, @keyHash, nextval('scores_tiebreak'))
                ON CONFLICT (player) DO NOTHING
                RETURNING player, score, seconds, short_text, date;
                """,
                connection);
            AddWrite(insert, write, date);
            if (await ScoreRows.ReadOne(insert, cancellationToken) is { } inserted)
            {
                await transaction.CommitAsync(cancellationToken);
                return (SubmitOutcome.Stored, inserted);
            }

            await transaction.RollbackAsync(cancellationToken);
        }
    }

    public async Task<(VerifiedOutcome Outcome, ScoreEntry? Entry)> ApplyVerifiedAsync(VerifiedMatch match, Func<string?, DerivedScore> derive, CancellationToken cancellationToken)
    {
        var date = time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);

        // The player's row is locked first, so calls for one player take turns; a first claim
        // that loses a race to another instance's is rolled back and tried again.
        for (var attempt = 0; ; attempt++)
        {
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            var owner = await Scalar(connection, "SELECT key_hash FROM scores WHERE player = @player FOR UPDATE;", cancellationToken, ("player", match.Player));
            if (owner is string held && held != match.KeyHash)
            {
                await transaction.RollbackAsync(cancellationToken);
                return (VerifiedOutcome.Forbidden, null);
            }

            if (owner is null && await Scalar(
                    connection,
                    """
                    INSERT INTO keys (key_hash, names) VALUES (@keyHash, 1)
                    ON CONFLICT (key_hash) DO UPDATE SET names = keys.names + 1 WHERE keys.names < @most
                    RETURNING names;
                    """,
                    cancellationToken,
                    ("keyHash", match.KeyHash),
                    ("most", namesPerKey)) is null)
            {
                await transaction.RollbackAsync(cancellationToken);
                return (VerifiedOutcome.TooManyNames, null);
            }

            if (await Scalar(
                    connection,
                    "INSERT INTO replays_seen (digest, player) VALUES (@digest, @player) ON CONFLICT (digest) DO NOTHING RETURNING 1;",
                    cancellationToken,
                    ("digest", match.ReplayDigest),
                    ("player", match.Player)) is null)
            {
                await transaction.RollbackAsync(cancellationToken);
                return (VerifiedOutcome.AlreadyCounted, null);
            }

            var stored = await Scalar(connection, "SELECT progress FROM player_progress WHERE player = @player FOR UPDATE;", cancellationToken, ("player", match.Player)) as string;
            var derived = derive(stored);
            await Execute(
                connection,
                "INSERT INTO player_progress (player, progress) VALUES (@player, @progress) ON CONFLICT (player) DO UPDATE SET progress = excluded.progress;",
                cancellationToken,
                ("player", match.Player),
                ("progress", derived.Progress));

            await using var command = new NpgsqlCommand(
                owner is null
                    ? """
                      INSERT INTO scores (player, score, seconds, short_text, date, key_hash, tiebreak)
                      VALUES (@player, @score, @seconds, @shortText, @date, @keyHash, nextval('scores_tiebreak'))
                      ON CONFLICT (player) DO NOTHING
                      RETURNING player, score, seconds, short_text, date;
                      """
                    : Improve,
                connection);
            AddWrite(command, new ScoreWrite(match.Player, derived.Total, derived.Seconds, match.ShortText, match.KeyHash), date);
            if (await ScoreRows.ReadOne(command, cancellationToken) is { } entry)
            {
                await transaction.CommitAsync(cancellationToken);
                return (VerifiedOutcome.Stored, entry);
            }

            await transaction.RollbackAsync(cancellationToken);
            if (attempt >= 3)
            {
                throw new InvalidOperationException("The claim of " + match.Player + " kept losing races");
            }
        }
    }

    public async Task<string?> ProgressAsync(string player, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand("SELECT progress FROM player_progress WHERE player = @player;");
        command.Parameters.AddWithValue("player", player);
        return await command.ExecuteScalarAsync(cancellationToken) as string;
    }

    public async Task<IReadOnlyList<ScoreEntry>> TopAsync(int limit, int offset, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand(
            Top);
        command.Parameters.AddWithValue("limit", limit);
        command.Parameters.AddWithValue("offset", offset);
        return await ScoreRows.ReadRanked(command, offset + 1, 1, cancellationToken);
    }

    public async Task<ScoreEntry?> FindAsync(string player, CancellationToken cancellationToken)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        return (await FindRanked(connection, player, cancellationToken))?.Entry;
    }

    public async Task<IReadOnlyList<ScoreEntry>> AroundAsync(string player, int count, CancellationToken cancellationToken)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);

        // One snapshot: the rows and ranks come from one state of the table.
        await using var transaction = await connection.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead, cancellationToken);
        if (await FindRanked(connection, player, cancellationToken) is not { } found)
        {
            return Array.Empty<ScoreEntry>();
        }

        var (own, tiebreak) = found;
        var rank = own.Rank!.Value;
        await using var above = new NpgsqlCommand(
            "SELECT " + Columns + " FROM scores WHERE NOT removed AND (score, tiebreak) > (@score, @tiebreak) ORDER BY score, tiebreak LIMIT @count;",
            connection);
        AddPlace(above, own.Score, tiebreak, count);
        var rows = await ScoreRows.ReadRanked(above, rank - 1, -1, cancellationToken);
        rows.Reverse();
        rows.Add(own);

        await using var below = new NpgsqlCommand(
            "SELECT " + Columns + " FROM scores WHERE NOT removed AND (score, tiebreak) < (@score, @tiebreak) ORDER BY score DESC, tiebreak DESC LIMIT @count;",
            connection);
        AddPlace(below, own.Score, tiebreak, count);
        rows.AddRange(await ScoreRows.ReadRanked(below, rank + 1, 1, cancellationToken));
        await transaction.CommitAsync(cancellationToken);
        return rows;
    }

    public async Task<DeleteOutcome> DeleteAsync(string player, string keyHash, CancellationToken cancellationToken)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        await using (var delete = new NpgsqlCommand(
            """
            WITH removed AS (
                UPDATE scores SET removed = true, score = 0, seconds = 0, short_text = '', tiebreak = 0
                WHERE player = @player AND key_hash = @keyHash AND NOT removed RETURNING player),
            progress AS (DELETE FROM player_progress WHERE player IN (SELECT player FROM removed))
            SELECT count(*) FROM removed;
            """,
            connection))
        {
            delete.Parameters.AddWithValue("player", player);
            delete.Parameters.AddWithValue("keyHash", keyHash);
            if ((long)(await delete.ExecuteScalarAsync(cancellationToken))! > 0)
            {
                return DeleteOutcome.Deleted;
            }
        }

        var owner = await Scalar(connection, "SELECT key_hash FROM scores WHERE player = @player AND NOT removed;", cancellationToken, ("player", player));
        return owner is null ? DeleteOutcome.NotFound : DeleteOutcome.Forbidden;
    }

    public async Task<bool> IsHealthyAsync(CancellationToken cancellationToken)
    {
        try
        {
            await using var command = dataSource.CreateCommand("SELECT 1;");
            return await command.ExecuteScalarAsync(cancellationToken) is int;
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException)
        {
            return false;
        }
    }

    public ValueTask DisposeAsync() => dataSource.DisposeAsync();

    private static async Task<(ScoreEntry Entry, long Tiebreak)?> FindRanked(NpgsqlConnection connection, string player, CancellationToken cancellationToken)
    {
        await using var find = new NpgsqlCommand(FindWithRank, connection);
        find.Parameters.AddWithValue("player", player);
        await using var reader = await find.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
        {
            return null;
        }

        return (ScoreRows.Entry(reader, reader.GetInt64(5)), reader.GetInt64(6));
    }

    private static void AddWrite(NpgsqlCommand command, ScoreWrite write, string date)
    {
        command.Parameters.AddWithValue("player", write.Player);
        command.Parameters.AddWithValue("score", write.Score);
        command.Parameters.AddWithValue("seconds", write.Seconds);
        command.Parameters.AddWithValue("shortText", write.ShortText);
        command.Parameters.AddWithValue("date", date);
        command.Parameters.AddWithValue("keyHash", write.KeyHash);
    }

    private static void AddPlace(NpgsqlCommand command, int score, long tiebreak, int count)
    {
        command.Parameters.AddWithValue("score", score);
        command.Parameters.AddWithValue("tiebreak", tiebreak);
        command.Parameters.AddWithValue("count", count);
    }

    private static async Task<object?> Scalar(NpgsqlConnection connection, string sql, CancellationToken cancellationToken, params (string Name, object Value)[] parameters)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return await command.ExecuteScalarAsync(cancellationToken);
    }

    private static async Task Execute(NpgsqlConnection connection, string sql, CancellationToken cancellationToken, params (string Name, object Value)[] parameters)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        await command.ExecuteNonQueryAsync(cancellationToken);
    }
}
