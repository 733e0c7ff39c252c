using OstrelVolley.Engine.Preferences;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.Tutorial;
using OstrelVolley.Game.UI;
using States = OstrelVolley.Game.UI.LevelSelectPanelBehaviour.States;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>
/// The game from its first start, driven through the screen: the dialogs answered by pressing
/// their buttons, the tutorial and then the first match chosen in the level select, the
/// tutorial followed by its cues and the match played through the touch reader by the scripted
/// player against the computer, and back in the menu each next level unlocked before the
/// player's eyes, with the rewards booked and stored.
/// </summary>
public sealed class WholeGameTests : MenuFixture
{
    /// <summary>Generous: a match of three points takes well under a minute of game time.</summary>
    private const float MaxMatchSeconds = 600f;

    [Fact]
    public void FromTheFirstStartThroughTheTutorialAndAMatchWonWithTheLevelsUnlockingAndTheRewardsSaved()
    {
        var store = PreferencesStore.InMemory();
        BootShippedGame(store, seed: 3);
        var data = Host.Data;

        // First start: consent, reminders, name.
        Host.Click(MainMenuTests.Find<Button>(Dialog<DataCollectionDialog>(), "AcceptButton"));
        Host.Click(MainMenuTests.Find<Button>(Dialog<PushNotifAuthDialog>(), "YesButton"));
        Host.Type("Mika");
        Host.Click(Dialog<UsernameDialog>().confirmButton!);
        Host.Seconds(MenuPointer.Settle);
        var menu = Assert.IsType<GUIWindowMainMenu>(Host.Gui.currentGuiWindow);
        Assert.Equal("Mika", menu.userName!.Text);
        Assert.Equal("Score: 0pts", menu.score!.Text);

        // Home, then the level select: only the tutorial is open.
        var levels = ToLevelSelect(menu);
        Assert.Equal(0, levels.SelectedLevelIndex);
        Assert.Equal(data.GetLevelWithIndex(0)!.levelDisplayName, levels.levelName!.Text);
        Host.DragAcross(levels.scrollSnap!, -500f, 0.8f);
        Host.Seconds(1.5f);
        Assert.Equal(1, levels.SelectedLevelIndex);
        Assert.True(levels.levelPanelList[1].IsLocked);
        Assert.False(levels.playButton!.Interactable);
        Host.DragAcross(levels.scrollSnap!, 500f, 0.8f);
        Host.Seconds(1.5f);
        Assert.Equal(0, levels.SelectedLevelIndex);
        Host.Click(levels.playButton);

        // The tutorial, played with taps and swipes; its end panel leads back to the level list.
        Assert.True(Host.RunUntil(() => Host.State is GameManagerLevelState, 5f));
        var tutorial = Assert.IsType<TutorialMatchController>(Host.Match.CurrentMatch);
        var hud = Assert.IsType<GUIWindowHUD>(Host.Gui.currentGuiWindow);
        PlayTutorial(tutorial, hud);
        Assert.Equal(1, Host.Save.unlockedLevelLimit);
        var tutorialScore = Host.Save.score;
        var tutorialCoins = Host.Save.Coins;
        Assert.True(tutorialScore > 0 && tutorialCoins > 0);
        Host.Host.Tap(MenuPointer.ScreenCentre(hud.tutorialPanel!.GetComponentInChildren<ButtonTMP>()!));

        levels = BackOnTheLevelSelect(expectUnlocking: true);
        Assert.True(Host.RunUntil(() => levels.State == States.MANUAL, 5f));
        Assert.False(levels.levelPanelList[1].IsLocked);
        Assert.True(levels.levelPanelList[0].levelClearedImage!.GameObject.ActiveSelf);
        Assert.Equal(1, levels.SelectedLevelIndex);
        Assert.Equal("Score: " + tutorialScore + "pts", Menu!.score!.Text);

        // The first real match, played through the touch reader against the computer.
        var first = data.GetLevelWithIndex(1)!.matches[0];
        Host.Click(levels.playButton!);
        Assert.True(Host.RunUntil(() => Host.State is GameManagerLevelState, 5f));
        Assert.Same(data.GetLevelWithIndex(1), Host.Match.CurrentLevelData);
        Assert.IsType<HumanPlayer>(Host.Match.CurrentMatch!.Side1Player);
        hud = Assert.IsType<GUIWindowHUD>(Host.Gui.currentGuiWindow);
        var result = PlayOut(new ScriptedTouchPlayer(seed: 7));
        Assert.NotNull(result);
        Assert.Equal(TeamSide.SideCodes.SIDE1, result!.Value.Winner);

        var points = tutorialScore + (int)(data.pointsRewardMultiplierWinNew * first.rewardPoints);
        var coins = tutorialCoins + data.coinRewardMultiplierWinNew * first.rewardCoins;
        Assert.Equal(2, Host.Save.unlockedLevelLimit);
        Assert.True(Host.Save.showUnlockLevel);
        Assert.Equal(points, Host.Save.score);
        Assert.Equal(coins, Host.Save.Coins);
        Assert.Equal(points, Host.Leaderboard.Posted[^1]);

        // Through the result screens by their continue buttons: the level select unlocks the next level.
        ContinueThroughTheResults(hud);
        levels = BackOnTheLevelSelect(expectUnlocking: true);
        menu = Menu!;
        Assert.Equal("Score: " + points + "pts", menu.score!.Text);
        Assert.Equal(GUIWindowMainMenu.FormatCoins(coins), menu.coins!.Text);
        Assert.True(Host.RunUntil(() => levels.State == States.MANUAL, 5f));
        Assert.False(levels.levelPanelList[2].IsLocked);
        Assert.True(levels.levelPanelList[1].levelClearedImage!.GameObject.ActiveSelf);
        Assert.Equal(2, levels.SelectedLevelIndex);
        Assert.True(levels.playButton!.Interactable);
        Assert.True(Host.RunUntil(() => !Host.Match.IsBusy, 2f));
        Assert.Empty(Host.Host.World.UncaughtExceptions);

        // Everything is stored: a new start reads it back and goes straight to the menu.
        var stored = store.GetString(DataManager.saveDataKey);
        Assert.Contains("<userName>Mika</userName>", stored);
        Assert.Contains("<unlockedLevelLimit>2</unlockedLevelLimit>", stored);
        Assert.Contains("<showUnlockLevel>false</showUnlockLevel>", stored);
        Assert.Contains("<score>" + points + "</score>", stored);

        Host.Dispose();
        BootShippedGame(store, seed: 3);
        Host.Seconds(MenuPointer.Settle);
        Assert.False(Dialog<DataCollectionDialog>().IsShowing);
        menu = Assert.IsType<GUIWindowMainMenu>(Host.Gui.currentGuiWindow);
        Assert.Equal(coins, Host.Save.Coins);
        Assert.Equal(2, Host.Game.CurrentLevel);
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
        ContinueThroughTheResults(hud);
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

    /// <summary>The game as shipped: its data, its players, its tutorial.</summary>
    private void BootShippedGame(PreferencesStore store, int seed) => Boot(store, testLevels: false, seed: seed);

    private static Vector2 ScreenOf(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Presses each result screen's continue button once it is up, tapping a free corner
    /// meanwhile to skip the counting, until the main menu is back.
    /// </summary>
    private void ContinueThroughTheResults(GUIWindowHUD hud)
    {
        var results = hud.GetComponentInChildren<MatchResultPanel>(includeInactive: true)!;
        for (var i = 0; i < 40 && Host.Gui.currentGuiWindow is not GUIWindowMainMenu; i++)
        {
            var next = results.GameObject.GetComponentsInChildren<Button>()
                .FirstOrDefault(b => b.GameObject.Name == "ContinueButton" && b.IsInteractable() && IsOnTop(b));
            if (next is not null)
            {
                Host.Host.Tap(MenuPointer.ScreenCentre(next));
                Host.Seconds(0.5f);
            }
            else
            {
                Host.Host.Tap(new Vector2(Host.Host.Input.ScreenSize.X - 10f, 10f));
                Host.Seconds(0.5f);
            }
        }

        Assert.IsType<GUIWindowMainMenu>(Host.Gui.currentGuiWindow);
    }

    private static bool IsOnTop(Button button) =>
        EventSystem.Current!.Raycast(MenuPointer.ScreenCentre(button)) is { } hit && hit.Transform.IsChildOf(button.Transform);

    private LevelSelectPanelBehaviour BackOnTheLevelSelect(bool expectUnlocking)
    {
        Assert.True(Host.RunUntil(() => Host.Gui.currentGuiWindow is GUIWindowMainMenu, 3f));
        var menu = (GUIWindowMainMenu)Host.Gui.currentGuiWindow!;
        var levels = menu.levelSelectSubPanel!;
        Assert.True(Host.RunUntil(() => levels.levelPanelList.Count > 0, 1f));
        Assert.Equal(GUIWindowMainMenu.Panels.LEVEL, menu.CurrentPanel);
        Assert.Equal(expectUnlocking ? States.UNLOCKING : States.MANUAL, levels.State);
        return levels;
    }

    /// <summary>
    /// Follows the tutorial's cues as a player would: swipes from the character towards the net
    /// when a serve or a return is asked for, and taps where the hand points when it is time to move.
    /// </summary>
    private void PlayTutorial(TutorialMatchController match, GUIWindowHUD hud)
    {
        var human = Assert.IsType<HumanPlayer>(match.Side1Player);
        var camera = match.Level!.matchCamera!.mainCamera!;
        var handSwipes = 0;
        Vector3? tapTarget = null;
        var servedBy = TeamSide.SideCodes.NONE;
        var ended = false;
        MessageSystem.AddListener<Vector3, Vector3>(MSMessages.tutorialSetHandSwipe, (_, _) => handSwipes++);
        MessageSystem.AddListener<Vector3>(MSMessages.tutorialSetHandTapPosition, p => tapTarget = p);
        MessageSystem.AddListener<Ball, AbstractPlayer>(MSMessages.playerServedBall, (_, p) => servedBy = p.side);
        MessageSystem.AddListener(MSMessages.tutorialShowEndPanel, () => ended = true);

        var swiped = false;
        for (var elapsed = 0f; !ended && elapsed < 120f; elapsed += Host.Host.FrameTime)
        {
            if (match.CurrentState == match.ServeState && handSwipes > 0 && human.CurrentState is HumanPlayer_ServeState)
            {
                SwipeForward(camera, human.CharacterPosition);
            }
            else if (match.CurrentState == match.SwipeState && servedBy == TeamSide.SideCodes.SIDE2 && !swiped && human.CurrentState is HumanPlayer_ReceivingState)
            {
                SwipeForward(camera, human.CharacterPosition);
                swiped = true;
            }
            else if (match.CurrentState == match.MovementState && tapTarget is { } target)
            {
                tapTarget = null;
                Host.Host.Tap(ScreenOf(camera, target));
            }

            if (servedBy != TeamSide.SideCodes.SIDE2)
            {
                swiped = false;
            }
            else if (human.CurrentState is not HumanPlayer_ReceivingState)
            {
                servedBy = TeamSide.SideCodes.NONE;
            }

            Host.Frame();
        }

        Assert.True(ended);
        Host.Seconds(1f);
        Assert.True(hud.tutorialPanel!.IsEndPanelShown);
    }

    /// <summary>A quick swipe straight towards the net from the character, landing mid-court.</summary>
    private void SwipeForward(Camera camera, Vector3 from)
    {
        var start = ScreenOf(camera, from);
        var ahead = ScreenOf(camera, from + new Vector3(0f, 0f, 1f));
        var end = start + Vector2.Normalize(ahead - start) * (250f * Host.Gui.RootCanvas!.ScaleFactor);
        Host.Host.Drag(start, end, 0.15f);
    }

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
            bot.BeforeFrame(Host.Host.Input, Host.Match.CurrentMatch);
            Host.Host.Frame();
        }

        // The result stays up while the rewards count.
        Host.Seconds(2f);
        return result;
    }

    private T Dialog<T>()
        where T : Engine.Core.Component => Host.Gui.GetComponentInChildren<T>(includeInactive: true)!;
}
