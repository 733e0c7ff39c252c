namespace OstrelVolley.Engine.UI;

/// <summary>One line of a laid-out label, in label units from the rect's top-left corner (y down).</summary>
public struct TextLine
{
    public float Top;

    public float Height;

    public float Baseline;

    /// <summary>Where the line starts after alignment.</summary>
    public float X;

    /// <summary>Width without trailing spaces.</summary>
    public float Width;

    public int FirstGlyph;

    public int GlyphCount;

    /// <summary>First UTF-16 index of the plain text on this line.</summary>
    public int FirstChar;
}
