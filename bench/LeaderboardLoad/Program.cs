/*
 * Runs the benchmark, or acts as one of the measured servers when started with --serve. For each
 * store and table size, PrepareAsync builds a filled database and hands back the server command
 * lines with delegates for cleanup and query plans. MeasureAsync then starts a server process per
 * run and puts LoadDriver's load on it, and the runs are combined in pairs and compared.
 * Throughput rows are printed as they come, while costs, ratios and plans are collected and
 * printed at the end, so that each Markdown table stays whole.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using OstrelVolley.Leaderboard;

namespace OstrelVolley.LeaderboardLoad;

/// <summary>
/// Load benchmark of the leaderboard service against a bare endpoint doing the same statements;
/// see README.md beside this file.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // The serve mode needs at least one more argument; a lone --serve goes on to the option
        // parser, which rejects it as unknown.
        if (args.Length > 1 && args[0] == "--serve")
        {
            return await ServeMode.RunAsync(args[1..]);
        }

        var options = LoadOptions.Parse(args);
        Directory.CreateDirectory(options.Folder);
        Console.WriteLine("load average at start: " + CpuClock.LoadAverage() + ", " + Environment.ProcessorCount + " CPUs for the generator" + (options.ServerCpus is null ? string.Empty : ", server on CPUs " + options.ServerCpus));
        Console.WriteLine();
        Console.WriteLine("| store | players | endpoint | kind | requests/s | p50 ms | p99 ms | failed |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        var summaries = new List<string>();
        var costs = new List<string>();
        var plans = new List<string>();
        foreach (var store in options.Stores)
        {
            foreach (var players in options.Players)
            {
                // Cleanup and explain are delegates bound to this database. Cleanup runs in the
                // finally block, so a failed measurement also removes the database.
                var (settings, bare, cleanup, explain) = await PrepareAsync(store, players, options);
                try
                {
                    // Service, bare, bare, service: each sees the table as early and as late as the other.
                    var serviceArguments = new[] { "service" }.Concat(settings).ToArray();
                    var service1 = await MeasureAsync(serviceArguments, players, options);
                    // A variant of the service (other settings or environment) takes the bare endpoint's place when asked for.
                    var variant = options.HasVariant;
                    // The service's arguments serve as the base, so a variant works on the same
                    // database as the service.
                    var other = variant ? Variant(serviceArguments, options) : bare;
                    var otherEnvironment = variant ? options.VariantEnvironment : null;
                    var bare1 = await MeasureAsync(other, players, options, otherEnvironment);
                    var bare2 = await MeasureAsync(other, players, options, otherEnvironment);
                    var otherName = variant ? "variant" : "bare";
                    var service2 = await MeasureAsync(serviceArguments, players, options);
                    // Runs 1 and 4 are pooled against runs 2 and 3.
                    var service = LoadDriver.Combine(service1, service2);
                    var baseline = LoadDriver.Combine(bare1, bare2);
                    Print(store, players, "service", service);
                    Print(store, players, otherName, baseline);
                    costs.Add(Cost(store, players, "service", service, service1, service2));
                    costs.Add(Cost(store, players, otherName, baseline, bare1, bare2));
                    // Adds up the three kinds on each side: 9,000 requests per second against
                    // 12,000 gives 0.75, and a value above 1 means the service was faster.
                    var ratio = service.Sum(r => r.PerSecond) / baseline.Sum(r => r.PerSecond);
                    summaries.Add(store + " " + players.ToString("N0", CultureInfo.InvariantCulture) + ": service/" + otherName + " throughput " + ratio.ToString("0.00", CultureInfo.InvariantCulture));
                    // Has to run before the cleanup, and shows the plans for the table as the
                    // measured submits left it.
                    plans.Add("### " + store + ", " + players.ToString("N0", CultureInfo.InvariantCulture) + " players\n" + await explain());
                }
                finally
                {
                    await cleanup();
                }
            }
        }

        Console.WriteLine();
        Console.WriteLine("CPU per request (microseconds) while measuring, and the generator's own garbage-collection pauses:");
        Console.WriteLine();
        Console.WriteLine("| store | players | endpoint | generator | server | postgres | generator GC pauses ms (collections) |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        costs.ForEach(Console.WriteLine);
        Console.WriteLine();
        Console.WriteLine("load average at the end: " + CpuClock.LoadAverage());
        Console.WriteLine();
        summaries.ForEach(Console.WriteLine);
        Console.WriteLine();
        plans.ForEach(Console.WriteLine);
        return 0;
    }

    /// <summary>
    /// Creates an empty database, migrates it with the service's own store class and fills it with
    /// the given number of players. Settings is the tail of the service's command line, Bare the
    /// whole one of the bare endpoint.
    /// </summary>
    private static async Task<(string[] Settings, string[] Bare, Func<Task> Cleanup, Func<Task<string>> Explain)> PrepareAsync(string store, int players, LoadOptions options)
    {
        // The simulated clients share one address, so per-address limits would throttle the load
        // rather than measure the server; the limits are therefore passed as 0. Port 0 asks for a
        // free port.
        var unlimited = new[]
        {
            "--urls", "http://127.0.0.1:0",
            "--Limits:WritesPerMinutePerAddress", "0", "--Limits:ReadsPerMinutePerAddress", "0",
            "--Limits:WritesPerMinutePerKey", "0", "--Limits:ReadsPerMinutePerKey", "0",
            "--Logging:LogLevel:Default", "Warning",
        };

        if (store == "sqlite")
        {
            var path = Path.Combine(options.Folder, "load-" + players + ".db");
            // The -wal and -shm files go with the database: a leftover log beside a new file could
            // be taken for its own. Deleting a file that does not exist does nothing.
            foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            {
                File.Delete(file);
            }

            await using (var created = new SqliteScoreStore(path, 5))
            {
                await created.MigrateAsync(CancellationToken.None);
            }

            TableFiller.FillSqlite(path, players);
            // Closes the handles this process still pools, so that the server process starts with
            // the file to itself.
            SqliteConnection.ClearAllPools();
            return (
                unlimited.Concat(new[] { "--database", path }).ToArray(),
                new[] { "bare-sqlite", path },
                () =>
                {
                    // Reading the plans has pooled a connection again, and an open handle can
                    // block the deletion on some systems.
                    SqliteConnection.ClearAllPools();
                    foreach (var file in new[] { path, path + "-wal", path + "-shm" })
                    {
                        File.Delete(file);
                    }

                    return Task.CompletedTask;
                },
                () => Task.FromResult(ExplainSqlite(path, players)));
        }

        // Reached when the postgres store is named without a connection string; the default store
        // list adds postgres only if one was given.
        var admin = options.PostgresAdmin ?? throw new ArgumentException("--postgres CONNECTION is needed for the postgres store");
        // Identifiers cannot be sent as parameters, so the name is joined into the SQL; made from
        // a constant and an integer, it needs no quoting.
        var name = "ostrel_load_" + players;
        // Clears what an interrupted run left behind. Drop and create are sent separately because
        // PostgreSQL refuses both inside a transaction, which several statements in one command
        // would form.
        await Admin(admin, "DROP DATABASE IF EXISTS " + name + ";");
        await Admin(admin, "CREATE DATABASE " + name + ";");
        // Keeps the host and login of the admin string and changes only the database and the pool
        // size.
        var connection = new NpgsqlConnectionStringBuilder(admin) { Database = name, MaxPoolSize = 100 }.ConnectionString;
        await using (var created = new PostgresScoreStore(connection, 5))
        {
            await created.MigrateAsync(CancellationToken.None);
        }

        await TableFiller.FillPostgresAsync(connection, players);
        return (
            unlimited.Concat(new[] { "--database-url", connection }).ToArray(),
            new[] { "bare-postgres", connection },
            async () =>
            {
                NpgsqlConnection.ClearAllPools();
                // FORCE ends sessions still connected to the database, which would otherwise make
                // the drop fail.
                await Admin(admin, "DROP DATABASE IF EXISTS " + name + " WITH (FORCE);");
            },
            () => ExplainPostgresAsync(connection, players));
    }

    /// <summary>
    /// Works on a copy, because the service's own arguments are used again for its second run.
    /// </summary>
    private static string[] Variant(string[] serviceArguments, LoadOptions options)
    {
        var arguments = serviceArguments.ToArray();
        var url = Array.IndexOf(arguments, "--database-url");
        // The connection string is the argument after its flag, so the extra settings are appended
        // there. With SQLite the flag is absent, the index is -1 and the connection settings have
        // no effect; the other settings are still added.
        if (url >= 0 && options.VariantConnection is not null)
        {
            arguments[url + 1] += ";" + options.VariantConnection;
        }

        return arguments.Concat(options.VariantSettings).ToArray();
    }

    /// <summary>
    /// Each run gets a server process of its own, disposed on return, so no warmed-up code or cache
    /// inside the server carries over to the next run.
    /// </summary>
    private static async Task<RunSamples> MeasureAsync(string[] serveArguments, int players, LoadOptions options, IReadOnlyDictionary<string, string>? environment = null)
    {
        await using var server = await ServerProcess.StartAsync(serveArguments, options.ServerCpus, environment);
        var self = Environment.ProcessId;
        // Cost reads these clocks by position: 0 generator, 1 server, 2 PostgreSQL. Only
        // PostgreSQL includes child processes, since its backends do the work; without a process
        // id its clock is NaN.
        return await LoadDriver.RunAsync(server.Root, players, options.Clients, options.WarmupSeconds, options.Seconds, () => new[]
        {
            CpuClock.Seconds(self, false),
            CpuClock.Seconds(server.Id, false),
            options.PostgresPid is { } postgres ? CpuClock.Seconds(postgres, true) : double.NaN,
        });
    }

    private static string Cost(string store, int players, string endpoint, KindResult[] results, params RunSamples[] runs)
    {
        var requests = results.Sum(r => r.Requests);
        // CPU seconds of all the runs, spread over their requests, in microseconds: 4 seconds for
        // 20,000 requests is 200.
        double Each(int clock) => runs.Sum(r => r.CpuSeconds[clock]) * 1e6 / requests;
        // NaN carries through the sum, so an unmeasured PostgreSQL shows as a dash, as does a
        // SQLite row even when a process id was given.
        var postgres = store == "postgres" && !double.IsNaN(Each(2)) ? Each(2).ToString("0", CultureInfo.InvariantCulture) : "-";
        return string.Create(
            CultureInfo.InvariantCulture,
            $"| {store} | {players:N0} | {endpoint} | {Each(0):0} | {Each(1):0} | {postgres} | {runs.Sum(r => r.GeneratorPauseMilliseconds):0} ({runs.Sum(r => r.GeneratorCollections)}) |");
    }

    private static void Print(string store, int players, string endpoint, KindResult[] results)
    {
        foreach (var r in results)
        {
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"| {store} | {players:N0} | {endpoint} | {r.Kind} | {r.PerSecond:0} | {r.P50Milliseconds:0.00} | {r.P99Milliseconds:0.00} | {r.Failures} |"));
        }

        // Rates can be added across kinds but percentiles cannot, so those cells stay empty.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {store} | {players:N0} | {endpoint} | all | {results.Sum(r => r.PerSecond):0} | | | |"));
    }

    private static string ExplainSqlite(string path, int players)
    {
        using var connection = new SqliteConnection("Data Source=" + path);
        connection.Open();
        var text = new System.Text.StringBuilder();
        // Literals replace the parameters so the text can run as it stands. The player is taken
        // from the middle of the table: p500 for 1,000 players. SQLite only describes the plan
        // here and does not run the query.
        foreach (var (label, sql) in new[]
        {
            ("top-100", "EXPLAIN QUERY PLAN " + SqliteScoreStore.Top.Replace("$limit", "100").Replace("$offset", "0")),
            ("rank: the player's row", "EXPLAIN QUERY PLAN SELECT " + SqliteScoreStore.Columns + " FROM scores WHERE player = 'p" + (players / 2) + "' AND removed = 0;"),
            ("rank: rows ahead", "EXPLAIN QUERY PLAN " + SqliteScoreStore.Ahead.Replace("$score", "500000").Replace("$tiebreak", "-1")),
        })
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            using var reader = command.ExecuteReader();
            text.Append(label).Append(":\n");
            while (reader.Read())
            {
                // Column 3 of EXPLAIN QUERY PLAN holds the readable step; the ones before it are
                // node numbers.
                text.Append("    ").Append(reader.GetString(3)).Append('\n');
            }
        }

        return text.ToString();
    }

    private static async Task<string> ExplainPostgresAsync(string connectionString, int players)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        var text = new System.Text.StringBuilder();
        // ANALYZE really executes the queries, so the plans carry actual times and row counts, and
        // BUFFERS adds the pages touched.
        foreach (var (label, sql) in new[]
        {
            ("top-100", "EXPLAIN (ANALYZE, BUFFERS, COSTS OFF) " + PostgresScoreStore.Top.Replace("@limit", "100").Replace("@offset", "0")),
            ("rank", "EXPLAIN (ANALYZE, BUFFERS, COSTS OFF) " + PostgresScoreStore.FindWithRank.Replace("@player", "'p" + (players / 2) + "'")),
        })
        {
            await using var command = new NpgsqlCommand(sql, connection);
            // Disposed at the end of each pass, which the next command needs, as a connection
            // serves one open reader at a time.
            await using var reader = await command.ExecuteReaderAsync();
            text.Append(label).Append(":\n");
            while (await reader.ReadAsync())
            {
                text.Append("    ").Append(reader.GetString(0)).Append('\n');
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// Runs one statement on the admin database, since a database cannot be dropped from a session
    /// connected to it. Without pooling the session really ends on disposal, so no idle one is left
    /// behind.
    /// </summary>
    private static async Task Admin(string admin, string sql)
    {
        await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(admin) { Pooling = false }.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
