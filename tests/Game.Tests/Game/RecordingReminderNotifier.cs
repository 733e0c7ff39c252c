using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.Game;

/// <summary>Stands in for the desktop's notification service: records what it was asked to show and answers as told.</summary>
public sealed class RecordingReminderNotifier : IReminderNotifier
{
    public List<LocalNotification> Shown { get; } = new();

    public int Calls { get; private set; }

    /// <summary>False: no notification service takes the reminder.</summary>
    public bool Answer { get; set; } = true;

    public bool Show(LocalNotification reminder, out string problem)
    {
        Calls++;
        problem = Answer ? string.Empty : "no service on the bus";
        if (Answer)
        {
            Shown.Add(reminder);
        }

        return Answer;
    }
}
