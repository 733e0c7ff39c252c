using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>Stands in for the platform's reminders and records what the menus asked of them.</summary>
public sealed class RecordingReminders : IReminderScheduler
{
    public List<string> Calls { get; } = new();

    public void RegisterChannel() => Calls.Add("register");

    public void ScheduleDefaultNotifications() => Calls.Add("schedule");

    public void ClearAllNotifications() => Calls.Add("clear");
}
