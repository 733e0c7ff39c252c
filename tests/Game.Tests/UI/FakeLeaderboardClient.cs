using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>
/// A leaderboard client that records its calls and answers downloads with <see cref="Table"/>,
/// or with whatever a test queued: a failure, or a download held open until released.
/// </summary>
public sealed class FakeLeaderboardClient : ILeaderboardClient
{
    private readonly Queue<Func<Task<IReadOnlyList<LeaderboardScore>>>> downloads = new();
    private readonly object gate = new();

    public List<LeaderboardScore> Table { get; set; } = new();

    public List<string> Calls { get; } = new();

    public bool Disposed { get; private set; }

    /// <summary>Makes the next add fail, or wait for the given task first.</summary>
    public Func<Task>? NextAdd { get; set; }

    public void FailNextDownload(Exception error) => downloads.Enqueue(() => Task.FromException<IReadOnlyList<LeaderboardScore>>(error));

    /// <summary>The next download waits until the returned source is given its table.</summary>
    public TaskCompletionSource<IReadOnlyList<LeaderboardScore>> HoldNextDownload()
    {
        var source = new TaskCompletionSource<IReadOnlyList<LeaderboardScore>>(TaskCreationOptions.RunContinuationsAsynchronously);
        downloads.Enqueue(() => source.Task);
        return source;
    }

    public Task AddScoreAsync(string playerName, int score, int seconds, string shortText, CancellationToken cancellationToken = default)
    {
        Record("add " + playerName + " " + score + " " + seconds + " " + shortText);
        var next = NextAdd;
        NextAdd = null;
        return next?.Invoke() ?? Task.CompletedTask;
    }

    public Task DeleteScoreAsync(string playerName, CancellationToken cancellationToken = default)
    {
        Record("delete " + playerName);
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<LeaderboardScore>> DownloadScoresAsync(CancellationToken cancellationToken = default)
    {
        Record("download");
        lock (gate)
        {
            if (downloads.Count > 0)
            {
                return downloads.Dequeue()();
            }
        }

        return Task.FromResult<IReadOnlyList<LeaderboardScore>>(Table.ToList());
    }

    public void Dispose() => Disposed = true;

    public string[] CallsSoFar()
    {
        lock (gate)
        {
            return Calls.ToArray();
        }
    }

    private void Record(string call)
    {
        lock (gate)
        {
            Calls.Add(call);
        }
    }
}
