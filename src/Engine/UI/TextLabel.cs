using System.Text;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// A label. With <see cref="RichText"/> on, the text's tags split it into styled runs; the runs
/// are parsed once per change of text or style and handed out from a cache after that, so
/// drawing an unchanged label every frame costs no allocation. Text can also be given as
/// characters (<see cref="SetText(ReadOnlySpan{char})"/>, or an interpolated
/// <see cref="SetText(ref LabelTextWriter)"/> that formats numbers straight into the label):
/// the label keeps them in buffers of its own and makes a string only when <see cref="Text"/> is
/// read, so a counter that shows a new number every step allocates nothing. Wrapping and
/// auto-sizing are the renderer's to carry out.
/// </summary>
public sealed class TextLabel : Graphic
{
    // Room for the usual one or two runs from the start, so a label first drawn mid-match does not grow its list then.
    private readonly List<TextRun> runs = new(2);
    private readonly RichTextScratch parseScratch = new();
    // The current text: a string given to Text, or the label's own characters. Text given as
    // characters is written into the spare buffer, compared, and the two buffers swap.
    private ReadOnlyMemory<char> source = ReadOnlyMemory<char>.Empty;
    private string? text = string.Empty;
    private char[] chars = [];
    private char[] spare = [];
    private string? plainText = string.Empty;
    private float fontSize = 36f;
    private bool bold;
    private bool richText = true;
    private bool dirty = true;

    // A size change alone (labels that pop or pulse change it every frame) restyles the parsed
    // runs in place instead of parsing the text again.
    private bool sizeDirty;
    private float parsedFontSize;

    public TextLabel() => RaycastTarget = false;

    public string Text
    {
        get => text ??= new string(source.Span);
        set
        {
            value ??= string.Empty;
            if (source.Span.SequenceEqual(value))
            {
                // The same text: nothing to parse again; a string at hand saves making one when read.
                text ??= value;
                return;
            }

            text = value;
            source = value.AsMemory();
            Changed();
        }
    }

    /// <summary>The current text's characters, without making a string.</summary>
    public ReadOnlySpan<char> TextSpan => source.Span;

    /// <summary>Goes up by one at every change of the text (not of the style).</summary>
    public int TextVersion { get; private set; }

    public float FontSize
    {
        get => fontSize;
        set
        {
            if (fontSize != value)
            {
                fontSize = value;
                sizeDirty = true;
            }
        }
    }

    /// <summary>The whole label in bold.</summary>
    public bool Bold
    {
        get => bold;
        set
        {
            if (bold != value)
            {
                bold = value;
                dirty = true;
            }
        }
    }

    /// <summary>Whether tags in the text are read as tags (on by default).</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText != value)
            {
                richText = value;
                dirty = true;
            }
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool WordWrap { get; set; } = true;

    /// <summary>Let the renderer shrink or grow the font between the limits to fit the rect.</summary>
    public bool AutoSize { get; set; }

    public float MinFontSize { get; set; } = 18f;

    public float MaxFontSize { get; set; } = 72f;

    /// <summary>The pictures that &lt;sprite=N&gt; tags refer to by index.</summary>
    public IReadOnlyList<Sprite>? InlineSprites { get; set; }

    /// <summary>The styled runs of the current text; the same list until the text or style changes.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Refresh();
            return runs;
        }
    }

    /// <summary>The text without its tags (inline sprites left out); a string is made when first read after a change.</summary>
    public string PlainText
    {
        get
        {
            Refresh();
            return plainText ??= JoinRuns();
        }
    }

    /// <summary>Sets the text from characters, which are copied; the same text again changes nothing.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (source.Span.SequenceEqual(value))
        {
            return;
        }

        var buffer = SpareBuffer(value.Length, 0);
        value.CopyTo(buffer);
        Commit(value.Length);
    }

    /// <summary>
    /// Sets the text from an interpolated text, its numbers formatted (invariantly) straight into
    /// the label's buffer: <c>label.SetText($"{prefix} {score}{units}")</c> makes no string.
    /// </summary>
    public void SetText([System.Runtime.CompilerServices.InterpolatedStringHandlerArgument("")] ref LabelTextWriter text) => text.Finish();

    /// <summary>
    /// Makes room ahead for texts of up to that many characters, so giving them as characters
    /// later (a count on a panel first shown mid-match) allocates nothing.
    /// </summary>
    public void ReserveText(int length)
    {
        if (spare.Length < length)
        {
            spare = new char[length];
        }

        if (chars.Length < length)
        {
            // The runs may show the old buffer's characters; it is left as it is for them.
            var grown = new char[length];
            if (System.Runtime.InteropServices.MemoryMarshal.TryGetArray(source, out var shown) && ReferenceEquals(shown.Array, chars))
            {
                source.Span.CopyTo(grown);
                source = grown.AsMemory(0, source.Length);
            }

            chars = grown;
        }
    }

    /// <summary>Room for at least <paramref name="length"/> characters in the spare buffer, the first <paramref name="keep"/> kept.</summary>
    internal Span<char> SpareBuffer(int length, int keep)
    {
        if (spare.Length < length)
        {
            // Room to grow by half, so a count that gains a digit does not grow it again at once.
            var grown = new char[Math.Max(length + length / 2, 16)];
            spare.AsSpan(0, keep).CopyTo(grown);
            spare = grown;
        }

        return spare;
    }

    /// <summary>The first <paramref name="length"/> characters of the spare buffer become the text, unless they are the text already.</summary>
    internal void Commit(int length)
    {
        var written = spare.AsMemory(0, length);
        if (source.Span.SequenceEqual(written.Span))
        {
            return;
        }

        (chars, spare) = (spare, chars);
        source = written;
        text = length == 0 ? string.Empty : null;
        Changed();
    }

    private void Changed()
    {
        TextVersion++;
        dirty = true;
    }

    private string JoinRuns()
    {
        if (runs.Count == 0)
        {
            return string.Empty;
        }

        if (runs.Count == 1 && !runs[0].IsSprite)
        {
            return runs[0].Span.SequenceEqual(source.Span) ? Text : runs[0].Text;
        }

        var sb = new StringBuilder();
        foreach (var run in runs)
        {
            sb.Append(run.Span);
        }

        return sb.ToString();
    }

    private void Refresh()
    {
        if (!dirty && sizeDirty && TryRestyleSize())
        {
            return;
        }

        if (!dirty && !sizeDirty)
        {
            return;
        }

        dirty = false;
        sizeDirty = false;
        parsedFontSize = fontSize;
        plainText = null;
        if (richText)
        {
            UI.RichText.Parse(source, fontSize, bold, runs, parseScratch);
        }
        else
        {
            runs.Clear();
            if (source.Length > 0)
            {
                runs.Add(new TextRun(source, null, bold, false, fontSize));
            }
        }
    }

    private bool TryRestyleSize()
    {
        // Runs with a size tag of their own keep their meaning only through a full parse.
        for (var i = 0; i < runs.Count; i++)
        {
            if (runs[i].FontSize != parsedFontSize)
            {
                return false;
            }
        }

        for (var i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            runs[i] = new TextRun(r.Chars, r.Color, r.Bold, r.Italic, fontSize, r.SpriteIndex);
        }

        parsedFontSize = fontSize;
        sizeDirty = false;
        return true;
    }
}
