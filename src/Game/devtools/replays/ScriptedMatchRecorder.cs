using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Engine.Randomness;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Devtools;

/// <summary>
/// Plays one level with the scripted touch player in a fresh world of this process and answers
/// its replay and the points the game booked for it: sample matches for the leaderboard
/// service's tests and its load driver. Nothing is kept or sent; the world's files go to a
/// temporary folder that is removed.
/// </summary>
public static class ScriptedMatchRecorder
{
    private static int runCount;

    /// <param name="playerName">The leaderboard player (the device identifier) and the name the player gave, both.</param>
    public static (Replay Replay, int BookedPoints) Record(string dataRoot, string playerName, int level, int unlockedLevelLimit, int worldSeed, int playerSeed, float frameTime = 1f / 60f)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ostrel-scripted-" + Environment.ProcessId + "-" + Interlocked.Increment(ref runCount));
        GameProcess.ResetForFreshStart();
        GamePaths.PersistentDataPath = folder;
        GameServices.KeepsReplays = false;
        var world = World.Current;
        GameRandom.InitState(worldSeed);
        try
        {
            var store = PreferencesStore.InMemory();
            var save = new SaveData { userName = playerName, acceptedDataCollection = true, unlockedLevelLimit = unlockedLevelLimit };
            XMLManager.SaveToPlayerPrefs(new PreferencesKeyValueStore(store), save, DataManager.saveDataKey);
            store.SetInt(GameManagerDataCollectionState.notificationsEnabledKey, 0);
            store.SetString(DataManager.deviceUniqueIdKey, playerName);
            GameBoot.Start(dataRoot, store);
            world.Step(frameTime);
            world.Step(frameTime);

            var ended = false;
            MatchManager.Instance!.MatchCompleted += _ => ended = true;
            var bot = new ScriptedTouchPlayer(playerSeed);
            MessageSystem.AddListener<Vector3>(MSMessages.tutorialSetHandTapPosition, bot.TapSoon);
            GameManager.Instance!.LoadLevel(level);
            for (var i = 0; i < 60 * 600 && !ended; i++)
            {
                bot.BeforeFrame(world.Input, MatchManager.Instance.CurrentMatch);
                world.Step(frameTime);
            }

            var replay = ReplayRecorder.Instance?.LastReplay ?? throw new InvalidOperationException("the scripted match did not end");
            return (replay, DataManager.Instance!.SaveData.score);
        }
        finally
        {
            GameProcess.ResetForFreshStart();
            GamePaths.PersistentDataPath = string.Empty;
            try
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left in the system's temporary folder.
            }
        }
    }
}
