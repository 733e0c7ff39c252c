/*
 * Runs its own frame loop in a raylib window that must already be open, since meshes, font and
 * shaders load straight away. Run sets up these resources, then draws the shapes through DrawShape
 * and the overlay through DrawHud, with motion driven by the frame number. Timings go to
 * FrameStatistics once warm-up is over, while the first frame also sets the StartupClock marks.
 * The result is an exit code, and the report is made before the font and meshes are unloaded.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace OstrelVolley.Desktop.Benchmark;

/// <summary>
/// The bare program the benchmark is measured against: plain raylib drawing a frame like a
/// match's (75 lit shapes, a HUD of rounded rectangles, ten TrueType labels) with nothing of
/// the game loaded, so the ratios of the two runs show what the game itself costs.
/// </summary>
public static unsafe class ReferenceScene
{
    public const int DefaultFrames = 1700;
    public const int Shapes = 75;

    /// <summary>
    /// Must stay above the two arrays built from it, because static initialisers run in textual
    /// order. Sizes and the positions set in DrawHud pair with it by index, so a new label needs an
    /// entry in both.
    /// </summary>
    private static readonly string[] Labels =
    [
        "3 : 0", "PLAYER", "COMPUTER", "Serve", "Level 1", "Best of five",
        "Tap to hit", "Swipe to dash", "Menu", "Points 1250",
    ];

    private static readonly float[] Sizes = [64f, 22f, 22f, 28f, 20f, 18f, 24f, 24f, 20f, 22f];

    // The labels in raylib's own encoding, made once (a bare program allocates nothing per frame either).
    private static readonly nint[] Utf8Labels = Array.ConvertAll(Labels, Marshal.StringToCoTaskMemUTF8);
    private static readonly Vector2[] Positions = new Vector2[Labels.Length];

    public static int Run(DesktopOptions options)
    {
        var frames = options.Frames ?? DefaultFrames;
        var statistics = new FrameStatistics(frames);
        using var shaders = new ShapeShaders();
        var meshes = new[] { Raylib.GenMeshCube(1f, 1f, 1f), Raylib.GenMeshSphere(0.5f, 16, 16), Raylib.GenMeshCylinder(0.5f, 1f, 16) };
        var fontPath = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf");
        var font = Raylib.LoadFontEx(fontPath, 48, null, 0);
        // Glyphs are rasterised once at 48 pixels but drawn at 18 to 64, so filtering smooths the
        // scaling.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var camera = new Camera3D(new Vector3(0f, 8f, 16f), new Vector3(0f, 0f, -2f), Vector3.UnitY, 45f, CameraProjection.Perspective);
        var light = Vector3.Normalize(new Vector3(0.35f, -1f, -0.55f));
        var material = shaders.LitMaterial;
        var result = DesktopApp.ExitOk;
        var previousStart = Stopwatch.GetTimestamp();
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            var start = Stopwatch.GetTimestamp();
            MemoryTrace.Frame = frame;
            // Measured from start to start, so it covers the previous pass including its buffer
            // swap, while the work figure below belongs to the current pass.
            var whole = Stopwatch.GetElapsedTime(previousStart, start).TotalMilliseconds;
            previousStart = start;
            if (frame == DesktopApp.WarmUpFrames)
            {
                statistics.Begin();
            }

            // Taken from the frame number, not the clock, so a given frame shows the same poses
            // however fast the run is.
            var time = frame * DesktopApp.BenchmarkFrameSeconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(120, 180, 230, 255));
            Raylib.BeginMode3D(camera);
            shaders.SetLight(light, Vector3.One, new Vector3(0.4f), camera.Position);
            // Sand and sea fill the picture as the court does; the rest stand about like players, posts and props.
            DrawShape(material, meshes[0], Matrix4x4.CreateScale(40f, 0.2f, 40f) * Matrix4x4.CreateTranslation(0f, -0.1f, 0f), new Color(225, 195, 140, 255));
            DrawShape(material, meshes[0], Matrix4x4.CreateScale(200f, 0.2f, 60f) * Matrix4x4.CreateTranslation(0f, -0.3f, -50f), new Color(30, 110, 170, 255));
            // Starts at 2 because the two slabs above count towards Shapes. The rest fill rows of
            // 15: shape 74 gets column 14 and row 4, so x = 7 and z = 3.
            for (var i = 2; i < Shapes; i++)
            {
                var column = i % 15;
                var row = i / 15;
                var bob = MathF.Sin(time * 2f + i) * 0.3f;
                var scale = 0.4f + (i % 4) * 0.2f;
                var transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(time + i)
                    * Matrix4x4.CreateTranslation(column - 7f, 0.5f + bob + row * 0.4f, row * 2f - 5f);
                // The casts keep these in byte range only while Shapes is small: red is 208 at i =
                // 74 but would wrap to 0 at i = 98.
                DrawShape(material, meshes[i % meshes.Length], transform, new Color((byte)(60 + i * 2), (byte)(200 - i), (byte)(90 + i), (byte)255));
            }

            Raylib.EndMode3D();
            DrawHud(font, time);
            if (frame + 1 == frames && options.ScreenshotPath is { } path && !DesktopApp.SaveScreenshot(path))
            {
                result = DesktopApp.ExitFailure;
            }

            var work = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (frame == 0)
            {
                // Nothing separates these stages here, so the three marks are set together: set-up
                // and first drawing count as renderers, and boot and first frame come out near 0.
                StartupClock.Renderers();
                StartupClock.Booted();
                StartupClock.FirstFrameDrawn();
            }

            Raylib.EndDrawing();
            if (frame == 0)
            {
                StartupClock.FirstFramePresented();
            }

            // Strictly greater, because the whole time seen at the warm-up limit still spans a
            // warm-up frame.
            if (frame > DesktopApp.WarmUpFrames)
            {
                statistics.Add(whole, work);
            }
        }

        DesktopApp.Report("Reference", statistics, frames, options.Multisampling, null);
        Raylib.UnloadFont(font);
        foreach (var mesh in meshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        return result;
    }

    private static void DrawShape(Material material, Mesh mesh, Matrix4x4 transform, Color color)
    {
        // Maps is a pointer, so this writes to storage shared by all copies of the material; the
        // colour has to be set before each draw.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        // System.Numerics keeps translation in the last row, raylib in the last column, hence the
        // transpose.
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(transform));
    }

    private static void DrawHud(Font font, float time)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var panel = new Color(20, 30, 60, 200);
        var accent = new Color(255, 200, 60, 255);
        Raylib.DrawRectangleRounded(new Rectangle(width * 0.25f, 20, width * 0.5f, 90), 0.4f, 12, panel);
        Raylib.DrawRectangleRounded(new Rectangle(20, 20, 150, 60), 0.4f, 12, panel);
        Raylib.DrawRectangleRounded(new Rectangle(width - 170, 20, 150, 60), 0.4f, 12, panel);
        Raylib.DrawRectangleRounded(new Rectangle(20, height - 140, width - 40, 120), 0.3f, 12, panel);
        // The factor swings between 0 and 1, so the bar starts half full at time 0.
        Raylib.DrawRectangleRounded(new Rectangle(40, height - 125, (width - 80) * (0.5f + 0.5f * MathF.Sin(time)), 20), 1f, 12, accent);
        for (var i = 0; i < 3; i++)
        {
            // At a width of 1280 the step is 400: boxes 390 wide start at 40, 440 and 840. Labels
            // 6 to 8 use the same step, 10 pixels further in.
            Raylib.DrawRectangleRounded(new Rectangle(40 + i * ((width - 80) / 3f), height - 90, (width - 80) / 3f - 10, 60), 0.5f, 12, new Color(60, 90, 160, 230));
        }

        var p = Positions;
        p[0] = new Vector2(width * 0.5f - 60, 30);
        p[1] = new Vector2(30, 35);
        p[2] = new Vector2(width - 160, 35);
        p[3] = new Vector2(width * 0.5f - 35, 140);
        p[4] = new Vector2(30, 100);
        p[5] = new Vector2(width - 160, 100);
        p[6] = new Vector2(50, height - 80);
        p[7] = new Vector2(50 + (width - 80) / 3f, height - 80);
        p[8] = new Vector2(50 + 2 * (width - 80) / 3f, height - 80);
        p[9] = new Vector2(width * 0.5f - 70, height - 180);
        for (var i = 0; i < Utf8Labels.Length; i++)
        {
            Raylib.DrawTextEx(font, (sbyte*)Utf8Labels[i], p[i], Sizes[i], 0f, Color.White);
        }
    }
}
