using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Desktop.Tests.UI;

public class TextLayoutTests
{
    private static readonly FixedMetrics Metrics = new();

    [Fact]
    public void WrapsAtTheLastSpaceThatFits()
    {
        // Letters are 5 units wide at size 10, spaces 2.5: "aaaa bbbb" is 42.5, one more word is 65.
        var layout = Lay("aaaa bbbb cccc", width: 50f);

        Assert.Equal(2, layout.LineCount);
        Assert.Equal(0, layout.Lines[0].FirstChar);
        // The space at index 9, where the line breaks, counts towards neither width; the second
        // line starts at the 'c' after it.
        Assert.Equal(10, layout.Lines[1].FirstChar);
        Assert.Equal(42.5f, layout.Lines[0].Width, 3);
        Assert.Equal(20f, layout.Lines[1].Width, 3);
    }

    [Fact]
    public void BreaksAWordLongerThanTheLineBetweenCharacters()
    {
        var layout = Lay("aaaaaaaaaa", width: 22f);

        Assert.Equal(3, layout.LineCount);
        // Four letters take 20 of the 22 units and a fifth would need 25.
        Assert.Equal(new[] { 4, 4, 2 }, Counts(layout));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ExplicitLineBreaksAlwaysBreak(bool wrap)
    {
        var layout = Lay("ab\ncd", width: 500f, wrap: wrap);

        Assert.Equal(2, layout.LineCount);
        // The line break is character 2 and starts no line itself, so the next line begins at 3.
        Assert.Equal(3, layout.Lines[1].FirstChar);
        Assert.Equal(12f, layout.Lines[1].Top, 3);
    }

    [Fact]
    public void WithoutWrapALongLineOverflowsAroundItsCentre()
    {
        var layout = Lay("aaaaaaaaaa", width: 30f, wrap: false, alignment: TextAlignment.Center);

        Assert.Equal(1, layout.LineCount);
        // The line is 50 wide in a 30 wide rect: (30 - 50) / 2 = -10, so it sticks out equally on
        // both sides.
        Assert.Equal(-10f, layout.Lines[0].X, 3);
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Center, 40f, 44f)]
    [InlineData(TextAlignment.BottomRight, 80f, 88f)]
    public void AlignsTheLineAndTheBlock(TextAlignment alignment, float x, float top)
    {
        // "ab " is 10 wide without its trailing space; one line is 12 high.
        var layout = Lay("ab ", width: 90f, height: 100f, alignment: alignment);

        // Centred, x is (90 - 10) / 2 = 40 and top is (100 - 12) / 2 = 44. Counting the trailing
        // space would shift x to 38.75.
        Assert.Equal(x, layout.Lines[0].X, 3);
        Assert.Equal(top, layout.Lines[0].Top, 3);
        Assert.Equal(x, layout.Glyphs[0].X, 3);
        Assert.Equal(top + 9f, layout.Glyphs[0].Baseline, 3);
    }

    [Fact]
    public void MixedSizesShareOneBaseline()
    {
        var runs = new List<TextRun> { new("a", null, false, false, 10f), new("b", null, false, false, 20f) };
        var layout = new TextLayout();
        layout.Build(runs, Settings(100f, 100f, TextAlignment.TopLeft, 10f), Metrics);

        // The larger run sets the line: ascent 0.9 * 20 = 18 and height 1.2 * 20 = 24. The small
        // glyph is lowered to that baseline.
        Assert.Equal(18f, layout.Glyphs[0].Baseline, 3);
        Assert.Equal(18f, layout.Glyphs[1].Baseline, 3);
        Assert.Equal(24f, layout.TextHeight, 3);
        Assert.Equal(5f, layout.Glyphs[1].X, 3);
    }

