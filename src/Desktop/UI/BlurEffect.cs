using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace OstrelVolley.Desktop.UI;

/// <summary>
/// The background blur: on frames with a blurring image the scene (and the interface drawn
/// before that image) goes into an off-screen picture instead of the window; at the image the
/// picture is reduced and blurred (<see cref="BlurMath"/>) and the blurred part under the image's
/// rect is drawn back over it, tinted by the image's colour; at the end the picture is copied
/// to the window. Render targets are made on first use and remade when the window size changes.
/// </summary>
public sealed class BlurEffect : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 tapStep;
        out vec4 finalColor;
        const float weights[5] = float[](0.2270270270, 0.1945945946, 0.1216216216, 0.0540540541, 0.0162162162);
        void main()
        {
            vec3 sum = texture(texture0, fragTexCoord).rgb * weights[0];
            for (int i = 1; i < 5; i++)
            {
                sum += texture(texture0, fragTexCoord + tapStep * float(i)).rgb * weights[i];
                sum += texture(texture0, fragTexCoord - tapStep * float(i)).rgb * weights[i];
            }

            finalColor = vec4(sum, 1.0) * fragColor * colDiffuse;
        }
        """;

    private readonly Shader shader;
    private readonly int tapStepLocation;
    private readonly RenderTexture2D?[] reduced = new RenderTexture2D?[5];
    private readonly RenderTexture2D?[] spare = new RenderTexture2D?[5];
    private RenderTexture2D? scene;
    private int width;
    private int height;
    private int coverLevel;
    private float coverRadius;

    public BlurEffect()
    {
        shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        tapStepLocation = Raylib.GetShaderLocation(shader, "tapStep");
    }

    /// <summary>True between <see cref="BeginScene"/> and <see cref="Present"/>.</summary>
    public bool Active { get; private set; }

    /// <summary>True between <see cref="BeginCoveredScene"/> and <see cref="DrawCovered"/>.</summary>
    public bool Covering { get; private set; }

    /// <summary>How much smaller the covered scene's picture is than the window (1, 2, 4...).</summary>
    public int CoverFactor { get; private set; } = 1;

    /// <summary>The pixel size of the picture the covered scene is drawn into.</summary>
    public (int Width, int Height) CoverSize { get; private set; }

    /// <summary>
    /// For a blur over the whole window, nothing sharp behind it is ever seen: the scene (and
    /// what is drawn before the blur) goes straight into the reduced picture the blur needs,
    /// which is much cheaper than drawing it at full size first.
    /// </summary>
    public void BeginCoveredScene(int renderWidth, int renderHeight, float radiusPixels)
    {
        Resize(renderWidth, renderHeight);
        var factor = BlurMath.Downsample(radiusPixels);
        var level = 0;
        while ((1 << level) < factor)
        {
            level++;
        }

        var target = Target(level, spare: false);
        CoverFactor = factor;
        coverLevel = level;
        coverRadius = radiusPixels;
        CoverSize = (target.Texture.Width, target.Texture.Height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(RayColor.Black);
        Covering = true;
    }

    /// <summary>Blurs the covered picture and draws it over the whole window, multiplied by the colour.</summary>
    public void DrawCovered(int screenWidth, int screenHeight, RayColor tint)
    {
        if (!Covering)
        {
            return;
        }

        Raylib.EndTextureMode();
        Covering = false;
        var picture = Target(coverLevel, spare: false);
        var step = BlurMath.TapSpacing(coverRadius, CoverFactor);
        if (step > 0.01f)
        {
            var across = Target(coverLevel, spare: true);
            Pass(picture, across, new Vector2(step / across.Texture.Width, 0f));
            Pass(across, picture, new Vector2(0f, step / picture.Texture.Height));
        }

        var t = picture.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, tint with { A = 255 });
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Sends what follows to the off-screen picture, cleared to black.</summary>
    public void BeginScene(int renderWidth, int renderHeight)
    {
        Resize(renderWidth, renderHeight);
        scene ??= Load(width, height);

        Raylib.BeginTextureMode(scene.Value);
        Raylib.ClearBackground(RayColor.Black);
        Active = true;
    }

    /// <summary>
    /// Blurs what has been drawn so far and draws the blurred picture into a rect of it
    /// (pixels, top-left origin), multiplied by the colour.
    /// </summary>
    public void DrawBlurred(float radiusPixels, Rectangle rect, RayColor tint)
    {
        if (!Active || scene is null)
        {
            return;
        }

        Raylib.EndTextureMode();
        var source = scene.Value;
        var factor = BlurMath.Downsample(radiusPixels);
        var level = 0;
        while ((1 << level) < factor)
        {
            level++;
            var target = Target(level, spare: false);
            Copy(source, target);
            source = target;
        }

        var step = BlurMath.TapSpacing(radiusPixels, factor);
        var blurred = source;
        if (step > 0.01f)
        {
            var across = Target(level, spare: true);
            Pass(source, across, new Vector2(step / across.Texture.Width, 0f));
            var down = Target(level, spare: false);
            Pass(across, down, new Vector2(0f, step / down.Texture.Height));
            blurred = down;
        }

        Raylib.BeginTextureMode(scene.Value);
        var sx = blurred.Texture.Width / (float)width;
        var sy = blurred.Texture.Height / (float)height;
        var from = new Rectangle(rect.X * sx, blurred.Texture.Height - (rect.Y + rect.Height) * sy, rect.Width * sx, -rect.Height * sy);
        Raylib.DrawTexturePro(blurred.Texture, from, rect, Vector2.Zero, 0f, tint);
    }

    /// <summary>Copies the off-screen picture to the window and draws to the window again.</summary>
    public void Present(int screenWidth, int screenHeight)
    {
        if (!Active || scene is null)
        {
            return;
        }

        Raylib.EndTextureMode();
        Active = false;
        var texture = scene.Value.Texture;
        DrawOpaque(texture, new Rectangle(0, 0, screenWidth, screenHeight));
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(shader);
    }

    private void Resize(int renderWidth, int renderHeight)
    {
        if (renderWidth != width || renderHeight != height)
        {
            Release();
            width = renderWidth;
            height = renderHeight;
        }
    }

    private static RenderTexture2D Load(int w, int h)
    {
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    /// <summary>
    /// Draws a picture without blending: the off-screen pictures' alpha is lowered wherever
    /// something see-through was drawn into them, and must not let the black behind show.
    /// </summary>
    private static void DrawOpaque(Texture2D texture, Rectangle destination)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), destination, Vector2.Zero, 0f, RayColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static void Copy(RenderTexture2D from, RenderTexture2D to)
    {
        Raylib.BeginTextureMode(to);
        DrawOpaque(from.Texture, new Rectangle(0, 0, to.Texture.Width, to.Texture.Height));
        Raylib.EndTextureMode();
    }

    private void Pass(RenderTexture2D from, RenderTexture2D to, Vector2 step)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, tapStepLocation, step, ShaderUniformDataType.Vec2);
        var t = from.Texture;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0f, RayColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>A picture reduced by 2^level (level 0: full size, apart from the scene itself).</summary>
    private RenderTexture2D Target(int level, bool spare)
    {
        var list = spare ? this.spare : reduced;
        if (list[level] is { } existing)
        {
            return existing;
        }

        var (w, h) = BlurMath.ReducedSize(width, height, 1 << level);
        var target = Load(w, h);
        list[level] = target;
        return target;
    }

    private void Release()
    {
        if (scene is { } s)
        {
            Raylib.UnloadRenderTexture(s);
            scene = null;
        }

        for (var i = 0; i < reduced.Length; i++)
        {
            if (reduced[i] is { } r)
            {
                Raylib.UnloadRenderTexture(r);
                reduced[i] = null;
            }

            if (spare[i] is { } p)
            {
                Raylib.UnloadRenderTexture(p);
                spare[i] = null;
            }
        }

    }
}
