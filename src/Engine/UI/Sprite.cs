using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// A named picture made of shapes: a background (rect, rounded rect or circle) with fill and
/// outline, then an optional icon, then an optional glyph of text. The desktop draws it into an
/// image's rect and multiplies it by the image's drawn colour. Corner radius and outline width
/// are fractions of the rect's shorter side.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name) => Name = name;

    public string Name { get; }

    public SpriteShape Shape { get; set; } = SpriteShape.Rect;

    public Color FillColor { get; set; } = Color.White;

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline width as a fraction of the shorter side; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Corner radius of a rounded rect as a fraction of the shorter side (0..0.5).</summary>
    public float CornerRadius { get; set; } = 0.2f;

    public SpriteIcon Icon { get; set; }

    /// <summary>A character's portrait, drawn in place of the icon when set.</summary>
    public SpritePortrait? Portrait { get; set; }

    public Color IconColor { get; set; } = Color.White;

    /// <summary>Text drawn centred over the sprite (a letter, a number), or none.</summary>
    public string? Glyph { get; set; }

    public Color GlyphColor { get; set; } = Color.White;

    /// <summary>The sprite's own size; images that preserve aspect keep its width-to-height ratio.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    public float Aspect => Size.Y == 0 ? 1f : Size.X / Size.Y;

    public override string ToString() => Name;
}
