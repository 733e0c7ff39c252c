namespace OstrelVolley.Desktop.UI;

/// <summary>
/// Decides, frame by frame, when the picture behind a blur over the whole window has to be drawn
/// again. Behind such a blur nothing sharp is seen, so what lies behind is drawn once, small, and
/// kept: while the blur's radius changes (it grows in and fades out) only the kept drawing is
/// blurred again, and while it holds the blurred picture is shown as it is. It is drawn again
/// when the window's size changes, when the blur was gone for a frame, when what is behind
/// changes as a whole (the <c>behindKey</c>: another camera, a camera that moves, a panel behind
/// that comes or goes), when the radius falls so far that the kept drawing is too coarse for it,
/// and at least every <see cref="RefreshFrames"/> frames, so that what moves behind (players who
/// cheer) still moves, at a lower rate, under the blur.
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
    private int width;
    private int height;
    private int behindKey;
    private int age;
    private float blurredRadius;

    /// <summary>The reduction level the kept drawing was made at (see <see cref="BlurMath.Level"/>).</summary>
    public int CaptureLevel { get; private set; }

    /// <summary>The radius the kept drawing was last blurred with.</summary>
    public float BlurredRadius => blurredRadius;

    /// <summary>The step for this frame; a <see cref="BackdropStep.Capture"/> is to be made at <see cref="CaptureLevel"/>.</summary>
    public BackdropStep Next(int renderWidth, int renderHeight, float radiusPixels, int behind)
    {
        var level = BlurMath.Level(radiusPixels);
        if (!kept || renderWidth != width || renderHeight != height || behind != behindKey || level < CaptureLevel || age + 1 >= RefreshFrames)
        {
            kept = true;
            width = renderWidth;
            height = renderHeight;
            behindKey = behind;
            age = 0;
            CaptureLevel = level;
            blurredRadius = radiusPixels;
            return BackdropStep.Capture;
        }

        age++;
        if (MathF.Abs(radiusPixels - blurredRadius) < RadiusTolerance)
        {
            return BackdropStep.Reuse;
        }

        blurredRadius = radiusPixels;
        return BackdropStep.Reblur;
    }

    /// <summary>A frame without a covering blur: the next one draws what lies behind afresh.</summary>
    public void Forget() => kept = false;
}
