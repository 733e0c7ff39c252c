/*
 * Checks that a worker runs jobs in the order they were queued, survives one that throws, and
 * takes them in without allocating on the caller's thread. The jobs write their numbers into a
 * shared list, and the last one sets an event on which the test waits before it reads the list.
 */
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Tests.Core;

public sealed class KeptWorkerTests
{
    [Fact]
    public void JobsRunInTheOrderHandedInAFailingOneStopsNothingAndHandingOneInAllocatesNothing()
    {
        var worker = new KeptWorker("test worker");
        var log = new List<int>();
        var done = new ManualResetEventSlim();
        // Fewer than the queue's first room, so nothing but a wrapper or a thread could allocate.
        var jobs = new RecordingJob[50];
        for (var i = 0; i < jobs.Length; i++)
        {
            jobs[i] = new RecordingJob(i, log, fails: i == 3, last: i == jobs.Length - 1 ? done : null);
        }

        // This job lets the worker do its first-use work before the allocation count starts; its
        // number -1 leads the expected order.
        worker.Queue(new RecordingJob(-1, log, fails: false, last: null));
        var allocated = 0L;
        for (var i = 0; i < jobs.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            worker.Queue(jobs[i]);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(done.Wait(TimeSpan.FromSeconds(30)));
        lock (log)
        {
            Assert.Equal(Enumerable.Range(-1, jobs.Length + 1), log);
        }

        Assert.Equal(0, allocated);
    }

    private sealed class RecordingJob(int number, List<int> log, bool fails, ManualResetEventSlim? last) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            lock (log)
            {
                log.Add(number);
            }

            // Set after the number is in the list, so the waiting test finds the last entry there.
            last?.Set();
            if (fails)
            {
                throw new InvalidOperationException("a job that fails");
            }
        }
    }
}
