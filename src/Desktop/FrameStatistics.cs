namespace OstrelVolley.Desktop;

/// <summary>
/// Frame times of a run (whole frames, and the work before the buffer swap), kept in buffers
/// that only grow, and the bytes the main thread allocated meanwhile.
/// </summary>
public sealed class FrameStatistics
{
    private double[] frames;
    private double[] work;
    private int count;
    private long allocatedAtStart;
    private long allocatedAtEnd;

    public FrameStatistics(int expectedFrames)
    {
        frames = new double[Math.Max(16, expectedFrames)];
        work = new double[frames.Length];
    }

    public int Count => count;

    public double BytesPerFrame => count > 0 ? (allocatedAtEnd - allocatedAtStart) / (double)count : 0;

    public double Worst => count == 0 ? 0 : frames.AsSpan(0, count).ToArray().Max();

    public void Begin()
    {
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        allocatedAtEnd = allocatedAtStart;
    }

    public void Add(double frameMilliseconds, double workMilliseconds)
    {
        if (count == frames.Length)
        {
            Array.Resize(ref frames, frames.Length * 2);
            Array.Resize(ref work, work.Length * 2);
        }

        frames[count] = frameMilliseconds;
        work[count] = workMilliseconds;
        count++;
        allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The frame time that the given fraction of frames stay within (0.5 the median, 0.99 the 99th percentile).</summary>
    public double Percentile(double fraction) => Percentile(frames, fraction);

    public double WorkPercentile(double fraction) => Percentile(work, fraction);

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
