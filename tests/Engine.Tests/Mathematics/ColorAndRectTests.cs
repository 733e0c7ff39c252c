/*
 * Checks the colour type and the 2D rectangle: constants, blending, byte conversion and serialised
 * names for the one, corners, containment and overlap for the other. The rectangle tests mostly
 * use the area x 1 to 5, y 2 to 8, built from its lower corner and size.
 */
using System.Text.Json;
using System.Xml.Serialization;
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.Tests.Mathematics;

public class ColorAndRectTests
{
    [Fact]
    public void ColorConstants()
    {
        Assert.Equal(new Color(1f, 1f, 1f, 1f), Color.White);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), Color.Black);
        Assert.Equal(0f, Color.Clear.a);
        Assert.Equal(new Color(1f, 1f, 0f), Color.Yellow);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), Color.Gray);
        Assert.Equal(1f, Color.Red.r);
        Assert.Equal(1f, Color.Green.g);
        Assert.Equal(1f, Color.Blue.b);
    }

    [Fact]
    public void ColorLerpWithAlphaFromBytes()
    {
        var mid = Color.Lerp(Color.Black, Color.White, 0.25f);
        Assert.Equal(0.25f, mid.r, 5);
        Assert.Equal(1f, mid.a, 5);
        // A parameter of 4 is clamped to 1, so the blend stops at white.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 4f));

        var faded = Color.Red.WithAlpha(0.3f);
        Assert.Equal(new Color(1f, 0f, 0f, 0.3f), faded);

        var fromBytes = Color.FromBytes(255, 0, 51);
        // Bytes are divided by 255, so 51 becomes 0.2; alpha, not passed, comes out as 1.
        Assert.Equal(new Color(1f, 0f, 0.2f, 1f), fromBytes);
    }

    [Fact]
    public void ColorSerialisesWithDesignerFieldNames()
    {
        var color = new Color(0.1f, 0.2f, 0.3f, 0.4f);

        var json = JsonSerializer.Serialize(color);
        // The exact string pins names and order, so renaming or reordering the fields breaks
        // stored data and this test.
        Assert.Equal("{\"r\":0.1,\"g\":0.2,\"b\":0.3,\"a\":0.4}", json);
        Assert.Equal(color, JsonSerializer.Deserialize<Color>(json));

        var serializer = new XmlSerializer(typeof(Color));
        using var writer = new StringWriter();
        serializer.Serialize(writer, color);
        Assert.Equal(color, (Color)serializer.Deserialize(new StringReader(writer.ToString()))!);
    }

    [Fact]
    public void RectCornersAndCentre()
    {
        var rect = new Rect(1f, 2f, 4f, 6f);
        Assert.Equal(new Vector2(1f, 2f), rect.Min);
        Assert.Equal(new Vector2(5f, 8f), rect.Max);
        Assert.Equal(new Vector2(3f, 5f), rect.Center);
        Assert.Equal(new Vector2(4f, 6f), rect.Size);
        Assert.Equal(rect, Rect.FromMinMax(new Vector2(1f, 2f), new Vector2(5f, 8f)));
    }

    [Theory]
    [InlineData(1f, 2f, true)]
    [InlineData(3f, 5f, true)]
    [InlineData(4.99f, 7.99f, true)]
    [InlineData(5f, 5f, false)]
    [InlineData(3f, 8f, false)]
    [InlineData(0.99f, 5f, false)]
    public void RectContainsIncludesLowerEdgesOnly(float x, float y, bool expected)
    {
        // Containment is half-open: x from 1 up to but not including 5, y from 2 up to but not
        // including 8. Rectangles side by side thus never both claim a point on their shared edge.
        Assert.Equal(expected, new Rect(1f, 2f, 4f, 6f).Contains(new Vector2(x, y)));
    }

    [Fact]
    public void RectWithNegativeSizeStillContainsItsArea()
    {
        // Starting at (5, 8) with size (-4, -6) covers the same area as above, so Min must pick
        // the smaller edge on each axis.
        var rect = new Rect(5f, 8f, -4f, -6f);
        Assert.True(rect.Contains(new Vector2(3f, 5f)));
        Assert.Equal(new Vector2(1f, 2f), rect.Min);
    }

    [Fact]
    public void RectOverlapsNeedsSharedArea()
    {
        var rect = new Rect(0f, 0f, 2f, 2f);
        Assert.True(rect.Overlaps(new Rect(1f, 1f, 2f, 2f)));
        // These two touch along x = 2 but share no area, unlike Bounds, where touching counts.
        Assert.False(rect.Overlaps(new Rect(2f, 0f, 2f, 2f)));
    }
}
