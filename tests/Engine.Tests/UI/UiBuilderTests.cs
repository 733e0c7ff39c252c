/*
 * Checks how the builder's helpers turn anchors, pivot, position and size into canvas rectangles
 * on a 720x1280 canvas.
 */
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Engine.Tests.UI;

public class UiBuilderTests
{
    private readonly UiFixture ui = new();

    [Fact]
    public void FourVectorsMeanTwoAnchorsAndAPlacedRectKeepsItsOwnPivot()
    {
        var spanning = UiBuilder.Create(ui.Root, "Span", UiBuilder.BottomLeft, UiBuilder.BottomRight, Vector2.Zero, new Vector2(0, 100));
        var anchored = UiBuilder.Create(ui.Root, "AtLeft", UiBuilder.Left, new Vector2(40, 0), new Vector2(140, 140));
        var placed = UiBuilder.Place(ui.Root, "Placed", UiBuilder.Left, new Vector2(40, 0), new Vector2(140, 140), UiBuilder.Center);

        Assert.Equal(new Rect(0, -50, 720, 100), spanning.GetCanvasRect()); // pivot in the middle by default
        // The left anchor sits at y = 640, so a height of 140 starts at 570. Here the pivot
        // follows the anchor and x stays 40; with a centred pivot it becomes 40 - 70 = -30.
        Assert.Equal(new Rect(40, 570, 140, 140), anchored.GetCanvasRect());
        Assert.Equal(new Rect(-30, 570, 140, 140), placed.GetCanvasRect());
    }
}
