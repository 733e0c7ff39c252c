/*
 * Compiles three GLSL programs that share one vertex stage, wraps each in a raylib material, and
 * feeds the light to the two that use it. The constructor loads the programs first, then looks up
 * their uniforms and builds the materials, so it needs a live OpenGL context. SetLight must run
 * before lit or soft shapes are drawn, and its values stay in the programs until the next call.
 * The materials own the shaders, and Dispose releases both through them.
 */
using Raylib_cs;

namespace OstrelVolley.Desktop;

/// <summary>
/// The programs shapes are drawn with: lit (one directional light, ambient, a faint highlight
/// and a faint fill from the eye, so round shapes read as 3D from any side; the outline of a
/// round shape fades over its last pixel), unlit (the flat colour), and soft (lit flat markings
/// whose rims fade over a pixel).
/// </summary>
public sealed class ShapeShaders : IDisposable
{
    /// <summary>
    /// The uniform names must match the lookups in the constructor. The light direction is the way
    /// the light travels and is not normalised here, so callers must pass a unit vector. Normals of
    /// back faces are flipped, which lights both sides of a surface. At the outline, facing 0
    /// leaves a quarter of the alpha, and full alpha is reached where facing equals 0.75 of its
    /// change per pixel. The fade shows only with alpha blending on, and best with what lies behind
    /// already drawn.
    /// </summary>
    private const string LitFragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toLight = -lightDirection;
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 toEye = normalize(viewPosition - fragPosition);
            vec3 halfway = normalize(toLight + toEye);
            float highlight = diffuse > 0.0 ? pow(max(dot(n, halfway), 0.0), 40.0) * 0.18 : 0.0;

            // A faint light from the eye, so sides turned away from the sun still read as shapes.
            float fill = max(dot(n, toEye), 0.0) * 0.2;
            vec3 rgb = colDiffuse.rgb * (ambientColor + lightColor * diffuse + vec3(fill)) + lightColor * highlight;

