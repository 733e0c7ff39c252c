using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>Stands in for the platform's notifications and records what the game asked of them.</summary>
public sealed class RecordingNotifications : ILocalNotificationService
{
    public List<string> Calls { get; } = new();

    public void RegisterChannel(LocalNotificationChannel channel) => Calls.Add("channel " + channel.id);

    public void SendNotification(LocalNotification notification) => Calls.Add("send");

    public void CancelAllNotifications() => Calls.Add("cancel");

    public List<LocalNotification> TakeDueNotifications() => new();

    public void ShowDueNotifications()
    {
    }
}
