namespace OstrelVolley.Engine.UI;

/// <summary>Where text sits in its rect, vertically then horizontally.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
