/*
 * Builds the vertex data of the basic shapes on the CPU, uploads it once, and hands out the
 * finished meshes by enum value. The shape methods fill a Builder with positions, normals and
 * indices, and Upload copies these into raylib's buffers. Winding is settled in Builder.Triangle,
 * which orders corners by the vertex normals, so a wrong normal turns a face inside out.
 * Construction and Dispose both need raylib's OpenGL context, so they belong between opening and
 * closing the window.
 */
using OstrelVolley.Engine.Rendering;
using Raylib_cs;

namespace OstrelVolley.Desktop;

/// <summary>
/// One GPU mesh per <see cref="Shape"/>, built once at the sizes the engine documents (unit
/// extents, centred, round shapes standing along y) in raylib's frame with counter-clockwise
/// front faces. Every shape is symmetric under the z mirror, so one mesh serves both frames.
/// </summary>
public sealed class ShapeMeshes : IDisposable
{
    private const int Segments = 20;
    /// <summary>
    /// Must stay even: Capsule takes row Rings / 2 as the equator, and an odd count would put no
    /// row at latitude 0.
    /// </summary>
    private const int Rings = 10;

    private readonly Mesh[] meshes;

    public ShapeMeshes()
    {
        // The enum value is the array index, so values must run from 0 without gaps. A new Shape
        // needs its own line below, or its slot stays a default Mesh.
        var count = Enum.GetValues<Shape>().Length;
        meshes = new Mesh[count];
        meshes[(int)Shape.Box] = Upload(Box());
        // With half-length 0 the two caps meet in a sphere of radius 0.5; with 0.5 the capsule
        // reaches from y = -1 to y = 1.
        meshes[(int)Shape.Sphere] = Upload(Capsule(0f));
        meshes[(int)Shape.Capsule] = Upload(Capsule(0.5f));
        meshes[(int)Shape.Cylinder] = Upload(Cylinder());
        meshes[(int)Shape.Plane] = Upload(Plane());
        meshes[(int)Shape.Cone] = Upload(Cone());
    }

    /// <summary>
    /// The returned struct points at the same buffers as the stored one, so callers must not unload
    /// it or draw it after Dispose.
    /// </summary>
    public Mesh this[Shape shape] => meshes[(int)shape];

    public void Dispose()
    {
        for (var i = 0; i < meshes.Length; i++)
        {
            Raylib.UnloadMesh(meshes[i]);
        }
    }

    private static unsafe Mesh Upload(Builder builder)
    {
        var mesh = new Mesh(builder.Positions.Count, builder.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var texCoords = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < builder.Positions.Count; i++)
        {
            vertices[i] = builder.Positions[i];
            normals[i] = builder.Normals[i];
            texCoords[i] = Vector2.Zero;
        }

        for (var i = 0; i < builder.Indices.Count; i++)
        {
            // Mesh indices are 16 bits wide. A shape with a vertex index above 65535 throws here
            // instead of wrapping round to wrong vertices; the capsule uses 12 rows of 21, or 252
            // vertices.
            indices[i] = checked((ushort)builder.Indices[i]);
        }

        // UploadMesh writes the GPU buffer ids into the struct, so it goes by ref and is returned
        // only afterwards. False asks for static buffers, as the vertices do not change.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Builder Box()
    {
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Any axis not parallel to n will do for u; v then completes the face plane. For n =
            // X, u is Y and v is Z. Each face has its own four vertices so that its normal stays
            // flat up to the edges.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var first = b.Positions.Count;
            b.Vertex(c + (-u - v) * 0.5f, n);
            b.Vertex(c + (u - v) * 0.5f, n);
            b.Vertex(c + (u + v) * 0.5f, n);
            b.Vertex(c + (-u + v) * 0.5f, n);
            b.Quad(first, first + 1, first + 2, first + 3);
        }

        return b;
    }

    /// <summary>A sphere of radius 0.5 split at the equator and pulled apart by twice the half-length.</summary>
    private static Builder Capsule(float halfLength)
    {
        var b = new Builder();
        var rows = new List<int>();
        for (var i = 0; i <= Rings; i++)
        {
            // The equator row appears twice: once for each cap, joined by the straight band.
            var latitude = MathF.PI * 0.5f - MathF.PI * i / Rings;
            if (i == Rings / 2)
            {
                // For a sphere both equator rows coincide, and Triangle drops the band between
                // them because it has no area.
                rows.Add(Ring(b, latitude, halfLength));
                rows.Add(Ring(b, latitude, -halfLength));
                continue;
            }

            rows.Add(Ring(b, latitude, latitude > 0f ? halfLength : -halfLength));
        }

        for (var r = 0; r + 1 < rows.Count; r++)
        {
            for (var s = 0; s < Segments; s++)
            {
                // No wrap-around is needed at s + 1, because each ring holds Segments + 1 vertices
                // and the last repeats the first.
                b.Quad(rows[r] + s, rows[r] + s + 1, rows[r + 1] + s + 1, rows[r + 1] + s);
            }
        }

        return b;

        static int Ring(Builder b, float latitude, float yOffset)
        {
            var first = b.Positions.Count;
            for (var s = 0; s <= Segments; s++)
            {
                var longitude = MathF.PI * 2f * s / Segments;
                var n = new Vector3(MathF.Cos(latitude) * MathF.Cos(longitude), MathF.Sin(latitude), MathF.Cos(latitude) * MathF.Sin(longitude));
                // Only the position is shifted, not the normal, so the straight band between the
                // equator rows gets level normals like a cylinder's side.
                b.Vertex(n * 0.5f + new Vector3(0f, yOffset, 0f), n);
            }

            return first;
        }
    }

