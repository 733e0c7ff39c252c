using System.Text;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// Lays a label's styled runs out in its rect: glyph advances from the font's metrics, lines
/// broken at explicit line breaks and, with word wrap, at the last space that fits (a word
/// longer than the line is broken between characters), lines aligned horizontally and the
/// block vertically, baselines shared by the mixed sizes of a line. With auto-size the largest
/// font size between the label's limits that fits the rect without breaking a word is found
/// first; every run's size is scaled by the same factor, so &lt;size&gt; tags keep their proportions.
/// The buffers only grow, so laying out again allocates nothing once they are big enough.
/// </summary>
public sealed class TextLayout
{
    /// <summary>An inline sprite takes a square of the em plus a little room on each side.</summary>
    public const float SpriteAdvance = 1.1f;

    private const int AutoSizeSteps = 10;
    private const float Tolerance = 0.01f;

    private PlacedGlyph[] glyphs;
    private TextLine[] lines;

    public TextLayout()
        : this(32, 4)
    {
    }

    /// <summary>A layout whose buffers hold that many glyphs and lines before they first grow.</summary>
    public TextLayout(int glyphCapacity, int lineCapacity)
    {
        glyphs = new PlacedGlyph[Math.Max(1, glyphCapacity)];
        lines = new TextLine[Math.Max(1, lineCapacity)];
    }

    /// <summary>Glyphs the buffers hold before they grow.</summary>
    public int GlyphCapacity => glyphs.Length;

    public int GlyphCount { get; private set; }

    public int LineCount { get; private set; }

    /// <summary>The factor the runs' sizes were scaled by (1 unless auto-sized).</summary>
    public float FontScale { get; private set; } = 1f;

