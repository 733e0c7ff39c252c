using Raylib_cs;

namespace OstrelVolley.Desktop;

/// <summary>What the desktop offers the code it boots: its options, fonts, frame timing and a 2D overlay pass.</summary>
public sealed class DesktopContext : IDisposable
{
    /// <summary>Latin-1 and the punctuation the game's texts use, on top of ASCII.</summary>
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<int, Font> fonts = new();
    private readonly string fontPath;

    internal DesktopContext(DesktopOptions options)
    {
        Options = options;
        fontPath = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf");
    }

    /// <summary>Drawn after the 3D scene every frame, in screen pixels from the top-left (raylib's 2D space).</summary>
    public event Action<DesktopContext>? Overlay;

    public DesktopOptions Options { get; }

    /// <summary>Milliseconds the previous frame took from input to the end of drawing, before the buffer swap.</summary>
    public double LastFrameWorkMilliseconds { get; internal set; }

    /// <summary>Milliseconds between the starts of the previous two frames, waits included.</summary>
    public double LastFrameMilliseconds { get; internal set; }

    /// <summary>DejaVu Sans rasterised at the pixel size it is drawn at; loaded once per size.</summary>
    public Font GetFont(int pixelSize)
    {
        if (!fonts.TryGetValue(pixelSize, out var font))
        {
            font = File.Exists(fontPath)
                ? Raylib.LoadFontEx(fontPath, pixelSize, Codepoints, Codepoints.Length)
                : Raylib.GetFontDefault();
            if (font.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            }

            fonts[pixelSize] = font;
        }

        return font;
    }

    public void Dispose()
    {
        foreach (var font in fonts.Values)
        {
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.UnloadFont(font);
            }
        }

        fonts.Clear();
    }

    internal void DrawOverlay() => Overlay?.Invoke(this);

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122 });
        return list.ToArray();
    }
}
