using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// A stretch of text in one style, as rich-text tags split a label. <see cref="Color"/> is empty
/// where no colour tag applies (the label's colour is used). An inline sprite is a run of its own
/// with no text.
/// </summary>
public readonly struct TextRun : IEquatable<TextRun>
{
    public TextRun(string text, Color? color, bool bold, bool italic, float fontSize, int spriteIndex = -1)
    {
        Text = text;
        Color = color;
        Bold = bold;
        Italic = italic;
        FontSize = fontSize;
        SpriteIndex = spriteIndex;
    }

    public string Text { get; }

    public Color? Color { get; }

    public bool Bold { get; }

    public bool Italic { get; }

    public float FontSize { get; }

    /// <summary>Index into the label's inline sprites, or -1 for a run of text.</summary>
    public int SpriteIndex { get; }

    public bool IsSprite => SpriteIndex >= 0;

    public bool SameStyle(in TextRun other) =>
        Color == other.Color && Bold == other.Bold && Italic == other.Italic && FontSize == other.FontSize;

    public bool Equals(TextRun other) => Text == other.Text && SameStyle(other) && SpriteIndex == other.SpriteIndex;

    public override bool Equals(object? obj) => obj is TextRun other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Text, Color, Bold, Italic, FontSize, SpriteIndex);

    public override string ToString() => IsSprite ? $"<sprite {SpriteIndex}>" : $"\"{Text}\" {Color?.ToString() ?? "default"}{(Bold ? " bold" : string.Empty)}{(Italic ? " italic" : string.Empty)} {FontSize}";
}
