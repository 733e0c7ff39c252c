namespace OstrelVolley.Game.Game;

/// <summary>The player's choice about reminders, as the settings and the permission dialog change it.</summary>
public interface IReminderSettings
{
    bool GetSavedNotificationPermissionState();

    void AcceptNotifications(bool value);

    void ScheduleDefaultNotifications();
}
