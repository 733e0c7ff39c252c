using System.Diagnostics;
using Npgsql;

namespace OstrelVolley.Leaderboard.Tests;

/// <summary>
/// A real PostgreSQL for the tests: the server named by OSTRELVOLLEY_TEST_POSTGRES (a connection
/// string with the right to create databases), or else a throw-away cluster this process makes
/// in a temporary folder, reached through its socket in that folder only, run as an unprivileged user when the tests
/// run as root, and removed when the process ends. Each test gets a database of its own.
/// </summary>
public static class PostgresServer
{
    public const string Variable = "OSTRELVOLLEY_TEST_POSTGRES";

    private const string FolderPrefix = "ostrelvolley-pg-";
    private const string OwnerLockName = "owner.lock";

    private static readonly Lazy<string?> unavailable = new(FindUnavailableReason);
    private static readonly Lazy<string> server = new(Start);
    private static string? binaries;
    private static string? folder;
    private static string? runAs;
    private static FileStream? owner;

    /// <summary>Why the PostgreSQL tests cannot run here, or none when they can.</summary>
    public static string? UnavailableReason => unavailable.Value;

    /// <summary>A connection string to a new, empty database.</summary>
    public static async Task<string> CreateDatabaseAsync()
    {
        var admin = new NpgsqlConnectionStringBuilder(server.Value) { Pooling = false };
        var name = "ostrel_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin.ConnectionString))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand("CREATE DATABASE " + name + ";", connection);
            await create.ExecuteNonQueryAsync();
        }

        return new NpgsqlConnectionStringBuilder(server.Value) { Database = name }.ConnectionString;
    }

    private static string? FindUnavailableReason()
    {
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(Variable)))
        {
            return null;
        }

        binaries = FindBinaries();
        if (binaries is null)
        {
            return "PostgreSQL is not installed (no initdb and pg_ctl on PATH or under /usr/lib/postgresql) and " + Variable + " names no server; .ci/postgres-install installs it";
        }

        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
        {
            runAs = "nobody";
            if (FindOnPath("runuser") is null)
            {
                return "the tests run as root, and PostgreSQL refuses root while runuser is missing to start it as nobody";
            }
        }

        return null;
    }

    private static string? FindBinaries()
    {
        var onPath = FindOnPath("initdb");
        if (onPath is not null && FindOnPath("pg_ctl") is not null)
        {
            return Path.GetDirectoryName(onPath);
        }

        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root))
        {
            return null;
        }

        return Directory.GetDirectories(root)
            .Select(d => Path.Combine(d, "bin"))
            .Where(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")))
            .OrderDescending()
            .FirstOrDefault();
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, program))
            .FirstOrDefault(File.Exists);

    private static string Start()
    {
        var given = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(given))
        {
            return given;
        }

        if (UnavailableReason is { } reason)
        {
            throw new InvalidOperationException(reason);
        }

        RemoveAbandonedClusters();
        folder = Directory.CreateTempSubdirectory(FolderPrefix).FullName;

        // Held for the life of this process: a cluster whose lock can be taken was left behind.
        owner = new FileStream(Path.Combine(folder, OwnerLockName), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        var data = Path.Combine(folder, "data");
        if (runAs is not null)
        {
            Run("chown", runAs, folder);
        }

        // No TCP port: a free port picked here could be taken by another run on this machine before
        // the server binds it. The socket file sits in this cluster's own folder instead.
        const int port = 5432;
        Run(Path.Combine(binaries!, "initdb"), "-D", data, "-U", "postgres", "-A", "trust", "--no-sync", "-E", "UTF8");
        Run(
            Path.Combine(binaries!, "pg_ctl"),
            "-D", data, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60",
            "-o", "-p " + port + " -k " + folder + " -c listen_addresses= -c fsync=off -c max_connections=200",
            "start");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(data);
        return new NpgsqlConnectionStringBuilder { Host = folder, Port = port, Username = "postgres", Database = "postgres" }.ConnectionString;
    }

    /// <summary>
    /// The clusters of earlier test processes. Their own removal at exit is often cut short: the
    /// test platform ends the test process soon after the run, and each cluster is some 20 MB.
    /// </summary>
    private static void RemoveAbandonedClusters()
    {
        foreach (var stale in Directory.GetDirectories(Path.GetTempPath(), FolderPrefix + "*"))
        {
            var lockPath = Path.Combine(stale, OwnerLockName);
            try
            {
                if (File.Exists(lockPath))
                {
                    // Opened only while no live process holds it.
                    using var taken = new FileStream(lockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                }
                else if (Directory.GetCreationTimeUtc(stale) > DateTime.UtcNow - TimeSpan.FromHours(1))
                {
                    // Made before owner locks existed, or just being made by another process.
                    continue;
                }
            }
            catch (IOException)
            {
                continue;
            }

            try
            {
                var data = Path.Combine(stale, "data");
                if (File.Exists(Path.Combine(data, "postmaster.pid")))
                {
                    Run(Path.Combine(binaries!, "pg_ctl"), "-D", data, "-m", "immediate", "-w", "stop");
                }
            }
            catch (InvalidOperationException)
            {
                // Not running any more.
            }

            try
            {
                Directory.Delete(stale, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Another process got there first, or it is still being let go; the next run tries again.
            }
        }
    }

    private static void Stop(string data)
    {
        try
        {
            Run(Path.Combine(binaries!, "pg_ctl"), "-D", data, "-m", "immediate", "-w", "stop");
        }
        finally
        {
            Directory.Delete(folder!, recursive: true);
        }
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(runAs is null || program == "chown" ? program : "runuser")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder ?? Path.GetTempPath(),
        };

        if (runAs is not null && program != "chown")
        {
            foreach (var argument in new[] { "-u", runAs, "--", program })
            {
                start.ArgumentList.Add(argument);
            }
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(Path.GetFileName(program) + " failed (" + process.ExitCode + "): " + output.Result + errors.Result);
        }
    }
}
