/*
 * Checks the maths behind the desktop UI's drawing: font reading, the glyph index, shape outlines
 * and blur sizing. The font tests load files from beside the test assembly and hold them against
 * fixed numbers and the headless metrics. The shape tests hand over a stack buffer, which the
 * geometry fills, and then use the returned point count to know how much of it is valid. In the
 * shape tests Y grows downwards, so a negative Y is up.
 */
using OstrelVolley.Desktop.UI;

namespace OstrelVolley.Desktop.Tests.UI;

public class FontAndShapeTests
{
    /// <summary>
    /// Resolved from the test's output directory, so the fonts must be copied there by the build;
    /// the working directory does not matter.
    /// </summary>
    private static readonly string FontFolder = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    [Fact]
    public void TheShippedFontsAreReadFromTheirFiles()
    {
        var regular = TrueTypeFont.TryLoad(Path.Combine(FontFolder, "DejaVuSans.ttf"));
        var bold = TrueTypeFont.TryLoad(Path.Combine(FontFolder, "DejaVuSans-Bold.ttf"));

        Assert.NotNull(regular);
        Assert.NotNull(bold);
        Assert.Equal(2048, regular.UnitsPerEm);
        Assert.Equal(1.164f, regular.BoxPerEm, 2);
        Assert.True(regular.AdvancePerEm('M') > regular.AdvancePerEm('i'));
        Assert.True(bold.AdvancePerEm('a') > regular.AdvancePerEm('a'));
        Assert.Equal(651f / 2048f, regular.AdvancePerEm(' '), 4);
    }

    [Fact]
    public void TheHeadlessMeasuresAreTheShippedFontsOwn()
    {
        var regular = TrueTypeFont.TryLoad(Path.Combine(FontFolder, "DejaVuSans.ttf"))!;
        var bold = TrueTypeFont.TryLoad(Path.Combine(FontFolder, "DejaVuSans-Bold.ttf"))!;
        var headless = Engine.UI.HeadlessGlyphMetrics.Instance;

        // Covers printable ASCII, 32 to 126. Exchanging a font file without updating the headless
        // metrics breaks this, and layouts measured headless would then differ from those on
        // screen.
        for (var c = 32; c < 127; c++)
        {
            Assert.Equal(regular.AdvancePerEm(c), headless.Advance(c, bold: false), 3);
            Assert.Equal(bold.AdvancePerEm(c), headless.Advance(c, bold: true), 3);
        }

        Assert.Equal(regular.LineHeightPerEm, headless.LineHeight, 4);
        Assert.Equal(regular.AscentPerEm, headless.Ascent, 4);
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData(0x0141, true)]
    [InlineData(0x2605, true)]
    [InlineData(0x4E00, false)]
    public void KnowsWhichCodePointsTheFontHas(int codepoint, bool present)
    {
        var font = TrueTypeFont.TryLoad(Path.Combine(FontFolder, "DejaVuSans.ttf"))!;

        Assert.Equal(present, font.HasGlyph(codepoint));
    }

    [Fact]
    public void DataThatIsNoFontIsRefused()
    {
        // Bad bytes and a missing file both give null rather than an exception, so callers have
        // one failure to handle.
        Assert.Null(TrueTypeFont.TryParse(new byte[] { 0, 1, 0, 0, 0, 9, 1, 2, 3 }));
        Assert.Null(TrueTypeFont.TryParse(new byte[200]));
        Assert.Null(TrueTypeFont.TryLoad(Path.Combine(FontFolder, "missing.ttf")));
    }

    [Fact]
    public void EveryAtlasGlyphHasOneFixedIndex()
    {
        Assert.Equal(0, GlyphSet.GlyphIndex(' '));
        Assert.Equal('A' - 32, GlyphSet.GlyphIndex('A'));
        // A code point outside the set shares the index of '?', so a lookup still yields a
        // drawable glyph.
        Assert.Equal(GlyphSet.GlyphIndex('?'), GlyphSet.GlyphIndex(0x4E00));
        var all = GlyphSet.All.ToArray();
        Assert.Equal(all.Length, all.Distinct().Count());
        // The position in All and the index must agree both ways: 'A' sits at 65 - 32 = 33.
        for (var i = 0; i < all.Length; i++)
        {
            Assert.Equal(i, GlyphSet.GlyphIndex(all[i]));
        }
    }

