using OstrelVolley.Engine.Rendering;
using Raylib_cs;
using GameColor = OstrelVolley.Engine.Mathematics.Color;

namespace OstrelVolley.Desktop;

/// <summary>
/// Smooths the outlines of opaque boxes without a pass over the whole picture. Every box edge
/// between a face turned to the eye and one turned away is an outline edge; it gets a strip one
/// pixel wide just outside it that fades from the visible face's lit colour to nothing. The
/// strips are drawn blended after all opaque shapes, so whatever lies behind an outline is
/// already in the picture, and they test depth without writing it, so anything in front still
/// hides them. Seams between two visible faces are left alone. Nothing here allocates per frame.
/// </summary>
public sealed class BoxSilhouettes
{
    /// <summary>How far outside an outline edge the fade reaches, in pixels.</summary>
    public const float FadeWidth = 1f;

    /// <summary>Each strip runs on past both ends of its edge, so outline corners get no notch.</summary>
    private const float EndOverlap = 0.5f;

    /// <summary>
    /// A strip's depth is taken this share of its distance nearer the eye, so it still shows where
    /// the box stands on the floor or on another box (the floor next to the edge is a little nearer).
    /// </summary>
    private const float DepthPull = 0.005f;

    // The unit box's corners are numbered by their bits: 1 = +x, 2 = +y, 4 = +z.
    // Each edge: two corners, then the two faces it joins as (axis, side) pairs.
    private static readonly EdgeFaces[] Edges = BuildEdges();

    private ShapeRenderer[] boxes = new ShapeRenderer[64];
    private int count;
    private Vector3 lightDirection = -Vector3.UnitY;
    private Vector3 lightColor = Vector3.One;
    private Vector3 ambientColor = new(0.4f);

