using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Tutorial;

/// <summary>Holds the tutorial's end panel, which the match HUD opens when the tutorial is finished.</summary>
public class TutorialContentPanel : Component
{
    public const string idleAnimationName = "ResultPanelIdle";

    /// <summary>The end panel's animator; its object is shown and hidden.</summary>
    public Animator? endPanelAnimator;

    public bool IsEndPanelShown => IsAlive(endPanelAnimator) && endPanelAnimator!.GameObject.ActiveSelf;

    public void HideEndPanel()
    {
        if (IsAlive(endPanelAnimator))
        {
            endPanelAnimator!.GameObject.SetActive(false);
        }
    }

    public void ShowEndPanel()
    {
        if (!IsAlive(endPanelAnimator))
        {
            return;
        }

        endPanelAnimator!.GameObject.SetActive(true);
        endPanelAnimator.Play(idleAnimationName, 0, 0f);
    }

    protected override void Start() => HideEndPanel();
}
