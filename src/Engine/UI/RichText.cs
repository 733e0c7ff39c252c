/*
 * Turns a tagged string into styled runs in a single left-to-right scan. Parse finds a bracket
 * pair, ReadTag decides what it means, Emit writes out the text before a recognised tag in the
 * style that was in force, and then the style changes. The last entry of the colour and size
 * stacks applies, while bold and italic are counted. Stacks and merged characters live in the
 * scratch, so runs from one parse may change once the same scratch is used for another.
 */
using System.Globalization;
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// Splits text with rich-text tags into styled runs. Known tags: &lt;color=name|#RGB|#RGBA|#RRGGBB|#RRGGBBAA&gt;
/// and &lt;/color&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=N|N%|+N|-N&gt; and their closings, and &lt;sprite=N&gt;.
/// Tag names are case-insensitive, written without spaces, and values may be quoted. Anything else in angle brackets,
/// including a known tag with a value it cannot read, stays in the text as written. A closing
/// tag with nothing open is dropped.
/// </summary>
public static class RichText
{
    /// <summary>Parses into <paramref name="runs"/> (cleared first); styles nest, adjacent runs of one style merge.</summary>
    public static void Parse(string text, float baseFontSize, bool baseBold, List<TextRun> runs) => Parse(text.AsMemory(), baseFontSize, baseBold, runs, new RichTextScratch());

    /// <summary>As <see cref="Parse(string, float, bool, List{TextRun})"/>, with the style stacks of a kept scratch, so parsing again allocates no stacks.</summary>
    public static void Parse(string text, float baseFontSize, bool baseBold, List<TextRun> runs, RichTextScratch scratch) => Parse(text.AsMemory(), baseFontSize, baseBold, runs, scratch);

    /// <summary>
    /// As <see cref="Parse(string, float, bool, List{TextRun})"/> over kept characters: the runs show
    /// the text's own characters (no strings are made), merged runs those of the scratch, so they
    /// hold while neither the text nor the scratch changes.
    /// </summary>
    public static void Parse(ReadOnlyMemory<char> source, float baseFontSize, bool baseBold, List<TextRun> runs, RichTextScratch scratch)
    {
        runs.Clear();
        // The length goes back to zero but the buffer stays, so merged runs of an earlier parse
        // get overwritten by this one.
        scratch.ResetMerged();
        var text = source.Span;
        var colors = scratch.Colors;
        var sizes = scratch.Sizes;
        colors.Clear();
        sizes.Clear();
        var bold = 0;
        var italic = 0;
        // Everything before start is already emitted or was a tag; i is the scan position. Moving
        // i alone leaves the passed characters in the pending text.
        var start = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }

            var found = text[(i + 1)..].IndexOf('>');
            if (found < 0)
            {
                // With no '>' left, no later '<' can form a tag either, so the rest goes out as
                // text in the final Emit.
                break;
            }

            // The search began at i + 1, so its result is relative to that. In "a<b>c", i is 1,
            // found is 1, close is 3 and inner is "b".
            var close = i + 1 + found;
            var inner = text.Slice(i + 1, close - i - 1);
            if (inner.IndexOf('<') >= 0)
            {
                // "<a<b>": the first bracket is plain text; look again from the second.
                i += 1 + inner.IndexOf('<');
                // For "<a<b>" with i at 0, inner is "a<b" and its bracket is at 1, so i becomes 2,
                // the second '<'. start is untouched, which keeps "<a" in the text.
                continue;
            }

            // A +N or -N size builds on the innermost open size, so nested relative sizes add up.
            var currentSize = sizes.Count > 0 ? sizes[^1] : baseFontSize;
            var tag = ReadTag(inner, currentSize, baseFontSize, out var color, out var size, out var sprite);
            if (tag == Tag.Unknown)
            {
                i = close + 1;
                continue;
            }

