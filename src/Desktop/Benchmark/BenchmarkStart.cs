using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Desktop;

/// <summary>
/// The benchmark's game: booted like the real one but as a returning player whose preferences
/// live in memory only (no dialogs), its files in a scratch folder (or --data-dir), straight into a
/// level, the human side played by the <see cref="ScriptedTouchPlayer"/> against the computer.
/// </summary>
public static class BenchmarkStart
{
    public const int DefaultLevel = 1;

    /// <summary>Frames the benchmark goes on for once the match is decided: the end poses and some seconds of the result screen.</summary>
    public const int FramesAfterTheMatch = 420;

    public static void Boot(World world, DesktopContext context)
    {
        var options = context.Options;
        var preferences = PreferencesStore.InMemory();
        var save = new SaveData { userName = "Benchmark", acceptedDataCollection = true, unlockedLevelLimit = 8 };
        XMLManager.SaveToPlayerPrefs(new PreferencesKeyValueStore(preferences), save, DataManager.saveDataKey);
        preferences.SetInt(GameManagerDataCollectionState.notificationsEnabledKey, 0);

        // The run's leaderboard, analytics and reminder files: never the player's own folder.
        var folder = RunDataFolder.Choose(options, out var scratch);
        Directory.CreateDirectory(folder);
        GamePaths.PersistentDataPath = folder;

        GameServices.UrlOpener = new SystemBrowser();
        var analytics = new JsonLinesAnalyticsService { AppendsInBackground = true };
        GameServices.Analytics = analytics;
        SoundLibrary.RenderInBackground = true;
        GameBoot.Start(GamePaths.DefaultDataRoot(), preferences);
        new GameObject("Developer Start").AddComponent<DeveloperStart>().Level = options.Level ?? DefaultLevel;

        var player = new ScriptedTouchPlayer(options.Seed ?? 1);
        var frames = 0;
        var stopAt = -1;
        context.ScriptedPointer = true;
        context.BeforeStep += _ =>
        {
            player.BeforeFrame(world.Input, MatchManager.Instance?.CurrentMatch);
            frames++;

            // Without a frame count of its own the benchmark is the match, to shortly after its last point.
            if (options.Frames is null && stopAt < 0 && Decided())
            {
                stopAt = frames + FramesAfterTheMatch;
            }

            if (stopAt >= 0 && frames >= stopAt)
            {
                context.RequestStop();
            }
        };
        context.Closing += _ => Console.WriteLine(Summary(player));
        context.Closing += _ => analytics.Flush();
        if (scratch is not null)
        {
            context.Closing += _ => scratch.Dispose();
        }
    }

    private static bool Decided()
    {
        var match = MatchManager.Instance?.CurrentMatch;
        return match is not null
            && ((match.Side1Player?.Score ?? 0) >= match.scoreToWin || (match.Side2Player?.Score ?? 0) >= match.scoreToWin);
    }

    private static string Summary(ScriptedTouchPlayer player)
    {
        var match = MatchManager.Instance?.CurrentMatch;
        var score = match is null
            ? "no match running"
            : "score " + (match.Side1Player?.Score ?? 0) + " : " + (match.Side2Player?.Score ?? 0);
        return "Scripted match: " + player.Swipes + " swipes, " + player.Taps + " taps, " + score;
    }
}
