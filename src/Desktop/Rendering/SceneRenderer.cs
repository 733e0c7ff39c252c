/*
 * Turns a registry's shapes, lines, trails and particles into raylib calls, mixing meshes that are
 * drawn at once with vertices that wait in rlgl's batch. Draw picks the cameras, and DrawCamera
 * sets matrices and light and then runs the passes in a fixed order. The opaque pass must come
 * first, because it also collects the see-through shapes and hands boxes to boxEdges for the
 * passes after it. Lines and trails share the strip arrays, so each one is filled and sent through
 * DrawStrip before the next begins. Waiting vertices take the matrices and depth state in force
 * when the batch is flushed, so it is flushed before those change.
 */
using OstrelVolley.Engine.Rendering;
using Raylib_cs;
using GameColor = OstrelVolley.Engine.Mathematics.Color;
using RayColor = Raylib_cs.Color;

namespace OstrelVolley.Desktop;

/// <summary>
/// Draws a world's render registry with raylib: for every enabled camera (lowest depth first,
/// from the last one that covers the whole picture) its viewport is cleared to the camera's
/// background, then the opaque shapes, the see-through shapes from far to near, and the lines,
/// trails and particles as camera-facing strips.
/// Nothing here allocates per frame; the scratch buffers only grow.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Each particle is a fan of this many triangles, so it costs 18 vertices.
    /// </summary>
    private const int ParticleSides = 6;
    /// <summary>
    /// A segment takes 6 vertices, so a full run is 6144, which fits in one FrameBatch buffer of
    /// 2048 quads (8192 vertices).
    /// </summary>
    private const int MaxStripSegmentsPerBatch = 1024;

    /// <summary>
    /// In the game's frame and pointing the way the light travels, here mostly down; it is mirrored
    /// when it is handed on.
    /// </summary>
    private static readonly Vector3 FallbackLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
    /// <summary>
    /// One entry more than there are sides: the last repeats the first angle, so the closing
    /// triangle can read s + 1 without wrapping.
    /// </summary>
    private static readonly float[] DiscCos = new float[ParticleSides + 1];
    private static readonly float[] DiscSin = new float[ParticleSides + 1];

    private readonly ShapeMeshes meshes = new();
    private readonly ShapeShaders shaders = new();
    private readonly BoxEdgeStrips boxEdges = new();
    /// <summary>
    /// Paired by index with transparentKeys. Both must grow together, because the sort moves them
    /// as keys and items.
    /// </summary>
    private ShapeRenderer[] transparent = new ShapeRenderer[32];
    private float[] transparentKeys = new float[32];
    /// <summary>
    /// The three strip arrays have one length and are indexed by the same point;
    /// EnsureStripCapacity checks just this one and resizes all three.
    /// </summary>
    private Vector3[] stripPoints = new Vector3[64];
    private float[] stripWidths = new float[64];
    private RayColor[] stripColors = new RayColor[64];

    static SceneRenderer()
    {
        for (var i = 0; i <= ParticleSides; i++)
        {
            var angle = MathF.PI * 2f * i / ParticleSides;
            DiscCos[i] = MathF.Cos(angle);
            DiscSin[i] = MathF.Sin(angle);
        }
    }

    public void Draw(RenderRegistry registry) => Draw(registry, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>Draws into a target of the given pixel size (the window's framebuffer, or a smaller picture for a blur).</summary>
    public void Draw(RenderRegistry registry, int renderWidth, int renderHeight)
    {
        // At least 1, so a window that reports no size cannot cause a division by zero below.
        var screenWidth = Math.Max(1, Raylib.GetScreenWidth());
        var screenHeight = Math.Max(1, Raylib.GetScreenHeight());
        // Camera rectangles are in screen units and the target may differ: a 640 pixel wide
        // picture for a 1280 wide screen gives 0.5.
        var scaleX = renderWidth / (float)screenWidth;
        var scaleY = renderHeight / (float)screenHeight;
        var savedModelView = Rlgl.GetMatrixModelview();
        // Flushes what was batched earlier while its own matrices and viewport are still set.
        Rlgl.DrawRenderBatchActive();

        // Every camera clears its viewport to an opaque background, so one over the whole
        // picture hides all drawn before it (the match camera under the result camera).
        var cameras = registry.Cameras;
        // Stays 0 when no later camera covers the target, which is why the search can stop before
        // index 0. With three cameras where only index 1 is full size, drawing starts at 1 and
        // camera 0 is skipped.
        var first = 0;
        for (var i = cameras.Count - 1; i > 0; i--)
        {
            Viewport(cameras[i], scaleX, scaleY, out var x, out var y, out var w, out var h);
            if (x <= 0 && y <= 0 && x + w >= renderWidth && y + h >= renderHeight)
            {
                first = i;
                break;
            }
        }

        for (var i = first; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            Viewport(camera, scaleX, scaleY, out var x, out var y, out var w, out var h);
            // An empty viewport shows nothing, and a height of 0 would break the aspect ratio in
            // DrawCamera.
            if (w > 0 && h > 0)
            {
                DrawCamera(registry, camera, x, y, w, h);
            }
        }

        Rlgl.Viewport(0, 0, renderWidth, renderHeight);
        // DrawCamera leaves the model-view matrix at identity, so the caller's is put back once,
        // after the last camera.
        Rlgl.SetMatrixModelView(savedModelView);
    }

    public void Dispose()
    {
        meshes.Dispose();
        shaders.Dispose();
        boxEdges.Dispose();
    }

    /// <summary>A camera's viewport in pixels of the target drawn into.</summary>
    private static void Viewport(Camera camera, float scaleX, float scaleY, out int x, out int y, out int w, out int h)
    {
        var rect = camera.PixelRect;
        x = (int)MathF.Round(rect.x * scaleX);
        y = (int)MathF.Round(rect.y * scaleY);
        w = (int)MathF.Round(rect.width * scaleX);
        h = (int)MathF.Round(rect.height * scaleY);
    }

    private static RayColor ToRaylib(GameColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Rounds, then clamps, so 0.5 becomes 128 and an overbright 1.2 (306) becomes 255 instead of
    /// wrapping round.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    /// <summary>
    /// Drops alpha and does not clamp, so a light with an intensity above 1 keeps its full
    /// strength.
    /// </summary>
    private static Vector3 Rgb(GameColor c, float factor = 1f) => new(c.r * factor, c.g * factor, c.b * factor);

    private static void Vertex(Vector3 p, RayColor c)
    {
        // rlgl stamps its current colour on each vertex as it is added, so the colour has to be
        // set first.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawCamera(RenderRegistry registry, Camera camera, int x, int y, int w, int h)
    {
        // The viewport and scissor are in framebuffer pixels from the bottom-left, as the engine's are.
        Rlgl.Viewport(x, y, w, h);
        // A clear ignores the viewport but obeys the scissor; without it, this camera would wipe
        // the whole target.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        var background = ToRaylib(camera.BackgroundColor);
        // Alpha is forced to 255 whatever the background's own alpha; Draw relies on this when it
        // skips the cameras underneath.
        Rlgl.ClearColor(background.R, background.G, background.B, 255);
        // Clears depth as well as colour, so cameras do not hide each other's shapes. This needs
        // depth writes on, which is how the method leaves them.
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // The limits keep near above zero and far beyond near, as a frustum would otherwise divide
        // by zero.
        var near = Math.Max(1e-3, camera.NearClip);
        var far = Math.Max(near + 1e-3, camera.FarClip);
        // The field of view is vertical and in degrees: 60 with near at 0.1 gives a top of about
        // 0.058, and a 16:9 viewport widens that to about 0.103 for right.
        var top = near * Math.Tan(camera.FieldOfView * 0.5 * Math.PI / 180.0);
        var right = top * (w / (double)h);
        Rlgl.Frustum(-right, right, -top, top, near, far);

        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var cameraPosition = camera.Transform.Position;
        var cameraRotation = camera.Transform.Rotation;
        var view = CoordinateConversion.ViewMatrix(cameraPosition, cameraRotation);

        // A System.Numerics row-vector matrix lies in memory as OpenGL's column-major array.
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();

        SetLight(registry.MainLight, CoordinateConversion.ToRaylib(cameraPosition));
        var eye = CoordinateConversion.ToRaylib(cameraPosition);
        var transparentCount = DrawOpaqueShapes(registry, camera, cameraPosition);

        // Blended things test depth but do not write it, so they never hide each other.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        boxEdges.Draw(eye, w, h);
        DrawTransparentShapes(transparentCount);
        // DrawStrip may reuse an earlier side direction, so the winding of its triangles is not
        // assured; with culling off none of them drops out.
        Rlgl.DisableBackfaceCulling();
        DrawLines(registry, camera, eye);
        DrawTrails(registry, camera, eye);
        DrawParticles(registry, camera, cameraRotation);
        // The strips and discs are still waiting in the batch and must go out before culling,
        // depth writes and the matrices change back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// The shaders and boxEdges must get the same values, or the edge strips would not match the
    /// faces beside them. Intensity scales the light's colour but not the ambient part.
    /// </summary>
    private void SetLight(DirectionalLight? light, Vector3 eye)
    {
        if (light is null)
        {
            shaders.SetLight(CoordinateConversion.ToRaylib(FallbackLightDirection), Vector3.One, new Vector3(0.4f), eye);
            boxEdges.SetLight(CoordinateConversion.ToRaylib(FallbackLightDirection), Vector3.One, new Vector3(0.4f));
            return;
        }

        var direction = light.Direction;
        // Normalising a zero vector gives NaN, so a direction of almost no length is replaced by
        // the fallback.
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : FallbackLightDirection;
        shaders.SetLight(CoordinateConversion.ToRaylib(direction), Rgb(light.Color, light.Intensity), Rgb(light.AmbientColor), eye);
        boxEdges.SetLight(CoordinateConversion.ToRaylib(direction), Rgb(light.Color, light.Intensity), Rgb(light.AmbientColor));
    }

    /// <summary>
    /// Draws opaque shapes in registry order, leaving the depth test to sort them out, and returns
    /// how many see-through ones now wait at the start of the transparent array.
    /// </summary>
    private int DrawOpaqueShapes(RenderRegistry registry, Camera camera, Vector3 cameraPosition)
    {
        var transparentCount = 0;
        var shapes = registry.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (!shape.Visible || !camera.DrawsLayer(shape.Layer))
            {
                continue;
            }

            if (shape.IsTransparent)
            {
                if (shape.Color.a <= 0f)
                {
                    continue;
                }

                if (transparentCount == transparent.Length)
                {
                    Array.Resize(ref transparent, transparent.Length * 2);
                    Array.Resize(ref transparentKeys, transparentKeys.Length * 2);
                }

                transparent[transparentCount] = shape;

                // Negative distance: the sort puts the farthest first.
                transparentKeys[transparentCount] = -Vector3.DistanceSquared(shape.Transform.Position, cameraPosition);
                transparentCount++;
                continue;
            }

            DrawShape(shape, opaque: true);
        }

        return transparentCount;
    }

    private void DrawTransparentShapes(int count)
    {
        // Sorts only the filled part, in ascending order: shapes 3 and 10 away have keys -9 and
        // -100, so the one at 10 is drawn first.
        Array.Sort(transparentKeys, transparent, 0, count);
        for (var i = 0; i < count; i++)
        {
            DrawShape(transparent[i], opaque: false);
            // Drops the reference, so the scratch array does not keep a removed shape alive.
            transparent[i] = null!;
        }
    }

    private void DrawShape(ShapeRenderer shape, bool opaque)
    {
        // Unlit wins over SoftEdges when a shape has both set.
        var material = shape.Unlit ? shaders.UnlitMaterial : shape.SoftEdges ? shaders.SoftMaterial : shaders.LitMaterial;
        // Maps is a pointer, so this writes into the shared material. That works because DrawMesh
        // draws at once, before the next shape sets its colour.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(shape.Color);
        var world = CoordinateConversion.ToRaylib(shape.LocalToWorldMatrix);
        Raylib.DrawMesh(meshes[shape.Shape], material, CoordinateConversion.ToRaylibLayout(world));
        // See-through boxes are left out; they are drawn after boxEdges has already run.
        if (opaque && shape.Shape == Shape.Box)
        {
            boxEdges.Add(shape, world);
        }
    }

    private void DrawLines(RenderRegistry registry, Camera camera, Vector3 eye)
    {
        var lines = registry.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var count = line.PositionCount;
            if (!line.Visible || count < 2 || !camera.DrawsLayer(line.Layer))
            {
                continue;
            }

            // A loop repeats its first point at the end, which the p % count below supplies.
            var points = count + (line.Loop ? 1 : 0);
            EnsureStripCapacity(points);
            var total = 0f;
            var previous = Vector3.Zero;
            for (var p = 0; p < points; p++)
            {
                var world = line.GetWorldPosition(p % count);
                total += p > 0 ? Vector3.Distance(previous, world) : 0f;
                stripWidths[p] = total; // distance so far; turned into widths below
                stripPoints[p] = CoordinateConversion.ToRaylib(world);
                previous = world;
            }

            for (var p = 0; p < points; p++)
            {
                // The total length is known only after the first pass, hence the second. Points at
                // distances 0, 1 and 4 get t = 0, 0.25 and 1. If all points coincide, t goes by
                // index, and points - 1 is at least 1 here.
                var t = total > 0f ? stripWidths[p] / total : p / (float)(points - 1);
                stripWidths[p] = line.StartWidth + (line.EndWidth - line.StartWidth) * t;
                stripColors[p] = ToRaylib(GameColor.Lerp(line.StartColor, line.EndColor, t));
            }

            DrawStrip(points, eye, line.Loop);
        }
    }

    private void DrawTrails(RenderRegistry registry, Camera camera, Vector3 eye)
    {
        var trails = registry.Trails;
        for (var i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            var count = trail.PointCount;
            // A lifetime of zero would divide by zero below, and without a stored point there is
            // only the head, which makes no ribbon.
            if (!trail.Visible || count < 1 || !camera.DrawsLayer(trail.Layer) || trail.Time <= 0f)
            {
                continue;
            }

            // Oldest first, then the object itself as the head.
            var points = count + 1;
            EnsureStripCapacity(points);
            for (var p = 0; p < points; p++)
            {
                // Age runs from 0 at the head (start width and colour) to 1 at the end of the
                // trail's life: a point 0.5 old in a trail with Time 2 gets 0.25.
                var age = p < count ? Math.Clamp(trail.GetPointAge(p) / trail.Time, 0f, 1f) : 0f;
                stripPoints[p] = CoordinateConversion.ToRaylib(p < count ? trail.GetPoint(p) : trail.HeadPosition);
                stripWidths[p] = trail.StartWidth + (trail.EndWidth - trail.StartWidth) * age;
                stripColors[p] = ToRaylib(GameColor.Lerp(trail.StartColor, trail.EndColor, age));
            }

            DrawStrip(points, eye, loop: false);
        }
    }

    private void DrawParticles(RenderRegistry registry, Camera camera, Quaternion cameraRotation)
    {
        // The discs are laid out along the camera's own right and up axes, so they all lie
        // parallel to the picture instead of each turning to the eye.
        var right = CoordinateConversion.ToRaylib(Vector3.Transform(Vector3.UnitX, cameraRotation));
        var up = CoordinateConversion.ToRaylib(Vector3.Transform(Vector3.UnitY, cameraRotation));
        var effects = registry.ParticleEffects;
        for (var i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (!effect.Visible || effect.ParticleCount == 0 || !camera.DrawsLayer(effect.Layer))
            {
                continue;
            }

            var particles = effect.Particles;
            for (var p = 0; p < particles.Length; p++)
            {
                ref readonly var particle = ref particles[p];
                var radius = effect.GetSize(particle) * 0.5f;
                var color = ToRaylib(effect.GetColor(particle));
                if (radius <= 0f || color.A == 0)
                {
                    continue;
                }

                var centre = CoordinateConversion.ToRaylib(particle.Position);
                // Room is made before Begin, so a full buffer cannot cut a disc in two.
                Rlgl.CheckRenderBatchLimit(ParticleSides * 3);
                Rlgl.Begin(DrawMode.Triangles);
                for (var s = 0; s < ParticleSides; s++)
                {
                    Vertex(centre, color);
                    Vertex(centre + (right * DiscCos[s] + up * DiscSin[s]) * radius, color);
                    Vertex(centre + (right * DiscCos[s + 1] + up * DiscSin[s + 1]) * radius, color);
                }

                Rlgl.End();
            }
        }
    }

    /// <summary>A ribbon through the strip buffers, turned towards the eye at every point.</summary>
    private void DrawStrip(int count, Vector3 eye, bool loop)
    {
        // Used only if the very first point has no usable side direction.
        var previousSide = Vector3.UnitY;
        var segmentsInBatch = 0;
        Vector3 lastLeft = default, lastRight = default;
        Rlgl.CheckRenderBatchLimit(Math.Min(count, MaxStripSegmentsPerBatch) * 6);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < count; i++)
        {
            var p = stripPoints[i];
            // An open end uses the point itself, giving a one-sided tangent. In a loop the last
            // point repeats the first, so both take the same neighbours and the seam closes: with
            // 5 points, 0 and 4 both use 3 and 1.
            var before = i > 0 ? stripPoints[i - 1] : loop && count > 2 ? stripPoints[count - 2] : p;
            var after = i + 1 < count ? stripPoints[i + 1] : loop && count > 2 ? stripPoints[1] : p;
            var tangent = after - before;
            var side = Vector3.Cross(tangent, eye - p);
            // The cross product vanishes when the neighbours coincide or the ribbon runs straight
            // at the eye; keeping the last side avoids NaN.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : previousSide;
            previousSide = side;
            var half = side * (stripWidths[i] * 0.5f);
            var left = p - half;
            var right = p + half;
            if (i > 0)
            {
                // Long ribbons are split between quads, where a flush is harmless. lastLeft and
                // lastRight carry over, so no gap shows.
                if (segmentsInBatch == MaxStripSegmentsPerBatch)
                {
                    Rlgl.End();
                    Rlgl.CheckRenderBatchLimit(Math.Min(count - i, MaxStripSegmentsPerBatch) * 6);
                    Rlgl.Begin(DrawMode.Triangles);
                    segmentsInBatch = 0;
                }

                var c0 = stripColors[i - 1];
                var c1 = stripColors[i];
                Vertex(lastLeft, c0);
                Vertex(lastRight, c0);
                Vertex(right, c1);
                Vertex(lastLeft, c0);
                Vertex(right, c1);
                Vertex(left, c1);
                segmentsInBatch++;
            }

            lastLeft = left;
            lastRight = right;
        }

        Rlgl.End();
    }

    private void EnsureStripCapacity(int count)
    {
        if (count <= stripPoints.Length)
        {
            return;
        }

        // Takes the larger of the need and double the size: from 64, asking for 65 gives 128 and
        // asking for 300 gives 300. Callers do this before filling the arrays.
        var size = Math.Max(count, stripPoints.Length * 2);
        Array.Resize(ref stripPoints, size);
        Array.Resize(ref stripWidths, size);
        Array.Resize(ref stripColors, size);
    }
}