            // This has to precede the switch, or the text before the tag would take the style the
            // tag introduces.
            Emit(source, start, i, colors, sizes, bold, italic, baseFontSize, baseBold, runs, scratch);
            switch (tag)
            {
                case Tag.Color:
                    colors.Add(color);
                    break;
                case Tag.ColorEnd:
                    Pop(colors);
                    break;
                case Tag.Bold:
                    bold++;
                    break;
                case Tag.BoldEnd:
                    // Stopping at zero makes a stray closing tag harmless; a count of -1 would
                    // cancel the next opening tag.
                    bold = Math.Max(0, bold - 1);
                    break;
                case Tag.Italic:
                    italic++;
                    break;
                case Tag.ItalicEnd:
                    italic = Math.Max(0, italic - 1);
                    break;
                case Tag.Size:
                    sizes.Add(size);
                    break;
                case Tag.SizeEnd:
                    Pop(sizes);
                    break;
                case Tag.Sprite:
                    // Added directly, because Emit drops empty ranges. The sprite still takes the
                    // colour, weight and size in force here.
                    runs.Add(new TextRun(ReadOnlyMemory<char>.Empty, colors.Count > 0 ? colors[^1] : null, bold > 0 || baseBold, italic > 0, sizes.Count > 0 ? sizes[^1] : baseFontSize, sprite));
                    break;
            }

