using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Rendering;

namespace OstrelVolley.Game.Players;

/// <summary>
/// The root of a character's visual model: where the ball is served from, the animation
/// driver, and the body renderer that takes the character's colour.
/// </summary>
public class CharacterModel : Component
{
    /// <summary>Where the ball is placed and struck when this character serves.</summary>
    public Transform? ballServeTransform;

    public CharacterAnimator? characterAnimator;

    /// <summary>The body whose material is tinted.</summary>
    public ShapeRenderer? mainRenderer;

    /// <summary>Index of the tinted material among the renderer's materials (<see cref="ModelMaterials"/>).</summary>
    public int colorMaterialIndex;

    public string colorParameterName = ModelMaterial.ColorParameter;

    /// <summary>Tints the body material; a missing renderer or an index out of range leaves the model as it is.</summary>
    public void SetColor(Color color)
    {
        if (mainRenderer is null || !mainRenderer.Alive)
        {
            return;
        }

        if (colorMaterialIndex < 0 || colorMaterialIndex >= ModelMaterials.GetMaterialCount(mainRenderer))
        {
            return;
        }

        ModelMaterials.SetColor(mainRenderer, colorMaterialIndex, colorParameterName, color);
    }
}
