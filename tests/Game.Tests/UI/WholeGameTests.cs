using OstrelVolley.Engine.Preferences;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.UI;
using States = OstrelVolley.Game.UI.LevelSelectPanelBehaviour.States;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>
/// The game from its first start to a level won and booked, driven through the screen: the
/// dialogs answered by pressing their buttons, the level chosen in the level select, the level
/// played to its end, and back in the menu the next level unlocked before the player's eyes.
/// </summary>
public sealed class WholeGameTests : MenuFixture
{
    [Fact]
    public void FromTheFirstStartThroughALevelWonBackToTheMenuWithTheNextLevelUnlockedAndTheRewardsSaved()
    {
        var store = PreferencesStore.InMemory();
        Boot(store);

        // First start: consent, reminders, name.
        Host.Click(MainMenuTests.Find<Button>(Dialog<DataCollectionDialog>(), "AcceptButton"));
        Host.Click(MainMenuTests.Find<Button>(Dialog<PushNotifAuthDialog>(), "YesButton"));
        var nameDialog = Dialog<UsernameDialog>();
        Host.Type("Mika");
        Host.Click(nameDialog.confirmButton!);
        Host.Seconds(MenuPointer.Settle);
        var menu = Assert.IsType<GUIWindowMainMenu>(Host.Gui.currentGuiWindow);
        Assert.Equal("Mika", menu.userName!.Text);
        Assert.Equal("Score: 0pts", menu.score!.Text);
        Assert.Equal("0", menu.coins!.Text);

        // Home, then the level select: only the first level is open.
        Host.Click(menu.characterSubPanel!.Transform.Find("PlayButton")!.GameObject.GetComponent<Button>()!);
        var levels = menu.levelSelectSubPanel!;
        Host.Seconds(MenuPointer.Settle);
        Assert.Equal(0, levels.SelectedLevelIndex);
        Host.DragAcross(levels.scrollSnap!, -500f, 0.8f);
        Host.Seconds(1.5f);
        Assert.Equal(1, levels.SelectedLevelIndex);
        Assert.True(levels.levelPanelList[1].IsLocked);
        Assert.False(levels.playButton!.Interactable);
        Host.DragAcross(levels.scrollSnap!, 500f, 0.8f);
        Host.Seconds(1.5f);
        Assert.Equal(0, levels.SelectedLevelIndex);
        Host.Click(levels.playButton);

        // The level loads and is played to its end.
        Assert.True(Host.RunUntil(() => Host.State is GameManagerLevelState, 5f));
        Assert.Equal("test0", Host.Match.CurrentLevelData!.identifier);
        var hud = Assert.IsType<GUIWindowHUD>(Host.Gui.currentGuiWindow);
        Host.Seconds(1f);
        Host.Match.CompleteMatch(TeamSide.SideCodes.SIDE1);
        Host.Seconds(2f);

        var data = Host.Data;
        var points = (int)(data.pointsRewardMultiplierWinNew * 3);
        var coins = data.coinRewardMultiplierWinNew * 10f;
        Assert.Equal(1, Host.Save.unlockedLevelLimit);
        Assert.True(Host.Save.showUnlockLevel);
        Assert.Equal(points, Host.Save.score);
        Assert.Equal(coins, Host.Save.Coins);

        // Continuing from the result: the menu opens on the level select, which unlocks the next level.
        hud.OnResultContinuePressed();
        Assert.True(Host.RunUntil(() => Host.Gui.currentGuiWindow is GUIWindowMainMenu, 2f));
        menu = (GUIWindowMainMenu)Host.Gui.currentGuiWindow!;
        levels = menu.levelSelectSubPanel!;
        Assert.True(Host.RunUntil(() => levels.levelPanelList.Count > 0, 1f));
        Assert.Equal(GUIWindowMainMenu.Panels.LEVEL, menu.CurrentPanel);
        Assert.Equal(States.UNLOCKING, levels.State);
        Assert.Equal("Score: " + points + "pts", menu.score!.Text);
        Assert.Equal(GUIWindowMainMenu.FormatCoins(coins), menu.coins!.Text);

        Assert.True(Host.RunUntil(() => levels.State == States.MANUAL, 5f));
        Assert.False(levels.levelPanelList[1].IsLocked);
        Assert.True(levels.levelPanelList[0].levelClearedImage!.GameObject.ActiveSelf);
        Assert.Equal(1, levels.SelectedLevelIndex);
        Assert.True(levels.playButton!.Interactable);
        Assert.True(Host.RunUntil(() => SceneManager.GetSceneByName(TestLevels.GraphicsScene) is null, 2f));

        // Everything is stored: a new start reads it back and goes straight to the menu.
        var stored = store.GetString(DataManager.saveDataKey);
        Assert.Contains("<userName>Mika</userName>", stored);
        Assert.Contains("<unlockedLevelLimit>1</unlockedLevelLimit>", stored);
        Assert.Contains("<showUnlockLevel>false</showUnlockLevel>", stored);
        Assert.Contains("<score>" + points + "</score>", stored);
        Assert.Equal(new[] { points }, Host.Leaderboard.Posted);
        Assert.Empty(Host.Host.World.UncaughtExceptions);

        Host.Dispose();
        Boot(store);
        Assert.False(Dialog<DataCollectionDialog>().IsShowing);
        Host.Seconds(MenuPointer.Settle);
        menu = Assert.IsType<GUIWindowMainMenu>(Host.Gui.currentGuiWindow);
        Assert.Equal(coins, Host.Save.Coins);
        Assert.Equal(1, Host.Game.CurrentLevel);
        Assert.Equal(GUIWindowMainMenu.FormatCoins(coins), menu.coins!.Text);
    }

    private T Dialog<T>()
        where T : Engine.Core.Component => Host.Gui.GetComponentInChildren<T>(includeInactive: true)!;
}
