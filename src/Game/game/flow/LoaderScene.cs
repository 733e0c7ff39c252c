using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The start-up scene: every long-lived service, on objects kept across scene loads. It is
/// built once and never unloaded; levels load beside it.
/// </summary>
public static class LoaderScene
{
    public const string Name = GameManager.LoaderSceneName;

    /// <summary>The folder of the kept replays, inside the player's data folder.</summary>
    public const string ReplayFolderName = "replays";

    public static void Build(Scene scene)
    {
        var services = new GameObject("Services");
        services.AddComponent<KeepAcrossScenes>();

        // Developer tools first, so that the hidden console keeps the start-up's log lines too:
        // the switches, the ball's debug line and the console overlay.
        DebugManager.Initialize(services.Transform);

        var data = Service<DataManager>(services.Transform);
        var game = Service<GameManager>(services.Transform);
        var match = Service<MatchManager>(services.Transform);
        var replays = Service<ReplayRecorder>(services.Transform);
        replays.library = GameServices.KeepsReplays ? new ReplayLibrary(Path.Combine(GamePaths.PersistentDataPath, ReplayFolderName)) : null;
        var sounds = SoundEffectManager.Initialize(services.Transform);
        MusicManager.Initialize(services.Transform);

        // Online leaderboard: the table on this device, or the web service when an address is configured.
        var leaderboards = Service<LeaderboardsManager>(services.Transform);
        // A world that only replays a match keeps its table to itself: a replayed score is never sent.
        leaderboards.leaderboard = GameServices.KeepsReplays
            ? LeaderboardClientFactory.Create(GameServices.Configuration, GamePaths.PersistentDataPath)
            : new LocalLeaderboardClient(Path.Combine(GamePaths.PersistentDataPath, LocalLeaderboardClient.DefaultFileName));

        // With the web service, every decided match's replay is sent, so the service can prove the score.
        if (GameServices.KeepsReplays && leaderboards.leaderboard is IReplaySubmitter submitter)
        {
            Service<ReplaySender>(services.Transform).Configure(new ReplayOutbox(Path.Combine(GamePaths.PersistentDataPath, ReplayFolderName, "outbox")), submitter);
        }

        // Play statistics and reminders. The desktop keeps both in files of the user's data
        // folder, so its reminders are switched on here.
        AnalyticsManager.Initialize(services.Transform);
        var reminders = LocalPushNotificationManager.Initialize(services.Transform, notifications => notifications.localNotificationsEnabled = true);

        // Kept across loads on its own, with its idle objects under it.
        new GameObject("PoolManager").AddComponent<PoolManager>();

        // What the interface may use of these services, built once and handed to every window.
        UiServices.Register(data, game, match, sounds, leaderboards, reminders, replays);
        var ui = GUIWindowTemplates.CreateInterfaceRoot();
        ui.AddComponent<KeepAcrossScenes>();

        var events = UiBuilder.CreateEventSystem();
        events.AddComponent<KeepAcrossScenes>();
    }

    private static T Service<T>(Transform parent)
        where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.SetParent(parent, keepWorld: false);
        return go.AddComponent<T>();
    }
}
