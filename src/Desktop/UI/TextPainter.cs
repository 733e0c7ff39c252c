using System.Text;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace OstrelVolley.Desktop.UI;

/// <summary>
/// Puts glyphs on the screen from the font library's atlases: one glyph at a pen position and
/// baseline (pixels, top-left origin) and an em size, optionally slanted for italics or
/// squeezed horizontally, and short centred strings for the sprites' glyphs.
/// </summary>
public sealed class TextPainter
{
    /// <summary>Italic slant: pixels to the right per pixel above the baseline.</summary>
    public const float ItalicShear = 0.2f;

    private readonly FontLibrary fonts;

    public TextPainter(FontLibrary fonts) => this.fonts = fonts;

    public FontLibrary Fonts => fonts;

    public unsafe void DrawGlyph(int codepoint, bool bold, bool italic, float penX, float baseline, float emPixels, float widthScale, RayColor color)
    {
        if (emPixels < 1f || color.A == 0)
        {
            return;
        }

        var index = fonts.DrawIndex(codepoint, bold);
        var font = fonts.Atlas(bold, emPixels, index, out var scale);
        if (index < 0 || index >= font.GlyphCount)
        {
            index = Math.Clamp('?' - 32, 0, font.GlyphCount - 1);
        }

        var info = font.Glyphs[index];
        var rec = font.Recs[index];
        if (rec.Width <= 0f || rec.Height <= 0f)
        {
            return;
        }

        var pad = font.GlyphPadding;
        var top = MathF.Round(baseline) - fonts.BoxAscentPerEm * emPixels;
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + pad * 2f, rec.Height + pad * 2f);
        var destination = new Rectangle(
            penX + (info.OffsetX - pad) * scale * widthScale,
            top + (info.OffsetY - pad) * scale,
            source.Width * scale * widthScale,
            source.Height * scale);
        Painter2D.TexturedQuad(font.Texture, source, destination, color, italic ? ItalicShear : 0f);
    }

    /// <summary>Width of a string at one em, in ems.</summary>
    public float MeasurePerEm(string text, bool bold)
    {
        var width = 0f;
        var span = text.AsSpan();
        while (span.Length > 0)
        {
            Rune.DecodeFromUtf16(span, out var rune, out var consumed);
            width += fonts.Advance(rune.Value, bold);
            span = span[Math.Max(consumed, 1)..];
        }

        return width;
    }

    /// <summary>A short string centred on a point, as large as fits the given width and cap height.</summary>
    public void DrawCentred(string text, Vector2 centre, float maxWidth, float maxHeight, bool bold, RayColor color)
    {
        var perEm = MeasurePerEm(text, bold);
        if (perEm <= 0f)
        {
            return;
        }

        // Capitals and digits stand about 0.73 em tall: centre those, not the line box.
        const float capHeight = 0.73f;
        var em = Math.Min(maxHeight / capHeight, maxWidth / perEm);
        var pen = centre.X - perEm * em * 0.5f;
        var baseline = centre.Y + capHeight * em * 0.5f;
        var span = text.AsSpan();
        while (span.Length > 0)
        {
            Rune.DecodeFromUtf16(span, out var rune, out var consumed);
            DrawGlyph(rune.Value, bold, false, pen, baseline, em, 1f, color);
            pen += fonts.Advance(rune.Value, bold) * em;
            span = span[Math.Max(consumed, 1)..];
        }
    }
}
