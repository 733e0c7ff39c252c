using OstrelVolley.Engine.Rendering;
using Raylib_cs;

namespace OstrelVolley.Desktop;

/// <summary>
/// Smooths the edges of opaque boxes without a pass over the whole picture, with thin blended
/// strips drawn after all opaque shapes (so whatever lies behind an edge is already there).
/// An outline edge (between a face turned to the eye and one turned away) gets a strip a pixel
/// wide outside it that fades from the seen face's colour to nothing. A seam (two seen faces)
/// gets a strip half a pixel wide on each face that mixes in the other face's colour, as much as
/// the other face would cover of a pixel there. Colours are the lit shader's, worked out at the
/// strip's ends. Strips test depth without writing it, so anything in front still hides them.
/// All strips of a camera go to the GPU as one vertex buffer in one draw (vertex by vertex through
/// rlgl they cost ten times the rest). Nothing here allocates per frame; the buffers only grow.
/// </summary>
public sealed class BoxEdgeStrips : IDisposable
{
    /// <summary>How far outside an outline edge the fade reaches, in pixels.</summary>
    public const float OutlineWidth = 1f;

    /// <summary>How far into each face a seam mixes, in pixels.</summary>
    public const float SeamWidth = 0.5f;

    /// <summary>An outline strip runs on past both ends of its edge, so outline corners get no notch.</summary>
    private const float EndOverlap = 0.5f;

    /// <summary>
    /// A strip's depth is taken this share of its distance nearer the eye, so it shows on the
    /// faces of its own box and where the box stands on the floor or on another box.
    /// </summary>
    private const float DepthPull = 0.005f;

    /// <summary>Seams between faces whose colours differ by less than this (of 255 in any channel) are left as they are.</summary>
    private const int SeamContrast = 8;

    // Indices are 16 bits; a frame with more strips than this leaves the rest rough.
    private const int MaxVertices = 65536;

    // The unit box's corners are numbered by their bits: 1 = +x, 2 = +y, 4 = +z.
    // Each edge: two corners, then the two faces it joins as (axis, side) pairs.
    private static readonly EdgeFaces[] EdgeTable = BuildEdgeTable();

    private Entry[] boxes = new Entry[64];
    private int count;
    private Vector3[] positions = new Vector3[4096];
    private Color[] colors = new Color[4096];
    private int vertexCount;
    private Mesh mesh;
    private int meshCapacity;
    private Material material;
    private bool materialLoaded;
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

    /// <summary>An opaque box drawn for this camera with the given model matrix (raylib's frame, row vectors).</summary>
    public void Add(ShapeRenderer box, in Matrix4x4 world)
    {
        if (count == boxes.Length)
        {
            Array.Resize(ref boxes, boxes.Length * 2);
        }

        boxes[count++] = new Entry(box, world);
    }

    /// <summary>
    /// The edges of the unit box that need smoothing, seen from an eye in the box's own
    /// coordinates: outlines (at most six) and seams (at most three). Returns how many.
    /// </summary>
    public static int Edges(Vector3 eyeLocal, Span<BoxEdge> into)
    {
        var found = 0;
        for (var e = 0; e < EdgeTable.Length; e++)
        {
            ref readonly var edge = ref EdgeTable[e];
            var firstSeen = FacesEye(eyeLocal, edge.AxisA, edge.SideA);
            var secondSeen = FacesEye(eyeLocal, edge.AxisB, edge.SideB);
            if (!firstSeen && !secondSeen)
            {
                continue;
            }

            var first = Axis(edge.AxisA, edge.SideA);
            var second = Axis(edge.AxisB, edge.SideB);
            var from = Corner(edge.From);
            var to = Corner(edge.To);
            into[found++] = firstSeen
                ? new BoxEdge(from, to, first, second, secondSeen)
                : new BoxEdge(from, to, second, first, Seam: false);
        }

        return found;
    }

    /// <summary>
    /// Draws the strips of the boxes added since the last call, for the camera whose matrices
    /// rlgl holds, in a viewport of the given pixel size. Depth writes must be off.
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
        var view = new View
        {
            Eye = eye,
            ViewProjection = CoordinateConversion.ToRaylibLayout(savedModelView) * CoordinateConversion.ToRaylibLayout(savedProjection),

            // Clip w is the distance in front of the eye. In raylib's layout a frustum's depth row
            // is (0, 0, a, c): normalised depth is -a + c / w, and the near plane is at w = c / (a - 1).
            DepthA = savedProjection.M33,
            DepthC = savedProjection.M34,
            HalfSize = new Vector2(viewportWidth * 0.5f, viewportHeight * 0.5f),
        };
        view.NearW = MathF.Abs(view.DepthA - 1f) > 1e-6f ? Math.Max(view.DepthC / (view.DepthA - 1f), 1e-4f) : 1e-2f;

        vertexCount = 0;
        for (var i = 0; i < count; i++)
        {
            DrawBox(boxes[i], view);
            boxes[i] = default;
        }

        count = 0;
        if (vertexCount == 0)
        {
            return;
        }