            // A round shape's outline is where it turns away from the eye: fade the last pixel
            // there into what lies behind (raylib blends by alpha), so outlines do not stair-step.
            // Flat faces barely change their facing across a pixel, so they stay solid.
            float facing = dot(n, toEye);
            float outline = clamp(facing / max(fwidth(facing), 1e-4) + 0.25, 0.0, 1.0);
            finalColor = vec4(min(rgb, vec3(1.0)), colDiffuse.a * outline);
        }
        """;

    // One vertex stage for all three. The shape's own unit-box coordinates travel along, so a soft
    // marking's fragment knows how far it is from the rim of its face, in pixels.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragLocal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLocal = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Local coordinates run to 0.5 at the rim, so q runs from 0 at the centre to 1. At x = 0.4, q
    /// is 0.8, and if x changes by 0.01 per pixel the rim is 0.2 / 0.02 = 10 pixels away. A rim
    /// distance of 0.25 pixel gives 0.75 of the alpha, and 0.5 or more gives all of it. There is no
    /// highlight or eye light, so this program needs no view position.
    /// </summary>
    private const string SoftFragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 fragLocal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 rgb = colDiffuse.rgb * (ambientColor + lightColor * diffuse);

            // Pixels to each face plane of the unit shape. The plane this fragment lies on is left
            // out (it is at the face, distance 0); a flat shape's own plane never changes, so its
            // distance is endless. The rim is the nearest of what remains.
            vec3 q = abs(fragLocal) * 2.0;
            vec3 toRim = (1.0 - q) / max(fwidth(fragLocal) * 2.0, vec3(1e-6));
            toRim = mix(toRim, vec3(1e9), step(0.999, q));
            float rim = min(toRim.x, min(toRim.y, toRim.z));
            finalColor = vec4(min(rgb, vec3(1.0)), colDiffuse.a * clamp(rim + 0.5, 0.0, 1.0));
        }
        """;

    /// <summary>
    /// Takes no light uniforms, which is why SetLight leaves this program alone.
    /// </summary>
    private const string UnlitFragmentSource = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;

    /// <summary>
    /// Uniform locations belong to one program, so Lit and Soft each need their own set even where
    /// the names are the same.
    /// </summary>
    private readonly int lightDirectionLocation;
    private readonly int lightColorLocation;
    private readonly int ambientColorLocation;
    private readonly int viewPositionLocation;
    private readonly int softLightDirectionLocation;
    private readonly int softLightColorLocation;
    private readonly int softAmbientColorLocation;

    public ShapeShaders()
    {
        Lit = Load(VertexSource, LitFragmentSource);
        Unlit = Load(VertexSource, UnlitFragmentSource);
        Soft = Load(VertexSource, SoftFragmentSource);
        softLightDirectionLocation = Raylib.GetShaderLocation(Soft, "lightDirection");
        softLightColorLocation = Raylib.GetShaderLocation(Soft, "lightColor");
        softAmbientColorLocation = Raylib.GetShaderLocation(Soft, "ambientColor");
        lightDirectionLocation = Raylib.GetShaderLocation(Lit, "lightDirection");
        lightColorLocation = Raylib.GetShaderLocation(Lit, "lightColor");
        ambientColorLocation = Raylib.GetShaderLocation(Lit, "ambientColor");
        viewPositionLocation = Raylib.GetShaderLocation(Lit, "viewPosition");

        // Each program gets its own default material, and with it its own map table, so a colour
        // set on one does not show on the others. Material is a struct, so the shader is set on a
        // local before the copy goes into the get-only property.
        var lit = Raylib.LoadMaterialDefault();
        lit.Shader = Lit;
        LitMaterial = lit;
        var unlit = Raylib.LoadMaterialDefault();
        unlit.Shader = Unlit;
        UnlitMaterial = unlit;
        var soft = Raylib.LoadMaterialDefault();
        soft.Shader = Soft;
        SoftMaterial = soft;
    }

    /// <summary>
    /// Released through SoftMaterial; unloading it separately would free the same program twice.
    /// </summary>
    public Shader Soft { get; }

    /// <summary>Lit markings whose rims fade over a pixel.</summary>
    public Material SoftMaterial { get; }

    public Shader Lit { get; }

    public Shader Unlit { get; }

    /// <summary>
    /// The struct is copied on each read, but the copies share one map table, so a colour written
    /// into its maps holds for later draws too.
    /// </summary>
    public Material LitMaterial { get; }

    public Material UnlitMaterial { get; }

    /// <summary>Light values in raylib's frame, set once per camera.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 viewPosition)
    {
        Raylib.SetShaderValue(Lit, lightDirectionLocation, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, lightColorLocation, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, ambientColorLocation, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, viewPositionLocation, viewPosition, ShaderUniformDataType.Vec3);
        // Soft markings get the same light as the lit shapes, so that they match the surface they
        // lie on.
        Raylib.SetShaderValue(Soft, softLightDirectionLocation, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Soft, softLightColorLocation, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Soft, softAmbientColorLocation, ambient, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        // Unloading a material frees its map table and its (non-default) shader.
        Raylib.UnloadMaterial(LitMaterial);
        Raylib.UnloadMaterial(UnlitMaterial);
        Raylib.UnloadMaterial(SoftMaterial);
    }

    /// <summary>
    /// Compiles and links one program and throws if raylib reports it invalid. It is unsafe because
    /// Locs is a raw pointer; writes through it also reach the struct copies held by the materials.
    /// </summary>
    private static unsafe Shader Load(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The shape shader did not compile; the OpenGL driver needs GLSL 3.30");
        }

        // Raylib finds these by their default names; make sure the model and normal matrices are bound.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        // DrawMesh fills the matrices through these slots; without them the lit programs would get
        // wrong positions and normals. Where the GLSL compiler drops an unused matrix, as it may
        // in the unlit program, the location is -1 and raylib skips it.
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        return shader;
    }
}
