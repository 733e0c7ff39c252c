using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.UI;

/// <summary>Drives a toggle's animation through the animator's "on" parameter.</summary>
public class ToggleButtonAnimator : Component
{
    public const string OnParameter = "on";

    public Animator? animator;

    public void Animate(bool on) => animator?.SetBool(OnParameter, on);

    protected override void Awake()
    {
        if (animator is not null)
        {
            // A tab switched off while hidden keeps its pose for when it shows again.
            animator.KeepStateOnDisable = true;
        }
    }
}
