using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace OstrelVolley.Desktop.UI;

/// <summary>
/// Draws flat 2D shapes through raylib's batch in screen pixels (origin top-left, y down), with
/// a one-pixel feathered rim instead of multisampling: filled loops, bands between two loops,
/// thick polylines and textured quads. Everything goes out as quads (a triangle repeats its
/// last corner): raylib's batch gives a new texture's draw call the quad mode, so one mode for
/// all keeps glyph textures from being reset to the blank one. Nothing allocates.
/// </summary>
public sealed class Painter2D
{
    /// <summary>Width of the soft rim around every edge, in pixels.</summary>
    public const float Feather = 1f;

    private const float MiterLimit = 2.5f;

    // Room for a band between two of the largest loops the shapes make (the normals of both), so
    // the first large icon or ring drawn does not grow it mid-match; longer polylines still grow it.
    private Vector2[] normals = new Vector2[2 * (ShapeGeometry.MaxLoopPoints + 3)];

    private static uint WhiteTexture => Rlgl.GetTextureIdDefault();

    /// <summary>Fills a loop that every point of which the centre can see (convex shapes, stars, pie slices).</summary>
    public void FillLoop(ReadOnlySpan<Vector2> loop, Vector2 centre, RayColor color)
    {
        var count = loop.Length;
        if (count < 3 || color.A == 0)
        {
            return;
        }

        ComputeNormals(loop);
        var clear = color with { A = 0 };
        var half = Feather * 0.5f;
        Rlgl.SetTexture(WhiteTexture);
        Rlgl.CheckRenderBatchLimit(count * 6 + 8);
        Begin();

        // The fan from the centre, two triangles per quad: (centre, p, p+1, p+2).
        for (var i = 0; i < count; i += 2)
        {
            var a = loop[i] - normals[i] * half;
            var j = i + 1 == count ? 0 : i + 1;
            var b = loop[j] - normals[j] * half;
            var k = j + 1 == count ? 0 : j + 1;
            var c = i + 1 == count ? b : loop[k] - normals[k] * half;
            Vertex(centre, color);
            Vertex(a, color);
            Vertex(b, color);
            Vertex(c, color);
        }

        for (var i = 0; i < count; i++)
        {
            var j = i + 1 == count ? 0 : i + 1;
            var a = loop[i];
            var b = loop[j];
            Quad(a - normals[i] * half, b - normals[j] * half, b + normals[j] * half, a + normals[i] * half, color, color, clear, clear);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Fills the band between two loops of the same length (an outline), soft on both sides.</summary>
    public void FillBand(ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> inner, RayColor color)
    {
        var count = Math.Min(outer.Length, inner.Length);
        if (count < 3 || color.A == 0)
        {
            return;
        }

        EnsureNormals(count * 2);
        ComputeNormals(outer);
        var outerNormals = normals.AsSpan(count, count);
        normals.AsSpan(0, count).CopyTo(outerNormals);
        ComputeNormals(inner);
        var innerNormals = normals.AsSpan(0, count);
        var clear = color with { A = 0 };
        var half = Feather * 0.5f;
        Rlgl.SetTexture(WhiteTexture);
        Rlgl.CheckRenderBatchLimit(count * 12);
        Begin();
        for (var i = 0; i < count; i++)
        {
            var j = i + 1 == count ? 0 : i + 1;
            var oa = outer[i] - outerNormals[i] * half;
            var ob = outer[j] - outerNormals[j] * half;
            var ia = inner[i] + innerNormals[i] * half;
            var ib = inner[j] + innerNormals[j] * half;
            Quad(ia, ib, ob, oa, color, color, color, color);
            Quad(oa, ob, ob + outerNormals[j] * Feather, oa + outerNormals[i] * Feather, color, color, clear, clear);
            Quad(ia - innerNormals[i] * Feather, ib - innerNormals[j] * Feather, ib, ia, clear, clear, color, color);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>An axis-aligned rect, soft-edged like the other shapes.</summary>
    public void FillRect(float x, float y, float w, float h, RayColor color)
    {
        Span<Vector2> loop = [new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)];
        FillLoop(loop, new Vector2(x + w * 0.5f, y + h * 0.5f), color);
    }

    public void FillEllipse(Vector2 centre, float rx, float ry, RayColor color)
    {
        Span<Vector2> loop = stackalloc Vector2[ShapeGeometry.MaxLoopPoints];
        var n = ShapeGeometry.Ellipse(centre.X, centre.Y, rx, ry, loop);
        FillLoop(loop[..n], centre, color);
    }

    public void StrokeEllipse(Vector2 centre, float rx, float ry, float width, RayColor color)
    {
        Span<Vector2> outer = stackalloc Vector2[ShapeGeometry.MaxLoopPoints];
        Span<Vector2> inner = stackalloc Vector2[ShapeGeometry.MaxLoopPoints];
        var segments = ShapeGeometry.EllipseSegments(rx + width * 0.5f, ry + width * 0.5f);
        var n = ShapeGeometry.Ellipse(centre.X, centre.Y, rx + width * 0.5f, ry + width * 0.5f, outer, segments);
        var m = ShapeGeometry.Ellipse(centre.X, centre.Y, Math.Max(0f, rx - width * 0.5f), Math.Max(0f, ry - width * 0.5f), inner, segments);
        FillBand(outer[..n], inner[..m], color);
    }

    /// <summary>
    /// A thick line through the points as one mitred strip (round ends when asked). A joint
    /// sharper than the mitre limit gets a round join instead of a long spike.
    /// </summary>
    public void Stroke(ReadOnlySpan<Vector2> points, float width, RayColor color, bool closed = false, bool roundEnds = true)
    {
        var count = points.Length;
        if (count < 2 || color.A == 0 || width <= 0f)
        {
            return;
        }

        if (count == 2 && !closed)
        {
            Segment(points[0], points[1], width, color);
        }
        else
        {
            Strip(points, width, color, closed);
        }

        var radius = width * 0.5f;
        if (!closed && roundEnds && radius >= 1.5f)
        {
            Dot(points[0], radius, color);
            Dot(points[count - 1], radius, color);
        }
    }

    private void Strip(ReadOnlySpan<Vector2> points, float width, RayColor color, bool closed)
    {
        var count = points.Length;
        EnsureNormals(count);
        var sharp = false;
        for (var i = 0; i < count; i++)
        {
            var hasBefore = closed || i > 0;
            var hasAfter = closed || i < count - 1;
            var before = hasBefore ? Direction(points[(i - 1 + count) % count], points[i]) : Vector2.Zero;
            var after = hasAfter ? Direction(points[i], points[(i + 1) % count]) : Vector2.Zero;
            var n0 = new Vector2(-before.Y, before.X);
            var n1 = new Vector2(-after.Y, after.X);
            if (before == Vector2.Zero)
            {
                normals[i] = n1;
                continue;
            }

            if (after == Vector2.Zero)
            {
                normals[i] = n0;
                continue;
            }

            var sum = n0 + n1;
            var length = sum.Length();
            var cos = length > 1e-4f ? Vector2.Dot(sum / length, n1) : 0f;
            if (cos < 1f / MiterLimit)
            {
                sharp = true;
                normals[i] = length > 1e-4f ? sum / length * MiterLimit : n1;
                continue;
            }

            normals[i] = sum / length / cos;
        }

        var half = width * 0.5f;
        var core = Math.Max(0f, half - Feather * 0.5f);
        var rim = core + Feather;
        var clear = color with { A = 0 };
        var segments = closed ? count : count - 1;
        Rlgl.SetTexture(WhiteTexture);
        Rlgl.CheckRenderBatchLimit(segments * 12);
        Begin();
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % count;
            var a = points[i];
            var b = points[j];
            var na = normals[i];
            var nb = normals[j];
            Quad(a - na * core, b - nb * core, b + nb * core, a + na * core, color, color, color, color);
            Quad(a + na * core, b + nb * core, b + nb * rim, a + na * rim, color, color, clear, clear);
            Quad(a - na * rim, b - nb * rim, b - nb * core, a - na * core, clear, clear, color, color);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        if (!sharp || half < 1.5f)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            if ((closed || (i > 0 && i < count - 1)) && normals[i].LengthSquared() >= MiterLimit * MiterLimit - 0.01f)
            {
                Dot(points[i], half, color);
            }
        }
    }

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var length = d.Length();
        return length < 1e-5f ? Vector2.Zero : d / length;
    }

    /// <summary>One straight stroke between two points.</summary>
    public void Segment(Vector2 a, Vector2 b, float width, RayColor color)
    {
        var d = b - a;
        var length = d.Length();
        if (length < 1e-4f || color.A == 0)
        {
            return;
        }

        d /= length;
        var n = new Vector2(-d.Y, d.X);
        var half = width * 0.5f;

        // Lines thinner than the rim fade instead of vanishing.
        var core = Math.Max(0f, half - Feather * 0.5f);
        var rim = Math.Max(half + Feather * 0.5f, core + Feather * 0.5f);
        if (width < Feather)
        {
            color = color with { A = (byte)(color.A * Math.Max(width, 0.25f) / Feather) };
        }

        var clear = color with { A = 0 };
        Rlgl.SetTexture(WhiteTexture);
        Rlgl.CheckRenderBatchLimit(12);
        Begin();
        Quad(a - n * core, b - n * core, b + n * core, a + n * core, color, color, color, color);
        Quad(a + n * core, b + n * core, b + n * rim, a + n * rim, color, color, clear, clear);
        Quad(a - n * rim, b - n * rim, b - n * core, a - n * core, clear, clear, color, color);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dot(Vector2 centre, float radius, RayColor color)
    {
        Span<Vector2> loop = stackalloc Vector2[32];
        var n = ShapeGeometry.Ellipse(centre.X, centre.Y, radius, radius, loop, Math.Clamp((int)MathF.Ceiling(radius * 1.2f), 8, 32));
        FillLoop(loop[..n], centre, color);
    }

    /// <summary>
    /// A textured quad: the source rect of the texture (pixels) into the destination rect,
    /// sheared to the right by <paramref name="shear"/> pixels per pixel above its bottom edge.
    /// </summary>
    public static void TexturedQuad(Texture2D texture, Rectangle source, Rectangle destination, RayColor color, float shear = 0f)
    {
        var tw = (float)texture.Width;
        var th = (float)texture.Height;
        var u0 = source.X / tw;
        var v0 = source.Y / th;
        var u1 = (source.X + source.Width) / tw;
        var v1 = (source.Y + source.Height) / th;
        var x0 = destination.X;
        var y0 = destination.Y;
        var x1 = destination.X + destination.Width;
        var y1 = destination.Y + destination.Height;
        var slant = shear * destination.Height;
        Rlgl.SetTexture(texture.Id);
        Rlgl.CheckRenderBatchLimit(4);
        Begin();
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Textured(x0 + slant, y0, u0, v0);
        Textured(x0, y1, u0, v1);
        Textured(x1, y1, u1, v1);
        Textured(x1 + slant, y0, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Textured(float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    private static uint lastColor;
    private static bool colorKnown;

    /// <summary>Starts a run of quads; raylib's colour state is unknown until the first vertex sets it.</summary>
    private static void Begin()
    {
        Rlgl.Begin(DrawMode.Quads);
        colorKnown = false;
    }

    private static void Vertex(Vector2 p, RayColor c)
    {
        // One call less per vertex where the colour stays the same: raylib keeps it as state.
        var packed = (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
        if (!colorKnown || packed != lastColor)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            lastColor = packed;
            colorKnown = true;
        }

        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RayColor ca, RayColor cb, RayColor cc, RayColor cd)
    {
        Vertex(a, ca);
        Vertex(b, cb);
        Vertex(c, cc);
        Vertex(d, cd);
    }

    private void EnsureNormals(int count)
    {
        if (normals.Length < count)
        {
            normals = new Vector2[Math.Max(count, normals.Length * 2)];
        }
    }

    /// <summary>Outward mitred normals of a loop into the start of the buffer.</summary>
    private void ComputeNormals(ReadOnlySpan<Vector2> loop)
    {
        var count = loop.Length;
        if (normals.Length < count)
        {
            EnsureNormals(count);
        }

        var area = 0f;
        for (var i = 0; i < count; i++)
        {
            var a = loop[i];
            var b = loop[i + 1 == count ? 0 : i + 1];
            area += a.X * b.Y - b.X * a.Y;
        }

        var sign = area >= 0f ? 1f : -1f;
        for (var i = 0; i < count; i++)
        {
            // Repeated points (a corner of no radius) take the edges of their distinct neighbours.
            var current = loop[i];
            var previous = current;
            for (var k = 1; k < count && Vector2.DistanceSquared(previous, current) < 1e-8f; k++)
            {
                previous = loop[(i - k + count) % count];
            }

            var next = current;
            for (var k = 1; k < count && Vector2.DistanceSquared(next, current) < 1e-8f; k++)
            {
                next = loop[(i + k) % count];
            }

            var n0 = EdgeNormal(previous, current, sign);
            var n1 = EdgeNormal(current, next, sign);
            var sum = n0 + n1;
            var length = sum.Length();
            if (length < 1e-4f)
            {
                normals[i] = n1;
                continue;
            }

            var mid = sum / length;
            var cos = Vector2.Dot(mid, n1.LengthSquared() > 0f ? n1 : n0);
            normals[i] = mid * Math.Min(1f / Math.Max(cos, 1e-3f), MiterLimit);
        }
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, float sign)
    {
        var e = b - a;
        var length = e.Length();
        return length < 1e-6f ? Vector2.Zero : new Vector2(e.Y, -e.X) * (sign / length);
    }
}
