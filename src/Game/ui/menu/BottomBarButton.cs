using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// A tab of the main menu's bottom bar: a toggle of the tab group, an animator that raises the
/// tab while it is on, and a badge. Pressing a tab that is already on raises its value-changed
/// event again, so a tab whose panel was left without switching tabs (the level select keeps
/// the home tab on) still opens its panel.
/// </summary>
public class BottomBarButton : Component, IPointerDownHandler, IPointerClickHandler
{
    public const string OnParameter = "on";

    public Toggle? toggle;
    public Animator? animator;
    public GameObject? notificationRoot;

    private bool wasOnAtPress;

    public void SetNotification(bool value)
    {
        if (IsAlive(notificationRoot))
        {
            notificationRoot!.SetActive(value);
        }
    }

    public void Animate(bool on) => animator?.SetBool(OnParameter, on);

    public void OnPointerDown(PointerEventData eventData) => wasOnAtPress = toggle is not null && toggle.IsOn;

    public void OnPointerClick(PointerEventData eventData)
    {
        // The toggle on this object handles the click itself; a press on an "on" toggle of a
        // group that keeps one on changes nothing there and would otherwise be lost.
        if (wasOnAtPress && toggle is not null && toggle.IsOn && toggle.IsActiveAndEnabled && toggle.IsInteractable())
        {
            toggle.OnValueChanged.Invoke(true);
        }

        wasOnAtPress = false;
    }

    protected override void Awake()
    {
        if (animator is not null)
        {
            // A tab hidden with its bar keeps its pose for when the bar shows again.
            animator.KeepStateOnDisable = true;
        }
    }
}
