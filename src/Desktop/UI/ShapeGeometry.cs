namespace OstrelVolley.Desktop.UI;

/// <summary>
/// Outlines of the interface's shapes as point loops in screen pixels (y down), clockwise on
/// screen, starting at twelve o'clock where that means anything, and the pie slice of a loop
/// that a radial fill draws. Pure geometry; the painter turns the loops into triangles.
/// </summary>
public static class ShapeGeometry
{
    public const int MaxLoopPoints = 4 * 17;

    /// <summary>Points a corner of the given radius in pixels is drawn with.</summary>
    public static int CornerSegments(float radius) => Math.Clamp((int)MathF.Ceiling(radius / 5f), 2, 10);

    /// <summary>Points an ellipse of the given radii in pixels is drawn with.</summary>
    public static int EllipseSegments(float rx, float ry) => Math.Clamp((int)MathF.Ceiling((rx + ry) * MathF.PI / 9f), 10, MaxLoopPoints);

    /// <summary>A rect (radius 0) or rounded rect; the radius is clamped to half the shorter side.</summary>
    public static int RoundedRect(float x, float y, float w, float h, float radius, Span<Vector2> points)
    {
        radius = Math.Clamp(radius, 0f, Math.Min(w, h) * 0.5f);
        return radius < 0.5f ? RoundedRect(x, y, w, h, 0f, points, 0) : RoundedRect(x, y, w, h, radius, points, CornerSegments(radius));
    }

    /// <summary>
    /// A rounded rect with a given number of segments per corner (4 × (segments + 1) points, or 4
    /// for 0), so that an outline's inner and outer edges pair up point for point. A radius too
    /// small to see repeats each corner's point.
    /// </summary>
    public static int RoundedRect(float x, float y, float w, float h, float radius, Span<Vector2> points, int segments)
    {
        w = Math.Max(w, 0f);
        h = Math.Max(h, 0f);
        radius = Math.Clamp(radius, 0f, Math.Min(w, h) * 0.5f);
        if (segments <= 0)
        {
            points[0] = new Vector2(x, y);
            points[1] = new Vector2(x + w, y);
            points[2] = new Vector2(x + w, y + h);
            points[3] = new Vector2(x, y + h);
            return 4;
        }

        var n = 0;

        // Corners clockwise on screen: top-right, bottom-right, bottom-left, top-left.
        n = Corner(points, n, new Vector2(x + w - radius, y + radius), radius, -MathF.PI / 2f, segments);
        n = Corner(points, n, new Vector2(x + w - radius, y + h - radius), radius, 0f, segments);
        n = Corner(points, n, new Vector2(x + radius, y + h - radius), radius, MathF.PI / 2f, segments);
        n = Corner(points, n, new Vector2(x + radius, y + radius), radius, MathF.PI, segments);
        return n;
    }

    /// <summary>An ellipse about a centre, from twelve o'clock clockwise.</summary>
    public static int Ellipse(float cx, float cy, float rx, float ry, Span<Vector2> points) =>
        Ellipse(cx, cy, rx, ry, points, EllipseSegments(rx, ry));

    /// <summary>An ellipse with a given number of points, at most the buffer's length.</summary>
    public static int Ellipse(float cx, float cy, float rx, float ry, Span<Vector2> points, int segments)
    {
        segments = Math.Clamp(segments, 3, points.Length);
        for (var i = 0; i < segments; i++)
        {
            var angle = MathF.PI * 2f * i / segments;
            points[i] = new Vector2(cx + MathF.Sin(angle) * rx, cy - MathF.Cos(angle) * ry);
        }

        return segments;
    }

    /// <summary>Angle of a point about a centre, clockwise on screen from twelve o'clock, in 0..2π.</summary>
    public static float ClockAngle(Vector2 centre, Vector2 point)
    {
        var angle = MathF.Atan2(point.X - centre.X, centre.Y - point.Y);
        return angle < 0f ? angle + MathF.PI * 2f : angle;
    }

    /// <summary>
    /// The part of a loop (star-shaped about the centre, clockwise) between two clock angles
    /// (from &lt; to, both in 0..2π): where the ray at the first angle leaves the loop, the loop's
    /// own points in between, and where the ray at the second angle leaves it. With the centre
    /// these make the pie slice. Returns the number of points written.
    /// </summary>
    public static int Sector(ReadOnlySpan<Vector2> loop, Vector2 centre, float from, float to, Span<Vector2> points)
    {
        var n = 0;
        if (loop.Length < 3 || to <= from)
        {
            return 0;
        }

        points[n++] = RayExit(loop, centre, from);
        var count = loop.Length;

        // Start at the loop point with the smallest angle, then walk clockwise.
        var first = 0;
        var smallest = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var a = ClockAngle(centre, loop[i]);
            if (a < smallest)
            {
                smallest = a;
                first = i;
            }
        }

        for (var k = 0; k < count && n < points.Length - 1; k++)
        {
            var p = loop[(first + k) % count];
            var a = ClockAngle(centre, p);
            if (a > from && a < to)
            {
                points[n++] = p;
            }
        }

        points[n++] = RayExit(loop, centre, to);
        return n;
    }

    /// <summary>Where the ray from the centre at a clock angle crosses the loop (the centre itself if it does not).</summary>
    public static Vector2 RayExit(ReadOnlySpan<Vector2> loop, Vector2 centre, float angle)
    {
        var direction = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var best = float.MaxValue;
        for (var i = 0; i < loop.Length; i++)
        {
            var a = loop[i] - centre;
            var b = loop[(i + 1) % loop.Length] - centre;
            var edge = b - a;
            var denominator = Cross(direction, edge);
            if (MathF.Abs(denominator) < 1e-9f)
            {
                continue;
            }

            var t = Cross(a, edge) / denominator;
            var u = Cross(a, direction) / denominator;
            if (t >= 0f && u >= -1e-5f && u <= 1f + 1e-5f && t < best)
            {
                best = t;
            }
        }

        return best == float.MaxValue ? centre : centre + direction * best;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static int Corner(Span<Vector2> points, int n, Vector2 centre, float radius, float start, int segments)
    {
        for (var i = 0; i <= segments; i++)
        {
            var angle = start + MathF.PI / 2f * i / segments;
            points[n++] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }

        return n;
    }
}