            i = close + 1;
            start = i;
        }

        // Text after the last tag. Styles still open at this point simply run to the end.
        Emit(source, start, text.Length, colors, sizes, bold, italic, baseFontSize, baseBold, runs, scratch);
    }

    /// <summary>Reads a colour as tags write it: a name or #RGB, #RGBA, #RRGGBB, #RRGGBBAA.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        // Set up front because an out value is needed on failure too; callers go by the returned
        // bool.
        color = Color.White;
        if (value.Length > 0 && value[0] == '#')
        {
            return TryParseHex(value[1..], out color);
        }

        Span<char> lower = stackalloc char[16];
        // Names are matched in lower case from a 16-character stack buffer. A longer value is
        // refused first, since the conversion returns -1 when the buffer is too small and the
        // slice below would throw.
        if (value.Length > lower.Length)
        {
            return false;
        }

        var n = value.ToLowerInvariant(lower);
        switch (lower[..n])
        {
            case "black": color = new Color(0f, 0f, 0f); return true;
            case "white": color = new Color(1f, 1f, 1f); return true;
            case "red": color = new Color(1f, 0f, 0f); return true;
            case "green": color = new Color(0f, 1f, 0f); return true;
            case "blue": color = new Color(0f, 0f, 1f); return true;
            case "yellow": color = new Color(1f, 1f, 0f); return true;
            case "orange": color = Color.FromBytes(255, 128, 0); return true;
            case "purple": color = Color.FromBytes(160, 32, 240); return true;
            case "cyan": color = new Color(0f, 1f, 1f); return true;
            case "magenta": color = new Color(1f, 0f, 1f); return true;
            case "grey":
            case "gray": color = new Color(0.5f, 0.5f, 0.5f); return true;
            default: return false;
        }
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = Color.White;
        Span<byte> channels = stackalloc byte[4];
        // Alpha starts opaque, so the forms with three or six digits need not set it.
        channels[3] = 255;
        switch (hex.Length)
        {
            case 3:
            case 4:
                for (var c = 0; c < hex.Length; c++)
                {
                    if (!TryHexDigit(hex[c], out var d))
                    {
                        return false;
                    }

                    // Multiplying by 17 doubles the digit: 'f' gives 15 * 17 = 255 and '8' gives
                    // 136, the same as "88".
                    channels[c] = (byte)(d * 17);
                }

                break;
            case 6:
            case 8:
                for (var c = 0; c < hex.Length / 2; c++)
                {
                    if (!TryHexDigit(hex[c * 2], out var hi) || !TryHexDigit(hex[c * 2 + 1], out var lo))
                    {
                        return false;
                    }

                    // Two digits make one byte: "80" gives 8 * 16 + 0 = 128.
                    channels[c] = (byte)(hi * 16 + lo);
                }

                break;
            default:
                return false;
        }

        color = Color.FromBytes(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    private static bool TryHexDigit(char c, out int value)
    {
        value = c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };
        return value >= 0;
    }

    /// <summary>
    /// Classifies the text between the brackets. The out values matter just for the tag kind they
    /// belong to; a value that cannot be read gives Unknown, which makes Parse keep the tag as
    /// text.
    /// </summary>
    private static Tag ReadTag(ReadOnlySpan<char> inner, float currentSize, float baseSize, out Color color, out float size, out int sprite)
    {
        color = default;
        size = 0f;
        sprite = -1;
        if (inner.Length == 0)
        {
            return Tag.Unknown;
        }

        if (inner[0] == '/')
        {
            var name = inner[1..];
            return Is(name, "color") ? Tag.ColorEnd
                : Is(name, "b") ? Tag.BoldEnd
                : Is(name, "i") ? Tag.ItalicEnd
                : Is(name, "size") ? Tag.SizeEnd
                : Tag.Unknown;
        }

        var eq = inner.IndexOf('=');
        // Without a value, b and i are the tags that can open. A bare "color" or "size" is
        // therefore plain text.
        if (eq < 0)
        {
            return Is(inner, "b") ? Tag.Bold : Is(inner, "i") ? Tag.Italic : Tag.Unknown;
        }

        var key = inner[..eq];
        var value = Unquote(inner[(eq + 1)..]);
        if (Is(key, "color"))
        {
            return TryParseColor(value, out color) ? Tag.Color : Tag.Unknown;
        }

        if (Is(key, "size"))
        {
            return TryParseSize(value, currentSize, baseSize, out size) ? Tag.Size : Tag.Unknown;
        }

        if (Is(key, "sprite") || Is(key, "sprite index"))
        {
            // NumberStyles.None takes digits alone, so a sign, a space or a number too large for
            // int is refused and the index cannot be negative.
            return int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out sprite) ? Tag.Sprite : Tag.Unknown;
        }

        return Tag.Unknown;
    }

    private static bool TryParseSize(ReadOnlySpan<char> value, float currentSize, float baseSize, out float size)
    {
        size = 0f;
        if (value.Length == 0)
        {
            return false;
        }

        // The percent sign is tested before the leading sign, so "+50%" is half the base size and
        // not a step from the current one.
        var percent = value[^1] == '%';
        var relative = value[0] is '+' or '-';
        var number = percent ? value[..^1] : value;
        // A lone "%" leaves an empty number and fails here. The finite check is needed because
        // float parsing also accepts NaN and infinity.
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n))
        {
            return false;
        }

        // The sign is part of n, so one addition serves both directions. With base 20 and current
        // 30, "150%" gives 30, "+4" gives 34, and "-40" gives -10, which the next line raises to
        // 0.
        size = percent ? baseSize * n / 100f : relative ? currentSize + n : n;
        size = Math.Max(0f, size);
        return true;
    }

    /// <summary>
    /// Strips one pair of equal quotes. The length check keeps a single quote character from
    /// producing a reversed range.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    private static bool Is(ReadOnlySpan<char> text, string name) => text.Equals(name, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Does nothing on an empty stack, which is how a closing tag with nothing open gets dropped.
    /// </summary>
    private static void Pop<T>(List<T> stack)
    {
        if (stack.Count > 0)
        {
            stack.RemoveAt(stack.Count - 1);
        }
    }

    /// <summary>
    /// Adds the characters from start up to, but not including, end in the current style.
    /// Neighbouring tags give an empty range, which adds no run.
    /// </summary>
    private static void Emit(ReadOnlyMemory<char> text, int start, int end, List<Color> colors, List<float> sizes, int bold, int italic, float baseSize, bool baseBold, List<TextRun> runs, RichTextScratch scratch)
    {
        if (end <= start)
        {
            return;
        }

        var run = new TextRun(text[start..end], colors.Count > 0 ? colors[^1] : null, bold > 0 || baseBold, italic > 0, sizes.Count > 0 ? sizes[^1] : baseSize);
        // In "a<b></b>c" both letters have one style but are apart in the source, so their
        // characters are joined in the scratch. Sprite runs are left out, since the replacement
        // run below carries no sprite.
        if (runs.Count > 0 && !runs[^1].IsSprite && runs[^1].SameStyle(run))
        {
            runs[^1] = new TextRun(scratch.Merge(runs[^1].Chars, run.Chars), run.Color, run.Bold, run.Italic, run.FontSize);
            return;
        }

        runs.Add(run);
    }

    /// <summary>
    /// Unknown tells Parse to leave the brackets in the text; the other values consume the tag.
    /// </summary>
    private enum Tag
    {
        Unknown,
        Color,
        ColorEnd,
        Bold,
        BoldEnd,
        Italic,
        ItalicEnd,
        Size,
        SizeEnd,
        Sprite,
    }
}
