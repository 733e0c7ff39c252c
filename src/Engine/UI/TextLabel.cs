using System.Text;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// A label. With <see cref="RichText"/> on, the text's tags split it into styled runs; the runs
/// are parsed once per change of text or style and handed out from a cache after that, so
/// drawing an unchanged label every frame costs no allocation. Wrapping and auto-sizing are
/// the renderer's to carry out.
/// </summary>
public sealed class TextLabel : Graphic
{
    // Room for the usual one or two runs from the start, so a label first drawn mid-match does not grow its list then.
    private readonly List<TextRun> runs = new(2);
    private readonly RichTextScratch parseScratch = new();
    private string text = string.Empty;
    private string plainText = string.Empty;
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
        get => text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                dirty = true;
            }
        }
    }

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

    /// <summary>The text without its tags (inline sprites left out).</summary>
    public string PlainText
    {
        get
        {
            Refresh();
            return plainText;
        }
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
        if (richText)
        {
            UI.RichText.Parse(text, fontSize, bold, runs, parseScratch);
        }
        else
        {
            runs.Clear();
            if (text.Length > 0)
            {
                runs.Add(new TextRun(text, null, bold, false, fontSize));
            }
        }

        if (runs.Count == 1 && !runs[0].IsSprite)
        {
            plainText = runs[0].Text;
            return;
        }

        var sb = new StringBuilder();
        foreach (var run in runs)
        {
            sb.Append(run.Text);
        }

        plainText = sb.ToString();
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
            runs[i] = new TextRun(r.Text, r.Color, r.Bold, r.Italic, fontSize, r.SpriteIndex);
        }

        parsedFontSize = fontSize;
        sizeDirty = false;
        return true;
    }
}
