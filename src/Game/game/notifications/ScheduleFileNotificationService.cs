using System.Text.Json;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Storage;
using OstrelVolley.Engine.Timing;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The desktop's notifications: channels and pending reminders are kept in a JSON schedule file
/// in the persistent data folder. There is no background process, so reminders that came due
/// while the game was closed are shown at the next start through <see cref="Notifier"/> (where
/// the desktop has one) and removed. File failures are logged once and otherwise ignored.
/// </summary>
public sealed class ScheduleFileNotificationService : ILocalNotificationService
{
    public const string FileName = "NotificationSchedule.json";

    /// <summary>Largest schedule read; a real one is a few kilobytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    private readonly string? filePath;
    private bool failureReported;
    private bool readFailureReported;

    /// <summary>Keeps the schedule as <see cref="FileName"/> in the persistent data folder as it is when used.</summary>
    public ScheduleFileNotificationService()
    {
    }

    public ScheduleFileNotificationService(string filePath) => this.filePath = filePath;

    public string FilePath => filePath ?? Path.Combine(GamePaths.PersistentDataPath, FileName);

    /// <summary>
    /// Shows one due reminder on the desktop. The desktop sets it where a notifier exists (for
    /// example by starting notify-send with the title and text as separate arguments, never through
    /// a shell); without one, due reminders are only dropped.
    /// </summary>
    public Action<LocalNotification>? Notifier { get; set; }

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

    public void ShowDueNotifications()
    {
        var schedule = Read();
        var now = Clock.Current.UtcNow;
        var due = schedule.reminders.FindAll(r => r is null || r.fireTime.ToUniversalTime() <= now);
        if (due.Count == 0)
        {
            return;
        }

        // Dropped before they are shown: a notifier that fails or hangs must not show them again next time.
        schedule.reminders.RemoveAll(due.Contains);
        Write(schedule);

        foreach (var reminder in due)
        {
            if (reminder is null)
            {
                continue;
            }

            var notifier = Notifier;
            if (notifier is null)
            {
                continue;
            }

            try
            {
                notifier(reminder);
            }
            catch (Exception e)
            {
                Log.Warning("Reminder could not be shown: " + e.Message);
            }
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
                return new NotificationSchedule();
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

            var schedule = JsonSerializer.Deserialize<NotificationSchedule>(json, JsonOptions) ?? new NotificationSchedule();
            schedule.channels ??= new List<LocalNotificationChannel>();
            schedule.reminders ??= new List<LocalNotification>();
            readFailureReported = false;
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

            return new NotificationSchedule();
        }
    }

    /// <summary>Replaced whole, so a cut-off write leaves the old schedule.</summary>
    private void Write(NotificationSchedule schedule)
    {
        var path = FilePath;
        try
        {
            AtomicFileWriter.Write(path, stream => JsonSerializer.Serialize(stream, schedule, JsonOptions));
            failureReported = false;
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
}
