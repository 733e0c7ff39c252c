using OstrelVolley.Engine.Preferences;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.Tests.Match;
using OstrelVolley.Game.UI;
using States = OstrelVolley.Game.UI.LevelSelectPanelBehaviour.States;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>
/// The game from its first start to a level won and booked, driven through the screen: the
/// dialogs answered by pressing their buttons, the level chosen in the level select, the match
/// played through the touch reader by the scripted player against the computer, and back in
/// the menu the next level unlocked before the player's eyes.
/// </summary>
public sealed class WholeGameTests : MenuFixture
{
    /// <summary>Generous: a match of three points takes well under a minute of game time.</summary>
    private const float MaxMatchSeconds = 600f;

    [Fact]
    public void FromTheFirstStartThroughAMatchWonBackToTheMenuWithTheNextLevelUnlockedAndTheRewardsSaved()
    {
        var store = PreferencesStore.InMemory();
        BootShippedGame(store, seed: 3);
        var first = Host.Data.GetLevelWithIndex(0)!;
        var firstMatch = first.matches[0];

        // First start: consent, reminders, name.
        Host.Click(MainMenuTests.Find<Button>(Dialog<DataCollectionDialog>(), "AcceptButton"));
        Host.Click(MainMenuTests.Find<Button>(Dialog<PushNotifAuthDialog>(), "YesButton"));
        Host.Type("Mika");
        Host.Click(Dialog<UsernameDialog>().confirmButton!);
        Host.Seconds(MenuPointer.Settle);
        var menu = Assert.IsType<GUIWindowMainMenu>(Host.Gui.currentGuiWindow);
        Assert.Equal("Mika", menu.userName!.Text);
        Assert.Equal("Score: 0pts", menu.score!.Text);

        // Home, then the level select: only the first level is open.
        var levels = ToLevelSelect(menu);
        Assert.Equal(0, levels.SelectedLevelIndex);
        Assert.Equal(first.levelDisplayName, levels.levelName!.Text);
        Host.DragAcross(levels.scrollSnap!, -500f, 0.8f);
        Host.Seconds(1.5f);
        Assert.Equal(1, levels.SelectedLevelIndex);
        Assert.True(levels.levelPanelList[1].IsLocked);
        Assert.False(levels.playButton!.Interactable);
        Host.DragAcross(levels.scrollSnap!, 500f, 0.8f);
        Host.Seconds(1.5f);
        Assert.Equal(0, levels.SelectedLevelIndex);
        Host.Click(levels.playButton);

        // The match, played through the screen to its end.
        Assert.True(Host.RunUntil(() => Host.State is GameManagerLevelState, 5f));
        Assert.Same(first, Host.Match.CurrentLevelData);
        var match = Host.Match.CurrentMatch!;
        Assert.IsType<HumanPlayer>(match.Side1Player);
        var hud = Assert.IsType<GUIWindowHUD>(Host.Gui.currentGuiWindow);
        var result = PlayOut(new ScriptedTouchPlayer(Host.Host, seed: 7));
        Assert.NotNull(result);
        Assert.Equal(TeamSide.SideCodes.SIDE1, result!.Value.Winner);

        var data = Host.Data;
        var points = (int)(data.pointsRewardMultiplierWinNew * firstMatch.rewardPoints);
        var coins = data.coinRewardMultiplierWinNew * firstMatch.rewardCoins;
        Assert.Equal(1, Host.Save.unlockedLevelLimit);
        Assert.True(Host.Save.showUnlockLevel);
        Assert.Equal(points, Host.Save.score);
        Assert.Equal(coins, Host.Save.Coins);
        Assert.Equal(new[] { points }, Host.Leaderboard.Posted);

        // Continuing from the result: the menu opens on the level select, which unlocks the next level.
        hud.OnResultContinuePressed();
        Assert.True(Host.RunUntil(() => Host.Gui.currentGuiWindow is GUIWindowMainMenu, 2f));
        menu = (GUIWindowMainMenu)Host.Gui.currentGuiWindow!;
        levels = menu.levelSelectSubPanel!;
        Assert.True(Host.RunUntil(() => levels.levelPanelList.Count > 0, 1f));
        Assert.Equal(GUIWindowMainMenu.Panels.LEVEL, menu.CurrentPanel);
        Assert.Equal(States.UNLOCKING, levels.State);
        Assert.True(levels.levelPanelList[1].IsLocked);
        Assert.Equal("Score: " + points + "pts", menu.score!.Text);
        Assert.Equal(GUIWindowMainMenu.FormatCoins(coins), menu.coins!.Text);

        Assert.True(Host.RunUntil(() => levels.State == States.MANUAL, 5f));
        Assert.False(levels.levelPanelList[1].IsLocked);
        Assert.True(levels.levelPanelList[0].levelClearedImage!.GameObject.ActiveSelf);
        Assert.Equal(1, levels.SelectedLevelIndex);
        Assert.True(levels.playButton!.Interactable);
        Assert.True(Host.RunUntil(() => !Host.Match.IsBusy, 2f));
        Assert.Empty(Host.Host.World.UncaughtExceptions);

        // Everything is stored: a new start reads it back and goes straight to the menu.
        var stored = store.GetString(DataManager.saveDataKey);
        Assert.Contains("<userName>Mika</userName>", stored);
        Assert.Contains("<unlockedLevelLimit>1</unlockedLevelLimit>", stored);
        Assert.Contains("<showUnlockLevel>false</showUnlockLevel>", stored);
        Assert.Contains("<score>" + points + "</score>", stored);

        Host.Dispose();
        BootShippedGame(store, seed: 3);
        Host.Seconds(MenuPointer.Settle);
        Assert.False(Dialog<DataCollectionDialog>().IsShowing);
        menu = Assert.IsType<GUIWindowMainMenu>(Host.Gui.currentGuiWindow);
        Assert.Equal(coins, Host.Save.Coins);
        Assert.Equal(1, Host.Game.CurrentLevel);
        Assert.Equal(GUIWindowMainMenu.FormatCoins(coins), menu.coins!.Text);
        Assert.Equal("Score: " + points + "pts", menu.score!.Text);
    }

