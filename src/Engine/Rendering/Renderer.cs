using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Rendering;

/// <summary>
/// Something the desktop draws. It is listed in its world's <see cref="RenderRegistry"/> while
/// it is enabled on an active object; <see cref="Visible"/> hides it without leaving the list.
/// </summary>
public abstract class Renderer : Component
{
    private RenderRegistry? registry;

    /// <summary>Drawn only while true (and while enabled on an active object).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Layer of the owning object; cameras draw the layers of their culling mask.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>
    /// The owning object's local-to-world matrix (row-vector convention of System.Numerics:
    /// scale, then rotate, then translate), composed through the parents.
    /// </summary>
    public Matrix4x4 ObjectToWorldMatrix
    {
        get
        {
            var matrix = Matrix4x4.Identity;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                matrix *= Matrix4x4.CreateScale(t.LocalScale)
                    * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                    * Matrix4x4.CreateTranslation(t.LocalPosition);
            }

            return matrix;
        }
    }

    protected internal override void OnEnable()
    {
        registry = RenderRegistry.Current;
        Register(registry);
    }

    protected internal override void OnDisable()
    {
        if (registry is not null)
        {
            Unregister(registry);
            registry = null;
        }
    }

    private protected abstract void Register(RenderRegistry into);

    private protected abstract void Unregister(RenderRegistry from);
}