    /// <summary>Height of all lines together.</summary>
    public float TextHeight { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float TextWidth { get; private set; }

    /// <summary>Whether a word had to be broken between characters because no line could hold it.</summary>
    public bool BrokeWord { get; private set; }

    /// <summary>The settings of the last layout.</summary>
    public TextLayoutSettings Settings { get; private set; }

    public ReadOnlySpan<PlacedGlyph> Glyphs => glyphs.AsSpan(0, GlyphCount);

    public ReadOnlySpan<TextLine> Lines => lines.AsSpan(0, LineCount);

    public void Build(IReadOnlyList<TextRun> runs, in TextLayoutSettings settings, IGlyphMetrics metrics)
    {
        Settings = settings;
        var scale = 1f;
        if (settings.AutoSize && settings.FontSize > 0f)
        {
            scale = FindAutoScale(runs, settings, metrics);
        }

        LayOut(runs, settings, metrics, scale);
    }

    /// <summary>
    /// Where the caret before the UTF-16 index stands: its x and the top and height of its line.
    /// Past the end it follows the last glyph; without glyphs it stands where the first line starts.
    /// </summary>
    public void GetCaret(int charIndex, out float x, out float top, out float height)
    {
        if (LineCount == 0)
        {
            x = top = height = 0f;
            return;
        }

        var line = lines[0];
        x = line.X;
        for (var l = 0; l < LineCount; l++)
        {
            var candidate = lines[l];
            if (candidate.FirstChar > charIndex && l > 0)
            {
                break;
            }

            line = candidate;
            x = candidate.X;
            var end = candidate.FirstGlyph + candidate.GlyphCount;
            for (var g = candidate.FirstGlyph; g < end; g++)
            {
                ref readonly var glyph = ref glyphs[g];
                if (glyph.CharIndex >= charIndex && glyph.CharLength > 0)
                {
                    x = glyph.X;
                    top = candidate.Top;
                    height = candidate.Height;
                    return;
                }

                x = glyph.X + glyph.Advance;
            }
        }

        top = line.Top;
        height = line.Height;
    }

    private static bool IsSpace(int codepoint) => codepoint is ' ' or '\t' or 0x200B;

    private float FindAutoScale(IReadOnlyList<TextRun> runs, in TextLayoutSettings settings, IGlyphMetrics metrics)
    {
        var min = Math.Min(settings.MinFontSize, settings.MaxFontSize);
        var max = Math.Max(settings.MinFontSize, settings.MaxFontSize);
        if (max <= 0f)
        {
            return 1f;
        }

        if (Fits(runs, settings, metrics, max / settings.FontSize))
        {
            return max / settings.FontSize;
        }

        // The largest size that fits, to a tenth of the search range's halvings.
        var lo = Math.Max(min, 0.01f);
        var hi = max;
        if (!Fits(runs, settings, metrics, lo / settings.FontSize))
        {
            return lo / settings.FontSize;
        }

        for (var i = 0; i < AutoSizeSteps; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Fits(runs, settings, metrics, mid / settings.FontSize))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo / settings.FontSize;
    }

    private bool Fits(IReadOnlyList<TextRun> runs, in TextLayoutSettings settings, IGlyphMetrics metrics, float scale)
    {
        // A word split between characters does not count as fitting: a smaller size comes first.
        LayOut(runs, settings, metrics, scale);
        return !BrokeWord && TextWidth <= settings.Width + Tolerance && TextHeight <= settings.Height + Tolerance;
    }

    private void LayOut(IReadOnlyList<TextRun> runs, in TextLayoutSettings settings, IGlyphMetrics metrics, float scale)
    {
        FontScale = scale;
        Flatten(runs, metrics, scale);
        BreakLines(settings, metrics, scale);
        Align(settings);
    }

    private void Flatten(IReadOnlyList<TextRun> runs, IGlyphMetrics metrics, float scale)
    {
        GlyphCount = 0;
        var charIndex = 0;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var size = run.FontSize * scale;
            if (run.IsSprite)
            {
                ref var sprite = ref Add();
                sprite = new PlacedGlyph
                {
                    Codepoint = 0xFFFC,
                    Run = r,
                    CharIndex = charIndex,
                    SpriteIndex = run.SpriteIndex,
                    Size = size,
                    Advance = size * SpriteAdvance,
                };
                continue;
            }

            var text = run.Span;
            var i = 0;
            while (i < text.Length)
            {
                if (Rune.DecodeFromUtf16(text[i..], out var rune, out var consumed) != System.Buffers.OperationStatus.Done)
                {
                    rune = Rune.ReplacementChar;
                    consumed = Math.Max(1, consumed);
                }

                var codepoint = rune.Value;
                if (codepoint == '\r')
                {
                    i += consumed;
                    charIndex += consumed;
                    continue;
                }

                ref var glyph = ref Add();
                glyph = new PlacedGlyph
                {
                    Codepoint = codepoint,
                    Run = r,
                    CharIndex = charIndex,
                    CharLength = consumed,
                    SpriteIndex = -1,
                    Size = size,
                    Advance = codepoint == '\n' ? 0f : metrics.Advance(codepoint == '\t' ? ' ' : codepoint, run.Bold) * size * (codepoint == '\t' ? 4f : 1f),
                    Bold = run.Bold,
                    Italic = run.Italic,
                };
                i += consumed;
                charIndex += consumed;
            }
        }
    }

    private ref PlacedGlyph Add()
    {
        if (GlyphCount == glyphs.Length)
        {
            Array.Resize(ref glyphs, glyphs.Length * 2);
        }

        return ref glyphs[GlyphCount++];
    }

