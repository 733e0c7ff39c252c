/*
 * Fills either store from the player index alone: name, score, key hash and tiebreak all follow
 * from it, so SQLite and PostgreSQL receive the same rows and a repeated fill gives the same data.
 * Both routes write a scores row and a keys row per player, joined by the same key hash, then
 * refresh the planner's statistics. SQLite takes ordinary inserts in one transaction, while
 * PostgreSQL takes binary COPY and has to restore its trigger, bucket counts and sequence
 * afterwards.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using OstrelVolley.Leaderboard;

namespace OstrelVolley.LeaderboardLoad;

/// <summary>
/// Fills a migrated, empty database with players "p0".."pN-1", each under its own key, with
/// scores spread from 0 to 1,000,000 the way totals are: many low, few high.
/// </summary>
public static class TableFiller
{
    /// <summary>
    /// Padding to 24 digits makes each key 33 characters long; player 7 gets "load-key-" followed
    /// by 23 zeros and a 7.
    /// </summary>
    public static string Key(int player) => "load-key-" + player.ToString("D24", CultureInfo.InvariantCulture);

    /// <summary>
    /// The long multiplier keeps the product from overflowing int. The remainder scatters
    /// neighbouring players over 0 to players-1, and squaring the fraction crowds scores towards
    /// zero: player 5 of 10 has remainder 5, so 0.5 squared gives 250,000. The remainder stays
    /// below players, so the score stays below 1,000,000.
    /// </summary>
    public static int ScoreOf(int player, int players) => (int)(1_000_000 * Math.Pow((player * 2654435761L % players) / (double)players, 2));

    public static void FillSqlite(string path, int players)
    {
        using var connection = new SqliteConnection("Data Source=" + path);
        connection.Open();
        // One transaction spares a commit per row, and a failure before Commit rolls everything
        // back.
        using var transaction = connection.BeginTransaction();
        using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = "INSERT INTO scores (player, score, seconds, short_text, date, key_hash, tiebreak, removed) VALUES ($p, $s, 0, 'Load;c1', '2025-01-01T00:00:00.0000000Z', $k, $t, 0);";
        // The parameters are created once and only get new values in the loop, so the same
        // statements are reused for each row.
        var p = insert.Parameters.Add("$p", SqliteType.Text);
        var s = insert.Parameters.Add("$s", SqliteType.Integer);
        var k = insert.Parameters.Add("$k", SqliteType.Text);
        var t = insert.Parameters.Add("$t", SqliteType.Integer);
        using var key = connection.CreateCommand();
        key.Transaction = transaction;
        key.CommandText = "INSERT INTO keys (key_hash, names) VALUES ($k, 1);";
        var kk = key.Parameters.Add("$k", SqliteType.Text);
        for (var i = 0; i < players; i++)
        {
            var hash = Hash(i);
            p.Value = "p" + i.ToString(CultureInfo.InvariantCulture);
            s.Value = ScoreOf(i, players);
            k.Value = hash;
            // Player 0 gets -1, player 1 gets -2 and so on, so the values are unique and fall as
            // the index rises.
            t.Value = -(long)(i + 1);
            insert.ExecuteNonQuery();
            kk.Value = hash;
            key.ExecuteNonQuery();
        }

        transaction.Commit();
        using var analyze = connection.CreateCommand();
        analyze.CommandText = "ANALYZE;";
        analyze.ExecuteNonQuery();
    }

    /// <summary>
    /// No transaction surrounds the steps, because PostgreSQL refuses VACUUM inside a transaction
    /// block.
    /// </summary>
    public static async Task FillPostgresAsync(string connectionString, int players)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        // A million rows go faster without the per-row bucket trigger; the buckets are counted once afterwards.
        await using (var off = new NpgsqlCommand("ALTER TABLE scores DISABLE TRIGGER scores_count;", connection))
        {
            await off.ExecuteNonQueryAsync();
        }

        // Binary COPY converts nothing: the writes below must follow this column order, with the
        // type each column has.
        await using (var copy = await connection.BeginBinaryImportAsync("COPY scores (player, score, seconds, short_text, date, key_hash, tiebreak, removed) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < players; i++)
            {
                await copy.StartRowAsync();
                await copy.WriteAsync("p" + i.ToString(CultureInfo.InvariantCulture), NpgsqlDbType.Text);
                await copy.WriteAsync(ScoreOf(i, players), NpgsqlDbType.Integer);
                await copy.WriteAsync(0, NpgsqlDbType.Integer);
                await copy.WriteAsync("Load;c1", NpgsqlDbType.Text);
                await copy.WriteAsync("2025-01-01T00:00:00.0000000Z", NpgsqlDbType.Text);
                await copy.WriteAsync(Hash(i), NpgsqlDbType.Text);
                await copy.WriteAsync(-(long)(i + 1), NpgsqlDbType.Bigint);
                await copy.WriteAsync(false, NpgsqlDbType.Boolean);
            }

            // Without this call, disposing the importer cancels the COPY and none of its rows are
            // kept.
            await copy.CompleteAsync();
        }

        await using (var copy = await connection.BeginBinaryImportAsync("COPY keys (key_hash, names) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < players; i++)
            {
                await copy.StartRowAsync();
                await copy.WriteAsync(Hash(i), NpgsqlDbType.Text);
                await copy.WriteAsync(1, NpgsqlDbType.Integer);
            }

            await copy.CompleteAsync();
        }

        await using (var on = new NpgsqlCommand(
            "ALTER TABLE scores ENABLE TRIGGER scores_count; " + PostgresScoreStore.CountAll,
            connection))
        {
            await on.ExecuteNonQueryAsync();
        }

        // The sequence continues below the filled tiebreaks; VACUUM sets the visibility map for index-only counts.
        await using (var sequence = new NpgsqlCommand("SELECT setval('scores_tiebreak', @last);", connection))
        {
            // The lowest tiebreak filled is -players, so marking it as used keeps the next drawn
            // value off the filled ones.
            sequence.Parameters.AddWithValue("last", -(long)players);
            await sequence.ExecuteNonQueryAsync();
        }

        foreach (var table in new[] { "scores", "keys", "score_counts" })
        {
            // Each table gets a command of its own, since several statements sent together would
            // count as a transaction block.
            await using var vacuum = new NpgsqlCommand("VACUUM ANALYZE " + table + ";", connection);
            await vacuum.ExecuteNonQueryAsync();
        }
    }

    /// <summary>
    /// Gives 64 upper-case hex digits; the tables hold this form, not the plain key.
    /// </summary>
    private static string Hash(int player) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Key(player))));
}
