/*
 * Checks how replays are stored: ReplayCodec's round trip and its refusal of damaged bytes, then
 * ReplayLibrary's numbering, its recent and best lists, and its background writing. Sample builds
 * a synthetic Replay without running the game, so these tests need only a temporary folder. The
 * test framework creates a new instance for each test, giving each its own folder and log, while
 * the constructor and Dispose swap the shared log sinks in and out.
 */
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.Replays;

public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// The process id and a fresh GUID keep parallel runs apart. This only composes a path; the
    /// folder itself does not exist yet.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ostrel-replay-files-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();

    public ReplayFileTests() => Log.SetSinks(log);

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        // The codec test creates no library and leaves no folder, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    internal static Replay Sample(int level = 2, int winner = 1, int side1 = 3, int side2 = 1, int frames = 120)
    {
        var replay = new Replay { PlayerName = "Mia", LevelIndex = level, LevelIdentifier = "level" + level, Seed = 42, Outcome = new ReplayOutcome(winner, side1, side2) };
        for (var i = 0; i < frames; i++)
        {
            // Every tenth frame carries four events of different kinds and the others a single
            // move, so 120 frames hold 12 * 4 + 108 = 156 events. The mix exercises the key,
            // repeat, code and value fields as well as positions.
            var events = i % 10 == 0
                ? new[] { new InputEvent(InputEventKind.PointerDown, new Vector2(i, 2 * i)), new InputEvent(InputEventKind.KeyDown, Vector2.Zero, Key.Shift, Repeat: true), new InputEvent(InputEventKind.PadAxis, Vector2.Zero, Code: 1, Value: 0.25f), new InputEvent(InputEventKind.Focus, Vector2.Zero, Code: 0) }
                : new[] { new InputEvent(InputEventKind.PointerMove, new Vector2(i, 0.5f * i)) };
            // Two frame lengths alternate unevenly, so a codec that assumed a constant rate would
            // fail the round trip.
            replay.AddFrame(i % 3 == 0 ? 1f / 60f : 1f / 47f, events);
        }

        replay.Checkpoints.Add(new ReplayCheckpoint(60, 0xDEADBEEFUL));
        return replay;
    }

    [Fact]
    public void AReplayReadsBackAsWrittenAndAnyChangedByteIsRefused()
    {
        var replay = Sample();
        var bytes = ReplayCodec.Write(replay);

        var read = ReplayCodec.Read(bytes);
        Assert.True(read.Ok, read.Error);
        var back = read.Replay!;
        Assert.Equal(replay.FrameTimes, back.FrameTimes);
        Assert.Equal(replay.Events, back.Events);
        Assert.Equal(replay.FrameEventEnds, back.FrameEventEnds);
        Assert.Equal(replay.Checkpoints, back.Checkpoints);
        Assert.Equal(replay.Outcome, back.Outcome);
        Assert.Equal("Mia", back.PlayerName);

        // Samples about forty positions spread over the data; the minimum step of 1 keeps the loop
        // moving when there are fewer than 40 bytes.
        for (var at = 0; at < bytes.Length; at += Math.Max(1, bytes.Length / 40))
        {
            var damaged = (byte[])bytes.Clone();
            damaged[at] ^= 0x10;
            Assert.False(ReplayCodec.Read(damaged).Ok, "byte " + at);
        }

        Assert.False(ReplayCodec.Read(bytes.AsSpan(0, bytes.Length - 1)).Ok);
        Assert.False(ReplayCodec.Read([]).Ok);
    }

    [Fact]
    public void TheLibraryKeepsTheLastTwentyAndTheBestWinPerLevelAndSkipsADamagedFile()
    {
        var library = new ReplayLibrary(folder);
        for (var i = 0; i < 23; i++)
        {
            // Only the sixth replay is a win, 3-0; the other 22 are 1-3 losses, which must not
            // become the level's best.
            Assert.NotNull(library.Keep(Sample(level: 2, winner: i == 5 ? 1 : 2, side1: i == 5 ? 3 : 1, side2: i == 5 ? 0 : 3)));
        }

        library.Keep(Sample(level: 2, winner: 1, side1: 3, side2: 2));
        var recent = library.RecentFiles();
        Assert.Equal(ReplayLibrary.RecentCount, recent.Count);
        Assert.EndsWith("replay-000024.ovr", recent[0]);
        // The 3-2 win kept last is newer but narrower, so the 3-0 win stays the best.
        Assert.Equal(new ReplayOutcome(1, 3, 0), library.Best(2)!.Outcome);
        Assert.Null(library.Best(3));

        var bytes = File.ReadAllBytes(recent[0]);
        bytes[bytes.Length / 2] ^= 0xFF;
        File.WriteAllBytes(recent[0], bytes);
        Assert.Null(ReplayLibrary.Load(recent[0]));
        Assert.Contains(log.Texts(LogLevel.Warning), t => t.StartsWith("Replay replay-000024.ovr is skipped: ", StringComparison.Ordinal));
        // A damaged newest file neither stops later keeping nor gives up its number: the next
        // replay becomes 25.
        Assert.NotNull(library.Keep(Sample()));
        Assert.EndsWith("replay-000025.ovr", library.RecentFiles()[0]);
    }

    [Fact]
    public void ReplaysKeptInTheBackgroundAreWrittenInOrderAndHandingOneInAllocatesNothing()
    {
        var library = new ReplayLibrary(folder);
        var first = Sample(level: 1, winner: 1, side1: 3, side2: 0);
        var second = Sample(level: 1, winner: 2, side1: 1, side2: 3);
        // Flushing once beforehand keeps any first-use work of that call out of the measurement.
        library.Flush();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var firstPath = library.KeepInBackground(first);
        // The counter covers the calling thread only and is read before the flush, so it measures
        // the hand-over and not the encoding and writing done elsewhere.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        library.Flush();
        var secondPath = library.KeepInBackground(second);
        library.Flush();

        Assert.Equal(0, allocated);
        Assert.EndsWith("replay-000001.ovr", firstPath);
        Assert.EndsWith("replay-000002.ovr", secondPath);
        Assert.Equal(ReplayCodec.Write(first), File.ReadAllBytes(firstPath!));
        Assert.Equal(ReplayCodec.Write(second), File.ReadAllBytes(secondPath!));
        Assert.Equal(new ReplayOutcome(1, 3, 0), library.Best(1)!.Outcome);
        // The newest comes first, although the best of the level is the older file, since the
        // second match was lost.
        Assert.Equal(new[] { secondPath!, firstPath! }, library.RecentFiles());
    }
}
