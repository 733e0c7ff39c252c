using OstrelVolley.Engine.Preferences;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The player's answer about reminder notifications, kept in the preferences store under
/// "notificationsEnabled" (1 allowed, 0 refused, absent not asked yet), and the reminders it
/// switches on and off through <see cref="Scheduler"/>. The notification dialog and the
/// settings toggle go through here.
/// </summary>
public static class NotificationChoice
{
    public const string notificationsEnabledKey = GameManagerDataCollectionState.notificationsEnabledKey;

    /// <summary>The platform's reminders; none where the platform has no notifications yet.</summary>
    public static IReminderScheduler? Scheduler { get; set; }

    public static bool GetSavedNotificationPermissionExists() => Preferences.HasKey(notificationsEnabledKey);

    /// <summary>Whether the stored answer is "allowed"; not asked counts as refused.</summary>
    public static bool GetSavedNotificationPermissionState() => Preferences.GetInt(notificationsEnabledKey, 0) == 1;

    /// <summary>Stores the answer and writes the store at once.</summary>
    public static void AcceptNotifications(bool value)
    {
        Preferences.SetInt(notificationsEnabledKey, value ? 1 : 0);
        Preferences.Save();
    }

    /// <summary>The player allowed reminders: store that and register the channel.</summary>
    public static void RegisterForNotifications()
    {
        AcceptNotifications(true);
        Scheduler?.RegisterChannel();
    }

    public static void ScheduleDefaultNotifications() => Scheduler?.ScheduleDefaultNotifications();

    public static void ClearAllNotifications() => Scheduler?.ClearAllNotifications();
}
