/*
 * Checks when the blurred backdrop behind a cover is drawn again, blurred again or reused.
 * CoverBackdrop.Next is called once per frame with the window size, the blur radius and a key for
 * what lies behind, and answers with a BackdropStep. Capture is ready for use at once, while
 * Refresh makes a new drawing whose blur follows as a Reblur on the next call. BackdropKey.Of
 * supplies the key, and Forget drops what is kept.
 */
using OstrelVolley.Desktop.UI;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Rendering;

namespace OstrelVolley.Desktop.Tests.UI;

public class CoverBackdropTests
{
    private const int Width = 720;
    private const int Height = 1280;
    private const int Behind = 42;

    [Fact]
    public void AHeldBlurDrawsWhatIsBehindOnceAndThenOnlyAtTheRefreshRateBlurringEachDrawingTheFrameAfter()
    {
        var backdrop = new CoverBackdrop();

        var steps = Enumerable.Range(0, CoverBackdrop.RefreshFrames * 3)
            .Select(_ => backdrop.Next(Width, Height, 16f, Behind))
            .ToArray();

        int[] Frames(BackdropStep step) => Enumerable.Range(0, steps.Length).Where(i => steps[i] == step).ToArray();
        const int every = CoverBackdrop.RefreshFrames;
        Assert.Equal([0], Frames(BackdropStep.Capture));
        Assert.Equal([every, every * 2], Frames(BackdropStep.Refresh));
        Assert.Equal([every + 1, every * 2 + 1], Frames(BackdropStep.Reblur));
    }

    [Fact]
    public void ARadiusThatGrowsBlursTheKeptDrawingAgainAndOneThatFallsTooFarDrawsItAfresh()
    {
        var backdrop = new CoverBackdrop();
        Assert.Equal(BackdropStep.Capture, backdrop.Next(Width, Height, 2f, Behind));
        Assert.Equal(1, backdrop.CaptureLevel);

        // Growing into a coarser level: the fine drawing is reduced further, not drawn again.
        Assert.Equal(BackdropStep.Reblur, backdrop.Next(Width, Height, 9f, Behind));
        Assert.Equal(BackdropStep.Reblur, backdrop.Next(Width, Height, 16f, Behind));
        // A change of 0.001 is too small to be worth a blur, so the radius last used stays at 16.
        Assert.Equal(BackdropStep.Reuse, backdrop.Next(Width, Height, 16.001f, Behind));
        Assert.Equal(16f, backdrop.BlurredRadius);

        // A drawing made at a coarse level is too blocky for a small radius.
        backdrop.Forget();
        Assert.Equal(BackdropStep.Capture, backdrop.Next(Width, Height, 16f, Behind));
        Assert.Equal(2, backdrop.CaptureLevel);
        Assert.Equal(BackdropStep.Reblur, backdrop.Next(Width, Height, 13f, Behind));
        // At level 2 a radius of 13 can still use the kept drawing, but 11 needs a finer one, made
        // at level 1.
        Assert.Equal(BackdropStep.Refresh, backdrop.Next(Width, Height, 11f, Behind));
        Assert.Equal(1, backdrop.CaptureLevel);
        // The refresh has only redrawn the scene; the blur on show is still the one for 13 until
        // the next call.
        Assert.Equal(13f, backdrop.BlurredRadius);
        Assert.Equal(BackdropStep.Reblur, backdrop.Next(Width, Height, 10f, Behind));
        Assert.Equal(10f, backdrop.BlurredRadius);
    }

    [Theory]
    [InlineData("window resized", BackdropStep.Capture)]
    [InlineData("a frame without the blur", BackdropStep.Capture)]
    [InlineData("something else behind", BackdropStep.Refresh)]
    public void AChangeOfWhatLiesBehindIsDrawnAtOnce(string change, BackdropStep expected)
    {
        // The first call captures, and the second shows that an unchanged frame is reused, so the
        // step after the change is due to the change alone.
        var backdrop = new CoverBackdrop();
        backdrop.Next(Width, Height, 16f, Behind);
        Assert.Equal(BackdropStep.Reuse, backdrop.Next(Width, Height, 16f, Behind));

        var width = Width;
        var behind = Behind;
        switch (change)
        {
            case "window resized":
                width = 1100;
                break;
            case "something else behind":
                behind = Behind + 1;
                break;
            default:
                backdrop.Forget();
                break;
        }

        Assert.Equal(expected, backdrop.Next(width, Height, 16f, behind));
        // Only a refresh leaves a blur outstanding; a capture has done its own, so reuse follows
        // directly.
        Assert.Equal(expected == BackdropStep.Refresh ? BackdropStep.Reblur : BackdropStep.Reuse, backdrop.Next(width, Height, 16f, behind));
        Assert.Equal(BackdropStep.Reuse, backdrop.Next(width, Height, 16f, behind));
    }

    /// <summary>
    /// Each change to the scene is undone before the next one, so every inequality is caused by a
    /// single difference from the first key. Movement must not count, or a rolling ball would force
    /// a new drawing every frame.
    /// </summary>
    [Fact]
    public void TheKeyOfWhatLiesBehindChangesWithCamerasAndPanelsButNotWithMovement()
    {
        var host = new HeadlessHost(screenWidth: Width, screenHeight: Height);
        var match = new GameObject("match camera").AddComponent<Camera>();
        var result = new GameObject("result camera").AddComponent<Camera>();
        result.Depth = 1f;
        result.Enabled = false;
        var ball = new GameObject("ball").AddComponent<ShapeRenderer>();
        host.Frame();
        var scene = RenderRegistry.Current;
        var key = BackdropKey.Of(scene, itemsBehind: 5);

        match.Transform.Position += new Vector3(0.3f, 0f, 0.1f);
        ball.Transform.Position += Vector3.UnitY;
        Assert.Equal(key, BackdropKey.Of(scene, 5));

        Assert.NotEqual(key, BackdropKey.Of(scene, 4));
        // The second camera was already in the scene but disabled, so this shows that the key
        // depends on which cameras are enabled.
        result.Enabled = true;
        Assert.NotEqual(key, BackdropKey.Of(scene, 5));
        result.Enabled = false;
        ball.Enabled = false;
        Assert.NotEqual(key, BackdropKey.Of(scene, 5));
        ball.Enabled = true;
        match.FieldOfView = 40f;
        Assert.NotEqual(key, BackdropKey.Of(scene, 5));
    }
}