    /// <summary>The light the lit shader uses, in raylib's frame, so a strip matches its face.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        lightDirection = direction;
        lightColor = color;
        ambientColor = ambient;
    }

    /// <summary>An opaque box drawn this camera; its outline is drawn by <see cref="Draw"/>.</summary>
    public void Add(ShapeRenderer box)
    {
        if (count == boxes.Length)
        {
            Array.Resize(ref boxes, boxes.Length * 2);
        }

        boxes[count++] = box;
    }

    /// <summary>
    /// Draws the outline strips of the boxes added since the last call, for the camera whose
    /// matrices rlgl holds, in a viewport of the given pixel size. Depth writes must be off.
    /// </summary>
    public void Draw(Vector3 eye, int viewportWidth, int viewportHeight)
    {
        if (count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var savedModelView = Rlgl.GetMatrixModelview();
        var savedProjection = Rlgl.GetMatrixProjection();
        var viewProjection = CoordinateConversion.ToRaylibLayout(savedModelView) * CoordinateConversion.ToRaylibLayout(savedProjection);

        // Clip w is the distance in front of the eye. In raylib's layout a frustum's depth row is
        // (0, 0, a, c): normalised depth is -a + c / w, and the near plane is at w = c / (a - 1).
        var depth = new Vector2(savedProjection.M33, savedProjection.M34);
        var nearW = MathF.Abs(depth.X - 1f) > 1e-6f ? Math.Max(depth.Y / (depth.X - 1f), 1e-4f) : 1e-2f;

        // The strips are given in normalised device coordinates, so their width is exact in pixels.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        var halfSize = new Vector2(viewportWidth * 0.5f, viewportHeight * 0.5f);
        for (var i = 0; i < count; i++)
        {
            DrawBox(boxes[i], eye, viewProjection, depth, nearW, halfSize);
            boxes[i] = null!;
        }

        count = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.SetMatrixProjection(savedProjection);
    }

    private static EdgeFaces[] BuildEdges()
    {
        var edges = new EdgeFaces[12];
        var n = 0;
        for (var axis = 0; axis < 3; axis++)
        {
            var bit = 1 << axis;
            var other1 = (axis + 1) % 3;
            var other2 = (axis + 2) % 3;
            for (var corner = 0; corner < 8; corner++)
            {
                if ((corner & bit) != 0)
                {
                    continue;
                }

                edges[n++] = new EdgeFaces(corner, corner | bit, other1, (corner >> other1) & 1, other2, (corner >> other2) & 1);
            }
        }

        return edges;
    }

    private static Vector3 Corner(int index) => new((index & 1) - 0.5f, ((index >> 1) & 1) - 0.5f, ((index >> 2) & 1) - 0.5f);

    private static Vector3 Axis(int axis, int side)
    {
        var sign = side == 1 ? 1f : -1f;
        return axis switch
        {
            0 => new Vector3(sign, 0f, 0f),
            1 => new Vector3(0f, sign, 0f),
            _ => new Vector3(0f, 0f, sign),
        };
    }

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    private static bool FacesEye(Vector3 eyeLocal, int axis, int side)
    {
        var e = Component(eyeLocal, axis);
        return side == 1 ? e > 0.5f : e < -0.5f;
    }

    private void DrawBox(ShapeRenderer box, Vector3 eye, Matrix4x4 viewProjection, Vector2 depth, float nearW, Vector2 halfSize)
    {
        var world = CoordinateConversion.ToRaylib(box.LocalToWorldMatrix);
        if (!Matrix4x4.Invert(world, out var toLocal))
        {
            return;
        }

        var eyeLocal = Vector3.Transform(eye, toLocal);
        var toWorldNormal = Matrix4x4.Transpose(toLocal);
        var mvp = world * viewProjection;
        for (var e = 0; e < Edges.Length; e++)
        {
            ref readonly var edge = ref Edges[e];
            var firstFaces = FacesEye(eyeLocal, edge.AxisA, edge.SideA);
            if (firstFaces == FacesEye(eyeLocal, edge.AxisB, edge.SideB))
            {
                continue; // both faces seen (a seam) or both hidden
            }

            var frontNormal = firstFaces ? Axis(edge.AxisA, edge.SideA) : Axis(edge.AxisB, edge.SideB);
            var backNormal = firstFaces ? Axis(edge.AxisB, edge.SideB) : Axis(edge.AxisA, edge.SideA);
            DrawEdge(box, Corner(edge.From), Corner(edge.To), frontNormal, backNormal, world, toWorldNormal, mvp, eye, depth, nearW, halfSize);
        }
    }

    private void DrawEdge(
        ShapeRenderer box,
        Vector3 from,
        Vector3 to,
        Vector3 frontNormal,
        Vector3 backNormal,
        Matrix4x4 world,
        Matrix4x4 toWorldNormal,
        Matrix4x4 mvp,
        Vector3 eye,
        Vector2 depth,
        float nearW,
        Vector2 halfSize)
    {
        // Keep the part of the edge in front of the near plane.
        var c0 = Vector4.Transform(new Vector4(from, 1f), mvp);
        var c1 = Vector4.Transform(new Vector4(to, 1f), mvp);
        if (c0.W < nearW && c1.W < nearW)
        {
            return;
        }

        float t0 = 0f, t1 = 1f;
        if (c0.W < nearW)
        {
            t0 = (nearW - c0.W) / (c1.W - c0.W);
        }
        else if (c1.W < nearW)
        {
            t1 = (nearW - c0.W) / (c1.W - c0.W);
        }

        var a = Vector4.Lerp(c0, c1, t0);
        var b = Vector4.Lerp(c0, c1, t1);

        // A point on the visible face, inside from the edge: the outline's outside is away from it.
        var middle = Vector3.Lerp(from, to, (t0 + t1) * 0.5f);
        var inside = Vector4.Transform(new Vector4(middle - backNormal * 0.5f, 1f), mvp);
        if (inside.W < nearW)
        {
            return;
        }

        var pa = Pixels(a, halfSize);
        var pb = Pixels(b, halfSize);
        var along = pb - pa;
        var length = along.Length();
        if (length < 1e-3f)
        {
            return; // seen end on
        }

        along /= length;
        var outward = new Vector2(-along.Y, along.X);
        if (Vector2.Dot(outward, (pa + pb) * 0.5f - Pixels(inside, halfSize)) < 0f)
        {
            outward = -outward;
        }

        pa -= along * EndOverlap;
        pb += along * EndOverlap;
        var za = -depth.X + depth.Y / (a.W * (1f - DepthPull));
        var zb = -depth.X + depth.Y / (b.W * (1f - DepthPull));
        var color = FaceColor(box, Vector3.Normalize(Vector3.TransformNormal(frontNormal, toWorldNormal)), Vector3.Transform(middle, world), eye);
        var outerA = pa + outward * FadeWidth;
        var outerB = pb + outward * FadeWidth;

        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(DrawMode.Triangles);
        Vertex(pa, za, halfSize, color, color.A);
        Vertex(pb, zb, halfSize, color, color.A);
        Vertex(outerB, zb, halfSize, color, 0);
        Vertex(pa, za, halfSize, color, color.A);
        Vertex(outerB, zb, halfSize, color, 0);
        Vertex(outerA, za, halfSize, color, 0);
        Rlgl.End();
    }

    private static Vector2 Pixels(Vector4 clip, Vector2 halfSize) => new(clip.X / clip.W * halfSize.X, clip.Y / clip.W * halfSize.Y);

    private static void Vertex(Vector2 pixels, float depth, Vector2 halfSize, Color color, byte alpha)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, alpha);
        Rlgl.Vertex3f(pixels.X / halfSize.X, pixels.Y / halfSize.Y, depth);
    }

    /// <summary>The colour the lit shader gives a flat face (at one point of it), or the flat colour of an unlit box.</summary>
    private Color FaceColor(ShapeRenderer box, Vector3 normal, Vector3 at, Vector3 eye)
    {
        GameColor c = box.Color;
        var albedo = new Vector3(c.r, c.g, c.b);
        var rgb = albedo;
        if (!box.Unlit)
        {
            var toLight = -lightDirection;
            var diffuse = MathF.Max(Vector3.Dot(normal, toLight), 0f);
            var toEye = Vector3.Normalize(eye - at);
            var halfway = Vector3.Normalize(toLight + toEye);
            var highlight = diffuse > 0f ? MathF.Pow(MathF.Max(Vector3.Dot(normal, halfway), 0f), 40f) * 0.18f : 0f;
            var fill = MathF.Max(Vector3.Dot(normal, toEye), 0f) * 0.2f;
            rgb = albedo * (ambientColor + lightColor * diffuse + new Vector3(fill)) + lightColor * highlight;
        }

        return new Color(ToByte(rgb.X), ToByte(rgb.Y), ToByte(rgb.Z), ToByte(c.a));
    }

    private readonly record struct EdgeFaces(int From, int To, int AxisA, int SideA, int AxisB, int SideB);
}
