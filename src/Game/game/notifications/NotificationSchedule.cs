using System.Text.Json.Serialization;

namespace OstrelVolley.Game.Game;

/// <summary>The desktop's schedule file: the registered channels and the reminders still to fire.</summary>
public sealed class NotificationSchedule
{
    [JsonInclude]
    public List<LocalNotificationChannel> channels = new();

    [JsonInclude]
    public List<LocalNotification> reminders = new();
}
