/*
 * Stays hidden until "menuShowPushNotifDialog" arrives; either button then hides it, passes the
 * answer to the notification manager and broadcasts the outcome last, so listeners run with the
 * dialog already closed.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// Asks once whether the game may send reminders; the answer is stored and announced with
/// "menuPushNotifAuthorized" or "menuPushNotifDenied".
/// </summary>
public class PushNotifAuthDialog : Component
{
    public GameObject? dialogRoot;

    /// <summary>
    /// Kept so that OnDestroy removes the same delegate Awake added; null means Awake never ran.
    /// </summary>
    private Callback? onShow;

    /// <summary>
    /// Also false while a parent of the root is inactive.
    /// </summary>
    public bool IsShowing => IsAlive(dialogRoot) && dialogRoot!.ActiveInHierarchy;

    public void Show()
    {
        SetRoot(true);
        SoundEffectManager.Instance?.PlayPopupOpenSound();
    }

    public void OnYesButton()
    {
        SetRoot(false);
        LocalPushNotificationManager.RegisterForNotifications();
        LocalPushNotificationManager.Instance?.ScheduleDefaultNotifications();
        MessageSystem.Broadcast(MSMessages.menuPushNotifAuthorized);
    }

    public void OnNoButton()
    {
        SetRoot(false);
        LocalPushNotificationManager.Instance?.AcceptNotifications(false);
        MessageSystem.Broadcast(MSMessages.menuPushNotifDenied);
    }

    protected override void Awake()
    {
        // Hidden before listening starts, so a root left active does not show unasked.
        SetRoot(false);
        onShow = Show;
        MessageSystem.AddListener(MSMessages.menuShowPushNotifDialog, onShow);
    }

    protected override void OnDestroy()
    {
        if (onShow is not null)
        {
            MessageSystem.RemoveListener(MSMessages.menuShowPushNotifDialog, onShow);
        }
    }

    private void SetRoot(bool value)
    {
        // With no live root nothing is shown or hidden, but the buttons' answers still go out.
        if (IsAlive(dialogRoot))
        {
            dialogRoot!.SetActive(value);
        }
    }
}
