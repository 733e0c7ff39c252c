using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace OstrelVolley.Desktop.UI;

/// <summary>
/// The blur over the whole window. Nothing sharp is seen behind it, so what lies behind (the scene
/// and the interface drawn before the blur) is drawn straight into a small picture, and only on
/// the frames <see cref="CoverBackdrop"/> asks for; the other frames blur that kept drawing again
/// or show the blurred picture they already have. A refreshed drawing is blurred the frame after
/// it is drawn, when the rasteriser has finished it, so no frame waits for it. The blurred picture
/// is scaled over the window, multiplied by the blur's tint.
/// </summary>
public sealed class CoverBlur(BlurPasses passes, BlurTargets spare) : IDisposable
{
    private readonly CoverBackdrop backdrop = new();
    private readonly BlurTargets captures = new(withDepth: true);
    private readonly BlurTargets reduced = new(withDepth: false);
    private BackdropStep step;
    private RenderTexture2D shown;

    /// <summary>True between a <see cref="Begin"/> that captures and <see cref="Draw"/>.</summary>
    public bool Capturing { get; private set; }

    /// <summary>Whether this frame draws what lies behind the blur (else it is left out).</summary>
    public bool DrawsBehind => step is BackdropStep.Capture or BackdropStep.Refresh;

    /// <summary>The pixel size of the picture what lies behind is drawn into this frame.</summary>
    public (int Width, int Height) CaptureSize { get; private set; }

    /// <summary>
    /// Starts a frame under the blur. When <see cref="DrawsBehind"/> is set, what is drawn from
    /// here to <see cref="Draw"/> goes into the small picture; <paramref name="behindKey"/> sums up
    /// what lies behind, so that a change of it is drawn at once.
    /// </summary>
    public void Begin(int renderWidth, int renderHeight, float radiusPixels, int behindKey)
    {
        captures.Resize(renderWidth, renderHeight);
        reduced.Resize(renderWidth, renderHeight);
        spare.Resize(renderWidth, renderHeight);
        step = backdrop.Next(renderWidth, renderHeight, radiusPixels, behindKey);
        if (!DrawsBehind)
        {
            return;
        }

        var target = captures.Get(backdrop.CaptureLevel);
        CaptureSize = (target.Texture.Width, target.Texture.Height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(RayColor.Black);
        Capturing = true;
    }

    /// <summary>Blurs what was drawn (when needed) and draws the blurred picture over the whole window, multiplied by the colour.</summary>
    public void Draw(int screenWidth, int screenHeight, RayColor tint)
    {
        if (Capturing)
        {
            Raylib.EndTextureMode();
            Capturing = false;
        }

        if (step is BackdropStep.Capture or BackdropStep.Reblur)
        {
            Blur(backdrop.BlurredRadius);
        }

        BlurPasses.DrawOpaque(shown.Texture, new Rectangle(0, 0, screenWidth, screenHeight), tint);
    }

    /// <summary>A frame without this blur: the next one draws what lies behind afresh.</summary>
    public void Forget() => backdrop.Forget();

    public void Dispose()
    {
        captures.Dispose();
        reduced.Dispose();
    }

    private void Blur(float radiusPixels)
    {
        // The kept drawing stays as it is: the radius may change again next frame.
        var level = Math.Max(BlurMath.Level(radiusPixels), backdrop.CaptureLevel);
        var source = captures.Get(backdrop.CaptureLevel);
        for (var i = backdrop.CaptureLevel + 1; i <= level; i++)
        {
            var target = reduced.Get(i);
            BlurPasses.Copy(source, target);
            source = target;
        }

        // The picture shown is never the kept drawing itself, which a refresh draws over.
        var blurred = reduced.Get(level);
        var spacing = BlurMath.TapSpacing(radiusPixels, 1 << level);
        if (spacing > 0.01f)
        {
            passes.Blur(source, spare.Get(level), blurred, spacing);
        }
        else if (level == backdrop.CaptureLevel)
        {
            BlurPasses.Copy(source, blurred);
        }

        shown = blurred;
    }
}
