namespace OstrelVolley.Engine.UI;

/// <summary>The background shape of a sprite.</summary>
public enum SpriteShape
{
    None,
    Rect,
    RoundedRect,
    Circle,
}
