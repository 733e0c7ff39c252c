using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// Asks once whether the game may send reminders; the answer is stored and announced with
/// "menuPushNotifAuthorized" or "menuPushNotifDenied".
/// </summary>
public class PushNotifAuthDialog : StartupDialog, IKeyDialog
{
    protected override string ShowMessage => MSMessages.menuShowPushNotifDialog;

    public void OnEnterKey() => OnYesButton();

    /// <summary>Back declines, as No does.</summary>
    public void OnBackKey() => OnNoButton();

    public void OnYesButton()
    {
        SetRoot(false);
        LocalPushNotificationManager.RegisterForNotifications();
        Services.Reminders?.ScheduleDefaultNotifications();
        MessageSystem.Broadcast(MSMessages.menuPushNotifAuthorized);
    }

    public void OnNoButton()
    {
        SetRoot(false);
        Services.Reminders?.AcceptNotifications(false);
        MessageSystem.Broadcast(MSMessages.menuPushNotifDenied);
    }
}