    [Theory]
    [InlineData(0f, 0, 4)]
    [InlineData(10f, 3, 16)]
    [InlineData(100f, 3, 16)]
    public void RoundedRectsHaveTheirCornerPointsInsideTheRect(float radius, int segments, int points)
    {
        Span<Vector2> loop = stackalloc Vector2[ShapeGeometry.MaxLoopPoints];

        // Radius 0 gives the 4 bare corners; 3 segments give 4 points per corner, 16 in all.
        // Radius 100 is more than half of either side, yet the points must stay within 10..50 by
        // 20..50.
        var n = ShapeGeometry.RoundedRect(10f, 20f, 40f, 30f, radius, loop, segments);

        Assert.Equal(points, n);
        foreach (var p in loop[..n])
        {
            Assert.InRange(p.X, 10f - 1e-3f, 50f + 1e-3f);
            Assert.InRange(p.Y, 20f - 1e-3f, 50f + 1e-3f);
        }
    }

    [Fact]
    public void EllipsesStartAtTwelveAndRunClockwiseOnScreen()
    {
        Span<Vector2> loop = stackalloc Vector2[ShapeGeometry.MaxLoopPoints];

        var n = ShapeGeometry.Ellipse(0f, 0f, 20f, 10f, loop, 4);

        Assert.Equal(4, n);
        // Top first, then right, then bottom: that order is clockwise because -10 is the upper
        // end.
        Assert.Equal(new Vector2(0f, -10f), loop[0]);
        Assert.Equal(20f, loop[1].X, 3);
        Assert.Equal(10f, loop[2].Y, 3);
    }

    [Theory]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0.75f, 3f)]

    // 18 degrees past nine o'clock: three quarters and a triangle of height tan 18°.
    [InlineData(0.8f, 3.16246f)]
    public void APieSliceOfASquareCoversTheAreaItsAngleSweeps(float amount, float expected)
    {
        Span<Vector2> square = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];
        // Slot 0 holds the centre and Sector writes from slot 1, so the polygon has n + 1 corners.
        Span<Vector2> slice = stackalloc Vector2[16];
        slice[0] = Vector2.Zero;

        var n = ShapeGeometry.Sector(square, Vector2.Zero, 0f, MathF.PI * 2f * amount, slice[1..]);

        Assert.Equal(new Vector2(0f, -1f), slice[1]);
        var area = 0f;
        // Shoelace sum; the modulo joins the last point back to the centre. The square's area is
        // 4, so a quarter turn must cover 1.
        for (var i = 0; i <= n; i++)
        {
            var a = slice[i];
            var b = slice[(i + 1) % (n + 1)];
            area += a.X * b.Y - b.X * a.Y;
        }

        Assert.Equal(expected, MathF.Abs(area) * 0.5f, 3);
    }

    [Fact]
    public void ARayLeavesALoopAtItsEdge()
    {
        Span<Vector2> square = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];

        // An eighth of a turn from straight up hits the top right corner exactly, where two edges
        // meet.
        var exit = ShapeGeometry.RayExit(square, Vector2.Zero, MathF.PI / 4f);

        Assert.Equal(1f, exit.X, 4);
        Assert.Equal(-1f, exit.Y, 4);
    }

    [Theory]
    [InlineData(0f, 2)]
    [InlineData(6f, 2)]
    [InlineData(12f, 2)]
    [InlineData(13f, 4)]
    [InlineData(50f, 16)]
    [InlineData(5000f, 16)]
    public void BlursShrinkThePictureSoTheTapsStayClose(float radius, int factor)
    {
        var downsample = BlurMath.Downsample(radius);

        Assert.Equal(factor, downsample);
        // At the largest factor the picture shrinks no further (50 and 5000 both give 16), so the
        // spacing limit is only demanded below it.
        if (downsample < BlurMath.MaxDownsample)
        {
            Assert.True(BlurMath.TapSpacing(radius, downsample) <= BlurMath.MaxTapSpacing);
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-3f)]
    [InlineData(0f)]
    public void NoBlurWithoutAPositiveSize(float size)
    {
        // NaN fails every ordered comparison, so a check for size <= 0 alone would let it through.
        Assert.Equal(0f, BlurMath.RadiusPixels(size, 0.5f));
        Assert.False(BlurMath.Blurs(BlurMath.RadiusPixels(size, 0.5f)));
    }
}