    private static Builder Cylinder()
    {
        var b = new Builder();
        var top = b.Positions.Count;
        for (var s = 0; s <= Segments; s++)
        {
            var n = Around(s);
            b.Vertex(n * 0.5f + Vector3.UnitY, n);
            b.Vertex(n * 0.5f - Vector3.UnitY, n);
        }

        for (var s = 0; s < Segments; s++)
        {
            // Side vertices lie in top and bottom pairs, so column s starts at s * 2 and the next
            // column two further on.
            var i = top + s * 2;
            b.Quad(i, i + 2, i + 3, i + 1);
        }

        Cap(b, 1f, Vector3.UnitY);
        Cap(b, -1f, -Vector3.UnitY);
        return b;
    }

    private static Builder Cone()
    {
        var b = new Builder();
        for (var s = 0; s < Segments; s++)
        {
            // Slope normal of a cone of radius 0.5 and height 1; the apex gets the mid-face normal.
            var n0 = SlopeNormal(s);
            var n1 = SlopeNormal(s + 1);
            var mid = Vector3.Normalize(SlopeNormal(s + 0.5f));
            var first = b.Positions.Count;
            // Each side face has its own three vertices, since the apex needs a different normal
            // for every face.
            b.Vertex(Around(s) * 0.5f - new Vector3(0f, 0.5f, 0f), n0);
            b.Vertex(Around(s + 1) * 0.5f - new Vector3(0f, 0.5f, 0f), n1);
            b.Vertex(new Vector3(0f, 0.5f, 0f), mid);
            b.Triangle(first, first + 1, first + 2);
        }

        Cap(b, -0.5f, -Vector3.UnitY);
        return b;

        static Vector3 SlopeNormal(float s)
        {
            var around = Around(s);
            // The side runs inward 0.5 while it rises 1, so a normal of 1 outward and 0.5 up is at
            // right angles to it: -0.5 * 1 + 1 * 0.5 = 0.
            return Vector3.Normalize(new Vector3(around.X, 0.5f, around.Z));
        }
    }

    private static Builder Plane()
    {
        var b = new Builder();
        b.Vertex(new Vector3(-0.5f, 0f, -0.5f), Vector3.UnitY);
        b.Vertex(new Vector3(0.5f, 0f, -0.5f), Vector3.UnitY);
        b.Vertex(new Vector3(0.5f, 0f, 0.5f), Vector3.UnitY);
        b.Vertex(new Vector3(-0.5f, 0f, 0.5f), Vector3.UnitY);
        b.Quad(0, 1, 2, 3);
        return b;
    }

    /// <summary>
    /// Builds a disc as a fan round its centre. The rim is added anew instead of shared with the
    /// side, because here its normals must point along the axis.
    /// </summary>
    private static void Cap(Builder b, float y, Vector3 normal)
    {
        var centre = b.Positions.Count;
        b.Vertex(new Vector3(0f, y, 0f), normal);
        for (var s = 0; s <= Segments; s++)
        {
            b.Vertex(Around(s) * 0.5f + new Vector3(0f, y, 0f), normal);
        }

        for (var s = 0; s < Segments; s++)
        {
            b.Triangle(centre, centre + 1 + s, centre + 2 + s);
        }
    }

    private static Vector3 Around(float segment)
    {
        // Fractions are allowed, as the cone asks for the middle of a face. With 20 segments, 5 is
        // a quarter turn and gives +z.
        var angle = MathF.PI * 2f * segment / Segments;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
    }

    /// <summary>Collects vertices and triangles; every triangle is turned to face along its vertices' normals.</summary>
    private sealed class Builder
    {
        public List<Vector3> Positions { get; } = new();

        public List<Vector3> Normals { get; } = new();

        public List<int> Indices { get; } = new();

        public void Vertex(Vector3 position, Vector3 normal)
        {
            Positions.Add(position);
            Normals.Add(normal);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>
        /// The three vertices must have been added already, since their positions and normals
        /// decide the order.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            var pa = Positions[a];
            // The cross product points to the side from which a, b, c run counter-clockwise, and
            // its length is twice the area.
            var face = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
            if (face.LengthSquared() < 1e-14f)
            {
                return; // the pole rows of a sphere make slivers of zero area
            }

            var normal = Normals[a] + Normals[b] + Normals[c];
            // Swapping two corners reverses the winding. The plane's corners 0, 1, 2 give a face
            // vector of (0, -1, 0) against normals of +y, so they are stored as 0, 2, 1.
            if (Vector3.Dot(face, normal) < 0f)
            {
                (b, c) = (c, b);
            }

            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }
    }
}
