using System.Diagnostics;

namespace OstrelVolley.LeaderboardLoad;

/// <summary>
/// The endpoint under load in a process of its own (this program with --serve), so that the load
/// generator's threads and garbage collections are not the server's; optionally pinned to CPUs.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, Uri root)
    {
        this.process = process;
        Root = root;
    }

    public Uri Root { get; }

    public int Id => process.Id;

    public static async Task<ServerProcess> StartAsync(IEnumerable<string> serveArguments, string? cpus, IReadOnlyDictionary<string, string>? environment)
    {
        var start = new ProcessStartInfo { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        var self = Environment.ProcessPath!;
        if (cpus is not null)
        {
            start.FileName = "taskset";
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(cpus);
            start.ArgumentList.Add(self);
        }
        else
        {
            start.FileName = self;
        }

        // Started as "dotnet program.dll", the program has to be named again.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        }

        start.ArgumentList.Add("--serve");
        foreach (var argument in serveArguments)
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start)!;
        var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
        if (line is null || !line.StartsWith(ServeMode.ListeningPrefix, StringComparison.Ordinal))
        {
            process.Kill();
            throw new InvalidOperationException("the server process did not start: " + line);
        }

        return new ServerProcess(process, new Uri(line[ServeMode.ListeningPrefix.Length..] + "/"));
    }

    public async ValueTask DisposeAsync()
    {
        // A closed input is the signal to stop.
        process.StandardInput.Close();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            await process.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
        }

        process.Dispose();
    }
}
