using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Rendering;

namespace OstrelVolley.Game.Players;

/// <summary>
/// One colour slot of a model built from shapes: a colour shared by every shape renderer
/// painted with it (a body, its arms and legs), set through a named colour parameter.
/// </summary>
public sealed class ModelMaterial
{
    /// <summary>The one colour parameter a shape material has.</summary>
    public const string ColorParameter = "_Color";

    public ModelMaterial(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }

    public Color Color { get; private set; }

    public List<ShapeRenderer> Renderers { get; } = new();

    /// <summary>Paints a renderer with this slot, now and on every later change.</summary>
    public ModelMaterial Add(ShapeRenderer renderer)
    {
        Renderers.Add(renderer);
        renderer.Color = Color;
        return this;
    }

    /// <summary>Sets the named colour parameter; false (and nothing changes) for any other name.</summary>
    public bool SetColor(string? parameterName, Color color)
    {
        if (!string.Equals(parameterName, ColorParameter, StringComparison.Ordinal))
        {
            return false;
        }

        Color = color;
        for (var i = 0; i < Renderers.Count; i++)
        {
            Renderers[i].Color = color;
        }

        return true;
    }
}
