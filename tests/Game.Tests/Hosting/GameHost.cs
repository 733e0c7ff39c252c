using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.Hosting;

/// <summary>
/// The whole game without a window: a fresh world booted the way the desktop boots it, from
/// the repository's data folder, with its preferences in memory. Answers the start-up dialogs by
/// sending their messages, as the dialogs themselves do. Files the game keeps (analytics events,
/// the reminder schedule) go to a folder of its own that is removed with the host.
/// </summary>
public sealed class GameHost : IDisposable
{
    private static int hostCount;

    private readonly ReplayLibrary? replays;

    public GameHost(PreferencesStore? preferences = null, int seed = 1, Action? beforeLoader = null, int screenWidth = 720, int screenHeight = 1280)
    {
        // A fresh world brings fresh services, bus, resources and windows of its own.
        Host = new HeadlessHost(seed, screenWidth, screenHeight);
        GamePaths.PersistentDataPath = PersistentDataFolder;
        Log.SetSinks(LogSink);
        GameServices.UrlOpener = Browser;
        GameServices.LevelAnalytics = Analytics;
        GameServices.LeaderboardPoster = Leaderboard;
        Preferences = preferences ?? PreferencesStore.InMemory();
        Loader = GameBoot.Start(DataRoot, Preferences, beforeLoader);
        replays = ReplayRecorder.Instance?.library;
    }

    /// <summary>The repository's data folder (found above the test binaries), else the copy next to them.</summary>
    public static string DataRoot { get; } = FindDataRoot();

    /// <summary>The terms, privacy and maker pages in the data folder, as the file addresses the game opens.</summary>
    public static string[] ShippedPageAddresses { get; } = new[] { "terms.html", "privacy.html", "maker.html" }
        .Select(page => new Uri(Path.GetFullPath(Path.Combine(DataRoot, "Pages", page))).AbsoluteUri)
        .ToArray();

    public HeadlessHost Host { get; }

    public string PersistentDataFolder { get; } = Path.Combine(Path.GetTempPath(), "ostrel-host-" + Environment.ProcessId + "-" + Interlocked.Increment(ref hostCount));

    public CapturingLogSink LogSink { get; } = new();

    public RecordingUrlOpener Browser { get; } = new();

    public RecordingLevelAnalytics Analytics { get; } = new();

    public RecordingLeaderboardPoster Leaderboard { get; } = new();

    public PreferencesStore Preferences { get; }

    public Scene Loader { get; }

    public DataManager Data => DataManager.Instance!;

    public GameManager Game => GameManager.Instance!;

    public MatchManager Match => MatchManager.Instance!;

    public GUIManager Gui => GUIManager.Instance!;

    public SaveData Save => Data.SaveData;

    public IState<GameManager>? State => Game.CurrentState;

    /// <summary>
    /// A store as a returning player leaves it: consent given, a notification choice and a user
    /// name stored, and the progress given.
    /// </summary>
    public static PreferencesStore ReturningPlayer(string userName = "Returning", Action<SaveData>? progress = null)
    {
        var store = PreferencesStore.InMemory();
        var save = new SaveData { userName = userName, acceptedDataCollection = true };
        progress?.Invoke(save);
        XMLManager.SaveToPlayerPrefs(new PreferencesKeyValueStore(store), save, DataManager.saveDataKey);
        store.SetInt(GameManagerDataCollectionState.notificationsEnabledKey, 1);
        return store;
    }

    public void Frame() => Host.Frame();

    public void Frames(int count) => Host.Frames(count);

    public void Seconds(float seconds) => Host.Seconds(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f) => Host.RunUntil(condition, maxSeconds);

    /// <summary>What the data-collection dialog does on accept.</summary>
    public void AcceptDataCollection()
    {
        Save.acceptedDataCollection = true;
        Data.SaveSaveData();
        GameServices.StartInstallAttribution();
        MessageSystem.Broadcast(MSMessages.menuDataCollectionAccepted);
    }

    /// <summary>What the notification dialog does on yes or no.</summary>
    public void AnswerNotifications(bool allow)
    {
        Preferences.SetInt(GameManagerDataCollectionState.notificationsEnabledKey, allow ? 1 : 0);
        Preferences.Save();
        MessageSystem.Broadcast(allow ? MSMessages.menuPushNotifAuthorized : MSMessages.menuPushNotifDenied);
    }

    /// <summary>What the user-name dialog does on confirm.</summary>
    public void ConfirmUserName(string name)
    {
        Save.userName = name;
        Data.SaveSaveData();
        MessageSystem.Broadcast(MSMessages.menuUsernameConfirmed);
    }

    /// <summary>Runs the first frame and answers whatever start-up dialogs are asked for, until the main menu.</summary>
    public void StartToMainMenu(string userName = "Player")
    {
        Frame();
        if (!Save.acceptedDataCollection)
        {
            AcceptDataCollection();
        }

        if (!GameManagerDataCollectionState.NotificationChoiceStored())
        {
            AnswerNotifications(true);
        }

        if (string.IsNullOrEmpty(Save.userName))
        {
            ConfirmUserName(userName);
        }

        Frame();
    }

    /// <summary>Starts a level and runs until its level state has begun.</summary>
    public bool PlayLevel(int levelIndex, float maxSeconds = 5f)
    {
        Game.LoadLevel(levelIndex);
        return RunUntil(() => State is GameManagerLevelState, maxSeconds);
    }

    public void Dispose()
    {
        // A replay still being written (leaving a match keeps its replay too) would recreate
        // the folder after it is removed.
        Engine.Core.World.Reset();
        replays?.Flush();
        try
        {
            if (Directory.Exists(PersistentDataFolder))
            {
                Directory.Delete(PersistentDataFolder, recursive: true);
            }
        }
        catch (IOException)
        {
            // A leaderboard write still finishing on a worker thread; the folder is the system's temporary one.
        }

        Log.SetSinks(new ConsoleLogSink());
    }

    private static string FindDataRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "OstrelVolley.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "data")))
            {
                return Path.Combine(dir.FullName, "data");
            }
        }

        return Path.Combine(AppContext.BaseDirectory, GamePaths.DataFolderName);
    }
}
