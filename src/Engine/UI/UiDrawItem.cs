using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>One graphic to draw, in canvas units of its canvas; multiply by the canvas's scale factor for pixels.</summary>
public readonly struct UiDrawItem
{
    public UiDrawItem(Graphic graphic, Canvas canvas, Rect rect, Color color, bool clipped, Rect clipRect)
    {
        Graphic = graphic;
        Canvas = canvas;
        Rect = rect;
        Color = color;
        Clipped = clipped;
        ClipRect = clipRect;
    }

    public Graphic Graphic { get; }

    public Canvas Canvas { get; }

    /// <summary>The graphic's rect on its canvas, origin at the lower-left corner.</summary>
    public Rect Rect { get; }

    /// <summary>The colour to draw with: colour times tint, alpha times the canvas groups' alpha.</summary>
    public Color Color { get; }

    /// <summary>Whether <see cref="ClipRect"/> limits the drawing.</summary>
    public bool Clipped { get; }

    public Rect ClipRect { get; }
}
