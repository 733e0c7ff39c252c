/*
 * Checks routines written as numbered steps that can be started repeatedly on the same object.
 * Ticks is such a routine: Start stores its values, StartOn runs step 0 at once, and the object a
 * step returns decides when the next one comes. The steps log name, index and frame count, and
 * Relative rebases the frames so that expectations begin at f0. A frame is 0.1 s, and the count
 * moves on after a frame's routines, so a step in the first frame after a start at f0 is still
 * labelled f0.
 */
using System.Collections;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Hosting;

namespace OstrelVolley.Engine.Tests.Core;

public class RestartableRoutineTests
{
    private readonly HeadlessHost host = new() { FrameTime = 0.1f };
    private readonly List<string> log = new();
    private readonly Component owner = new GameObject("owner").AddComponent<Quiet>();

    [Fact]
    public void ItStepsInTheFramesOfTheIteratorItReplacesAlsoWhenStartedAgain()
    {
        var kept = new Ticks(log);
        Coroutine? slot = null;
        var iteratorLog = new List<string>();
        for (var round = 0; round < 2; round++)
        {
            kept.Start(owner, "r" + round, 0.25f);
            owner.StartCoroutine(ref slot, Iterator(iteratorLog, "r" + round, 0.25f));
            host.Frames(round == 0 ? 2 : 8);
        }

        Assert.Equal(iteratorLog, log);
        // Round 0 is cut off after two frames, at 0.2 s, before its 0.25 s are over. Round 1
        // starts there, is due at 0.45 and steps in the frame that reaches 0.5, labelled f4; the
        // frame wait gives f5 and the 0.05 s wait f6.
        Assert.Equal(new[] { "r0.0@f0", "r1.0@f2", "r1.1@f4", "r1.2@f5", "r1.3@f6" }, log.Select(Relative()));
        Assert.False(kept.IsRunning);

        // The same steps as Ticks: a timed wait, a frame, a short wait.
        static IEnumerator Iterator(List<string> log, string name, float seconds)
        {
            log.Add(name + ".0@" + Time.FrameCount);
            yield return new WaitForSeconds(seconds);
            log.Add(name + ".1@" + Time.FrameCount);
            yield return null;
            log.Add(name + ".2@" + Time.FrameCount);
            yield return new WaitForSeconds(0.05f);
            log.Add(name + ".3@" + Time.FrameCount);
        }
    }

    [Fact]
    public void StartedAgainOrStoppedMidWaitTheNextStartBeginsAfresh()
    {
        var ticks = new Ticks(log);
        ticks.Start(owner, "a", 0.45f);
        host.Frames(2);
        ticks.Start(owner, "b", 0.25f);
        host.Frames(4);
        ticks.Stop();
        Assert.False(ticks.IsRunning);
        host.Frames(10);

        // The first run never resumed; the second waited its 0.25 s from its own start, then was stopped in its last wait.
        Assert.Equal(new[] { "a.0@f0", "b.0@f2", "b.1@f4", "b.2@f5" }, log.Select(Relative()));

        log.Clear();
        ticks.Start(owner, "c", 0.15f);
        host.Frames(5);
        Assert.Equal(new[] { "c.0@f0", "c.1@f1", "c.2@f2", "c.3@f3" }, log.Select(Relative()));

        // Started again from inside its own step: the rest of that run is gone, the new run goes on.
        log.Clear();
        // Step 1 of d comes in the first frame after its start and starts the routine anew, so d.1
        // and again.0 share f0.
        ticks.RestartAt = 1;
        ticks.Start(owner, "d", 0.05f);
        host.Frames(6);
        Assert.Equal("d.0@f0 d.1@f0 again.0@f0 again.1@f1 again.2@f2 again.3@f3", string.Join(" ", log.Select(Relative())));
    }

    /// <summary>
    /// The second routine starts at 0.1 and is due at 0.25, in the third frame, when the first
    /// would have stepped too had its owner stayed active.
    /// </summary>
    [Fact]
    public void TwoOwnersKeepTheirOwnRunsAndState()
    {
        var other = new GameObject("other").AddComponent<Quiet>();
        var mine = new Ticks(log);
        var theirs = new Ticks(log);
        mine.Start(owner, "mine", 0.25f);
        host.Frame();
        theirs.Start(other, "theirs", 0.15f);
        host.Frame();

        // Ending one owner's routines leaves the other's run alone.
        owner.GameObject.SetActive(false);
        Assert.False(mine.IsRunning);
        host.Frames(8);
        Assert.Equal(new[] { "mine.0", "theirs.0", "theirs.1", "theirs.2", "theirs.3" }, log.Select(l => l[..l.IndexOf('@')]));
        Assert.False(theirs.IsRunning);
    }

