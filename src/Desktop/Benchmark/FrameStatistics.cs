namespace OstrelVolley.Desktop;

/// <summary>
/// Frame times of a run (whole frames, and the work before the buffer swap), kept in buffers
/// that only grow, and the bytes the main thread allocated meanwhile.
/// </summary>
public sealed class FrameStatistics
{
    private double[] frames;
    private double[] work;
    private double[][] stages;
    private FrameKind[] kinds;
    private long[] frameBytes;
    private long desktopBytes;
    private int count;
    private long allocatedAtStart;
    private long allocatedAtEnd;

    public FrameStatistics(int expectedFrames)
    {
        frames = new double[Math.Max(16, expectedFrames)];
        work = new double[frames.Length];
        stages = [new double[frames.Length], new double[frames.Length], new double[frames.Length]];
        kinds = new FrameKind[frames.Length];
        frameBytes = new long[frames.Length];
    }

    /// <summary>What a frame showed: the match as it is, a second camera's close-up over it (the result screen), or a blur.</summary>
    public enum FrameKind
    {
        Plain,
        Result,
        Blurred,
    }

    /// <summary>The parts of a frame's work that are timed on their own.</summary>
    public enum Stage
    {
        Game,
        Scene,
        Interface,
    }

    public int Count => count;

    public double BytesPerFrame => count > 0 ? (allocatedAtEnd - allocatedAtStart) / (double)count : 0;

    /// <summary>The part of <see cref="BytesPerFrame"/> the desktop's own drawing and sound allocated.</summary>
    public double DesktopBytesPerFrame => count > 0 ? desktopBytes / (double)count : 0;

    public double Worst => count == 0 ? 0 : frames.AsSpan(0, count).ToArray().Max();

    public void Begin()
    {
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        allocatedAtEnd = allocatedAtStart;
    }

    public void Add(double frameMilliseconds, double workMilliseconds, double game = 0, double scene = 0, double ui = 0, long desktopAllocated = 0, FrameKind kind = FrameKind.Plain)
    {
        if (count == frames.Length)
        {
            Array.Resize(ref frames, frames.Length * 2);
            Array.Resize(ref work, work.Length * 2);
            Array.Resize(ref kinds, work.Length);
            Array.Resize(ref frameBytes, work.Length);
            for (var i = 0; i < stages.Length; i++)
            {
                Array.Resize(ref stages[i], frames.Length);
            }
        }

        frames[count] = frameMilliseconds;
        work[count] = workMilliseconds;
        stages[(int)Stage.Game][count] = game;
        stages[(int)Stage.Scene][count] = scene;
        stages[(int)Stage.Interface][count] = ui;
        kinds[count] = kind;
        desktopBytes += desktopAllocated;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        frameBytes[count] = allocated - allocatedAtEnd;
        count++;
        allocatedAtEnd = allocated;
    }

    /// <summary>
    /// The measured frames that allocated most, largest first, as "#index bytes B (kind)" (index
    /// counted from the first measured frame); "none" when no frame allocated.
    /// </summary>
    public string AllocatingFrames(int most)
    {
        var order = Enumerable.Range(0, count).Where(i => frameBytes[i] > 0).OrderByDescending(i => frameBytes[i]).Take(most).ToList();
        var total = frameBytes.AsSpan(0, count).ToArray().Count(b => b > 0);
        return order.Count == 0
            ? "none"
            : total + " frames, most: " + string.Join(", ", order.Select(i => "#" + i + " " + frameBytes[i] + " B (" + kinds[i] + ")"));
    }

    /// <summary>The frame time that the given fraction of frames stay within (0.5 the median, 0.99 the 99th percentile).</summary>
    public double Percentile(double fraction) => Percentile(frames, fraction);

    public double WorkPercentile(double fraction) => Percentile(work, fraction);

    public double StageMedian(Stage stage) => Percentile(stages[(int)stage], 0.5);

    /// <summary>Frames of a kind measured.</summary>
    public int CountOf(FrameKind kind) => kinds.AsSpan(0, count).Count(kind);

    /// <summary>The median frame time of the frames of one kind, or 0 without any.</summary>
    public double MedianOf(FrameKind kind, bool workOnly = false)
    {
        var source = workOnly ? work : frames;
        var picked = new List<double>();
        for (var i = 0; i < count; i++)
        {
            if (kinds[i] == kind)
            {
                picked.Add(source[i]);
            }
        }

        if (picked.Count == 0)
        {
            return 0;
        }

        picked.Sort();
        return picked[(picked.Count - 1) / 2];
    }

    private double Percentile(double[] values, double fraction)
    {
        if (count == 0)
        {
            return 0;
        }

        var sorted = values[..count];
        Array.Sort(sorted);
        var index = (int)Math.Ceiling(fraction * count) - 1;
        return sorted[Math.Clamp(index, 0, count - 1)];
    }
}
