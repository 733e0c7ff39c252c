namespace OstrelVolley.Engine.UI;

/// <summary>
/// One glyph (or inline sprite) of a laid-out label, in label units (canvas units before the
/// rect's scale) from the rect's top-left corner, x to the right and y down.
/// </summary>
public struct PlacedGlyph
{
    public int Codepoint;

    /// <summary>Index of the run the glyph comes from.</summary>
    public int Run;

    /// <summary>Index of the glyph's first UTF-16 unit in the label's plain text.</summary>
    public int CharIndex;

    /// <summary>UTF-16 units the glyph stands for (2 for a surrogate pair, 0 for an inline sprite).</summary>
    public int CharLength;

    public int Line;

    /// <summary>Inline sprite index, or -1 for a glyph of text.</summary>
    public int SpriteIndex;

    public float X;

    public float Baseline;

    /// <summary>The em size the glyph is drawn at.</summary>
    public float Size;

    public float Advance;

    public bool Bold;

    public bool Italic;

    public readonly bool IsSprite => SpriteIndex >= 0;

    /// <summary>Spaces, line breaks and the like: nothing to draw.</summary>
    public readonly bool IsBlank => SpriteIndex < 0 && (Codepoint <= 32 || Codepoint == 0xA0 || Codepoint == 0x200B);
}
