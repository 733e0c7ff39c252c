using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace OstrelVolley.Desktop;

/// <summary>
/// Smooths the 3D scene's jagged edges after it is drawn: the scene goes into an off-screen
/// picture, which is copied to the window through a fast approximate anti-aliasing filter (luma
/// edges found from four diagonal taps, then blended along the edge with two or four more).
/// Flat areas leave after the first five taps, so the pass costs little where nothing is edged.
/// Frames whose interface blurs the scene already draw it off-screen and go without.
/// </summary>
public sealed class SceneAntialiasing : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            float lNW = luma(texture(texture0, uv + vec2(-0.5, -0.5) * texel).rgb);
            float lNE = luma(texture(texture0, uv + vec2(0.5, -0.5) * texel).rgb);
            float lSW = luma(texture(texture0, uv + vec2(-0.5, 0.5) * texel).rgb);
            float lSE = luma(texture(texture0, uv + vec2(0.5, 0.5) * texel).rgb);
            float lM = luma(m);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(0.04, lMax * 0.125))
            {
                finalColor = vec4(m, 1.0);
                return;
            }

            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int texelLocation;
    private RenderTexture2D? target;
    private int width;
    private int height;

    public SceneAntialiasing()
    {
        shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        texelLocation = Raylib.GetShaderLocation(shader, "texel");
    }

    /// <summary>True between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public bool Active { get; private set; }

    /// <summary>What is drawn from here on goes to the off-screen picture of the render size.</summary>
    public void Begin(int renderWidth, int renderHeight)
    {
        if (target is null || renderWidth != width || renderHeight != height)
        {
            Release();
            width = Math.Max(1, renderWidth);
            height = Math.Max(1, renderHeight);
            var made = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(made.Texture, TextureWrap.Clamp);
            target = made;
        }

        Raylib.BeginTextureMode(target.Value);
        Raylib.ClearBackground(RayColor.Black);
        Active = true;
    }

    /// <summary>Back to the window, with the filtered picture over all of it.</summary>
    public void End(int screenWidth, int screenHeight)
    {
        if (!Active || target is not { } picture)
        {
            return;
        }

        Raylib.EndTextureMode();
        Active = false;
        var texture = picture.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, texelLocation, new Vector2(1f / texture.Width, 1f / texture.Height), ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, RayColor.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(shader);
    }

    private void Release()
    {
        if (target is { } t)
        {
            Raylib.UnloadRenderTexture(t);
            target = null;
        }
    }
}
