namespace OstrelVolley.Engine.Core;

/// <summary>
/// A background thread for the game's own small jobs off the game's thread (<see cref="Shared"/>:
/// a replay to write, analytics lines to append), run one after another in the order handed in. Handing one in allocates nothing once the queue has grown: the thread
/// pool, by contrast, may make a new thread on the caller's thread when its idle ones have
/// retired. Jobs must not block for long; one that waits on the network awaits, and goes on in
/// the thread pool.
/// </summary>
public sealed class KeptWorker
{
    private readonly Lock gate = new();
    private readonly AutoResetEvent signal = new(initialState: false);
    private readonly string name;
    private IThreadPoolWorkItem?[] jobs = new IThreadPoolWorkItem?[64];
    private int head;
    private int count;
    private Thread? thread;

    /// <param name="name">The thread's name, for a debugger.</param>
    public KeptWorker(string name) => this.name = name;

    /// <summary>The process's worker for files written in the background.</summary>
    public static KeptWorker Shared { get; } = new("Kept worker");

    public void Queue(IThreadPoolWorkItem job)
    {
        ArgumentNullException.ThrowIfNull(job);
        lock (gate)
        {
            if (count == jobs.Length)
            {
                var grown = new IThreadPoolWorkItem?[jobs.Length * 2];
                for (var i = 0; i < count; i++)
                {
                    grown[i] = jobs[(head + i) % jobs.Length];
                }

                jobs = grown;
                head = 0;
            }

            jobs[(head + count) % jobs.Length] = job;
            count++;
            if (thread is null)
            {
                // Started without the caller's flow (its log sinks), as a thread-pool job would run.
                thread = new Thread(Run) { IsBackground = true, Name = name };
                thread.UnsafeStart();
            }
        }

        signal.Set();
    }

    private void Run()
    {
        while (true)
        {
            signal.WaitOne();
            while (TryTake(out var job))
            {
                try
                {
                    job.Execute();
                }
                catch (Exception e)
                {
                    // A job reports its own failures; one that escapes must not end the worker.
                    Logging.Log.Error("A background job failed: " + e);
                }
            }
        }
    }

    private bool TryTake(out IThreadPoolWorkItem job)
    {
        lock (gate)
        {
            if (count == 0)
            {
                job = null!;
                return false;
            }

            job = jobs[head]!;
            jobs[head] = null;
            head = (head + 1) % jobs.Length;
            count--;
            return true;
        }
    }
}