    private void BreakLines(in TextLayoutSettings settings, IGlyphMetrics metrics, float scale)
    {
        LineCount = 0;
        BrokeWord = false;
        var wrap = settings.WordWrap && settings.Width > 0f;
        var start = 0;
        var x = 0f;
        var lastSpace = -1;
        for (var i = 0; i < GlyphCount; i++)
        {
            ref var glyph = ref glyphs[i];
            if (glyph.Codepoint == '\n' && !glyph.IsSprite)
            {
                EndLine(start, i + 1, metrics, settings.FontSize * scale);
                start = i + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }

            var space = !glyph.IsSprite && IsSpace(glyph.Codepoint);
            if (wrap && !space && i > start && x + glyph.Advance > settings.Width + Tolerance)
            {
                var breakAt = lastSpace >= start ? lastSpace + 1 : i;
                BrokeWord |= lastSpace < start;
                EndLine(start, breakAt, metrics, settings.FontSize * scale);
                start = breakAt;
                x = 0f;
                for (var k = start; k < i; k++)
                {
                    x += glyphs[k].Advance;
                }

                lastSpace = -1;
            }

            x += glyph.Advance;
            if (space)
            {
                lastSpace = i;
            }
        }

        // The last line, also when empty: an empty label still has a line for its caret.
        EndLine(start, GlyphCount, metrics, settings.FontSize * scale);
    }

    private void EndLine(int first, int end, IGlyphMetrics metrics, float emptySize)
    {
        if (LineCount == lines.Length)
        {
            Array.Resize(ref lines, lines.Length * 2);
        }

        var maxSize = 0f;
        var pen = 0f;
        var width = 0f;
        for (var g = first; g < end; g++)
        {
            ref var glyph = ref glyphs[g];
            glyph.X = pen;
            glyph.Line = LineCount;
            pen += glyph.Advance;
            var trailingBlank = !glyph.IsSprite && (IsSpace(glyph.Codepoint) || glyph.Codepoint == '\n');
            if (!trailingBlank)
            {
                width = pen;
            }

            if (glyph.Codepoint != '\n' || glyph.IsSprite)
            {
                maxSize = Math.Max(maxSize, glyph.Size);
            }
        }

        if (maxSize <= 0f)
        {
            maxSize = Math.Max(emptySize, 0f);
        }

        lines[LineCount++] = new TextLine
        {
            Height = maxSize * metrics.LineHeight,
            Baseline = maxSize * metrics.Ascent,
            Width = width,
            FirstGlyph = first,
            GlyphCount = end - first,
            FirstChar = first < GlyphCount ? glyphs[first].CharIndex : (GlyphCount > 0 ? glyphs[GlyphCount - 1].CharIndex + glyphs[GlyphCount - 1].CharLength : 0),
        };
    }

    private void Align(in TextLayoutSettings settings)
    {
        var total = 0f;
        var widest = 0f;
        for (var l = 0; l < LineCount; l++)
        {
            total += lines[l].Height;
            widest = Math.Max(widest, lines[l].Width);
        }

        TextHeight = total;
        TextWidth = widest;
        var (horizontal, vertical) = Split(settings.Alignment);
        var top = vertical switch
        {
            0 => 0f,
            1 => (settings.Height - total) * 0.5f,
            _ => settings.Height - total,
        };

        for (var l = 0; l < LineCount; l++)
        {
            ref var line = ref lines[l];
            line.Top = top;
            line.X = horizontal switch
            {
                0 => 0f,
                1 => (settings.Width - line.Width) * 0.5f,
                _ => settings.Width - line.Width,
            };

            var baseline = top + line.Baseline;
            line.Baseline = baseline;
            var end = line.FirstGlyph + line.GlyphCount;
            for (var g = line.FirstGlyph; g < end; g++)
            {
                glyphs[g].X += line.X;
                glyphs[g].Baseline = baseline;
            }

            top += line.Height;
        }
    }

    /// <summary>Horizontal 0 left, 1 centre, 2 right; vertical 0 top, 1 middle, 2 bottom.</summary>
    private static (int Horizontal, int Vertical) Split(TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft => (0, 0),
        TextAlignment.Top => (1, 0),
        TextAlignment.TopRight => (2, 0),
        TextAlignment.Left => (0, 1),
        TextAlignment.Center => (1, 1),
        TextAlignment.Right => (2, 1),
        TextAlignment.BottomLeft => (0, 2),
        TextAlignment.Bottom => (1, 2),
        _ => (2, 2),
    };
}
