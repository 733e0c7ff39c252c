using System.Runtime.InteropServices;
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// A stretch of text in one style, as rich-text tags split a label. <see cref="Color"/> is empty
/// where no colour tag applies (the label's colour is used). An inline sprite is a run of its own
/// with no text. A label's runs show its characters where they are kept (<see cref="Chars"/>), so
/// they hold only until the label's text changes; <see cref="Text"/> makes a string where the run
/// is not a whole string already.
/// </summary>
public readonly struct TextRun : IEquatable<TextRun>
{
    private readonly ReadOnlyMemory<char> chars;

    public TextRun(string text, Color? color, bool bold, bool italic, float fontSize, int spriteIndex = -1)
        : this((text ?? string.Empty).AsMemory(), color, bold, italic, fontSize, spriteIndex)
    {
    }

    public TextRun(ReadOnlyMemory<char> chars, Color? color, bool bold, bool italic, float fontSize, int spriteIndex = -1)
    {
        this.chars = chars;
        Color = color;
        Bold = bold;
        Italic = italic;
        FontSize = fontSize;
        SpriteIndex = spriteIndex;
    }

    /// <summary>The run's characters as a string: the string itself where the run is one whole, else a new one.</summary>
    public string Text =>
        MemoryMarshal.TryGetString(chars, out var whole, out var start, out var length) && start == 0 && length == whole.Length
            ? whole
            : chars.ToString();

    /// <summary>The run's characters, where they are kept; read them before the label's text changes.</summary>
    public ReadOnlyMemory<char> Chars => chars;

    public ReadOnlySpan<char> Span => chars.Span;

    public Color? Color { get; }

    public bool Bold { get; }

    public bool Italic { get; }

    public float FontSize { get; }

    /// <summary>Index into the label's inline sprites, or -1 for a run of text.</summary>
    public int SpriteIndex { get; }

    public bool IsSprite => SpriteIndex >= 0;

    public bool SameStyle(in TextRun other) =>
        Color == other.Color && Bold == other.Bold && Italic == other.Italic && FontSize == other.FontSize;

    public bool Equals(TextRun other) => Span.SequenceEqual(other.Span) && SameStyle(other) && SpriteIndex == other.SpriteIndex;

    public override bool Equals(object? obj) => obj is TextRun other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(string.GetHashCode(Span), Color, Bold, Italic, FontSize, SpriteIndex);

    public override string ToString() => IsSprite ? $"<sprite {SpriteIndex}>" : $"\"{Text}\" {Color?.ToString() ?? "default"}{(Bold ? " bold" : string.Empty)}{(Italic ? " italic" : string.Empty)} {FontSize}";
}
