using OstrelVolley.Engine.Scenes;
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
        ReplayRecorder.Instance!.library!.Flush();
        var kept = ReplayRecorder.Instance.LastReplayPath;
        Assert.True(File.Exists(kept));
        var onResult = SceneManager.FindComponents<WatchReplayButton>().Distinct().First(b => b.levelPanel is null && b.button!.GameObject.ActiveInHierarchy);
        host.Click(onResult.button!);
        Assert.Equal(new[] { kept }, viewer.Watched);

        // The level panel's button offers the best win of the selected level, only a won one.
        Assert.True(ReplayRecorder.Instance.LastReplay!.Outcome.Won, "the scripted player lost; pick a seed it wins with");
        var onLevels = SceneManager.FindComponents<WatchReplayButton>().Distinct().First(b => b.levelPanel is not null);
        onLevels.levelPanel!.OnSelecting(1);
        onLevels.Refresh();
        Assert.Equal(ReplayRecorder.Instance.library!.BestPath(1), onLevels.ReplayPath);
        Assert.True(File.Exists(onLevels.ReplayPath));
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
