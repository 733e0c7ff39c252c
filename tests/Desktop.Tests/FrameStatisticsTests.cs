namespace OstrelVolley.Desktop.Tests;

public sealed class FrameStatisticsTests
{
    private static byte[]? kept;

    [Fact]
    public void TheFramesThatAllocatedAreNamedLargestFirst()
    {
        // Once before, so the first use of the code (which the runtime may charge to this thread) is not measured.
        Measure();
        var (quiet, text) = Measure();
        Assert.Equal("none", quiet);
        Assert.StartsWith("2 frames, most: #2 ", text);
        Assert.Contains("B (Result), #1 ", text);
        Assert.DoesNotContain("#3", text);
        Assert.NotNull(kept);
    }

    private static (string Quiet, string Text) Measure()
    {
        var statistics = new FrameStatistics(4);
        statistics.Begin();
        statistics.Add(1, 1);
        var quiet = statistics.AllocatingFrames(8);

        kept = new byte[500];
        statistics.Add(1, 1);
        kept = new byte[5000];
        statistics.Add(1, 1, kind: FrameStatistics.FrameKind.Result);
        statistics.Add(1, 1);
        return (quiet, statistics.AllocatingFrames(8));
    }
}