    [Fact]
    public void AutoSizeFindsTheLargestSizeThatFits()
    {
        // "aaaa" is two ems wide: a 100-wide rect fits 50 units; the height would allow 83.
        var layout = Lay("aaaa", width: 100f, height: 100f, autoSize: (10f, 200f));

        // FontScale is relative to the run's size of 10, hence the multiplication. The range
        // leaves room for a search that stops just below the limit, but not above it.
        Assert.InRange(layout.FontScale * 10f, 49.5f, 50f);
        Assert.True(layout.TextWidth <= 100.01f);
    }

    [Fact]
    public void AutoSizeShrinksAWordRatherThanBreakingIt()
    {
        // Broken between characters "aaaaaaaa" would fit two lines at size 20; whole it needs 10.
        var layout = Lay("aaaaaaaa", width: 40f, height: 100f, autoSize: (5f, 40f));

        Assert.Equal(1, layout.LineCount);
        // Eight letters are four ems wide, so 40 / 4 gives size 10.
        Assert.InRange(layout.FontScale * 10f, 9.9f, 10f);
    }

    [Fact]
    public void AutoSizeStopsAtItsMinimumWhenNothingFits()
    {
        var layout = Lay("aaaa aaaa aaaa aaaa", width: 10f, height: 10f, autoSize: (8f, 40f));

        // At size 8 one word is still 16 wide in a rect of 10; the minimum wins and the text
        // overflows.
        Assert.Equal(8f, layout.FontScale * 10f, 3);
    }

    [Fact]
    public void AutoSizeKeepsTheProportionsOfSizedRuns()
    {
        var runs = new List<TextRun> { new("a", null, false, false, 10f), new("a", null, false, false, 5f) };
        var layout = new TextLayout();
        layout.Build(runs, Settings(30f, 100f, TextAlignment.TopLeft, 10f) with { AutoSize = true, MinFontSize = 1f, MaxFontSize = 100f }, Metrics);

        // One scale applies to both runs. Unscaled they are 5 + 2.5 = 7.5 wide, so filling 30
        // takes a scale of about 4, giving sizes near 40 and 20.
        Assert.Equal(2f, layout.Glyphs[0].Size / layout.Glyphs[1].Size, 3);
        Assert.InRange(layout.TextWidth, 29f, 30.01f);
    }

    [Fact]
    public void SurrogatePairsAreOneGlyphAndCountTwoCharacters()
    {
        var layout = Lay("a\U0001F600b", width: 500f);

        Assert.Equal(3, layout.GlyphCount);
        // The emoji takes two UTF-16 chars, 1 and 2, so 'b' is glyph 2 but character 3. Code that
        // maps glyphs to text must use CharIndex, not the glyph's position.
        Assert.Equal(2, layout.Glyphs[1].CharLength);
        Assert.Equal(3, layout.Glyphs[2].CharIndex);
    }

    [Theory]
    [InlineData("ab", 0, 0f)]
    [InlineData("ab", 1, 5f)]
    [InlineData("ab", 2, 10f)]
    [InlineData("ab", 7, 10f)]
    public void TheCaretStandsBetweenGlyphs(string text, int index, float x)
    {
        var layout = Lay(text, width: 100f, alignment: TextAlignment.Left);

        // Index 7 lies past the end of "ab" and is held at the end of the text, x = 10. Left
        // alignment still centres vertically, hence top 44.
        layout.GetCaret(index, out var caretX, out var top, out var height);

        Assert.Equal(x, caretX, 3);
        Assert.Equal(12f, height, 3);
        Assert.Equal(44f, top, 3);
    }

    [Fact]
    public void AnEmptyLabelHasALineForTheCaretWhereTheTextWouldStart()
    {
        var layout = Lay(string.Empty, width: 100f, alignment: TextAlignment.Center);

        layout.GetCaret(0, out var x, out _, out var height);

        // Without this line the caret would have neither a height nor a place in an empty field.
        Assert.Equal(1, layout.LineCount);
        Assert.Equal(50f, x, 3);
        Assert.Equal(12f, height, 3);
    }

