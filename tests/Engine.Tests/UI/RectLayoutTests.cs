/*
 * Checks how UI rectangles are resolved from anchors, pivots, offsets and scale into canvas and
 * screen space, and how canvas scale and safe area follow the screen. Coordinates have their
 * origin at the bottom left with y pointing up. Constructing a host sets up the screen that
 * canvases and the safe area then read, so it comes first in each test, directly or through the
 * fixture. Layout results go through a shared comparison with a small tolerance.
 */
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Engine.Tests.UI;

public class RectLayoutTests
{
    [Fact]
    public void AnchorsPivotsOffsetsAndAncestorScalePlaceRectsOnTheCanvas()
    {
        var ui = new UiFixture(1000, 2000);
        // The anchor is the canvas centre (500, 1000), so the pivot lands at (600, 1050) and the
        // 200x100 rect starts at (500, 1000).
        var panel = UiBuilder.Create(ui.Root, "panel", UiBuilder.Center, UiBuilder.Center, new Vector2(100, 50), new Vector2(200, 100));
        var corner = UiBuilder.Create(panel, "corner", UiBuilder.TopRight, new Vector2(-10, -10), new Vector2(50, 20));
        var inset = UiBuilder.Stretched(panel, "inset", 10, 10, 10, 10);

        AssertRect(new Rect(500, 1000, 200, 100), panel.GetCanvasRect());
        AssertRect(new Rect(640, 1070, 50, 20), corner.GetCanvasRect());
        AssertRect(new Rect(510, 1010, 180, 80), inset.GetCanvasRect());
        // The local rect is measured from the rect's own pivot, here its top right corner, so its
        // minimum is negative.
        AssertRect(new Rect(-50, -20, 50, 20), corner.Rect);
        // Offsets run from the anchor to the edges: the maximum is the position, -10, and the
        // minimum subtracts the size as well, -10 - 50 and -10 - 20.
        Assert.Equal(new Vector2(-60, -30), corner.OffsetMin);
        Assert.Equal(new Vector2(-10, -10), corner.OffsetMax);

        // A panel animation scaling the panel shrinks it and its children about its pivot.
        panel.LocalScale = new Vector3(0.5f, 0.5f, 1);
        AssertRect(new Rect(550, 1025, 100, 50), panel.GetCanvasRect());
        // The corner's pivot was (90, 40) from the panel's pivot; halved, it sits at (645, 1070),
        // and the halved size of 25x10 extends left and down from there.
        AssertRect(new Rect(620, 1060, 25, 10), corner.GetCanvasRect());

        // The local rect ignores the rect's own scale; local position adds to the layout.
        AssertRect(new Rect(-100, -50, 200, 100), panel.Rect);
        // The shift is in the panel's space, so -20 at half scale moves the corner by 10 on the
        // canvas.
        corner.LocalPosition = new Vector3(-20, 0, 0);
        AssertRect(new Rect(610, 1060, 25, 10), corner.GetCanvasRect());
    }

    [Fact]
    public void OffsetSettersMoveEdgesAndTheNotchHelpersKeepHeights()
    {
        var ui = new UiFixture(1000, 2000);
        var main = UiBuilder.Stretched(ui.Root, "main");
        main.SetTopEdgeOffset(-44);
        AssertRect(new Rect(0, 0, 1000, 1956), main.GetCanvasRect());

        // Hanging a bar below the notch: top at -44, bottom at -44 - height, anchored to the top.
        var bar = UiBuilder.Create(main, "bar", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 120), UiBuilder.Top);
        // Read before the edges move: lowering the top edge alone leaves the bottom in place and
        // would shrink the height from 120 to 76.
        var height = bar.Rect.height;
        bar.SetTopEdgeOffset(-44);
        bar.SetBottomEdgeOffset(-44 - height);
        AssertRect(new Rect(0, 1956 - 44 - 120, 1000, 120), bar.GetCanvasRect());

        bar.SetLeftEdgeOffset(20);
        // Offsets on the right are negative inwards, so the width is 1000 - 20 - 30 = 950.
        bar.SetRightEdgeOffset(-30);
        AssertRect(new Rect(20, 1956 - 44 - 120, 950, 120), bar.GetCanvasRect());

