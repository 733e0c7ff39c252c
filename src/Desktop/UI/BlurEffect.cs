using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace OstrelVolley.Desktop.UI;

/// <summary>
/// The blur of a part of the window: on frames with such an image the scene (and the interface
/// drawn before that image) goes into an off-screen picture instead of the window; at the image
/// the picture is reduced and blurred (<see cref="BlurMath"/>) and the blurred part under the
/// image's rect is drawn back over it, tinted by the image's colour; at the end the picture is
/// copied to the window. A blur over the whole window is <see cref="CoverBlur"/>.
/// </summary>
public sealed class BlurEffect(BlurPasses passes, BlurTargets spare) : IDisposable
{
    /// <summary>
    /// Frames without a partial blur after which its pictures are dropped (half a second): the
    /// intro card's grow-in is the only one in a match, and kept longer its window-sized
    /// pictures made the match's first seconds the memory's highest point.
    /// </summary>
    public const int ReleaseAfterFrames = 30;

    private readonly BlurTargets scene = new(withDepth: true);
    private readonly BlurTargets reduced = new(withDepth: false);
    private int width;
    private int height;
    private int idleFrames;

    /// <summary>True between <see cref="BeginScene"/> and <see cref="Present"/>.</summary>
    public bool Active { get; private set; }

    /// <summary>Sends what follows to the off-screen picture, cleared to black.</summary>
    public void BeginScene(int renderWidth, int renderHeight)
    {
        width = renderWidth;
        height = renderHeight;
        idleFrames = 0;
        scene.Resize(renderWidth, renderHeight);
        reduced.Resize(renderWidth, renderHeight);
        spare.Resize(renderWidth, renderHeight);
        Raylib.BeginTextureMode(scene.Get(0));
        Raylib.ClearBackground(RayColor.Black);
        Active = true;
    }

    /// <summary>
    /// A frame without a partial blur. Such blurs come for a moment (a card that grows in) and
    /// then stay away for long, so after <see cref="ReleaseAfterFrames"/> such frames the
    /// window-sized picture and its reductions are given back.
    /// </summary>
    public void Idle()
    {
        if (idleFrames < ReleaseAfterFrames && ++idleFrames == ReleaseAfterFrames)
        {
            scene.Release();
            reduced.Release();
            NativeHeap.Trim();
        }
    }

    /// <summary>
    /// Blurs what has been drawn so far and draws the blurred picture into a rect of it
    /// (pixels, top-left origin), multiplied by the colour.
    /// </summary>
    public void DrawBlurred(float radiusPixels, Rectangle rect, RayColor tint)
    {
        if (!Active)
        {
            return;
        }

        Raylib.EndTextureMode();
        var full = scene.Get(0);
        var source = full;
        var level = BlurMath.Level(radiusPixels);
        for (var i = 1; i <= level; i++)
        {
            var target = reduced.Get(i);
            BlurPasses.Copy(source, target);
            source = target;
        }

        var step = BlurMath.TapSpacing(radiusPixels, 1 << level);
        if (step > 0.01f)
        {
            passes.Blur(source, spare.Get(level), source, step);
        }

        Raylib.BeginTextureMode(full);
        var sx = source.Texture.Width / (float)width;
        var sy = source.Texture.Height / (float)height;
        var from = new Rectangle(rect.X * sx, source.Texture.Height - (rect.Y + rect.Height) * sy, rect.Width * sx, -rect.Height * sy);
        Raylib.DrawTexturePro(source.Texture, from, rect, Vector2.Zero, 0f, tint);
    }

    /// <summary>Copies the off-screen picture to the window and draws to the window again.</summary>
    public void Present(int screenWidth, int screenHeight)
    {
        if (!Active)
        {
            return;
        }

        Raylib.EndTextureMode();
        Active = false;
        BlurPasses.DrawOpaque(scene.Get(0).Texture, new Rectangle(0, 0, screenWidth, screenHeight), RayColor.White);
    }

    public void Dispose()
    {
        scene.Dispose();
        reduced.Dispose();
    }
}