    [Fact]
    public void InlineSpritesTakeTheirRoomAndKeepTheirIndex()
    {
        var label = new List<TextRun>();
        RichText.Parse("250<sprite=0>", 10f, false, label);
        var layout = new TextLayout();
        layout.Build(label, Settings(100f, 100f, TextAlignment.TopLeft, 10f), Metrics);

        // Three digits and one sprite: the whole tag becomes a single glyph, whose width comes
        // from SpriteAdvance and not from the metrics.
        Assert.Equal(4, layout.GlyphCount);
        Assert.True(layout.Glyphs[3].IsSprite);
        Assert.Equal(0, layout.Glyphs[3].SpriteIndex);
        Assert.Equal(10f * TextLayout.SpriteAdvance, layout.Glyphs[3].Advance, 3);
    }

    [Fact]
    public void LayingOutAgainAllocatesNothing()
    {
        var runs = new List<TextRun> { new("Swipe to serve and return the ball over the net", Color.White, true, false, 10f) };
        var layout = new TextLayout();
        var settings = Settings(60f, 200f, TextAlignment.Center, 10f) with { AutoSize = true, MinFontSize = 4f, MaxFontSize = 30f };
        // The first Build may grow the buffers; only the second, with the same input, is measured.
        // Auto-size is on so that the size search is held to zero allocations too.
        layout.Build(runs, settings, Metrics);

        // This counter covers the current thread only, so tests running alongside do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        layout.Build(runs, settings, Metrics);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ALayoutMadeWithRoomLaysOutALongWrappedTextTheFirstTimeWithoutAllocating()
    {
        // Longer than a default layout's buffers hold, in more lines than they hold.
        var runs = new List<TextRun> { new("Swipe from your player towards the net to hit the ball over it, then watch the other side", null, false, false, 10f) };
        // Room for 256 glyphs and 16 lines is reserved up front, outside the measurement, since
        // here the very first Build is the one measured.
        var layout = new TextLayout(256, 16);
        var settings = Settings(60f, 400f, TextAlignment.Center, 10f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        layout.Build(runs, settings, Metrics);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // These two checks keep the test meaningful: a shorter text could pass without needing the
        // extra room. The unchanged capacity then shows that the glyph buffer did not grow.
        Assert.True(layout.GlyphCount > 64);
        Assert.True(layout.LineCount > 4);
        Assert.Equal(256, layout.GlyphCapacity);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// One size fills all three size slots. Tests that want a size search switch AutoSize on and
    /// replace the limits using a with expression.
    /// </summary>
    private static TextLayoutSettings Settings(float width, float height, TextAlignment alignment, float size, bool wrap = true) =>
        new(width, height, alignment, wrap, false, size, size, size);

    private static TextLayout Lay(string text, float width, float height = 100f, bool wrap = true, TextAlignment alignment = TextAlignment.TopLeft, (float Min, float Max)? autoSize = null)
    {
        var runs = new List<TextRun> { new(text, null, false, false, 10f) };
        var settings = Settings(width, height, alignment, 10f, wrap);
        if (autoSize is { } limits)
        {
            // The run keeps its size of 10, which is why the tests read the chosen size as
            // FontScale * 10.
            settings = settings with { AutoSize = true, MinFontSize = limits.Min, MaxFontSize = limits.Max };
        }

        var layout = new TextLayout();
        layout.Build(runs, settings, Metrics);
        return layout;
    }

    private static int[] Counts(TextLayout layout)
    {
        var counts = new int[layout.LineCount];
        for (var i = 0; i < counts.Length; i++)
        {
            counts[i] = layout.Lines[i].GlyphCount;
        }

        return counts;
    }

    /// <summary>
    /// Values are per em and get multiplied by the font size. Many expected numbers above derive
    /// from these constants, so changing one means recalculating them.
    /// </summary>
    private sealed class FixedMetrics : IGlyphMetrics
    {
        public float LineHeight => 1.2f;

        public float Ascent => 0.9f;

        /// <summary>
        /// Bold is ignored, so a bold run measures the same as a regular one.
        /// </summary>
        public float Advance(int codepoint, bool bold) => codepoint == ' ' ? 0.25f : 0.5f;
    }
}
