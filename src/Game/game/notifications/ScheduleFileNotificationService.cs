using System.Text.Json;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Storage;
using OstrelVolley.Engine.Timing;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The desktop's notifications: channels and pending reminders are kept in a JSON schedule file
/// in the persistent data folder. There is no background process: reminders that came due while
/// the game was closed are taken out at the next start for the game to show itself, and one that
/// comes due while the game runs is shown through <see cref="Notifier"/>, the desktop's
/// notification service. Where no service takes it, that is logged once and the reminder stays
/// in the schedule for the next start. File failures are logged once and otherwise ignored.
/// </summary>
public sealed class ScheduleFileNotificationService : ILocalNotificationService
{
    public const string FileName = "NotificationSchedule.json";

    public const string NoNotifierLine = "No desktop notification service answered; reminders stay scheduled and are shown in the game at its next start";

    /// <summary>Largest schedule read; a real one is a few kilobytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private readonly string? filePath;
    private bool failureReported;
    private bool readFailureReported;

    // The earliest fire time on file (UTC) as last read or written, so the per-frame check reads no file.
    private bool nextDueKnown;
    private DateTime? nextDueUtc;
    private bool notifierFailed;

    /// <summary>Keeps the schedule as <see cref="FileName"/> in the persistent data folder as it is when used.</summary>
    public ScheduleFileNotificationService()
    {
    }

    public ScheduleFileNotificationService(string filePath) => this.filePath = filePath;

    public string FilePath => filePath ?? Path.Combine(GamePaths.PersistentDataPath, FileName);

    /// <summary>The desktop's notification service for reminders due while the game runs; none keeps them for the next start.</summary>
    public IReminderNotifier? Notifier { get; set; }

    public void RegisterChannel(LocalNotificationChannel channel)
    {
        if (channel is null || string.IsNullOrEmpty(channel.id))
        {
            return;
        }

        var schedule = Read();
        schedule.channels.RemoveAll(c => c is null || c.id == channel.id);
        schedule.channels.Add(channel);
        Write(schedule);
    }

    public void SendNotification(LocalNotification notification)
    {
        if (notification is null)
        {
            return;
        }

        var schedule = Read();
        schedule.reminders.Add(notification);
        Write(schedule);
    }

    public void CancelAllNotifications()
    {
        var schedule = Read();
        if (schedule.reminders.Count == 0 && !File.Exists(FilePath))
        {
            return;
        }

        schedule.reminders.Clear();
        Write(schedule);
    }

    public List<LocalNotification> TakeDueNotifications()
    {
        var schedule = Read();
        var now = Clock.Current.UtcNow;
        var due = schedule.reminders.FindAll(r => r is null || r.fireTime.ToUniversalTime() <= now);
        if (due.Count == 0)
        {
            return due;
        }

        // Dropped before they are shown: a failing or hanging display must not show them again next time.
        schedule.reminders.RemoveAll(due.Contains);
        Write(schedule);
        due.RemoveAll(r => r is null);
        return due;
    }

    public void ShowDueNotifications()
    {
        var notifier = Notifier;
        if (notifier is null || notifierFailed)
        {
            return;
        }

        var now = Clock.Current.UtcNow;
        if (nextDueKnown && (nextDueUtc is null || now < nextDueUtc.Value))
        {
            return;
        }

        ShowDue(notifier, now);
    }

    // Apart from the per-frame check above, so its closure is only made when something is due.
    private void ShowDue(IReminderNotifier notifier, DateTime now)
    {
        var schedule = Read();
        var shown = 0;
        foreach (var reminder in schedule.reminders.FindAll(r => r is not null && r.fireTime.ToUniversalTime() <= now))
        {
            if (!TryShow(notifier, reminder, out var problem))
            {
                notifierFailed = true;
                Log.Warning(NoNotifierLine + " (" + problem + ")");
                break;
            }

            schedule.reminders.Remove(reminder);
            shown++;
        }

        if (shown > 0)
        {
            Write(schedule);
        }
    }

    /// <summary>The schedule on file; an empty one when there is none or it cannot be read.</summary>
    public NotificationSchedule Read()
    {
        var path = FilePath;
        try
        {
            // Bounded and never waiting: a pipe or a device in the file's place must not hold the start.
            var file = BoundedFileReader.Read(path, MaxFileBytes);
            if (file.Status == FileReadStatus.Missing)
            {
                return Remember(new NotificationSchedule());
            }

            if (file.Status != FileReadStatus.Read)
            {
                throw new IOException(file.Problem);
            }

            var json = file.Bytes.AsSpan();
            if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            {
                json = json[3..];
            }

            var schedule = JsonSerializer.Deserialize(json, NotificationJsonContext.Default.NotificationSchedule) ?? new NotificationSchedule();
            schedule.channels ??= new List<LocalNotificationChannel>();
            schedule.reminders ??= new List<LocalNotification>();
            readFailureReported = false;
            Remember(schedule);
            return schedule;
        }
        catch (Exception e)
        {
            // A damaged schedule only loses reminders; the next write replaces it.
            if (!readFailureReported)
            {
                readFailureReported = true;
                Log.Warning("Reminder schedule could not be read from " + path + ": " + e.Message);
            }

            return Remember(new NotificationSchedule());
        }
    }

    /// <summary>Replaced whole, so a cut-off write leaves the old schedule.</summary>
    private void Write(NotificationSchedule schedule)
    {
        var path = FilePath;
        try
        {
            AtomicFileWriter.WriteJson(path, schedule, NotificationJsonContext.Default.NotificationSchedule);
            failureReported = false;
            Remember(schedule);
        }
        catch (Exception e)
        {
            if (!failureReported)
            {
                failureReported = true;
                Log.Warning("Reminder schedule could not be written to " + path + ": " + e.Message);
            }
        }
    }

    private static bool TryShow(IReminderNotifier notifier, LocalNotification reminder, out string problem)
    {
        try
        {
            return notifier.Show(reminder, out problem);
        }
        catch (Exception e)
        {
            problem = e.Message;
            return false;
        }
    }

    private NotificationSchedule Remember(NotificationSchedule schedule)
    {
        nextDueKnown = true;
        nextDueUtc = null;
        foreach (var reminder in schedule.reminders)
        {
            if (reminder is null)
            {
                continue;
            }

            var at = reminder.fireTime.ToUniversalTime();
            if (nextDueUtc is null || at < nextDueUtc.Value)
            {
                nextDueUtc = at;
            }
        }

        return schedule;
    }
}
