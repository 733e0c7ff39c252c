/*
 * Checks how rich text markup becomes styled runs, both through the parser directly and through a
 * label that caches the result. Parser tests pass a base size of 40 and compare runs of text,
 * colour, bold, italic and size. Label tests read the plain text, which is what remains once
 * recognised tags are removed. One test measures allocated bytes, and the class shares an xUnit
 * collection with other measuring tests so that they do not run in parallel with each other.
 */
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Tests.Hosting;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Engine.Tests.UI;

[Collection(AllocationCountingCollection.Name)]
public class RichTextTests
{
    private static readonly Color Green = new(0, 1, 0);

    [Fact]
    public void ColourBoldAndSizeTagsNestAndCloseInOrder()
    {
        // Closing the inner colour returns to green, not to no colour, so d matches b again. Sizes
        // derive from the base of 40: 50% gives 20 and +4 gives 44. The last hex pair, 80, is an
        // alpha of 128.
        var runs = Parse("<b>a<color=#00FF00>b<color=#0000FF80>c</color>d</color></b>e<size=50%>f</size><size=+4>g</size><i>h</i>");

        Assert.Equal(
            new[]
            {
                new TextRun("a", null, true, false, 40),
                new TextRun("b", Green, true, false, 40),
                new TextRun("c", Color.FromBytes(0, 0, 255, 128), true, false, 40),
                new TextRun("d", Green, true, false, 40),
                new TextRun("e", null, false, false, 40),
                new TextRun("f", null, false, false, 20),
                new TextRun("g", null, false, false, 44),
                new TextRun("h", null, false, true, 40),
            },
            runs);
    }

    /// <summary>
    /// Tag names and colour names ignore case, and values may be quoted. An opening tag with an
    /// unreadable colour stays as text while its closing tag is still removed. A closing tag
    /// carrying a value is not a tag. A stray &lt; does not swallow the real tag after it, so 1
    /// &lt;2 keeps its bracket and the bold tags still go.
    /// </summary>
    [Theory]
    [InlineData("<color=red>Unassigned reference</color>", "Unassigned reference")]
    [InlineData("<COLOR=\"Green\">ok</color>", "ok")]
    [InlineData("a<wave>b</wave>c", "a<wave>b</wave>c")]
    [InlineData("<color=notacolor>x</color>", "<color=notacolor>x")]
    [InlineData("</color=red>Rect is null but is needed for notch adjustment</color>", "</color=red>Rect is null but is needed for notch adjustment")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("1 <2 <b>3</b>", "1 <2 3")]
    [InlineData("unclosed <b", "unclosed <b")]
    [InlineData("<#ff0000>x", "<#ff0000>x")]
    public void UnknownOrUnreadableTagsStayInTheText(string text, string plain)
    {
        _ = new HeadlessHost();
        var label = new OstrelVolley.Engine.Core.GameObject("l", new RectTransform()).AddComponent<TextLabel>();
        label.Text = text;
        Assert.Equal(plain, label.PlainText);
    }

    /// <summary>
    /// In the short forms each digit is doubled, so the 8 in #F008 becomes 0x88, or 136. Without
    /// alpha digits the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#F00", 255, 0, 0, 255)]
    [InlineData("#F008", 255, 0, 0, 136)]
    [InlineData("#12AbEf", 0x12, 0xAB, 0xEF, 255)]
    [InlineData("#12ABEF40", 0x12, 0xAB, 0xEF, 0x40)]
    [InlineData("orange", 255, 128, 0, 255)]
    public void ColourValuesReadAsNamesAndHex(string value, byte r, byte g, byte b, byte a)
    {
        Assert.True(RichText.TryParseColor(value, out var color));
        Assert.Equal(Color.FromBytes(r, g, b, a), color);
    }

    [Fact]
    public void SpriteTagsBecomeRunsOfTheirOwnWithTheStyleAroundThem()
    {
        var runs = Parse("BUY 250<sprite=0><color=red>!</color>");
        Assert.Equal(3, runs.Count);
        Assert.Equal("BUY 250", runs[0].Text);
        Assert.True(runs[1].IsSprite);
        Assert.Equal(0, runs[1].SpriteIndex);
        Assert.Equal(Color.Red, runs[2].Color);
    }

    [Fact]
    public void ALabelParsesOncePerChangeAndReadingItEveryFrameAllocatesNothing()
    {
        _ = new HeadlessHost();
        var label = new OstrelVolley.Engine.Core.GameObject("l", new RectTransform()).AddComponent<TextLabel>();
        label.Text = "<color=red>3</color> pts";
        // Reading the runs and the plain text once here does the parsing and fills the caches, so
        // the loop below measures repeat use alone.
        var first = label.Runs;
        _ = label.PlainText;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            // Assigning equal text must not discard the parsed runs; otherwise each pass would
            // parse again.
            label.Text = "<color=red>3</color> pts";
            _ = label.Runs.Count;
            _ = label.PlainText;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The same list instance is handed out throughout, so a caller holding it sees later
        // changes and not a snapshot.
        Assert.Same(first, label.Runs);
        Assert.Equal("3 pts", label.PlainText);

        label.Text = "4 pts";
        Assert.Single(label.Runs);
        Assert.Null(label.Runs[0].Color);

        // With markup off, tags are shown as written. Setting bold afterwards must still reach the
        // runs already built.
        label.RichText = false;
        label.Text = "<b>x</b>";
        Assert.Equal("<b>x</b>", label.PlainText);
        label.Bold = true;
        Assert.True(label.Runs[0].Bold);
    }

    /// <summary>
    /// Parses into a fresh list, so runs from one call cannot mix with another's.
    /// </summary>
    private static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, 40, false, runs);
        return runs;
    }
}
