namespace OstrelVolley.Game.Game;

/// <summary>
/// The platform services the game flow calls out to. Each has a working default; the desktop,
/// the later service managers and the tests replace them.
/// </summary>
public static class GameServices
{
    private static IUrlOpener urlOpener = new NoBrowserUrlOpener();
    private static IInstallAttribution installAttribution = new LoggedInstallAttribution();
    private static ILeaderboardPoster leaderboardPoster = new NoLeaderboardPoster();
    private static ILevelAnalytics levelAnalytics = new NoLevelAnalytics();
    private static GameConfiguration configuration = new();
    private static IAnalyticsService analytics = new JsonLinesAnalyticsService();
    private static ILocalNotificationService localNotifications = new ScheduleFileNotificationService();
    private static SaveStatus saveStatus = new();

    public static IUrlOpener UrlOpener
    {
        get => urlOpener;
        set => urlOpener = value ?? new NoBrowserUrlOpener();
    }

    public static IInstallAttribution InstallAttribution
    {
        get => installAttribution;
        set => installAttribution = value ?? new LoggedInstallAttribution();
    }

    public static ILeaderboardPoster LeaderboardPoster
    {
        get => leaderboardPoster;
        set => leaderboardPoster = value ?? new NoLeaderboardPoster();
    }

    public static ILevelAnalytics LevelAnalytics
    {
        get => levelAnalytics;
        set => levelAnalytics = value ?? new NoLevelAnalytics();
    }

    /// <summary>Where the analytics manager sends its events.</summary>
    public static IAnalyticsService Analytics
    {
        get => analytics;
        set => analytics = value ?? new JsonLinesAnalyticsService();
    }

    /// <summary>The reminder notifications of the notification manager.</summary>
    public static ILocalNotificationService LocalNotifications
    {
        get => localNotifications;
        set => localNotifications = value ?? new ScheduleFileNotificationService();
    }

    /// <summary>What the player must hear about the saved data; the boot watches the preferences store with it.</summary>
    public static SaveStatus SaveStatus
    {
        get => saveStatus;
        set => saveStatus = value ?? new SaveStatus();
    }

    public static GameConfiguration Configuration
    {
        get => configuration;
        set => configuration = value ?? new GameConfiguration();
    }

    /// <summary>Shows a kept replay when the player asks to watch one.</summary>
    public static IReplayViewer ReplayViewer { get; set; } = new NoReplayViewer();

    /// <summary>False where the game only replays a match (a verifier, a playback): nothing of it is kept as a replay or sent to the leaderboard service.</summary>
    public static bool KeepsReplays { get; set; } = true;

    /// <summary>Starts install attribution with the current configuration (once per run).</summary>
    public static void StartInstallAttribution() => installAttribution.Start(configuration);

    /// <summary>Back to the defaults; for a fresh start of the game in tests.</summary>
    public static void Reset()
    {
        urlOpener = new NoBrowserUrlOpener();
        installAttribution = new LoggedInstallAttribution();
        leaderboardPoster = new NoLeaderboardPoster();
        levelAnalytics = new NoLevelAnalytics();
        configuration = new GameConfiguration();
        analytics = new JsonLinesAnalyticsService();
        localNotifications = new ScheduleFileNotificationService();
        KeepsReplays = true;
        ReplayViewer = new NoReplayViewer();
        saveStatus = new SaveStatus();
    }
}
