using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Desktop;

/// <summary>
/// Boots the real game into the window's world: the player's preferences file in the data
/// folder (--data-dir), the desktop's browser opener, then the game's own start-up from the
/// designer data next to the executable; with --level the developer start goes straight there.
/// </summary>
public static class GameStart
{
    public const string PreferencesFileName = "preferences.json";

    private static PreferencesStore? preferences;
    private static JsonLinesAnalyticsService? analytics;

    public static void Boot(World world, DesktopContext context)
    {
        var options = context.Options;
        var folder = RunDataFolder.Choose(options, out var scratch);
        string? folderProblem = null;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folderProblem = e.Message;
            Log.Error($"The data folder \"{folder}\" cannot be made ({e.Message}); playing without saving");
        }

        GamePaths.PersistentDataPath = folder;
        preferences = folderProblem is null
            ? PreferencesStore.OpenFile(Path.Combine(folder, PreferencesFileName))
            : PreferencesStore.InMemory();
        GameServices.UrlOpener = new SystemBrowser();
        analytics = new JsonLinesAnalyticsService { AppendsInBackground = true };
        GameServices.Analytics = analytics;
        InstallDesktopNotifier(context);
        Log.Info((scratch is null ? "Player data in " : "Developer start: data in a scratch folder, removed at exit: ") + folder);

        SoundLibrary.RenderInBackground = true;
        GameBoot.Start(GamePaths.DefaultDataRoot(), preferences);
        if (folderProblem is not null)
        {
            GameServices.SaveStatus.Report("Your data folder cannot be made (" + folderProblem + "). Nothing is saved this session.");
        }

        if (options.Level is int level)
        {
            new GameObject("Developer Start").AddComponent<DeveloperStart>().Level = level;
        }

        context.Closing += SavePreferences;
        if (scratch is not null)
        {
            context.Closing += _ => scratch.Dispose();
        }
    }

    /// <summary>What is still unsaved goes to the file now (before the game's world is put away for a replay).</summary>
    public static void SavePreferencesNow()
    {
        if (preferences is { HasUnsavedChanges: true } store)
        {
            store.Save();
        }
    }

    /// <summary>
    /// Reminders that come due while the game runs go to the desktop's notification service over
    /// D-Bus (Linux and the BSDs); elsewhere they wait in the schedule and show in the game at the next start.
    /// </summary>
    private static void InstallDesktopNotifier(DesktopContext context)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return;
        }

        var notifier = new DbusNotifier();
        GameServices.LocalNotifications = new ScheduleFileNotificationService { Notifier = notifier };
        context.Closing += _ => notifier.Dispose();
    }

    /// <summary>What is still unsaved when the window closes goes to the file; the workers finish their writes first.</summary>
    private static void SavePreferences(DesktopContext context)
    {
        analytics?.Flush();
        ReplayRecorder.Instance?.library?.Flush();
        if (preferences is { HasUnsavedChanges: true } store)
        {
            store.Save();
        }
    }
}
