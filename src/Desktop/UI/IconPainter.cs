/*
 * Draws small icons and portraits by composing filled loops, discs, rounded boxes and strokes, all
 * handed to one shared painter. Draw and DrawPortrait first store the centre and half side, and P
 * and L then turn box coordinates and lengths into the painter's units, so no shape helper may run
 * before those fields are set. Icons also read the stored colour and its darker shade, while
 * portraits pass their tinted colours explicitly. Later shapes cover earlier ones, so the order of
 * calls within a picture is part of the drawing.
 */
using OstrelVolley.Engine.UI;
using RayColor = Raylib_cs.Color;

namespace OstrelVolley.Desktop.UI;

/// <summary>
/// The sprites' small pictures, drawn from shapes in a square: coordinates below are in a box
/// from -1 to 1 on both axes, y down, scaled to the square's half side. Darker parts use the
/// icon colour at two thirds of its brightness, so one colour reads as a whole picture.
/// </summary>
public sealed class IconPainter
{
    private readonly Painter2D painter;
    /// <summary>
    /// Overwritten at the start of each picture, like the half side; the values belong to the
    /// picture being drawn, so one instance cannot draw two pictures at the same time.
    /// </summary>
    private Vector2 centre;
    private float half;
    /// <summary>
    /// Set by Draw alone: a helper used for a portrait must take its colour as an argument, or it
    /// would paint with the last icon's.
    /// </summary>
    private RayColor color;
    private RayColor shade;

    public IconPainter(Painter2D painter) => this.painter = painter;

    public void Draw(SpriteIcon icon, Vector2 iconCentre, float side, RayColor iconColor)
    {
        // Below a side of 2 the half side is under one unit, too small for a readable shape, and a
        // fully transparent colour would show nothing.
        if (icon == SpriteIcon.None || side < 2f || iconColor.A == 0)
        {
            return;
        }

        centre = iconCentre;
        half = side * 0.5f;
        color = iconColor;
        // The bytes widen to int before the doubling, so 255 becomes 510 and then 170 without
        // overflow. Alpha is kept, so the shade fades together with the main colour.
        shade = new RayColor((byte)(iconColor.R * 2 / 3), (byte)(iconColor.G * 2 / 3), (byte)(iconColor.B * 2 / 3), iconColor.A);
        switch (icon)
        {
            case SpriteIcon.Coin: Coin(); break;
            case SpriteIcon.Lock: Lock(); break;
            case SpriteIcon.Check: Polyline(0.26f, color, (-0.75f, 0.05f), (-0.25f, 0.55f), (0.8f, -0.55f)); break;
            case SpriteIcon.Star: Star(0f, 0f, 1f, 0.45f, color); break;
            case SpriteIcon.Trophy: Trophy(); break;
            case SpriteIcon.Home: Home(); break;
            case SpriteIcon.Person: Person(); break;
            case SpriteIcon.Shop: Shop(); break;
            case SpriteIcon.Settings: Gear(); break;
            case SpriteIcon.Play: Fill(color, (-0.5f, -0.8f), (0.85f, 0f), (-0.5f, 0.8f)); break;
            case SpriteIcon.Back: Polyline(0.28f, color, (0.25f, -0.7f), (-0.45f, 0f), (0.25f, 0.7f)); break;
            case SpriteIcon.Close:
                Polyline(0.26f, color, (-0.62f, -0.62f), (0.62f, 0.62f));
                Polyline(0.26f, color, (0.62f, -0.62f), (-0.62f, 0.62f));
                break;
            case SpriteIcon.Bell: Bell(); break;
            case SpriteIcon.Music: Music(); break;
            case SpriteIcon.Sound: Sound(); break;
            case SpriteIcon.Ball: Ball(); break;
            case SpriteIcon.Hand: Hand(); break;
            case SpriteIcon.Arrow:
                Polyline(0.26f, color, (-0.8f, 0f), (0.35f, 0f));
                Fill(color, (0.15f, -0.55f), (0.95f, 0f), (0.15f, 0.55f));
                break;
        }
    }