    [Fact]
    public void APoolRunsOverlappingStartsSideBySideAndTakesUpFinishedOnes()
    {
        var pool = new RoutinePool<Ticks>(() => new Ticks(log));
        pool.Free().Start(owner, "a", 0.25f);
        host.Frame();
        pool.Free().Start(owner, "b", 0.25f);
        Assert.Equal(2, pool.Count);
        host.Frames(8);
        // a is due at 0.25 and b, started one frame later, at 0.35, so their steps interleave from
        // f3 on.
        Assert.Equal("a.0@f0 b.0@f1 a.1@f2 a.2@f3 b.1@f3 a.3@f4 b.2@f4 b.3@f5", string.Join(" ", log.Select(Relative())));

        // Both are finished after the eight frames, so Free hands out one of the two and the count
        // stays.
        pool.Free().Start(owner, "c", 0.3f);
        Assert.Equal(2, pool.Count);
        pool.StopAll();
        host.Frames(5);
        Assert.Equal("c.0", log[^1][..3]);
    }

    [Fact]
    public void NoStartAllocatesTheFirstAndOnesMidWaitIncluded()
    {
        // Only the scheduler's own list is let grow first.
        var warmUp = new RoutinePool<Ticks>(() => new Ticks(null), ready: 4);
        // Four runs at once exceed the three that overlap in the measured part.
        for (var i = 0; i < 4; i++)
        {
            warmUp.Free().Start(owner, "", 0.25f);
        }

        host.Frames(8);

        var single = new Ticks(null);
        var pool = new RoutinePool<Ticks>(() => new Ticks(null), ready: 2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 3; round++)
        {
            single.Start(owner, "", 0.25f);
            host.Frame();
            single.Start(owner, "", 0.25f);
            pool.Free().Start(owner, "", 0.15f);
            pool.Free().Start(owner, "", 0.35f);
            host.Frames(8);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A round makes five steps: one from the start that is cut off after a frame, and four
        // from the full run.
        Assert.Equal(15, single.Steps);
        Assert.Equal(2, pool.Count);
    }

    // Log lines with frames counted from the first line.
    private static Func<string, string> Relative()
    {
        // Set by the first line seen and then kept, so a cleared log needs a fresh function.
        int? first = null;
        return line =>
        {
            var at = line.IndexOf("@", StringComparison.Ordinal);
            var frame = int.Parse(line[(at + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            first ??= frame;
            return line[..(at + 1)] + "f" + (frame - first);
        };
    }

    /// <summary>A wait of the given seconds, a frame, a short wait: each step logged as name.step@frame.</summary>
    private sealed class Ticks(List<string>? log) : RestartableRoutine
    {
        private readonly WaitForSeconds wait = new(0f);
        private string name = "";
        private float seconds;
        private Component? owner;

        public int Steps { get; private set; }

        /// <summary>The step that starts the routine again (as "again"), or -1.</summary>
        public int RestartAt { get; set; } = -1;

        public void Start(Component owner, string name, float seconds)
        {
            // The fields come before StartOn, which already runs step 0 with them.
            this.owner = owner;
            this.name = name;
            this.seconds = seconds;
            StartOn(owner);
        }

        protected override object? Step(int index)
        {
            Steps++;
            // With a null log the argument isn't evaluated, so no string is built in the
            // allocation test.
            log?.Add(name + "." + index + "@" + Time.FrameCount);
            if (index == RestartAt)
            {
                // Cleared first, or step 1 of the new run would start it again, and so on; with 0
                // the calls would nest without end.
                RestartAt = -1;
                Start(owner!, "again", seconds);
                return null;
            }

            return index switch
            {
                0 => wait.For(seconds),
                1 => null,
                2 => wait.For(0.05f),
                _ => Finished,
            };
        }
    }

    private sealed class Quiet : Component
    {
    }
}
