/*
 * Follows the watch-replay button through the two places that offer it. A scripted player finishes
 * level 1 on a headless host, and the test then clicks through the result screens until the viewer
 * receives the kept file. Afterwards it selects levels in the level panel and compares the offered
 * path with the library's best win. WatchingViewer stands in for the real viewer and only notes
 * the paths it is given.
 */
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.Tests.UI;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.Replays;

public sealed class WatchReplayButtonTests
{
    [Fact]
    public void TheResultScreenOffersTheMatchJustPlayedAndTheLevelPanelAWonLevelsBestMatch()
    {
        using var host = new GameHost(GameHost.ReturningPlayer("Watcher", s => s.unlockedLevelLimit = 1), seed: 2);
        var viewer = new WatchingViewer();
        // Set before the game starts, so the screens find this viewer from the beginning.
        GameServices.ReplayViewer = viewer;
        host.StartToMainMenu();
        var ended = false;
        MessageSystem.AddListener<TeamSide.SideCodes, int, int>(MSMessages.hudShowResultPanel, (_, _, _) => ended = true);
        var bot = new ScriptedTouchPlayer(7);
        host.Game.LoadLevel(1);
        for (var i = 0; i < 60 * 600 && !ended; i++)
        {
            bot.BeforeFrame(host.Host.Input, host.Match.CurrentMatch);
            host.Frame();
        }

        Assert.True(ended);
        host.Seconds(4f);
        // The replay is written in the background; without the flush the file might not exist yet
        // when it is checked.
        ReplayRecorder.Instance!.library!.Flush();
        var kept = ReplayRecorder.Instance.LastReplayPath;
        Assert.True(File.Exists(kept));
        // Offered once the leaderboard step offers its way on; the replay plays as the result screens end.
        var results = ((GUIWindowHUD)host.Gui.currentGuiWindow!).matchResultPanel!;
        // The button starts inactive, so the search has to include inactive objects.
        var onResult = results.leaderboardPanel!.GetComponentInChildren<WatchReplayButton>(includeInactive: true)!;
        Assert.False(onResult.button!.GameObject.ActiveInHierarchy);
        Assert.True(host.RunUntil(() => results.scorePanel!.continueButton!.ActiveInHierarchy, 10f));
        host.Click(results.scorePanel!.continueButton!.GetComponent<Button>()!);
        // The table comes and the row moves before the way on shows.
        host.Seconds(3f);
        Assert.True(host.RunUntil(() => onResult.button.GameObject.ActiveInHierarchy, 20f));
        host.Click(onResult.button);
        var notices = results.characterUpgradeNotificationPanel!;
        // Clicking the watch button does not start the replay at once. Each pass waits for either
        // the viewer's call or another notice and dismisses the notice, with ten passes as the
        // limit.
        for (var i = 0; i < 10 && viewer.Watched.Count == 0; i++)
        {
            Assert.True(host.RunUntil(() => viewer.Watched.Count > 0 || notices.ContinueButton!.GameObject.ActiveInHierarchy, 3f));
            if (viewer.Watched.Count == 0)
            {
                host.Click(notices.ContinueButton!);
            }
        }

        // Comparing the whole list also rules out a second call for the same click.
        Assert.Equal(new[] { kept }, viewer.Watched);

        // The level panel's button offers the best win of the selected level, only a won one.
        Assert.True(ReplayRecorder.Instance.LastReplay!.Outcome.Won, "the scripted player lost; pick a seed it wins with");
        // Both buttons share one component type; only the one belonging to the level panel has
        // levelPanel set.
        var onLevels = SceneManager.FindComponents<WatchReplayButton>().Distinct().First(b => b.levelPanel is not null);
        onLevels.levelPanel!.OnSelecting(1);
        onLevels.Refresh();
        Assert.Equal(ReplayRecorder.Instance.library!.BestPath(1), onLevels.ReplayPath);
        Assert.True(File.Exists(onLevels.ReplayPath));
        // Level 2 has no win in this save, so its path must be null, and the level 1 path must not
        // linger.
        onLevels.levelPanel.OnSelecting(2);
        Assert.Null(onLevels.ReplayPath);
    }

    private sealed class WatchingViewer : IReplayViewer
    {
        public List<string> Watched { get; } = new();

        public bool CanWatch => true;

        public void Watch(string replayPath) => Watched.Add(replayPath);
    }
}
