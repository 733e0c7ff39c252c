/*
 * Builds two minimal web applications, one over SQLite and one over PostgreSQL, that answer the
 * same routes: a submit to /scores, the top list from /scores and one player's rank from
 * /scores/{player}. Each handler binds its parameters to statement text built from the store
 * classes, runs it and lets ScoreRows turn the rows into the answer. Both factories start from
 * Builder, tie the release of their database objects to the application's stop, and return an
 * application that is built but not yet started. The SQLite submits share one writer connection, a
 * gate and a counter, while its reads open connections of their own.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using OstrelVolley.Leaderboard;

namespace OstrelVolley.LeaderboardLoad;

/// <summary>
/// The yardstick: minimal endpoints on the same web stack and database that run the service's
/// own statements and nothing else (no checks, limits, timeouts or problem answers). SQLite
/// writes go through one connection, one at a time, as in the service; PostgreSQL connections
/// have the service's connection settings.
/// </summary>
public static class BareEndpoint
{
    public static WebApplication CreateSqlite(string path)
    {
        var app = Builder();
        var connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true }.ToString();
        var writer = new SqliteConnection(connectionString);
        writer.Open();
        using (var pragmas = writer.CreateCommand())
        {
            // WAL lets readers go on while the writer commits, FULL syncs the log at each commit,
            // and a locked database is retried for up to 5000 ms. The journal mode stays with the
            // database file; the other two hold for this connection only.
            pragmas.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 5000;";
            pragmas.ExecuteNonQuery();
        }

        // The single permit guards both the writer connection, which cannot serve two commands at
        // once, and the counter below.
        var gate = new SemaphoreSlim(1, 1);
        // Counts down by one per submit, so later submits get lower values: -10,000,000,000, then
        // -10,000,000,001. It changes only while the gate is held, so a plain decrement is enough.
        long tiebreak = -10_000_000_000;

        app.MapPost("/scores", async (HttpRequest request, ScoreSubmission submission) =>
        {
            // Hashed before the gate is taken, so this work does not lengthen the time other
            // submits wait.
            var keyHash = PlayerKey.HashFrom(request)!;
            await gate.WaitAsync();
            try
            {
                await using var command = writer.CreateCommand();
                command.CommandText = SqliteScoreStore.Improve;
                command.Parameters.AddWithValue("$player", submission.Player);
                command.Parameters.AddWithValue("$score", submission.Score);
                command.Parameters.AddWithValue("$seconds", submission.Seconds);
                command.Parameters.AddWithValue("$shortText", submission.ShortText);
                command.Parameters.AddWithValue("$date", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                command.Parameters.AddWithValue("$keyHash", keyHash);
                command.Parameters.AddWithValue("$tiebreak", tiebreak--);
                // The reader and command belong to the try block, so they are disposed before the
                // finally releases the gate and the next submit touches the writer.
                await using var reader = await command.ExecuteReaderAsync();
                await reader.ReadAsync();
                return Results.Ok(ScoreRows.Entry(reader, null));
            }
            finally
            {
                gate.Release();
            }
        });

        app.MapGet("/scores", async (int limit) =>
        {
            // A connection per request keeps reads off the gate; pooling makes the repeated
            // opening cheap.
            await using var connection = new SqliteConnection(connectionString);
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = SqliteScoreStore.Top;
            command.Parameters.AddWithValue("$limit", limit);
            command.Parameters.AddWithValue("$offset", 0);
            return Results.Ok(await ScoreRows.ReadRanked(command, 1, 1, CancellationToken.None));
        });

        app.MapGet("/scores/{player}", async (string player) =>
        {
            await using var connection = new SqliteConnection(connectionString);
            await connection.OpenAsync();
            // Both selects run in one transaction, so they see the same snapshot: a submit
            // committed between them cannot make the row and the count of rows ahead disagree.
            // Deferred means that no lock is taken before the first read.
            await using var transaction = connection.BeginTransaction(deferred: true);
            await using var find = connection.CreateCommand();
            find.CommandText = "SELECT " + SqliteScoreStore.Columns + " FROM scores WHERE player = $player AND removed = 0;";
            find.Parameters.AddWithValue("$player", player);
            ScoreEntry entry;
            long place;
            await using (var reader = await find.ExecuteReaderAsync())
            {
                await reader.ReadAsync();
                entry = ScoreRows.Entry(reader, null);
                // Column 5 is the row's tiebreak here, needed to count the rows ahead among equal
                // scores.
                place = reader.GetInt64(5);
            }

            await using var ahead = connection.CreateCommand();
            ahead.CommandText = SqliteScoreStore.Ahead;
            ahead.Parameters.AddWithValue("$score", entry.Score);
            ahead.Parameters.AddWithValue("$tiebreak", place);
            // The count excludes the player, hence the added one: 0 rows ahead gives rank 1, 41
            // give rank 42.
            var above = (long)(await ahead.ExecuteScalarAsync())!;
            return Results.Ok(entry with { Rank = above + 1 });
        });

        // Runs once the server has stopped handling requests, so the writer is no longer in use.
        // Clearing the pools closes the idle read connections, which would otherwise keep the
        // database file open.
        app.Lifetime.ApplicationStopped.Register(() =>
        {
            writer.Dispose();
            SqliteConnection.ClearAllPools();
        });
        return app;
    }

    public static WebApplication CreatePostgres(string connectionString)
    {
        var app = Builder();
        var dataSource = NpgsqlDataSource.Create(PostgresScoreStore.ConnectionSettings(connectionString));

        app.MapPost("/scores", async (HttpRequest request, ScoreSubmission submission) =>
        {
            var keyHash = PlayerKey.HashFrom(request)!;
            // The data source lends a pooled connection for this command and takes it back when
            // the reader is disposed, so submits run in parallel without a gate.
            await using var command = dataSource.CreateCommand(PostgresScoreStore.Improve);
            command.Parameters.AddWithValue("player", submission.Player!);
            command.Parameters.AddWithValue("score", submission.Score!.Value);
            command.Parameters.AddWithValue("seconds", submission.Seconds!.Value);
            command.Parameters.AddWithValue("shortText", submission.ShortText!);
            command.Parameters.AddWithValue("date", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            command.Parameters.AddWithValue("keyHash", keyHash);
            await using var reader = await command.ExecuteReaderAsync();
            await reader.ReadAsync();
            return Results.Ok(ScoreRows.Entry(reader, null));
        });

        app.MapGet("/scores", async (int limit) =>
        {
            await using var command = dataSource.CreateCommand(PostgresScoreStore.Top);
            command.Parameters.AddWithValue("limit", limit);
            command.Parameters.AddWithValue("offset", 0);
            return Results.Ok(await ScoreRows.ReadRanked(command, 1, 1, CancellationToken.None));
        });

        app.MapGet("/scores/{player}", async (string player) =>
        {
            // One statement yields both the row and its rank, so no transaction is needed; column
            // 5 is the rank here, not the tiebreak as in the SQLite handler.
            await using var command = dataSource.CreateCommand(PostgresScoreStore.FindWithRank);
            command.Parameters.AddWithValue("player", player);
            await using var reader = await command.ExecuteReaderAsync();
            await reader.ReadAsync();
            return Results.Ok(ScoreRows.Entry(reader, reader.GetInt64(5)));
        });

        app.Lifetime.ApplicationStopped.Register(() => dataSource.Dispose());
        return app;
    }

    private static WebApplication Builder()
    {
        // Empty arguments keep the process's own command line out of the configuration, and the
        // fixed content root makes the working directory irrelevant.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = Array.Empty<string>(), ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
        return builder.Build();
    }
}
