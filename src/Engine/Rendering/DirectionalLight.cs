using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.Rendering;

/// <summary>
/// Sunlight: parallel rays along the object's forward axis, plus an ambient term that lights
/// the faces turned away from it. The first enabled one lights the scene.
/// </summary>
public sealed class DirectionalLight : Core.Component
{
    private RenderRegistry? registry;

    public static DirectionalLight? Main => RenderRegistry.Current.MainLight;

    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);

    public float Intensity { get; set; } = 1f;

    public Color AmbientColor { get; set; } = new(0.38f, 0.4f, 0.46f);

    /// <summary>The way the light travels (unit length): the object's forward axis.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable()
    {
        registry = RenderRegistry.Current;
        registry.Add(this);
    }

    protected internal override void OnDisable()
    {
        registry?.Remove(this);
        registry = null;
    }
}
