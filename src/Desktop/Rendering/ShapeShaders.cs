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
    // Without its version line: the box variant puts a define after it.
    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec3 fragLocalNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform mat4 matNormal;
        out vec4 finalColor;

        vec3 shade(vec3 n, vec3 toEye)
        {
            vec3 toLight = -lightDirection;
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 halfway = normalize(toLight + toEye);
            float highlight = diffuse > 0.0 ? pow(max(dot(n, halfway), 0.0), 40.0) * 0.18 : 0.0;

            // A faint light from the eye, so sides turned away from the sun still read as shapes.
            float fill = max(dot(n, toEye), 0.0) * 0.2;
            return min(colDiffuse.rgb * (ambientColor + lightColor * diffuse + vec3(fill)) + lightColor * highlight, vec3(1.0));
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toEye = normalize(viewPosition - fragPosition);
            vec3 rgb = shade(n, toEye);
        #ifdef BOX_SEAMS
            // Where two seen faces of a box meet, the pixels on the seam take their share of the
            // other face's shade, so the crease does not stair-step. Pixels to the face's rims
            // come from the unit-box coordinates; the face's own axis is left out.
            vec3 rate = sqrt(dFdx(fragLocal) * dFdx(fragLocal) + dFdy(fragLocal) * dFdy(fragLocal));
            vec3 toRim = (0.5 - abs(fragLocal)) / max(rate, vec3(1e-6));
            vec3 share = clamp(0.5 - toRim, 0.0, 0.5) * (1.0 - abs(fragLocalNormal));
            if (share.x + share.y + share.z > 0.0)
            {
                vec3 side = sign(fragLocal);
                mat3 toWorld = mat3(matNormal);
                vec3 mixed = rgb;
                for (int axis = 0; axis < 3; axis++)
                {
                    if (share[axis] <= 0.0) continue;
                    vec3 other = toWorld[axis] * side[axis];
                    // Only a face turned to the eye: an outline is smoothed outside the box.
                    if (dot(other, viewPosition - fragPosition) <= 0.0) continue;
                    mixed += (shade(normalize(other), toEye) - rgb) * share[axis];
                }

                rgb = mixed;
            }
        #endif

            // A round shape's outline is where it turns away from the eye: fade the last pixel
            // there into what lies behind (raylib blends by alpha), so outlines do not stair-step.
            // Flat faces barely change their facing across a pixel, so they stay solid.
            float facing = dot(n, toEye);
            float outline = clamp(facing / max(fwidth(facing), 1e-4) + 0.25, 0.0, 1.0);
            finalColor = vec4(rgb, colDiffuse.a * outline);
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
        out vec3 fragLocalNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLocal = vertexPosition;
            fragLocalNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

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

    private const string UnlitFragmentSource = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;

    private readonly LightLocations litLight;
    private readonly LightLocations boxLight;
    private readonly LightLocations softLight;

    public ShapeShaders()
    {
        Lit = Load(VertexSource, "#version 330\n" + LitFragmentBody);
        LitBox = Load(VertexSource, "#version 330\n#define BOX_SEAMS\n" + LitFragmentBody);
        Unlit = Load(VertexSource, UnlitFragmentSource);
        Soft = Load(VertexSource, SoftFragmentSource);
        litLight = new LightLocations(Lit);
        boxLight = new LightLocations(LitBox);
        softLight = new LightLocations(Soft);
        LitMaterial = MaterialOf(Lit);
        LitBoxMaterial = MaterialOf(LitBox);
        UnlitMaterial = MaterialOf(Unlit);
        SoftMaterial = MaterialOf(Soft);
    }

    public Shader Soft { get; }

    /// <summary>Lit markings whose rims fade over a pixel.</summary>
    public Material SoftMaterial { get; }

    public Shader Lit { get; }

    /// <summary>Lit, and the seams between a box's seen faces blend over their last pixel.</summary>
    public Shader LitBox { get; }

    public Shader Unlit { get; }

    public Material LitMaterial { get; }

    public Material LitBoxMaterial { get; }

    public Material UnlitMaterial { get; }

    /// <summary>Light values in raylib's frame, set once per camera.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 viewPosition)
    {
        litLight.Set(Lit, direction, color, ambient, viewPosition);
        boxLight.Set(LitBox, direction, color, ambient, viewPosition);
        softLight.Set(Soft, direction, color, ambient, viewPosition);
    }

    public void Dispose()
    {
        // Unloading a material frees its map table and its (non-default) shader.
        Raylib.UnloadMaterial(LitMaterial);
        Raylib.UnloadMaterial(LitBoxMaterial);
        Raylib.UnloadMaterial(UnlitMaterial);
        Raylib.UnloadMaterial(SoftMaterial);
    }

    private static Material MaterialOf(Shader shader)
    {
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    private static unsafe Shader Load(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The shape shader did not compile; the OpenGL driver needs GLSL 3.30");
        }

        // Raylib finds these by their default names; make sure the model and normal matrices are bound.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        return shader;
    }

    /// <summary>Where a program keeps the light's uniforms; a program without one gets -1 there, which raylib skips.</summary>
    private readonly struct LightLocations(Shader shader)
    {
        private readonly int direction = Raylib.GetShaderLocation(shader, "lightDirection");
        private readonly int color = Raylib.GetShaderLocation(shader, "lightColor");
        private readonly int ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        private readonly int viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");

        public void Set(Shader shader, Vector3 lightDirection, Vector3 lightColor, Vector3 ambientColor, Vector3 eye)
        {
            Raylib.SetShaderValue(shader, direction, lightDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, color, lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, ambient, ambientColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, viewPosition, eye, ShaderUniformDataType.Vec3);
        }
    }
}
