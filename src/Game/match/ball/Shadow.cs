using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Rendering;

namespace OstrelVolley.Game.Match;

/// <summary>
/// A blob shadow on the ground under its owner, fading and shrinking with the owner's height.
/// Placed after every frame update so it follows where the owner ended up.
/// </summary>
public class Shadow : Component
{
    public Transform? shadowOwner;

    /// <summary>Drawn flat in the shadow's local x and y; its colour's alpha is driven here.</summary>
    public ShapeRenderer? meshRenderer;

    /// <summary>Height of the owner above the ground to shadow alpha.</summary>
    public AnimationCurve distanceAlphaCurve = new();

    /// <summary>Height of the owner above the ground to the shadow's local x and y scale.</summary>
    public AnimationCurve distanceScaleCurve = new();

    /// <summary>Layers of the ground the shadow falls on.</summary>
    public int solidLayers;

    public float rayDistance = 20f;

    /// <summary>Lift above the ground so the shadow does not flicker into it.</summary>
    public float yOffset = 0.1f;

    protected override void LateUpdate()
    {
        if (!IsAlive(shadowOwner))
        {
            return;
        }

        if (!Physics.Raycast(shadowOwner!.Position, -Vector3.UnitY, out var hit, rayDistance, solidLayers))
        {
            if (IsAlive(meshRenderer))
            {
                meshRenderer!.Visible = false;
            }

            return;
        }

        var distance = hit.Distance;
        if (IsAlive(meshRenderer))
        {
            meshRenderer!.Visible = true;
            meshRenderer.Color = meshRenderer.Color.WithAlpha(distanceAlphaCurve.Evaluate(distance));
        }

        var scale = distanceScaleCurve.Evaluate(distance);
        var local = Transform.LocalScale;
        Transform.LocalScale = new Vector3(scale, scale, local.Z);
        Transform.Position = hit.Point + new Vector3(0f, yOffset, 0f);
    }
}
