using System.Runtime.ExceptionServices;
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The replay library's worker: its jobs run one after another on the kept worker, in the order
/// they were handed in. Handing one in takes a kept queue and a kept work item, so a match's end
/// allocates nothing on the game's thread. A job that throws does not stop the later ones; the
/// first such fault is thrown again by <see cref="Flush"/>, as the chained tasks before it did.
/// </summary>
internal sealed class ReplayWriteQueue : IThreadPoolWorkItem
{
    private readonly Lock gate = new();

    // Set while no job is waiting or running; made once, so handing a job in allocates nothing.
    private readonly ManualResetEventSlim idle = new(initialState: true);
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
            idle.Reset();
        }

        KeptWorker.Shared.Queue(this);
    }

    /// <summary>Waits until every job handed in is done.</summary>
    public void Flush()
    {
        idle.Wait();
        ExceptionDispatchInfo? error;
        lock (gate)
        {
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
                    idle.Set();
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
