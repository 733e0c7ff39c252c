using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace OstrelVolley.Desktop.UI;

/// <summary>
/// The drawing steps both blurs are made of: the nine-tap Gaussian pass (<see cref="BlurMath"/>),
/// halving a picture into a smaller one, and drawing a picture without blending.
/// </summary>
public sealed class BlurPasses : IDisposable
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

    public BlurPasses()
    {
        shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        tapStepLocation = Raylib.GetShaderLocation(shader, "tapStep");
    }

    /// <summary>
    /// Draws a picture without blending: the off-screen pictures' alpha is lowered wherever
    /// something see-through was drawn into them, and must not let the black behind show.
    /// </summary>
    public static void DrawOpaque(Texture2D texture, Rectangle destination, RayColor tint)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), destination, Vector2.Zero, 0f, tint with { A = 255 });
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Scales a picture into a smaller one (bilinear: each halving averages 2x2 pixels).</summary>
    public static void Copy(RenderTexture2D from, RenderTexture2D to)
    {
        Raylib.BeginTextureMode(to);
        DrawOpaque(from.Texture, new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), RayColor.White);
        Raylib.EndTextureMode();
    }

    /// <summary>Blurs <paramref name="source"/> across into <paramref name="across"/>, then down into <paramref name="down"/> (which may be the source).</summary>
    public void Blur(RenderTexture2D source, RenderTexture2D across, RenderTexture2D down, float tapSpacing)
    {
        Pass(source, across, new Vector2(tapSpacing / across.Texture.Width, 0f));
        Pass(across, down, new Vector2(0f, tapSpacing / down.Texture.Height));
    }

    public void Dispose() => Raylib.UnloadShader(shader);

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
}
