using System.Runtime.ExceptionServices;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The replay library's worker: its jobs run one after another on the thread pool, in the order
/// they were handed in. Handing one in takes a kept queue and a kept work item, so a match's end
/// allocates nothing on the game's thread. A job that throws does not stop the later ones; the
/// first such fault is thrown again by <see cref="Flush"/>, as the chained tasks before it did.
/// </summary>
internal sealed class ReplayWriteQueue : IThreadPoolWorkItem
{
    private readonly object gate = new();
    private readonly Queue<(Replay? Replay, string? Path)> jobs = new(4);
    private readonly Action<Replay?, string?> run;
    private bool running;
    private ExceptionDispatchInfo? fault;

    /// <param name="run">One job: a replay and its file, or none and none for the library's own look for the next name.</param>
    public ReplayWriteQueue(Action<Replay?, string?> run) => this.run = run;

    public void Enqueue(Replay? replay, string? path)
    {
        lock (gate)
        {
            jobs.Enqueue((replay, path));
            if (running)
            {
                return;
            }

            running = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Waits until every job handed in is done.</summary>
    public void Flush()
    {
        ExceptionDispatchInfo? error;
        lock (gate)
        {
            while (running)
            {
                Monitor.Wait(gate);
            }

            error = fault;
            fault = null;
        }

        error?.Throw();
    }

    public void Execute()
    {
        while (true)
        {
            (Replay? Replay, string? Path) job;
            lock (gate)
            {
                if (!jobs.TryDequeue(out job))
                {
                    running = false;
                    Monitor.PulseAll(gate);
                    return;
                }
            }

            try
            {
                run(job.Replay, job.Path);
            }
            catch (Exception e)
            {
                lock (gate)
                {
                    fault ??= ExceptionDispatchInfo.Capture(e);
                }
            }
        }
    }
}
