namespace OstrelVolley.Game.Game;

/// <summary>
/// The platform services the game flow calls out to, as the running world's
/// <see cref="GameStartServices"/> holds them. Each has a working default; the desktop, the
/// later service managers and the tests replace them.
/// </summary>
public static class GameServices
{
    public static IUrlOpener UrlOpener
    {
        get => Services.UrlOpener;
        set => Services.UrlOpener = value;
    }

    public static IInstallAttribution InstallAttribution
    {
        get => Services.InstallAttribution;
        set => Services.InstallAttribution = value;
    }

    public static ILeaderboardPoster LeaderboardPoster
    {
        get => Services.LeaderboardPoster;
        set => Services.LeaderboardPoster = value;
    }

    public static ILevelAnalytics LevelAnalytics
    {
        get => Services.LevelAnalytics;
        set => Services.LevelAnalytics = value;
    }

    /// <summary>Where the analytics manager sends its events.</summary>
    public static IAnalyticsService Analytics
    {
        get => Services.Analytics;
        set => Services.Analytics = value;
    }

    /// <summary>The reminder notifications of the notification manager.</summary>
    public static ILocalNotificationService LocalNotifications
    {
        get => Services.LocalNotifications;
        set => Services.LocalNotifications = value;
    }

    /// <summary>What the player must hear about the saved data; the boot watches the preferences store with it.</summary>
    public static SaveStatus SaveStatus
    {
        get => Services.SaveStatus;
        set => Services.SaveStatus = value;
    }

    public static GameConfiguration Configuration
    {
        get => Services.Configuration;
        set => Services.Configuration = value;
    }

    /// <summary>Shows a kept replay when the player asks to watch one.</summary>
    public static IReplayViewer ReplayViewer
    {
        get => Services.ReplayViewer;
        set => Services.ReplayViewer = value ?? new NoReplayViewer();
    }

    /// <summary>False where the game only replays a match (a verifier, a playback): nothing of it is kept as a replay or sent to the leaderboard service.</summary>
    public static bool KeepsReplays
    {
        get => Services.KeepsReplays;
        set => Services.KeepsReplays = value;
    }

    private static GameStartServices Services => GameStartServices.Current;

    /// <summary>Starts install attribution with the current configuration (once per run).</summary>
    public static void StartInstallAttribution() => Services.InstallAttribution.Start(Services.Configuration);

    /// <summary>Back to the defaults; for a fresh start of the game in tests.</summary>
    public static void Reset()
    {
        var services = Services;
        services.UrlOpener = new NoBrowserUrlOpener();
        services.InstallAttribution = new LoggedInstallAttribution();
        services.LeaderboardPoster = new NoLeaderboardPoster();
        services.LevelAnalytics = new NoLevelAnalytics();
        services.Configuration = new GameConfiguration();
        services.Analytics = new JsonLinesAnalyticsService();
        services.LocalNotifications = new ScheduleFileNotificationService();
        services.SaveStatus = new SaveStatus();
        services.KeepsReplays = true;
        services.ReplayViewer = new NoReplayViewer();
    }
}
