using OstrelVolley.Engine.UI;
using RayColor = Raylib_cs.Color;

namespace OstrelVolley.Desktop.UI;

/// <summary>
/// Draws a <see cref="Sprite"/> into a pixel rect (top-left origin): its background shape
/// filled and outlined, then its icon, then its glyph text, every colour multiplied by the
/// image's drawn colour. A radial fill draws the background as a pie slice of the shape.
/// </summary>
public sealed class SpritePainter
{
    private const float IconShare = 0.62f;
    private const float BareIconShare = 0.92f;

    // A portrait fills most of its round frame: the shoulders reach down to the rim.
    private const float PortraitShare = 0.82f;

    private readonly Painter2D painter;
    private readonly IconPainter icons;
    private readonly TextPainter text;
    private readonly Vector2[] loop = new Vector2[ShapeGeometry.MaxLoopPoints];
    private readonly Vector2[] inner = new Vector2[ShapeGeometry.MaxLoopPoints];
    private readonly Vector2[] slice = new Vector2[ShapeGeometry.MaxLoopPoints + 3];

    public SpritePainter(Painter2D painter, TextPainter text)
    {
        this.painter = painter;
        this.text = text;
        icons = new IconPainter(painter);
    }

    /// <summary>
    /// The sprite (or a plain rect of the colour without one). <paramref name="sweepFrom"/> and
    /// <paramref name="sweepTo"/> are clock angles of a radial fill; a full turn draws everything.
    /// </summary>
    public void Draw(Sprite? sprite, float x, float y, float w, float h, GameColorMultiplier tint, float sweepFrom = 0f, float sweepTo = MathF.PI * 2f)
    {
        if (w <= 0f || h <= 0f)
        {
            return;
        }

        var partial = sweepTo - sweepFrom < MathF.PI * 2f - 1e-4f;
        if (sprite is null)
        {
            Background(SpriteShape.Rect, 0f, x, y, w, h, tint.Apply(Engine.Mathematics.Color.White), partial, sweepFrom, sweepTo);
            return;
        }

        var shorter = Math.Min(w, h);
        var radius = sprite.CornerRadius * shorter;
        Background(sprite.Shape, radius, x, y, w, h, tint.Apply(sprite.FillColor), partial, sweepFrom, sweepTo);
        if (!partial && sprite.OutlineWidth > 0f && sprite.Shape != SpriteShape.None)
        {
            Outline(sprite.Shape, radius, x, y, w, h, Math.Min(sprite.OutlineWidth * shorter, shorter * 0.5f), tint.Apply(sprite.OutlineColor));
        }

        var centre = new Vector2(x + w * 0.5f, y + h * 0.5f);
        if (sprite.Portrait is { } portrait)
        {
            icons.DrawPortrait(portrait, centre, shorter * PortraitShare, tint);
        }
        else if (sprite.Icon != SpriteIcon.None)
        {
            var share = sprite.Shape == SpriteShape.None ? BareIconShare : IconShare;
            icons.Draw(sprite.Icon, centre, shorter * share, tint.Apply(sprite.IconColor));
        }

        if (!string.IsNullOrEmpty(sprite.Glyph))
        {
            text.DrawCentred(sprite.Glyph, centre, w * 0.8f, h * 0.6f, bold: true, tint.Apply(sprite.GlyphColor));
        }
    }

    private int Shape(SpriteShape shape, float radius, float x, float y, float w, float h, Span<Vector2> points) => shape switch
    {
        SpriteShape.Circle => ShapeGeometry.Ellipse(x + w * 0.5f, y + h * 0.5f, w * 0.5f, h * 0.5f, points),
        SpriteShape.RoundedRect => ShapeGeometry.RoundedRect(x, y, w, h, radius, points),
        _ => ShapeGeometry.RoundedRect(x, y, w, h, 0f, points),
    };

    private void Background(SpriteShape shape, float radius, float x, float y, float w, float h, RayColor color, bool partial, float from, float to)
    {
        if (shape == SpriteShape.None || color.A == 0)
        {
            return;
        }

        var n = Shape(shape, radius, x, y, w, h, loop);
        var centre = new Vector2(x + w * 0.5f, y + h * 0.5f);
        if (!partial)
        {
            painter.FillLoop(loop.AsSpan(0, n), centre, color);
            return;
        }

        if (to <= from)
        {
            return;
        }

        // The slice: the centre, then the loop between the two angles, fanned out from the
        // centre, which sees every point of it whatever the sweep.
        slice[0] = centre;
        var m = ShapeGeometry.Sector(loop.AsSpan(0, n), centre, from, to, slice.AsSpan(1));
        if (m >= 2)
        {
            painter.FillLoop(slice.AsSpan(0, m + 1), centre, color);
        }
    }

    private void Outline(SpriteShape shape, float radius, float x, float y, float w, float h, float width, RayColor color)
    {
        if (width <= 0f || color.A == 0)
        {
            return;
        }

        // Inner and outer edge with the same number of points, so the band pairs them up.
        int n, m;
        if (shape == SpriteShape.Circle)
        {
            var segments = ShapeGeometry.EllipseSegments(w * 0.5f, h * 0.5f);
            n = ShapeGeometry.Ellipse(x + w * 0.5f, y + h * 0.5f, w * 0.5f, h * 0.5f, loop, segments);
            m = ShapeGeometry.Ellipse(x + w * 0.5f, y + h * 0.5f, Math.Max(0f, w * 0.5f - width), Math.Max(0f, h * 0.5f - width), inner, segments);
        }
        else
        {
            var outerRadius = shape == SpriteShape.RoundedRect ? Math.Clamp(radius, 0f, Math.Min(w, h) * 0.5f) : 0f;
            var segments = outerRadius < 0.5f ? 0 : ShapeGeometry.CornerSegments(outerRadius);
            n = ShapeGeometry.RoundedRect(x, y, w, h, outerRadius, loop, segments);
            m = ShapeGeometry.RoundedRect(x + width, y + width, w - width * 2f, h - width * 2f, Math.Max(0f, outerRadius - width), inner, segments);
        }

        painter.FillBand(loop.AsSpan(0, n), inner.AsSpan(0, m), color);
    }
}