    /// <summary>Head and shoulders in the portrait's colours, with the accessory on the head.</summary>
    public void DrawPortrait(SpritePortrait portrait, Vector2 portraitCentre, float side, GameColorMultiplier tint)
    {
        if (side < 2f)
        {
            return;
        }

        centre = portraitCentre;
        half = side * 0.5f;
        var shirt = tint.Apply(portrait.Shirt);
        var skin = tint.Apply(portrait.Skin);
        var eyes = tint.Apply(portrait.Eyes);
        // A headband is white before tinting, whatever accessory colour the portrait carries.
        var accessory = tint.Apply(portrait.Accessory == PortraitAccessory.Headband ? Engine.Mathematics.Color.White : portrait.AccessoryColor);

        // Painted back to front: shirt, neck, ears, head, eyes, then the other accessories. The
        // shirt reaches 1.15, so it extends past the bottom of the square by 0.15 of the half
        // side.
        Box(-0.66f, 0.42f, 0.66f, 1.15f, 0.4f, shirt);
        Box(-0.14f, 0.25f, 0.14f, 0.5f, 0.05f, skin);
        if (portrait.Accessory == PortraitAccessory.Ears)
        {
            // Drawn before the head so that its disc covers the inner base of each ear and only
            // the tips stand out.
            Fill(accessory, (-0.5f, -0.45f), (-0.42f, -1.0f), (-0.12f, -0.6f));
            Fill(accessory, (0.5f, -0.45f), (0.42f, -1.0f), (0.12f, -0.6f));
        }

        Disc(0f, -0.1f, 0.52f, skin);
        Disc(-0.18f, -0.08f, 0.075f, eyes);
        Disc(0.18f, -0.08f, 0.075f, eyes);
        switch (portrait.Accessory)
        {
            case PortraitAccessory.Cap:
                Box(-0.54f, -0.7f, 0.54f, -0.3f, 0.2f, accessory);
                Box(-0.05f, -0.38f, 0.8f, -0.27f, 0.05f, accessory);
                break;
            case PortraitAccessory.Headband:
                Box(-0.53f, -0.44f, 0.53f, -0.3f, 0.04f, accessory);
                break;
            case PortraitAccessory.Crest:
                Fill(accessory, (-0.3f, -0.5f), (-0.2f, -0.92f), (-0.06f, -0.55f));
                Fill(accessory, (-0.1f, -0.56f), (0.02f, -1.05f), (0.14f, -0.56f));
                Fill(accessory, (0.08f, -0.55f), (0.24f, -0.9f), (0.32f, -0.48f));
                break;
            case PortraitAccessory.Visor:
                // Spans -0.2 to 0.02 in height, while the eyes span -0.155 to -0.005, so the visor
                // covers both of them.
                Box(-0.42f, -0.2f, 0.42f, 0.02f, 0.06f, accessory);
                break;
            case PortraitAccessory.Crown:
                Box(-0.36f, -0.68f, 0.36f, -0.52f, 0.02f, accessory);
                Fill(accessory, (-0.36f, -0.6f), (-0.3f, -0.9f), (-0.14f, -0.6f));
                Fill(accessory, (-0.12f, -0.6f), (0f, -0.95f), (0.12f, -0.6f));
                Fill(accessory, (0.14f, -0.6f), (0.3f, -0.9f), (0.36f, -0.6f));
                break;
        }
    }

    /// <summary>
    /// With the centre at (100, 100) and a half side of 20, (0.5, -1) lands on (110, 80).
    /// </summary>
    private Vector2 P(float u, float v) => centre + new Vector2(u, v) * half;

    /// <summary>
    /// For radii and widths: scaled like a point but not moved by the centre.
    /// </summary>
    private float L(float length) => length * half;

    private void Disc(float u, float v, float r, RayColor c) => painter.FillEllipse(P(u, v), L(r), L(r), c);

    private void Box(float x0, float y0, float x1, float y1, float radius, RayColor c)
    {
        Span<Vector2> loop = stackalloc Vector2[ShapeGeometry.MaxLoopPoints];
        var a = P(x0, y0);
        var b = P(x1, y1);
        // Returns how many points it wrote; the buffer has the maximum size, so only the first n
        // may be passed on.
        var n = ShapeGeometry.RoundedRect(a.X, a.Y, b.X - a.X, b.Y - a.Y, L(radius), loop);
        painter.FillLoop(loop[..n], (a + b) * 0.5f, c);
    }

    /// <summary>
    /// Needs at least one point, since the sum is divided by their number. The mean of the corners
    /// goes to the painter as the loop's centre; for the play triangle that is (-0.05, 0).
    /// </summary>
    private void Fill(RayColor c, params ReadOnlySpan<(float U, float V)> points)
    {
        Span<Vector2> loop = stackalloc Vector2[points.Length];
        var sum = Vector2.Zero;
        for (var i = 0; i < points.Length; i++)
        {
            loop[i] = P(points[i].U, points[i].V);
            sum += loop[i];
        }

        painter.FillLoop(loop, sum / points.Length, c);
    }

    /// <summary>
    /// The width is in box units like the points. The line stays open unless the caller repeats its
    /// first point.
    /// </summary>
    private void Polyline(float width, RayColor c, params ReadOnlySpan<(float U, float V)> points)
    {
        Span<Vector2> line = stackalloc Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            line[i] = P(points[i].U, points[i].V);
        }

