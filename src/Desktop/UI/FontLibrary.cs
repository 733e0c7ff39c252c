using OstrelVolley.Engine.Logging;
using Raylib_cs;

namespace OstrelVolley.Desktop.UI;

/// <summary>
/// DejaVu Sans, regular and bold. Layout measures come from the font files themselves (exact,
/// and the same at every size); the glyphs are drawn from atlases rasterised at a ladder of
/// pixel sizes, each loaded the first time text of about that size is drawn and kept, and
/// scaled down a little to the exact size. Font sizes are in ems, as designers give them.
/// </summary>
public sealed class FontLibrary : IGlyphMetrics, IDisposable
{
    /// <summary>Atlas sizes (the rasteriser's line box in pixels), a quarter apart.</summary>
    private static readonly int[] Ladder = [10, 12, 15, 19, 24, 30, 37, 46, 58, 72, 90, 112, 140, 176];

    private readonly Style[] styles = new Style[2];

    public FontLibrary(string fontFolder)
    {
        styles[0] = new Style(Path.Combine(fontFolder, "DejaVuSans.ttf"), null);
        styles[1] = new Style(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf"), styles[0]);
        if (styles[0].File is null)
        {
            Log.Warning("The interface font is missing from " + fontFolder + "; text is drawn with raylib's small built-in font");
        }
    }

    public float LineHeight => styles[0].File?.LineHeightPerEm ?? 1.2f;

    public float Ascent => styles[0].File?.AscentPerEm ?? 0.95f;

    /// <summary>The rasteriser's line box per em: the atlas pixel size for a font size of one em.</summary>
    public float BoxPerEm => styles[0].File?.BoxPerEm ?? 1.2f;

    /// <summary>From the top of the rasteriser's line box to the baseline, per em.</summary>
    public float BoxAscentPerEm => styles[0].File?.AscentPerEm ?? 0.95f;

    public float Advance(int codepoint, bool bold) => Get(bold).Advance(codepoint);

    /// <summary>The atlas to draw text of an em size in pixels with: the smallest at least as large, or the largest.</summary>
    public Font Atlas(bool bold, float emPixels, out float scale)
    {
        var style = Get(bold);
        var box = emPixels * BoxPerEm;
        var step = Ladder.Length - 1;
        for (var i = 0; i < Ladder.Length; i++)
        {
            if (Ladder[i] >= box - 0.5f)
            {
                step = i;
                break;
            }
        }

        var font = style.Atlas(step, Ladder[step]);
        scale = box / font.BaseSize;
        return font;
    }

    /// <summary>A font near a pixel size for raylib's own text calls (the frame-time label).</summary>
    public Font AtlasForPixels(int pixelSize) => Atlas(false, pixelSize / BoxPerEm, out _);

    /// <summary>The glyph index to draw a code point with: its own, or that of '?' when the font lacks it.</summary>
    public int DrawIndex(int codepoint, bool bold) => Get(bold).DrawIndex(codepoint);

    public void Dispose()
    {
        styles[1].Dispose();
        styles[0].Dispose();
    }

    private Style Get(bool bold) => bold && styles[1].File is not null ? styles[1] : styles[0];

    private sealed class Style : IDisposable
    {
        private readonly string path;
        private readonly Font?[] atlases = new Font?[Ladder.Length];
        private readonly float[] advances;
        private readonly int[] drawIndex;

        public Style(string path, Style? fallback)
        {
            this.path = path;
            File = TrueTypeFont.TryLoad(path);
            advances = new float[GlyphSet.Count];
            drawIndex = new int[GlyphSet.Count];
            var all = GlyphSet.All;
            var question = GlyphSet.GlyphIndex('?');
            for (var i = 0; i < all.Length; i++)
            {
                var present = File?.HasGlyph(all[i]) ?? all[i] <= 126;
                drawIndex[i] = present ? i : question;
                advances[i] = File?.AdvancePerEm(present ? all[i] : '?') ?? fallback?.advances[i] ?? 0.6f;
            }
        }

        public TrueTypeFont? File { get; }

        public float Advance(int codepoint)
        {
            if (GlyphSet.Contains(codepoint))
            {
                return advances[drawIndex[GlyphSet.GlyphIndex(codepoint)]];
            }

            // Outside the atlases the glyph is drawn as '?', so it is measured as one.
            return advances[GlyphSet.GlyphIndex('?')];
        }

        public int DrawIndex(int codepoint) => drawIndex[GlyphSet.GlyphIndex(codepoint)];

        public Font Atlas(int step, int pixels)
        {
            if (atlases[step] is { } loaded)
            {
                return loaded;
            }

            Font font;
            if (File is not null)
            {
                var codepoints = GlyphSet.ToArray();
                font = Raylib.LoadFontEx(path, pixels, codepoints, codepoints.Length);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            }
            else
            {
                font = Raylib.GetFontDefault();
            }

            atlases[step] = font;
            return font;
        }

        public void Dispose()
        {
            var builtIn = Raylib.GetFontDefault().Texture.Id;
            for (var i = 0; i < atlases.Length; i++)
            {
                if (atlases[i] is { } font && font.Texture.Id != builtIn)
                {
                    Raylib.UnloadFont(font);
                }

                atlases[i] = null;
            }

        }
    }
}
