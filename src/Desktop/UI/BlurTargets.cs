using Raylib_cs;

namespace OstrelVolley.Desktop.UI;

/// <summary>
/// One off-screen picture per reduction level (level 0 is the window's size, level n a 2^n-th
/// of it each way), made on first use and all dropped when the window's size changes. Only
/// pictures the 3D scene is drawn into get a depth buffer; the blur's own passes are flat
/// copies and need none (a depth buffer costs as much memory as the colour).
/// </summary>
public sealed class BlurTargets(bool withDepth) : IDisposable
{
    private readonly RenderTexture2D?[] pictures = new RenderTexture2D?[5];
    private int width;
    private int height;

    /// <summary>Follows the window's pixel size; true when it changed and every picture was dropped.</summary>
    public bool Resize(int renderWidth, int renderHeight)
    {
        if (renderWidth == width && renderHeight == height)
        {
            return false;
        }

        Release();
        width = renderWidth;
        height = renderHeight;
        return true;
    }

    public RenderTexture2D Get(int level)
    {
        if (pictures[level] is { } existing)
        {
            return existing;
        }

        var (w, h) = BlurMath.ReducedSize(width, height, 1 << level);
        var target = withDepth ? Raylib.LoadRenderTexture(w, h) : LoadColourOnly(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        pictures[level] = target;
        return target;
    }

    /// <summary>Drops every picture; the next <see cref="Get"/> makes them again.</summary>
    public void Release()
    {
        for (var i = 0; i < pictures.Length; i++)
        {
            if (pictures[i] is { } picture)
            {
                // Also frees a depth buffer when the framebuffer has one.
                Raylib.UnloadRenderTexture(picture);
                pictures[i] = null;
            }
        }
    }

    public void Dispose() => Release();

    private static unsafe RenderTexture2D LoadColourOnly(int w, int h)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
        {
            // Without framebuffers raylib's own path fails the same way; keep its behaviour.
            return Raylib.LoadRenderTexture(w, h);
        }

        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w,
            Height = h,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Mipmaps = 1,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Raylib.UnloadRenderTexture(target);
            return Raylib.LoadRenderTexture(w, h);
        }

        return target;
    }
}