        bar.SetHeight(200);
        Assert.Equal(200, bar.Rect.height, 3);
        // Stretching again clears the earlier -44 top offset, so the rect fills the canvas once
        // more.
        main.Stretch();
        AssertRect(new Rect(0, 0, 1000, 2000), main.GetCanvasRect());
    }

    /// <summary>
    /// Match 0 follows the width ratio and 1 the height ratio. In between, the ratios blend
    /// geometrically: for 1080x1080 they are 1 and 0.5625, and halfway gives the square root of
    /// their product, 0.75, not the average 0.78. The canvas size is the screen size divided by the
    /// scale, 1080 / 0.75 = 1440.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f, 1080, 1920)]
    [InlineData(540, 960, 0.5f, 0.5f, 1080, 1920)]
    [InlineData(1080, 1080, 0f, 1f, 1080, 1080)]
    [InlineData(1080, 1080, 1f, 0.5625f, 1920, 1920)]
    [InlineData(1080, 1080, 0.5f, 0.75f, 1440, 1440)]
    public void CanvasScalesToItsReferenceResolutionByTheMatchFactor(float screenW, float screenH, float match, float scale, float canvasW, float canvasH)
    {
        _ = new HeadlessHost(screenWidth: screenW, screenHeight: screenH);
        var canvas = UiBuilder.CreateCanvas("c", new Vector2(1080, 1920), match);
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(canvasW, canvas.Size.X, 1);
        Assert.Equal(canvasH, canvas.Size.Y, 1);
        Assert.Equal(canvas.Size, canvas.RectTransform.SizeDelta);
        Assert.Equal(new Rect(0, 0, screenW, screenH), canvas.PixelRect);
    }

    [Fact]
    public void ScreenRectsFollowTheCanvasScaleAndAResizedScreen()
    {
        var host = new HeadlessHost(screenWidth: 500, screenHeight: 1000);
        var canvas = UiBuilder.CreateCanvas("c", new Vector2(1000, 2000));
        var panel = UiBuilder.Create(canvas.RectTransform, "p", UiBuilder.Center, new Vector2(100, 50), new Vector2(200, 100));
        AssertRect(new Rect(250, 500, 100, 50), panel.GetScreenRect());
        Assert.True(panel.ContainsScreenPoint(new Vector2(260, 510)));
        // The screen point is (520, 1020) on the canvas at scale 0.5; subtracting the pivot (600,
        // 1050) gives (-80, -30).
        Assert.Equal(new Vector2(-80, -30), panel.ScreenToLocalPoint(new Vector2(260, 510)));

        // No frame is stepped here, so the rect must pick up the new scale of 1 when it is read.
        host.Input.SetScreenSize(new Vector2(1000, 2000));
        AssertRect(new Rect(500, 1000, 200, 100), panel.GetScreenRect());
    }

    [Fact]
    public void SafeAreaIsTheWholeScreenUntilSetAndANewWorldForgetsIt()
    {
        _ = new HeadlessHost(screenWidth: 1000, screenHeight: 2000);
        Assert.Equal(new Rect(0, 0, 1000, 2000), SafeArea.Rect);
        Assert.False(SafeArea.HasNotch);

        SafeArea.Set(new Rect(0, 0, 1000, 1900));
        Assert.True(SafeArea.HasNotch);
        Assert.Equal(1900, SafeArea.Rect.height);

        // The safe area is static state, so a new host has to reset it or one test's notch would
        // leak into the next.
        _ = new HeadlessHost(screenWidth: 1000, screenHeight: 2000);
        Assert.Equal(new Rect(0, 0, 1000, 2000), SafeArea.Rect);
    }

    /// <summary>
    /// Compares each component within 0.001, since scaling and anchoring in floats can miss exact
    /// equality; a failure prints both rects.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.x - actual.x) < 1e-3f && MathF.Abs(expected.y - actual.y) < 1e-3f &&
            MathF.Abs(expected.width - actual.width) < 1e-3f && MathF.Abs(expected.height - actual.height) < 1e-3f,
            $"expected {expected}, got {actual}");
    }
}
