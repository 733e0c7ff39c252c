using Raylib_cs;

namespace OstrelVolley.Desktop.UI;

/// <summary>
/// One off-screen picture per reduction level (level 0 is the window's size, level n a 2^n-th
/// of it each way), made on first use and all dropped when the window's size changes.
/// </summary>
public sealed class BlurTargets : IDisposable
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
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        pictures[level] = target;
        return target;
    }

    public void Dispose() => Release();

    private void Release()
    {
        for (var i = 0; i < pictures.Length; i++)
        {
            if (pictures[i] is { } picture)
            {
                Raylib.UnloadRenderTexture(picture);
                pictures[i] = null;
            }
        }
    }
}
