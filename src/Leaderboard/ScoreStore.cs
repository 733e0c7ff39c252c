using System.Globalization;
using Microsoft.Data.Sqlite;

namespace OstrelVolley.Leaderboard;

/// <summary>
/// The table in an SQLite database file: one row per player with the highest score sent, its
/// seconds and date, the latest short text and the hash of the player's key. Every statement
/// takes its values as parameters. Each call opens its own pooled connection, so requests run
/// side by side; SQLite orders the writes.
/// </summary>
public sealed class ScoreStore
{
    private const string Schema = """
        PRAGMA journal_mode = WAL;
        CREATE TABLE IF NOT EXISTS scores (
            player     TEXT    NOT NULL PRIMARY KEY,
            score      INTEGER NOT NULL,
            seconds    INTEGER NOT NULL,
            short_text TEXT    NOT NULL,
            date       TEXT    NOT NULL,
            key_hash   TEXT    NOT NULL
        );
        CREATE INDEX IF NOT EXISTS scores_by_rank ON scores (score DESC, date ASC);
        """;

    // The highest score stays with its seconds and date; the short text (name, character) follows the latest
    // submission. Another key's row is left alone, which shows as no change.
    private const string Upsert = """
        INSERT INTO scores (player, score, seconds, short_text, date, key_hash)
        VALUES ($player, $score, $seconds, $shortText, $date, $keyHash)
        ON CONFLICT (player) DO UPDATE SET
            seconds    = CASE WHEN excluded.score > scores.score THEN excluded.seconds ELSE scores.seconds END,
            date       = CASE WHEN excluded.score > scores.score THEN excluded.date ELSE scores.date END,
            score      = MAX(scores.score, excluded.score),
            short_text = excluded.short_text
        WHERE scores.key_hash = excluded.key_hash;
        """;

    private readonly string connectionString;
    private readonly TimeProvider time;

    public ScoreStore(string databasePath, TimeProvider? time = null)
    {
        DatabasePath = Path.GetFullPath(databasePath);
        this.time = time ?? TimeProvider.System;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
    }

    public string DatabasePath { get; }

    /// <summary>Creates the folder, the file and the table when they are missing.</summary>
    public void Initialize()
    {
        var folder = Path.GetDirectoryName(DatabasePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = Schema;
        command.ExecuteNonQuery();
    }

    /// <summary>Every entry, highest score first; equal scores in the order they were reached.</summary>
    public async Task<List<ScoreEntry>> ListAsync(CancellationToken cancellationToken)
    {
        await using var connection = Open();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT player, score, seconds, short_text, date FROM scores ORDER BY score DESC, date ASC, rowid ASC;";
        var entries = new List<ScoreEntry>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            entries.Add(new ScoreEntry(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetString(3), reader.GetString(4)));
        }

        return entries;
    }

    /// <summary>Stores a checked submission under the key's hash; the entry as stored comes back.</summary>
    public async Task<(SubmitOutcome Outcome, ScoreEntry? Entry)> SubmitAsync(string player, int score, int seconds, string shortText, string keyHash, CancellationToken cancellationToken)
    {
        await using var connection = Open();
        await using (var upsert = connection.CreateCommand())
        {
            upsert.CommandText = Upsert;
            upsert.Parameters.AddWithValue("$player", player);
            upsert.Parameters.AddWithValue("$score", score);
            upsert.Parameters.AddWithValue("$seconds", seconds);
            upsert.Parameters.AddWithValue("$shortText", shortText);
            upsert.Parameters.AddWithValue("$date", time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture));
            upsert.Parameters.AddWithValue("$keyHash", keyHash);
            if (await upsert.ExecuteNonQueryAsync(cancellationToken) == 0)
            {
                return (SubmitOutcome.Forbidden, null);
            }
        }

        await using var read = connection.CreateCommand();
        read.CommandText = "SELECT player, score, seconds, short_text, date FROM scores WHERE player = $player;";
        read.Parameters.AddWithValue("$player", player);
        await using var reader = await read.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken)
            ? (SubmitOutcome.Stored, new ScoreEntry(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetString(3), reader.GetString(4)))
            : (SubmitOutcome.Stored, null);
    }

    public async Task<DeleteOutcome> DeleteAsync(string player, string keyHash, CancellationToken cancellationToken)
    {
        await using var connection = Open();
        await using (var delete = connection.CreateCommand())
        {
            delete.CommandText = "DELETE FROM scores WHERE player = $player AND key_hash = $keyHash;";
            delete.Parameters.AddWithValue("$player", player);
            delete.Parameters.AddWithValue("$keyHash", keyHash);
            if (await delete.ExecuteNonQueryAsync(cancellationToken) > 0)
            {
                return DeleteOutcome.Deleted;
            }
        }

        await using var exists = connection.CreateCommand();
        exists.CommandText = "SELECT 1 FROM scores WHERE player = $player;";
        exists.Parameters.AddWithValue("$player", player);
        return await exists.ExecuteScalarAsync(cancellationToken) is null ? DeleteOutcome.NotFound : DeleteOutcome.Forbidden;
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }
}