    [Fact]
    public void ALostLevelPaysTheLosersRewardAndUnlocksNothing()
    {
        Boot(GameHost.ReturningPlayer("Ada", s => s.unlockedLevelLimit = 1));
        var levels = ToLevelSelect(Menu!);
        Assert.Equal(1, levels.SelectedLevelIndex);
        Host.Click(levels.playButton!);
        Assert.True(Host.RunUntil(() => Host.State is GameManagerLevelState, 5f));
        var hud = Assert.IsType<GUIWindowHUD>(Host.Gui.currentGuiWindow);

        Host.Match.CompleteMatch(TeamSide.SideCodes.SIDE2);
        hud.OnResultContinuePressed();
        Assert.True(Host.RunUntil(() => Host.Gui.currentGuiWindow is GUIWindowMainMenu, 2f));
        levels = ((GUIWindowMainMenu)Host.Gui.currentGuiWindow!).levelSelectSubPanel!;
        Host.Seconds(2f);

        Assert.Equal(Host.Data.rewardLose, Host.Save.score);
        Assert.Equal(Host.Data.currencyRewardLose, Host.Save.Coins);
        Assert.Equal(1, Host.Save.unlockedLevelLimit);
        Assert.Equal(States.MANUAL, levels.State);
        Assert.Equal(1, levels.SelectedLevelIndex);
        Assert.True(levels.levelPanelList[2].IsLocked);
        Assert.Equal(new[] { "LevelStart 1", "LevelFail 1" }, Host.Analytics.Events);
    }

    /// <summary>
    /// The game from the shipped data with its real players. The tutorial is played by its own
    /// controller, which is not part of this build; the list starts at the first real match.
    /// </summary>
    private void BootShippedGame(PreferencesStore store, int seed) =>
        Boot(
            store,
            testLevels: false,
            seed: seed,
            beforeLoader: () =>
            {
                // The player templates are named by the data; reading it again resolves them.
                PlayerObjectTemplates.Register();
                GameDataLoader.LoadAll(GameHost.DataRoot);
                PoolPrefabLoader.Load(GameHost.DataRoot);
            },
            beforeFirstFrame: h =>
            {
                var list = h.Data.levelList!;
                if (h.Data.GetLevelWithIndex(0)?.matches[0].GetMatchController() is null)
                {
                    list.levelIdentifiers = list.levelIdentifiers.Skip(1).ToArray();
                }
            });

    private LevelSelectPanelBehaviour ToLevelSelect(GUIWindowMainMenu menu)
    {
        Host.Seconds(MenuPointer.Settle);
        Host.Click(menu.characterSubPanel!.Transform.Find("PlayButton")!.GameObject.GetComponent<Button>()!);
        Host.Seconds(MenuPointer.Settle);
        return menu.levelSelectSubPanel!;
    }

    /// <summary>Plays until the result panel is asked for; answers the winner and the final scores.</summary>
    private (TeamSide.SideCodes Winner, int Side1, int Side2)? PlayOut(ScriptedTouchPlayer bot)
    {
        (TeamSide.SideCodes, int, int)? result = null;
        MessageSystem.AddListener<TeamSide.SideCodes, int, int>(MSMessages.hudShowResultPanel, (side, s1, s2) => result = (side, s1, s2));
        var frames = (int)(MaxMatchSeconds / Host.Host.FrameTime);
        for (var i = 0; i < frames && result is null; i++)
        {
            bot.Frame(Host.Match.CurrentMatch);
        }

        // The result stays up while the rewards count.
        Host.Seconds(2f);
        return result;
    }

    private T Dialog<T>()
        where T : Engine.Core.Component => Host.Gui.GetComponentInChildren<T>(includeInactive: true)!;
}
