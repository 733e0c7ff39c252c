namespace OstrelVolley.Desktop.UI;

/// <summary>
/// Decides, frame by frame, when the picture behind a blur over the whole window has to be drawn
/// again. Behind such a blur nothing sharp is seen, so what lies behind is drawn once, small, and
/// kept: while the blur's radius changes (it grows in and fades out) only the kept drawing is
/// blurred again, and while it holds the blurred picture is shown as it is. It is drawn at once
/// when there is no picture (the blur was gone for a frame, the window's size changed); it is
/// refreshed, one frame behind, when what is behind changes as a whole (the <c>behind</c> key:
/// other cameras, a panel behind that comes or goes), when the radius falls so far that the kept
/// drawing is too coarse for it, and every <see cref="RefreshFrames"/> frames, so that what moves
/// behind (players who cheer) still moves, at a lower rate, under the blur.
/// </summary>
public sealed class CoverBackdrop
{
    /// <summary>
    /// Frames a drawing of what lies behind is kept at most: movement behind goes on at 15 Hz at
    /// 60 frames a second, smooth enough under a blur, while three frames in four draw no scene.
    /// </summary>
    public const int RefreshFrames = 4;

    /// <summary>Radius changes smaller than this (in pixels) are not worth blurring again.</summary>
    public const float RadiusTolerance = 0.01f;

    private bool kept;
    private bool refreshed;
    private int width;
    private int height;
    private int behindKey;
    private int age;

    /// <summary>The reduction level the kept drawing is made at (see <see cref="BlurMath.Level"/>).</summary>
    public int CaptureLevel { get; private set; }

    /// <summary>The radius the picture shown is blurred with.</summary>
    public float BlurredRadius { get; private set; }

    /// <summary>The step for this frame; a drawing is to be made at <see cref="CaptureLevel"/>.</summary>
    public BackdropStep Next(int renderWidth, int renderHeight, float radiusPixels, int behind)
    {
        var level = BlurMath.Level(radiusPixels);
        if (!kept || renderWidth != width || renderHeight != height)
        {
            kept = true;
            refreshed = false;
            width = renderWidth;
            height = renderHeight;
            Drawn(behind, level);
            BlurredRadius = radiusPixels;
            return BackdropStep.Capture;
        }

        age++;
        if (refreshed)
        {
            refreshed = false;
            BlurredRadius = radiusPixels;
            return BackdropStep.Reblur;
        }

        if (behind != behindKey || level < CaptureLevel || age >= RefreshFrames)
        {
            refreshed = true;
            Drawn(behind, level);
            return BackdropStep.Refresh;
        }

        if (MathF.Abs(radiusPixels - BlurredRadius) < RadiusTolerance)
        {
            return BackdropStep.Reuse;
        }

        BlurredRadius = radiusPixels;
        return BackdropStep.Reblur;
    }

    /// <summary>A frame without a covering blur: the next one draws what lies behind afresh.</summary>
    public void Forget() => kept = false;

    private void Drawn(int behind, int level)
    {
        behindKey = behind;
        CaptureLevel = level;
        age = 0;
    }
}
