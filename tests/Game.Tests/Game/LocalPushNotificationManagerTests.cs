/*
 * These tests drive LocalPushNotificationManager against a manual clock, in-memory preferences and
 * a schedule file in a temporary folder. Start creates a manager and runs one frame; the tests
 * then read the file back through the service to see which reminders were written. Moving the
 * clock and running frames makes reminders fall due, and they end up with the recording desktop
 * notifier or, after a restart, in the missed list filled by a message listener. Much of this
 * hangs on static services, so the constructor replaces them and Dispose puts defaults back.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Engine.Timing;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Tests.Hosting;

namespace OstrelVolley.Game.Tests.Game;

public sealed class LocalPushNotificationManagerTests : IDisposable
{
    /// <summary>
    /// Holds 1 for allowed and 0 for refused; a missing key means the player has not been asked.
    /// </summary>
    private const string Key = "notificationsEnabled";

    private readonly HeadlessHost host;
    private readonly CapturingLogSink log = new();
    /// <summary>
    /// Built from local time and converted to UTC, because the expected fire times are local. The
    /// start is 14:30 on 12 June, inside the waking hours, so the plain cases are not moved: 10, 20
    /// and 30 days later are 22 June, 2 July and 12 July.
    /// </summary>
    private readonly ManualClock clock = new(Local(2024, 6, 12, 14, 30).ToUniversalTime());
    private readonly PreferencesStore preferences = PreferencesStore.InMemory();
    /// <summary>
    /// The process id keeps test runs in parallel processes out of each other's files. The folder
    /// is not created here, so a test can assert that no schedule file was ever written.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ostrel-reminders-" + Environment.ProcessId);
    private readonly ScheduleFileNotificationService service;
    private readonly RecordingReminderNotifier desktop = new();
    /// <summary>
    /// Collects what the menu is told to show, in order, which keeps in-game notices apart from
    /// those sent to the desktop.
    /// </summary>
    private readonly List<(string Title, string Text)> missed = new();

    public LocalPushNotificationManagerTests()
    {
        // The resets come first: the service and the listener set up below would otherwise be
        // exposed to them.
        MessageSystem.Reset();
        GameServices.Reset();
        host = new HeadlessHost();
        Log.SetSinks(log);
        Clock.Current = clock;
        Preferences.Current = preferences;
        // A static flag that survives from test to test, so it is cleared here and again in
        // Dispose.
        LocalPushNotificationManager.registerCheckDoneThisSession = false;
        service = new ScheduleFileNotificationService(Path.Combine(folder, ScheduleFileNotificationService.FileName)) { Notifier = desktop };
        GameServices.LocalNotifications = service;
        MessageSystem.AddListener<string, string>(MSMessages.menuShowMissedReminder, (title, text) => missed.Add((title, text)));
    }

    public void Dispose()
    {
        World.Reset();
        MessageSystem.Reset();
        GameServices.Reset();
        Clock.Current = new SystemClock();
        Preferences.Current = PreferencesStore.InMemory();
        LocalPushNotificationManager.registerCheckDoneThisSession = false;
        Log.SetSinks(new ConsoleLogSink());
        // Tests that write no schedule leave no folder, and Delete would throw for a missing one.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("a byte-order mark")]
    [InlineData("a named pipe")]
    [InlineData("a folder")]
    public void AScheduleFileAnEditorOrTheDiskLeftOddIsReadWithoutWaiting(string odd)
    {
        // A subfolder of its own keeps the odd file away from the shared service's path, while
        // Dispose still removes it with the rest.
        var path = Path.Combine(folder, "odd", ScheduleFileNotificationService.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var odds = new ScheduleFileNotificationService(path);
        switch (odd)
        {
            case "a byte-order mark":
                // Registering a channel writes the file, which gives valid content to put the mark
                // in front of.
                odds.RegisterChannel(new LocalNotificationChannel { id = "reminders" });
                // EF BB BF is the UTF-8 byte-order mark, which some editors put at the start of a
                // text file.
                File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(path)]);
                break;
            case "a named pipe":
                // Opening a pipe for reading normally blocks until someone opens it for writing.
                // Nobody does here, so a Read that simply opened the path would hang the test.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                }

                break;
            default:
                // Puts a directory where the file is expected.
                Directory.CreateDirectory(path);
                break;
        }

        var schedule = odds.Read();

        // Only the marked file holds usable content; the pipe and the folder must give an empty
        // schedule instead of an exception.
        Assert.Equal(odd == "a byte-order mark" ? new[] { "reminders" } : Array.Empty<string>(), schedule.channels.Select(c => c.id));
    }

    [Fact]
    public void AStartWithRemindersAllowedRegistersTheChannelAndSchedulesTheThreeReminders()
    {
        preferences.SetInt(Key, 1);

        Start();

        var schedule = service.Read();
        var channel = Assert.Single(schedule.channels);
        Assert.Equal(("ostrelLocalNotifs", "Default Channel", "Generic notifications", 3), (channel.id, channel.name, channel.description, channel.importance));
        // With the clock at 14:30 nothing is shifted, so the times are the start plus 10, 20 and
        // 30 days to the minute.
        Assert.Equal(new[] { Local(2024, 6, 22, 14, 30), Local(2024, 7, 2, 14, 30), Local(2024, 7, 12, 14, 30) }, schedule.reminders.Select(r => r.fireTime));
        Assert.All(schedule.reminders, r =>
            Assert.Equal(("Ostrel Volley", "New update available!", "small_icon_0", "large_icon_1", "ostrelLocalNotifs"), (r.title, r.text, r.smallIcon, r.largeIcon, r.channel)));
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// Only the hour and the day move; the minutes stay. 23:40 becomes 08:40 a day later, 05:15
    /// becomes 08:15 on the same day, and 07:59 becomes 08:59. 22:59 is the late edge and stays as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData(23, 40, 1, 8, 40)]
    [InlineData(5, 15, 0, 8, 15)]
    [InlineData(0, 5, 0, 8, 5)]
    [InlineData(7, 59, 0, 8, 59)]
    [InlineData(14, 30, 0, 14, 30)]
    [InlineData(22, 59, 0, 22, 59)]
    public void RemindersAreMovedIntoTheWakingHours(int hour, int minute, int extraDays, int firesHour, int firesMinute)
    {
        preferences.SetInt(Key, 1);
        clock.UtcNow = Local(2024, 6, 12, hour, minute).ToUniversalTime();

        Start();

        // The shift is added to each reminder: for 23:40 the first fires after 10 + 1 days, on 23
        // June at 08:40.
        var expected = new[] { 10, 20, 30 }.Select(days => Local(2024, 6, 12, firesHour, firesMinute).AddDays(days + extraDays));
        Assert.Equal(expected, service.Read().reminders.Select(r => r.fireTime));
    }

    [Fact]
    public void TheLateEveningMovesToEightTheNextMorningWhateverTheMorningLimit()
    {
        // Limits other than the defaults tell apart which rule uses which number.
        var manager = Start(m =>
        {
            m.notificationTimeLimitMorning = 9;
            m.notificationTimeLimitEvening = 20;
        });

        // 21:15 is past the limit of 20 and goes to 08:15 the next day, though the morning limit
        // is 9. The limit does apply to an early time: 08:15 becomes 09:15 on the same day. 20:45
        // stays, because its hour is still 20.
        Assert.Equal(Local(2024, 6, 13, 8, 15), manager.FireTime(Local(2024, 6, 12, 21, 15), 0, 0));
        Assert.Equal(Local(2024, 6, 12, 9, 15), manager.FireTime(Local(2024, 6, 12, 8, 15), 0, 0));
        Assert.Equal(Local(2024, 6, 12, 20, 45), manager.FireTime(Local(2024, 6, 12, 20, 0), 45, 0));
    }

    [Fact]
    public void StartingTwiceADayKeepsExactlyThreeReminders()
    {
        preferences.SetInt(Key, 1);
        var first = Start();
        // The first manager is destroyed and a frame is run before the second start, so that two
        // managers never work on the schedule together.
        EngineObject.Destroy(first.GameObject);
        host.Frame();
        clock.Advance(TimeSpan.FromHours(3));

        Start();

        var schedule = service.Read();
        Assert.Single(schedule.channels);
        // The second start at 17:30 replaces the earlier reminders: three remain, counted from the
        // new time, where adding would have left six.
        Assert.Equal(new[] { 10, 20, 30 }.Select(d => Local(2024, 6, 12, 17, 30).AddDays(d)), schedule.reminders.Select(r => r.fireTime));
    }

    /// <summary>
    /// Refused is 0, not asked is null, and in the last row the player agreed but the feature
    /// itself is switched off.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(null, true)]
    [InlineData(1, false)]
    public void NothingIsScheduledWhenRefusedNotAskedOrSwitchedOff(int? stored, bool switchedOn)
    {
        if (stored is { } value)
        {
            preferences.SetInt(Key, value);
        }

        var manager = Start(m => m.localNotificationsEnabled = switchedOn);
        LocalPushNotificationManager.RegisterForNotifications();
        if (!switchedOn)
        {
            // Switched off, even the dialog's yes stores nothing, and nothing reaches the service.
            manager.ScheduleDefaultNotifications();
            // A missing file proves that the service was not called to write even a channel.
            Assert.False(File.Exists(service.FilePath));
            // The stored value must be as it was before, with a missing key compared as null.
            Assert.Equal(stored, preferences.HasKey(Key) ? preferences.GetInt(Key) : null);
        }
        else
        {
            // With the feature on, a schedule file may exist, but it must hold no reminders.
            Assert.Empty(service.Read().reminders);
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheChoiceIsStoredAsOneOrZeroAndWrittenAtOnce(bool allow, int expected)
    {
        var manager = Start();
        Assert.False(manager.GetSavedNotificationPermissionExists());
        Assert.False(manager.GetSavedNotificationPermissionState());

        manager.AcceptNotifications(allow);

        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(expected, preferences.GetInt(Key, -1));
        // No unsaved changes means the choice was saved within the call, so it does not depend on
        // a later save.
        Assert.False(preferences.HasUnsavedChanges);
        Assert.True(manager.GetSavedNotificationPermissionExists());
        Assert.Equal(allow, manager.GetSavedNotificationPermissionState());
        Assert.True(LocalPushNotificationManager.registerCheckDoneThisSession);
    }

    [Fact]
    public void RefusingInTheDialogIsRememberedAndTheNextStartSchedulesNothing()
    {
        var manager = Start();
        manager.AcceptNotifications(false);
        // Stands for closing the game: the manager goes, while preferences and schedule file stay
        // for the next start.
        EngineObject.Destroy(manager.GameObject);
        host.Frame();

        var next = Start();

        Assert.True(next.GetSavedNotificationPermissionExists());
        Assert.False(next.GetSavedNotificationPermissionState());
        Assert.Empty(service.Read().reminders);
        Assert.True(GameManagerDataCollectionState.NotificationChoiceStored());
    }

    [Fact]
    public void TheDialogsYesAndTheSettingsToggleSwitchRemindersOnAndOff()
    {
        var manager = Start();

        // Yes in the dialog, or the toggle switched on.
        LocalPushNotificationManager.RegisterForNotifications();
        manager.ScheduleDefaultNotifications();
        Assert.Equal(1, preferences.GetInt(Key));
        Assert.False(preferences.HasUnsavedChanges);
        Assert.Single(service.Read().channels);
        Assert.Equal(3, service.Read().reminders.Count);

        // The toggle switched off.
        manager.AcceptNotifications(false);
        // Refusing and clearing are two separate calls, and the checks below look at the state
        // after both.
        LocalPushNotificationManager.ClearAllNotifications();
        Assert.Equal(0, preferences.GetInt(Key));
        Assert.Empty(service.Read().reminders);
    }

    [Fact]
    public void RemindersThatCameDueWhileTheGameWasClosedAreShownOnceInTheGameAtTheNextStart()
    {
        preferences.SetInt(Key, 1);
        var first = Start();
        EngineObject.Destroy(first.GameObject);
        host.Frame();

        // Twenty-one days later: the first two reminders are due, the third is not.
        clock.Advance(TimeSpan.FromDays(21));
        var second = Start();
        // The overdue reminders are held by the manager, because the same start has already
        // written a new schedule counted from 3 July.
        Assert.Equal(new[] { Local(2024, 6, 22, 14, 30), Local(2024, 7, 2, 14, 30) }, second.MissedReminders.Select(r => r.fireTime));
        Assert.Equal(new[] { 10, 20, 30 }.Select(d => Local(2024, 7, 3, 14, 30).AddDays(d)), service.Read().reminders.Select(r => r.fireTime));
        // Starting only collects them; nothing is shown until ShowMissedReminders is called.
        Assert.Empty(missed);

        // The menu opens: one notice for the two identical reminders, and never again.
        second.ShowMissedReminders();
        second.ShowMissedReminders();
        // Both overdue reminders carry the same title and text and so become one notice, and the
        // second call finds nothing left.
        Assert.Equal(new[] { ("Ostrel Volley", "New update available!") }, missed);
        Assert.Empty(second.MissedReminders);
        Assert.Equal(0, desktop.Calls);

        EngineObject.Destroy(second.GameObject);
        host.Frame();
        // The clock has not moved since, so a further start has nothing overdue and the count
        // stays at one.
        Start().ShowMissedReminders();
        Assert.Single(missed);
    }

    [Fact]
    public void AReminderDueWhileTheGameRunsGoesToTheDesktopOnceAndLeavesTheSchedule()
    {
        preferences.SetInt(Key, 1);
        Start();
        // Frames at an unchanged time must not send anything.
        host.Frames(3);
        Assert.Equal(0, desktop.Calls);

        // One minute past the first reminder, with the other two still 10 and 20 days away.
        // Several frames follow, so a reminder sent again on each frame would show up as more than
        // one.
        clock.Advance(TimeSpan.FromDays(10) + TimeSpan.FromMinutes(1));
        host.Frames(3);

        var reminder = Assert.Single(desktop.Shown);
        Assert.Equal((Local(2024, 6, 22, 14, 30), "Ostrel Volley", "New update available!"), (reminder.fireTime, reminder.title, reminder.text));
        Assert.Equal(new[] { 20, 30 }.Select(d => Local(2024, 6, 12, 14, 30).AddDays(d)), service.Read().reminders.Select(r => r.fireTime));
        Assert.Empty(missed);
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void WithoutANotificationServiceThatIsLoggedOnceAndTheReminderWaitsForTheNextStart()
    {
        preferences.SetInt(Key, 1);
        // Makes the recording notifier refuse, as if the desktop had no notification service.
        desktop.Answer = false;
        var running = Start();

        // Two reminders are due at once, and later frames come a day on, yet one call and one
        // warning are expected: after the first refusal the service stops trying.
        clock.Advance(TimeSpan.FromDays(20) + TimeSpan.FromMinutes(1));
        host.Frames(5);
        clock.Advance(TimeSpan.FromDays(1));
        host.Frames(5);

        Assert.Equal(1, desktop.Calls);
        Assert.Equal(new[] { ScheduleFileNotificationService.NoNotifierLine + " (no service on the bus)" }, log.Texts(LogLevel.Warning));
        // A reminder that was not delivered stays in the schedule, which is what lets the next
        // start find it.
        Assert.Equal(3, service.Read().reminders.Count);

        // The next start shows the two that came due, in the game.
        EngineObject.Destroy(running.GameObject);
        host.Frame();
        var next = Start();
        Assert.Equal(2, next.MissedReminders.Count);
    }

    [Fact]
    public void ADamagedScheduleIsLoggedAndReplaced()
    {
        // The folder must exist before the broken text can be written, as no manager has run yet.
        Directory.CreateDirectory(folder);
        File.WriteAllText(service.FilePath, "{ not json");
        preferences.SetInt(Key, 1);

        Start();

        // Only the start of the line is fixed; what follows the colon is left open. There must be
        // exactly one warning, although the start goes on to write a full schedule.
        Assert.StartsWith("Reminder schedule could not be read from " + service.FilePath + ": ", Assert.Single(log.Texts(LogLevel.Warning)));
        Assert.Equal(3, service.Read().reminders.Count);
        Assert.Empty(desktop.Shown);
    }

    [Fact]
    public void WithoutAManagerTheStaticOperationsDoNothing()
    {
        // No manager has been started here, so each static call must return without an exception,
        // a stored preference or a schedule file.
        LocalPushNotificationManager.RegisterForNotifications();
        LocalPushNotificationManager.ScheduleNotification(0, 240, "t", "m", LocalPushNotificationManager.PushNotifType.UPDATE);
        LocalPushNotificationManager.ClearAllNotifications();

        Assert.False(preferences.HasKey(Key));
        Assert.False(File.Exists(service.FilePath));
    }

    [Fact]
    public void TheRunningGameKeepsTheRemindersOfAReturningPlayerInItsDataFolder()
    {
        using var game = new GameHost(GameHost.ReturningPlayer());
        game.Frame();

        // A second service object on the game's own data folder reads back what the running game
        // wrote, so the check covers the file and not the game's memory.
        var file = new ScheduleFileNotificationService(Path.Combine(game.PersistentDataFolder, ScheduleFileNotificationService.FileName));
        Assert.True(LocalPushNotificationManager.Instance!.localNotificationsEnabled);
        Assert.Equal("ostrelLocalNotifs", Assert.Single(file.Read().channels).id);
        Assert.Equal(new[] { 10, 20, 30 }.Select(d => Local(2024, 6, 12, 14, 30).AddDays(d)), file.Read().reminders.Select(r => r.fireTime));
    }

    /// <summary>
    /// The Local kind matters for the conversion to UTC above. Comparing two DateTime values looks
    /// at the ticks only and ignores the kind.
    /// </summary>
    private static DateTime Local(int year, int month, int day, int hour, int minute) => new(year, month, day, hour, minute, 0, DateTimeKind.Local);

    /// <summary>
    /// Switches the feature on first and then applies the caller's changes, so a test can switch it
    /// off again. The frame lets the manager do its work at start before the test looks at the
    /// schedule.
    /// </summary>
    private LocalPushNotificationManager Start(Action<LocalPushNotificationManager>? configure = null)
    {
        var manager = LocalPushNotificationManager.Initialize(null, m =>
        {
            m.localNotificationsEnabled = true;
            configure?.Invoke(m);
        });
        host.Frame();
        return manager;
    }
}