        painter.Stroke(line, L(width), c);
    }

    /// <summary>An arc between two clock angles (degrees from twelve o'clock, clockwise).</summary>
    private void Arc(float u, float v, float r, float fromDegrees, float toDegrees, float width, RayColor c)
    {
        const int count = 16;
        // Sixteen segments need seventeen points, as both end angles are included.
        Span<Vector2> line = stackalloc Vector2[count + 1];
        for (var i = 0; i <= count; i++)
        {
            // Sine for x and minus cosine for y put 0 degrees at the top and 90 at the right,
            // because y runs down. From -90 to 90 therefore runs from the left over the top to the
            // right.
            var a = (fromDegrees + (toDegrees - fromDegrees) * i / count) * MathF.PI / 180f;
            line[i] = P(u + MathF.Sin(a) * r, v - MathF.Cos(a) * r);
        }

        painter.Stroke(line, L(width), c);
    }

    /// <summary>A five-pointed star, nudged down a little so it looks centred.</summary>
    private void Star(float u, float v, float outer, float inner, RayColor c)
    {
        Span<Vector2> loop = stackalloc Vector2[10];
        v += outer * 0.08f;
        for (var i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, starting at the top: even ones are tips on the outer
            // radius, odd ones the notches on the inner.
            var a = MathF.PI * i / 5f;
            var r = i % 2 == 0 ? outer : inner;
            loop[i] = P(u + MathF.Sin(a) * r, v - MathF.Cos(a) * r);
        }

        painter.FillLoop(loop, P(u, v), c);
    }

    private void Coin()
    {
        Disc(0f, 0f, 0.95f, color);
        painter.StrokeEllipse(P(0f, 0f), L(0.7f), L(0.7f), L(0.1f), shade);
        Star(0f, 0f, 0.42f, 0.19f, shade);
    }

    private void Lock()
    {
        // The legs end at 0.05 and the body starts at -0.05, so the body, drawn later, hides their
        // lower ends. Their tops meet the arc's ends at (-0.42, -0.35) and (0.42, -0.35).
        Polyline(0.2f, shade, (-0.42f, 0.05f), (-0.42f, -0.35f));
        Polyline(0.2f, shade, (0.42f, 0.05f), (0.42f, -0.35f));
        Arc(0f, -0.35f, 0.42f, -90f, 90f, 0.2f, shade);
        Box(-0.72f, -0.05f, 0.72f, 0.95f, 0.18f, color);
        Disc(0f, 0.35f, 0.14f, shade);
        Box(-0.06f, 0.35f, 0.06f, 0.65f, 0.04f, shade);
    }

    private void Trophy()
    {
        // From 180 to 360 degrees is the left half of a circle, and 0 to 180 the right, so both
        // handles bulge outwards.
        Arc(-0.62f, -0.45f, 0.28f, 180f, 360f, 0.14f, color);
        Arc(0.62f, -0.45f, 0.28f, 0f, 180f, 0.14f, color);
        Span<(float, float)> cup = stackalloc (float, float)[13];
        cup[0] = (-0.62f, -0.85f);
        cup[1] = (0.62f, -0.85f);
        // After the two rim corners, eleven points follow the lower half of an ellipse from right
        // to left, lowest at y 0.15. The stem starts at 0.1, inside the cup, so no gap shows.
        for (var i = 0; i <= 10; i++)
        {
            var a = MathF.PI * i / 10f;
            cup[2 + i] = (MathF.Cos(a) * 0.62f, -0.45f + MathF.Sin(a) * 0.6f);
        }

        Fill(color, cup);
        Box(-0.1f, 0.1f, 0.1f, 0.55f, 0f, color);
        Box(-0.45f, 0.55f, 0.45f, 0.85f, 0.08f, color);
        Star(0f, -0.42f, 0.26f, 0.12f, shade);
    }

    private void Home()
    {
        Fill(color, (-0.95f, -0.02f), (0f, -0.9f), (0.95f, -0.02f));
        // The walls start at -0.1, above the roof's lower edge at -0.02, so the two overlap
        // without a seam.
        Box(-0.66f, -0.1f, 0.66f, 0.85f, 0f, color);
        Box(-0.18f, 0.3f, 0.18f, 0.85f, 0.05f, shade);
    }

    private void Person()
    {
        Disc(0f, -0.45f, 0.38f, color);
        Box(-0.75f, 0.08f, 0.75f, 0.95f, 0.42f, color);
    }

    private void Shop()
    {
        // The handle's arc is centred on the bag's top edge and drawn first, so the bag covers the
        // stroke's ends.
        Arc(0f, -0.35f, 0.38f, -90f, 90f, 0.16f, shade);
        Box(-0.75f, -0.35f, 0.75f, 0.9f, 0.16f, color);
        Disc(-0.38f, -0.1f, 0.08f, shade);
        Disc(0.38f, -0.1f, 0.08f, shade);
    }

    private void Gear()
    {
        const int teeth = 8;
        const int count = teeth * 4;
        Span<Vector2> outer = stackalloc Vector2[count];
        Span<Vector2> inner = stackalloc Vector2[count];
        for (var i = 0; i < count; i++)
        {
            // Each tooth: rise, top, fall, gap, a quarter of the tooth's angle each.
            var a = MathF.PI * 2f * (i + (i % 4 is 1 or 2 ? 0.3f * (i % 4 == 1 ? 1 : -1) : 0f)) / count;
            // A step is 11.25 degrees. Moving the two top points 0.3 of a step towards each other
            // puts the first tooth's at 14.625 and 19.125 degrees, so its top is 4.5 degrees wide
            // and its flanks slope.
            var r = i % 4 is 1 or 2 ? 0.98f : 0.72f;
            outer[i] = P(MathF.Sin(a) * r, -MathF.Cos(a) * r);
            var b = MathF.PI * 2f * i / count;
            // The hole's rim keeps even angles and has as many points as the toothed rim, so the
            // band gets two loops of equal length.
            inner[i] = P(MathF.Sin(b) * 0.32f, -MathF.Cos(b) * 0.32f);
        }

        painter.FillBand(outer, inner, color);
    }

    private void Bell()
    {
        Fill(color, (0f, -0.78f), (0.42f, -0.58f), (0.55f, -0.15f), (0.6f, 0.3f), (0.88f, 0.58f), (-0.88f, 0.58f), (-0.6f, 0.3f), (-0.55f, -0.15f), (-0.42f, -0.58f));
        Disc(0f, -0.82f, 0.12f, color);
        // The clapper's top, 0.76 - 0.18 = 0.58, just touches the bell's lower edge.
        Disc(0f, 0.76f, 0.18f, color);
    }

    private void Music()
    {
        painter.FillEllipse(P(-0.45f, 0.58f), L(0.3f), L(0.22f), color);
        painter.FillEllipse(P(0.5f, 0.42f), L(0.3f), L(0.22f), color);
        // Each stem runs 0.05 inside the right edge of its note head, so they join.
        Polyline(0.13f, color, (-0.2f, 0.58f), (-0.2f, -0.55f));
        Polyline(0.13f, color, (0.75f, 0.42f), (0.75f, -0.75f));
        Polyline(0.26f, color, (-0.2f, -0.58f), (0.75f, -0.75f));
    }

    private void Sound()
    {
        Fill(color, (-0.9f, -0.28f), (-0.48f, -0.28f), (0.02f, -0.75f), (0.02f, 0.75f), (-0.48f, 0.28f), (-0.9f, 0.28f));
        // Clock angle 90 points right, so the waves open 40 and 45 degrees to either side of it.
        Arc(0.05f, 0f, 0.38f, 50f, 130f, 0.14f, color);
        Arc(0.05f, 0f, 0.72f, 45f, 135f, 0.14f, color);
    }

    private void Ball()
    {
        Disc(0f, 0f, 0.95f, color);
        Arc(0f, 0f, 0.95f, 0f, 360f, 0.1f, shade);
        for (var k = 0; k < 3; k++)
        {
            var a = MathF.PI * 2f * k / 3f;
            var cu = MathF.Sin(a) * 1.45f;
            var cv = -MathF.Cos(a) * 1.45f;
            // Points from the arc's centre, outside the ball, back to the middle. For k = 0 that
            // centre is at (0, -1.45) and 180 degrees is down, so the seam comes nearest at y
            // -0.35; 38 degrees to either side ends it about 0.89 from the middle, just inside the
            // 0.95 edge.
            var facing = k * 120f + 180f;
            Arc(cu, cv, 1.1f, facing - 38f, facing + 38f, 0.1f, shade);
        }
    }

    private void Hand()
    {
        Box(-0.42f, -0.95f, -0.08f, 0.1f, 0.17f, color);
        Box(-0.08f, -0.3f, 0.22f, 0.15f, 0.15f, color);
        Box(0.22f, -0.22f, 0.52f, 0.2f, 0.15f, color);
        Box(0.52f, -0.12f, 0.8f, 0.25f, 0.14f, color);
        // The palm starts at -0.05, above the lower ends of all four fingers, which joins them
        // into one shape.
        Box(-0.42f, -0.05f, 0.8f, 0.95f, 0.3f, color);
        Polyline(0.2f, color, (-0.42f, 0.3f), (-0.75f, -0.05f));
    }
}
