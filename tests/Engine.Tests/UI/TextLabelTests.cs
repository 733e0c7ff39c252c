using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Tests.Hosting;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Engine.Tests.UI;

[Collection(AllocationCountingCollection.Name)]
public class TextLabelTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void APulsingFontSizeRestylesTheRunsWithoutParsingOrAllocating()
    {
        var label = new GameObject("Score", new RectTransform()).AddComponent<TextLabel>();
        label.Text = "<color=red>3</color> pts";
        _ = label.Runs;
        label.FontSize = 41f;
        _ = label.Runs; // warm the restyle path

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            label.FontSize = 40f + i * 0.5f;
            _ = label.Runs;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(label.Runs, r => Assert.Equal(89.5f, r.FontSize));
        Assert.Equal("3 pts", label.PlainText);
    }

    [Fact]
    public void ASizeTagKeepsItsMeaningWhenTheBaseSizeChanges()
    {
        var label = new GameObject("Title", new RectTransform()).AddComponent<TextLabel>();
        label.FontSize = 40f;
        label.Text = "a<size=50%>b</size>";
        _ = label.Runs;

        label.FontSize = 80f;

        Assert.Equal(new[] { 80f, 40f }, label.Runs.Select(r => r.FontSize));
    }

    [Fact]
    public void ANewTextOfOneRunIsParsedWithoutAllocating()
    {
        var label = new GameObject("Score", new RectTransform()).AddComponent<TextLabel>();
        string[] scores = ["0", "1", "2", "3"];
        label.Text = "<b>warm</b> up";
        _ = label.Runs;

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var score in scores)
        {
            label.Text = score;
            _ = label.Runs;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("3", label.PlainText);
    }
}
