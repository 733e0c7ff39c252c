namespace OstrelVolley.Engine.Core;

/// <summary>
/// One background thread of the process for the game's own small jobs off the game's thread
/// (a replay to write, analytics lines to append, the leaderboard's calls), run one after another
/// in the order handed in. Handing one in allocates nothing once the queue has grown: the thread
/// pool, by contrast, may make a new thread on the caller's thread when its idle ones have
/// retired. Jobs must not block for long; one that waits on the network awaits, and goes on in
/// the thread pool.
/// </summary>
public static class KeptWorker
{
    private static readonly Lock Gate = new();
    private static readonly AutoResetEvent Signal = new(initialState: false);
    private static IThreadPoolWorkItem?[] jobs = new IThreadPoolWorkItem?[64];
    private static int head;
    private static int count;
    private static Thread? thread;

    public static void Queue(IThreadPoolWorkItem job)
    {
        ArgumentNullException.ThrowIfNull(job);
        lock (Gate)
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
                thread = new Thread(Run) { IsBackground = true, Name = "Kept worker" };
                thread.UnsafeStart();
            }
        }

        Signal.Set();
    }

    private static void Run()
    {
        while (true)
        {
            Signal.WaitOne();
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

    private static bool TryTake(out IThreadPoolWorkItem job)
    {
        lock (Gate)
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