        // The strips are given in normalised device coordinates, so their widths are exact in pixels.
        Upload();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        var drawn = mesh;
        drawn.VertexCount = vertexCount;
        drawn.TriangleCount = vertexCount / 2; // two per strip of four vertices
        Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.SetMatrixProjection(savedProjection);
    }

    public void Dispose()
    {
        if (meshCapacity > 0)
        {
            Raylib.UnloadMesh(mesh);
            meshCapacity = 0;
        }

        if (materialLoaded)
        {
            // The default material's shader is raylib's own; only its map table is freed here.
            Raylib.UnloadMaterial(material);
            materialLoaded = false;
        }
    }

    private static EdgeFaces[] BuildEdgeTable()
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
                if ((corner & bit) == 0)
                {
                    edges[n++] = new EdgeFaces(corner, corner | bit, other1, (corner >> other1) & 1, other2, (corner >> other2) & 1);
                }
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

    private static bool FacesEye(Vector3 eyeLocal, int axis, int side)
    {
        var e = axis switch
        {
            0 => eyeLocal.X,
            1 => eyeLocal.Y,
            _ => eyeLocal.Z,
        };
        return side == 1 ? e > 0.5f : e < -0.5f;
    }

    private static int Contrast(Color a, Color b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    private static Vector2 Pixels(Vector4 clip, in View view) => new(clip.X / clip.W * view.HalfSize.X, clip.Y / clip.W * view.HalfSize.Y);

    private static float Depth(float w, in View view) => -view.DepthA + view.DepthC / (w * (1f - DepthPull));

    private static unsafe Mesh NewMesh(int capacity)
    {
        var created = new Mesh(capacity, capacity / 2);
        created.AllocVertices();
        created.AllocTexCoords();
        created.AllocColors();
        created.AllocIndices();

        // Every strip is four vertices, two triangles; the pattern never changes.
        var indices = created.IndicesAs<ushort>();
        for (var quad = 0; quad < capacity / 4; quad++)
        {
            var first = (ushort)(quad * 4);
            indices[quad * 6] = first;
            indices[(quad * 6) + 1] = (ushort)(first + 1);
            indices[(quad * 6) + 2] = (ushort)(first + 2);
            indices[(quad * 6) + 3] = first;
            indices[(quad * 6) + 4] = (ushort)(first + 2);
            indices[(quad * 6) + 5] = (ushort)(first + 3);
        }

        Raylib.UploadMesh(ref created, true);
        return created;
    }

    private void Vertex(Vector2 pixels, float depth, in View view, Color color, byte alpha)
    {
        if (vertexCount == positions.Length)
        {
            if (positions.Length >= MaxVertices)
            {
                return;
            }

            Array.Resize(ref positions, positions.Length * 2);
            Array.Resize(ref colors, colors.Length * 2);
        }

        positions[vertexCount] = new Vector3(pixels.X / view.HalfSize.X, pixels.Y / view.HalfSize.Y, depth);
        colors[vertexCount] = new Color(color.R, color.G, color.B, alpha);
        vertexCount++;
    }

    private void Upload()
    {
        if (!materialLoaded)
        {
            material = Raylib.LoadMaterialDefault();
            materialLoaded = true;
        }

        if (meshCapacity < vertexCount)
        {
            if (meshCapacity > 0)
            {
                Raylib.UnloadMesh(mesh);
            }

            meshCapacity = positions.Length;
            mesh = NewMesh(meshCapacity);
        }

        // Buffer 0 holds the positions, 3 the colours.
        Raylib.UpdateMeshBuffer(mesh, 0, new ReadOnlySpan<Vector3>(positions, 0, vertexCount), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, new ReadOnlySpan<Color>(colors, 0, vertexCount), 0);
    }

    private void DrawBox(in Entry entry, in View view)
    {
        if (!Matrix4x4.Invert(entry.World, out var toLocal))
        {
            return;
        }

        Span<BoxEdge> edges = stackalloc BoxEdge[EdgeTable.Length];
        var found = Edges(Vector3.Transform(view.Eye, toLocal), edges);
        var box = new BoxView(entry.Box, entry.World, Matrix4x4.Transpose(toLocal), entry.World * view.ViewProjection);
        for (var i = 0; i < found; i++)
        {
            DrawEdge(box, edges[i], view);
        }
    }

    private void DrawEdge(in BoxView box, in BoxEdge edge, in View view)
    {
        // Keep the part of the edge in front of the near plane.
        var c0 = Vector4.Transform(new Vector4(edge.From, 1f), box.Mvp);
        var c1 = Vector4.Transform(new Vector4(edge.To, 1f), box.Mvp);
        if (c0.W < view.NearW && c1.W < view.NearW)
        {
            return;
        }

        float t0 = 0f, t1 = 1f;
        if (c0.W < view.NearW)
        {
            t0 = (view.NearW - c0.W) / (c1.W - c0.W);
        }
        else if (c1.W < view.NearW)
        {
            t1 = (view.NearW - c0.W) / (c1.W - c0.W);
        }

        var a = Vector4.Lerp(c0, c1, t0);
        var b = Vector4.Lerp(c0, c1, t1);
        var pa = Pixels(a, view);
        var pb = Pixels(b, view);
        var along = pb - pa;
        var length = along.Length();
        if (length < 1e-3f)
        {
            return; // seen end on
        }

        // Off the picture: a margin of two pixels covers the strip's width and overlap.
        var limit = view.HalfSize + new Vector2(2f);
        if (Math.Max(pa.X, pb.X) < -limit.X || Math.Min(pa.X, pb.X) > limit.X || Math.Max(pa.Y, pb.Y) < -limit.Y || Math.Min(pa.Y, pb.Y) > limit.Y)
        {
            return;
        }

        along /= length;
        var across = new Vector2(-along.Y, along.X);
        var localA = Vector3.Lerp(edge.From, edge.To, t0);
        var localB = Vector3.Lerp(edge.From, edge.To, t1);
        var middle = (localA + localB) * 0.5f;
        var mid = (pa + pb) * 0.5f;
        var za = Depth(a.W, view);
        var zb = Depth(b.W, view);

        // Towards the inside of the first face (from the edge to its middle line) on the screen.
        var intoFirst = Vector4.Transform(new Vector4(middle - (edge.SecondNormal * 0.5f), 1f), box.Mvp);
        if (intoFirst.W < view.NearW)
        {
            return;
        }

        var towardsFirst = Vector2.Dot(across, Pixels(intoFirst, view) - mid) >= 0f ? across : -across;
        var firstA = FaceColor(box, edge.FirstNormal, localA, view.Eye);
        var firstB = FaceColor(box, edge.FirstNormal, localB, view.Eye);
        if (!edge.Seam)
        {
            var extend = along * EndOverlap;
            Strip(pa - extend, pb + extend, -towardsFirst * OutlineWidth, za, zb, firstA, firstB, 255, view);
            return;
        }

        // A seam: each face takes the other's colour over its last half pixel, from half at the
        // edge to nothing (the other face's share of a pixel centred there).
        var secondA = FaceColor(box, edge.SecondNormal, localA, view.Eye);
        var secondB = FaceColor(box, edge.SecondNormal, localB, view.Eye);
        if (Contrast(firstA, secondA) < SeamContrast && Contrast(firstB, secondB) < SeamContrast)
        {
            return; // faces of nearly one shade show no steps
        }

        Strip(pa, pb, towardsFirst * SeamWidth, za, zb, secondA, secondB, 128, view);
        Strip(pa, pb, -towardsFirst * SeamWidth, za, zb, firstA, firstB, 128, view);
    }

    /// <summary>A strip from the edge pa-pb (pixels) across by the given offset, fading from the given alpha share to nothing.</summary>
    private void Strip(Vector2 pa, Vector2 pb, Vector2 offset, float za, float zb, Color colorA, Color colorB, int share, in View view)
    {
        var alphaA = (byte)(colorA.A * share / 255);
        var alphaB = (byte)(colorB.A * share / 255);
        if (vertexCount + 4 > MaxVertices)
        {
            return;
        }

        Vertex(pa, za, view, colorA, alphaA);
        Vertex(pb, zb, view, colorB, alphaB);
        Vertex(pb + offset, zb, view, colorB, 0);
        Vertex(pa + offset, za, view, colorA, 0);
    }

    /// <summary>The colour the lit shader gives a face of the box at a point of it (unit-box coordinates), or the flat colour of an unlit box.</summary>
    private Color FaceColor(in BoxView box, Vector3 localNormal, Vector3 localPoint, Vector3 eye)
    {
        var c = box.Renderer.Color;
        var rgb = new Vector3(c.r, c.g, c.b);
        if (!box.Renderer.Unlit)
        {
            var normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, box.ToWorldNormal));
            var toLight = -lightDirection;
            var diffuse = MathF.Max(Vector3.Dot(normal, toLight), 0f);
            var toEye = Vector3.Normalize(eye - Vector3.Transform(localPoint, box.World));
            var halfway = Vector3.Normalize(toLight + toEye);
            var highlight = diffuse > 0f ? MathF.Pow(MathF.Max(Vector3.Dot(normal, halfway), 0f), 40f) * 0.18f : 0f;
            var fill = MathF.Max(Vector3.Dot(normal, toEye), 0f) * 0.2f;
            rgb = rgb * (ambientColor + (lightColor * diffuse) + new Vector3(fill)) + (lightColor * highlight);
        }

        return new Color(ToByte(rgb.X), ToByte(rgb.Y), ToByte(rgb.Z), ToByte(c.a));
    }

    private readonly record struct EdgeFaces(int From, int To, int AxisA, int SideA, int AxisB, int SideB);

    private readonly record struct Entry(ShapeRenderer Box, Matrix4x4 World);

    private readonly record struct BoxView(ShapeRenderer Renderer, Matrix4x4 World, Matrix4x4 ToWorldNormal, Matrix4x4 Mvp);

    private struct View
    {
        public Vector3 Eye;
        public Matrix4x4 ViewProjection;
        public float DepthA;
        public float DepthC;
        public float NearW;
        public Vector2 HalfSize;
    }
}
