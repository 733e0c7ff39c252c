namespace OstrelVolley.Game.UI;

/// <summary>The operating system's reminder notifications, as the notification choice drives them.</summary>
public interface IReminderScheduler
{
    /// <summary>Registers the game's notification channel.</summary>
    void RegisterChannel();

    /// <summary>Replaces every pending reminder by the default ones.</summary>
    void ScheduleDefaultNotifications();

    /// <summary>Cancels every reminder of the game, scheduled and shown.</summary>
    void ClearAllNotifications();
}
