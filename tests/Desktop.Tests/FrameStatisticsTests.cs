namespace OstrelVolley.Desktop.Tests;

public sealed class FrameStatisticsTests
{
    private static byte[]? kept;

    [Fact]
    public void TheFramesThatAllocatedAreNamedLargestFirst()
    {
        var statistics = new FrameStatistics(4);
        statistics.Begin();
        statistics.Add(1, 1);
        Assert.Equal("none", statistics.AllocatingFrames(8));

        kept = new byte[500];
        statistics.Add(1, 1);
        kept = new byte[5000];
        statistics.Add(1, 1, kind: FrameStatistics.FrameKind.Result);
        statistics.Add(1, 1);

        var text = statistics.AllocatingFrames(8);
        Assert.StartsWith("2 frames, most: #2 ", text);
        Assert.Contains("B (Result), #1 ", text);
        Assert.DoesNotContain("#3", text);
        Assert.NotNull(kept);
    }
}
