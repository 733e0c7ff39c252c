using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// Fades, disables or lets pointer events through a whole subtree. Values multiply (alpha) or
/// combine with "and" (interactable, blocks raycasts) with the groups above, unless
/// <see cref="IgnoreParentGroups"/> starts afresh here. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Selectables below are interactable only while this is set.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Graphics below take part in hit tests only while this is set.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined effect of the groups on a transform and its ancestors.</summary>
    public static void Combine(Transform from, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = from; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup group && group.Enabled && group.Alive)
                {
                    alpha *= group.alpha;
                    interactable &= group.Interactable;
                    blocksRaycasts &= group.BlocksRaycasts;
                    if (group.IgnoreParentGroups)
                    {
                        return;
                    }
                }
            }
        }
    }
}
