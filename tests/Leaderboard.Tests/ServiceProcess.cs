/*
 * Runs the service's assembly as a child process and lets a test stop it abruptly. StartAsync
 * calls the private constructor, which sends both output streams to Seen; Seen stores the text and
 * completes the listening task on the first line that reports an address. StartAsync races that
 * task against process exit and a timeout, so a caller only gets an instance whose Address is set.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace OstrelVolley.Leaderboard.Tests;

/// <summary>The service as a process of its own on a free loopback port, so that it can be killed outright.</summary>
public sealed partial class ServiceProcess : IAsyncDisposable
{
    private readonly Process process;
    /// <summary>
    /// Continuations run asynchronously so that StartAsync does not resume inside Seen, on the
    /// thread that is delivering the child's output.
    /// </summary>
    private readonly TaskCompletionSource<Uri> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Both streams append here from their own callbacks, so every access takes this object as its
    /// lock.
    /// </summary>
    private readonly System.Text.StringBuilder output = new();

    private ServiceProcess(IEnumerable<string> settings)
    {
        var host = Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "OstrelVolley.Leaderboard.dll"));
        // Port 0 makes the system pick a free port, so several instances can run side by side; the
        // actual port is learned from the output.
        foreach (var setting in new[] { "--urls", "http://127.0.0.1:0" }.Concat(Unlimited).Concat(settings))
        {
            start.ArgumentList.Add(setting);
        }

        process = new Process { StartInfo = start };
        // Both streams are read all the time, because a child blocks once a redirected pipe fills
        // up.
        process.OutputDataReceived += (_, line) => Seen(line.Data);
        process.ErrorDataReceived += (_, line) => Seen(line.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>No rate limits: the tests drive the service harder than any one player may.</summary>
    public static string[] Unlimited { get; } =
    {
        "--Limits:WritesPerMinutePerAddress", "0", "--Limits:ReadsPerMinutePerAddress", "0",
        "--Limits:WritesPerMinutePerKey", "0", "--Limits:ReadsPerMinutePerKey", "0", "--Limits:NamesPerKey", "1000",
    };

    public Uri Address { get; private set; } = null!;

    public static async Task<ServiceProcess> StartAsync(params string[] settings)
    {
        var service = new ServiceProcess(settings);
        var exited = service.process.WaitForExitAsync();
        var first = await Task.WhenAny(service.listening.Task, exited, Task.Delay(TimeSpan.FromSeconds(60)));
        if (first != service.listening.Task)
        {
            // After a timeout the child is still running and must be stopped here, since the
            // caller gets no instance to dispose.
            service.Kill();
            throw new InvalidOperationException("The service did not start: " + service.Output);
        }

        service.Address = await service.listening.Task;
        return service;
    }

    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    /// <summary>SIGKILL: no shutdown code runs.</summary>
    public void Kill()
    {
        // The check makes a second call harmless, so DisposeAsync can follow an explicit Kill.
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    public ValueTask DisposeAsync()
    {
        Kill();
        process.Dispose();
        return ValueTask.CompletedTask;
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex ListeningLine();

    private void Seen(string? line)
    {
        // Null marks the end of a stream.
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }

        var match = ListeningLine().Match(line);
        if (match.Success)
        {
            // A later matching line is ignored, where SetResult would throw.
            listening.TrySetResult(new Uri(match.Groups[1].Value));
        }
    }
}
