using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Rendering;

namespace OstrelVolley.Game.Players;

/// <summary>
/// The materials of a renderer, for models built from shapes. The engine draws every shape in
/// one flat colour and has no materials; the game gives a model's main renderer an ordered
/// list of colour slots on the renderer's object, so a tint can address "material i" of it.
/// A renderer without this component has one material: its own colour.
/// </summary>
public sealed class ModelMaterials : Component
{
    public List<ModelMaterial> materials = new();

    /// <summary>Adds a slot and paints the given renderers with it.</summary>
    public ModelMaterial AddMaterial(string name, Color color, params ShapeRenderer[] renderers)
    {
        var material = new ModelMaterial(name, color);
        foreach (var renderer in renderers)
        {
            material.Add(renderer);
        }

        materials.Add(material);
        return material;
    }

    /// <summary>How many materials the renderer has (1 without a list).</summary>
    public static int GetMaterialCount(ShapeRenderer? renderer)
    {
        if (renderer is null)
        {
            return 0;
        }

        var list = renderer.GetComponent<ModelMaterials>();
        return list is null ? 1 : list.materials.Count;
    }

    /// <summary>
    /// Sets a colour parameter of material <paramref name="index"/> of the renderer. False
    /// when the index is out of range or the material has no such parameter.
    /// </summary>
    public static bool SetColor(ShapeRenderer? renderer, int index, string? parameterName, Color color)
    {
        if (renderer is null || index < 0 || index >= GetMaterialCount(renderer))
        {
            return false;
        }

        var list = renderer.GetComponent<ModelMaterials>();
        if (list is not null)
        {
            return list.materials[index].SetColor(parameterName, color);
        }

        if (!string.Equals(parameterName, ModelMaterial.ColorParameter, StringComparison.Ordinal))
        {
            return false;
        }

        renderer.Color = color;
        return true;
    }
}
