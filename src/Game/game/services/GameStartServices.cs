using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Engine.Randomness;
using OstrelVolley.Engine.Timing;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The services of one start of the game, made for the world the game boots into: what the game
/// flow calls out to (browser, attribution, analytics, reminders, leaderboard) and the hooks the
/// managers used to keep in statics. The static access points (<see cref="GameServices"/>, the
/// data manager's store, the leaderboard's registration) read the running world's object, so two
/// worlds in one process never share any of it. The preferences, clock, random generator, paths
/// and bus belong to the world as well and are reached through it.
/// </summary>
public sealed class GameStartServices
{
    private IUrlOpener urlOpener = new NoBrowserUrlOpener();
    private IInstallAttribution installAttribution = new LoggedInstallAttribution();
    private ILeaderboardPoster leaderboardPoster = new NoLeaderboardPoster();
    private ILevelAnalytics levelAnalytics = new NoLevelAnalytics();
    private GameConfiguration configuration = new();
    private IAnalyticsService analytics = new JsonLinesAnalyticsService();
    private ILocalNotificationService localNotifications = new ScheduleFileNotificationService();
    private SaveStatus saveStatus = new();

    /// <summary>The services of the running world, made on first use.</summary>
    public static GameStartServices Current => World.Current.Service<GameStartServices>();

    public IUrlOpener UrlOpener
    {
        get => urlOpener;
        set => urlOpener = value ?? new NoBrowserUrlOpener();
    }

    public IInstallAttribution InstallAttribution
    {
        get => installAttribution;
        set => installAttribution = value ?? new LoggedInstallAttribution();
    }

    public ILeaderboardPoster LeaderboardPoster
    {
        get => leaderboardPoster;
        set => leaderboardPoster = value ?? new NoLeaderboardPoster();
    }

    public ILevelAnalytics LevelAnalytics
    {
        get => levelAnalytics;
        set => levelAnalytics = value ?? new NoLevelAnalytics();
    }

    public IAnalyticsService Analytics
    {
        get => analytics;
        set => analytics = value ?? new JsonLinesAnalyticsService();
    }

    public ILocalNotificationService LocalNotifications
    {
        get => localNotifications;
        set => localNotifications = value ?? new ScheduleFileNotificationService();
    }

    /// <summary>What the player must hear about the saved data.</summary>
    public SaveStatus SaveStatus
    {
        get => saveStatus;
        set => saveStatus = value ?? new SaveStatus();
    }

    public GameConfiguration Configuration
    {
        get => configuration;
        set => configuration = value ?? new GameConfiguration();
    }

    /// <summary>False where the game is only replayed (a verifier, a playback): its matches are not kept as replays.</summary>
    public bool KeepsReplays { get; set; } = true;

    /// <summary>The screens the flow opens, registered by the interface's manager; none without an interface.</summary>
    public IGameScreens? Screens { get; set; }

    /// <summary>Shows a kept replay when the player asks to watch one.</summary>
    public IReplayViewer ReplayViewer { get; set; } = new NoReplayViewer();

    /// <summary>The store the player's records live in; none keeps progress in memory for the run.</summary>
    public IKeyValueStore? Store { get; set; }

    /// <summary>The leaderboard the data manager reports scores to, registered by the leaderboard manager.</summary>
    public ILeaderboardScoreSource? LeaderboardSource { get; set; }

    /// <summary>A leaderboard put in place of the game's own manager (another host's, or a test's).</summary>
    public ILeaderboardService? RegisteredLeaderboard { get; set; }

    internal LeaderboardsManagerService? ManagerLeaderboard { get; set; }

    public Func<bool>? DebugUnlockAllCharacters { get; set; }

    public Func<bool>? DebugLogAnalyticsEvents { get; set; }

    /// <summary>The player chose to quit the game; the host closes it after the frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Whether the notification choice was stored during this start.</summary>
    public bool RegisterCheckDoneThisSession { get; set; }

    public PreferencesStore Preferences => Engine.Preferences.Preferences.Current;

    public IClock Clock => Engine.Timing.Clock.Current;

    /// <summary>Draws of the world's seeded generator since its seed.</summary>
    public long RandomDraws => GameRandom.DrawCount;

    public string PersistentDataPath => GamePaths.PersistentDataPath;

    public string DataRoot => GamePaths.DataRoot;

    internal Action? ScoreSetToZero { get; set; }
}
