using System.Buffers.Binary;

namespace OstrelVolley.Desktop.UI;

/// <summary>
/// The measures of a TrueType font that layout needs, read straight from the file: units per
/// em, ascender, descender and line gap ("head", "hhea"), and each code point's advance width
/// through the character map (format 4, the Basic Multilingual Plane) and "hmtx". The font
/// rasteriser scales a font so that ascender minus descender is the pixel size asked for;
/// <see cref="BoxPerEm"/> converts between the two.
/// </summary>
public sealed class TrueTypeFont
{
    private readonly byte[] data;
    private readonly int hmtx;
    private readonly int metricCount;
    private readonly int cmap4;

    private TrueTypeFont(byte[] data, int unitsPerEm, int ascender, int descender, int lineGap, int hmtx, int metricCount, int cmap4)
    {
        this.data = data;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        this.hmtx = hmtx;
        this.metricCount = metricCount;
        this.cmap4 = cmap4;
    }

    /// <summary>The whole file, which the rasteriser reads too (one copy for both).</summary>
    public byte[] Data => data;

    public int UnitsPerEm { get; }

    public int Ascender { get; }

    /// <summary>Below the baseline, so negative.</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>Ascender to descender, in ems: the rasteriser's pixel size for a font size of one em.</summary>
    public float BoxPerEm => (Ascender - Descender) / (float)UnitsPerEm;

    public float AscentPerEm => Ascender / (float)UnitsPerEm;

    public float LineHeightPerEm => (Ascender - Descender + LineGap) / (float)UnitsPerEm;

    public static TrueTypeFont? TryLoad(string path)
    {
        try
        {
            return TryParse(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The font in a file's bytes, or null when it is not a TrueType font with the tables needed.</summary>
    public static TrueTypeFont? TryParse(byte[] font)
    {
        var span = font.AsSpan();
        if (span.Length < 12)
        {
            return null;
        }

        int tables = U16(span, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            var entry = 12 + i * 16;
            if (entry + 16 > span.Length)
            {
                return null;
            }

            var tag = span.Slice(entry, 4);
            var offset = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(span[(entry + 8)..]), int.MaxValue);
            if (tag.SequenceEqual("head"u8))
            {
                head = offset;
            }
            else if (tag.SequenceEqual("hhea"u8))
            {
                hhea = offset;
            }
            else if (tag.SequenceEqual("hmtx"u8))
            {
                hmtx = offset;
            }
            else if (tag.SequenceEqual("cmap"u8))
            {
                cmap = offset;
            }
        }

        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || head + 20 > span.Length || hhea + 36 > span.Length || cmap + 4 > span.Length)
        {
            return null;
        }

        int unitsPerEm = U16(span, head + 18);
        int ascender = (short)U16(span, hhea + 4);
        int descender = (short)U16(span, hhea + 6);
        int lineGap = (short)U16(span, hhea + 8);
        int metricCount = U16(span, hhea + 34);
        if (unitsPerEm == 0 || ascender <= descender || metricCount == 0 || hmtx + metricCount * 4 > span.Length)
        {
            return null;
        }

        var cmap4 = FindFormat4(span, cmap);
        return cmap4 < 0 ? null : new TrueTypeFont(font, unitsPerEm, ascender, descender, lineGap, hmtx, metricCount, cmap4);
    }

    /// <summary>The font's glyph for a code point; 0 (the missing-glyph box) when it has none.</summary>
    public int GlyphId(int codepoint)
    {
        if (codepoint is < 0 or > 0xFFFF)
        {
            return 0;
        }

        var span = data.AsSpan();
        int segments = U16(span, cmap4 + 6) / 2;
        var ends = cmap4 + 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;

        // Segments are sorted by end code: the first that ends at or after the code point.
        int lo = 0, hi = segments - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (U16(span, ends + mid * 2) < codepoint)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        int start = U16(span, starts + lo * 2);
        if (codepoint < start || codepoint > U16(span, ends + lo * 2))
        {
            return 0;
        }

        int delta = U16(span, deltas + lo * 2);
        var rangeOffsetAt = rangeOffsets + lo * 2;
        int rangeOffset = U16(span, rangeOffsetAt);
        if (rangeOffset == 0)
        {
            return (codepoint + delta) & 0xFFFF;
        }

        var at = rangeOffsetAt + rangeOffset + (codepoint - start) * 2;
        if (at + 2 > span.Length)
        {
            return 0;
        }

        int glyph = U16(span, at);
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    public bool HasGlyph(int codepoint) => GlyphId(codepoint) != 0;

    /// <summary>The advance width of a code point in ems (that of the missing glyph when the font lacks it).</summary>
    public float AdvancePerEm(int codepoint)
    {
        var glyph = GlyphId(codepoint);
        var entry = Math.Min(glyph, metricCount - 1);
        return U16(data, hmtx + entry * 4) / (float)UnitsPerEm;
    }

    private static int FindFormat4(ReadOnlySpan<byte> span, int cmap)
    {
        int count = U16(span, cmap + 2);
        var best = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + i * 8;
            if (record + 8 > span.Length)
            {
                break;
            }

            int platform = U16(span, record);
            int encoding = U16(span, record + 2);
            var offset = cmap + (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(span[(record + 4)..]), int.MaxValue / 2);
            if (offset + 14 > span.Length || U16(span, offset) != 4)
            {
                continue;
            }

            // Windows Unicode BMP first, any Unicode table otherwise.
            if (platform == 3 && encoding == 1)
            {
                return offset;
            }

            if (platform == 0 && best < 0)
            {
                best = offset;
            }
        }

        return best;
    }

    private static int U16(ReadOnlySpan<byte> span, int at) => at >= 0 && at + 2 <= span.Length ? BinaryPrimitives.ReadUInt16BigEndian(span[at..]) : 0;
}
