namespace OstrelVolley.Engine.UI;

/// <summary>Horizontal and vertical measures of a font, per em of font size.</summary>
public interface IGlyphMetrics
{
    /// <summary>Distance from one baseline to the next.</summary>
    float LineHeight { get; }

    /// <summary>From the top of a line to its baseline.</summary>
    float Ascent { get; }

    /// <summary>How far a code point moves the pen, bold or regular.</summary>
    float Advance(int codepoint, bool bold);
}
