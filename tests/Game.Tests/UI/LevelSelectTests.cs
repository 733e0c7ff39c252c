/*
 * Drives the level select panel of the main menu in a booted headless game and checks its cards,
 * its pictures, the unlock sequence and the play button. Most tests go through OpenLevelSelect,
 * which boots with a prepared save, lets the test alter the level data before the first frame, and
 * returns to the menu on its level panel. Game time moves only through the host's calls, so each
 * wait decides which stage of a scroll or an unlock the next assertions see. Tests that watch an
 * unlock must skip the settling time, because the sequence would otherwise advance before they
 * look. The shipped levels are checked by a separate route, through the home screen's play button.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.UI;
using States = OstrelVolley.Game.UI.LevelSelectPanelBehaviour.States;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>
/// Levels and cards are counted from zero, and unlockedLevelLimit is the highest index that may be
/// played, not a count. With a limit of 2, levels 0 and 1 are cleared, 2 is open but not cleared,
/// and 3 and 4 are locked. When showUnlockLevel is also set, the card at the limit still shows as
/// locked until its unlock animation has ended.
/// </summary>
public sealed class LevelSelectTests : MenuFixture
{
    [Fact]
    public void CardsShowLocksClearedLevelsAndRewardsByProgress()
    {
        // The Old multipliers apply to levels already cleared and the New ones to the level at the
        // limit, so the four values differ to show which was used.
        var panel = OpenLevelSelect(unlockedLevelLimit: 2, data =>
        {
            data.pointsRewardMultiplierWinOld = 0.5f;
            data.coinRewardMultiplierWinOld = 0.25f;
            data.pointsRewardMultiplierWinNew = 2f;
            data.coinRewardMultiplierWinNew = 1.5f;
        });
        var cards = panel.levelPanelList;

        Assert.Equal(5, cards.Count);
        Assert.Equal(Enumerable.Range(0, 5), cards.Select(c => c.LevelIndex));
        Assert.Equal(new[] { true, true, false, false, false }, cards.Select(c => c.levelClearedImage!.GameObject.ActiveSelf));
        Assert.Equal(new[] { false, false, false, true, true }, cards.Select(c => c.IsLocked));
        // With 3 points as the base reward, a cleared level gives 3 x 0.5 = 1.5, shown as 1, and
        // the newest gives 3 x 2 = 6. Coins work the same way from 10: 2.5 is shown as 2, and 10 x
        // 1.5 gives 15. Locked cards show a question mark in place of both.
        Assert.Equal(new[] { "1", "1", "6", "?", "?" }, cards.Select(c => c.rewardedScore!.Text));
        Assert.Equal(new[] { "2", "2", "15", "?", "?" }, cards.Select(c => c.rewardedCoins!.Text));
        Assert.Equal(LevelPreviewPanel.lockAnimationStateName, cards[3].animator!.GetCurrentStateInfo(0).Name);
        Assert.Equal(LevelSelectTemplate.IdleStateName, cards[2].animator!.GetCurrentStateInfo(0).Name);

        // The list starts on the level just played or the newest, and play follows the locks.
        Assert.Equal(2, panel.scrollSnap!.CurrentPanel);
        // A locked card can still be scrolled to and named; only the play button tells it apart.
        // The 1.5 seconds let the scroll come to rest before the selection is read.
        for (var i = 0; i < cards.Count; i++)
        {
            panel.scrollSnap.GoToPanel(i);
            Host.Seconds(1.5f);
            Assert.Equal(i, panel.SelectedLevelIndex);
            Assert.Equal("test" + i, panel.levelName!.Text);
            Assert.Equal(i <= 2, panel.playButton!.Interactable);
        }
    }

    /// <summary>
    /// The first case is 3 x 4.3 = 12.9, which must show 12 where rounding would give 13. The last
    /// makes sure that a reward of zero on an open level reads 0 and not a question mark.
    /// </summary>
    [Theory]
    [InlineData(4.3f, 3, "12")]
    [InlineData(1.5f, 3, "4")]
    [InlineData(1f, 0, "0")]
    public void RewardsDropTheFraction(float multiplier, int points, string shown)
    {
        // A limit of 0 makes the first level the newest one, so its card takes the New multiplier
        // that is set here.
        var panel = OpenLevelSelect(unlockedLevelLimit: 0, data =>
        {
            data.pointsRewardMultiplierWinNew = multiplier;
            data.LevelDataDictionary["test0"].matches[0].rewardPoints = points;
        });

        Assert.Equal(shown, panel.levelPanelList[0].rewardedScore!.Text);
    }

    [Fact]
    public void PicturesAreDrawnFromTheEnvironmentAndTheOpponentsColour()
    {
        // Three cards cover the cases: test1 has a preview picture and a rival with a portrait,
        // test0 has no preview picture, and test2 has an opponent without a portrait.
        var panel = OpenLevelSelect(unlockedLevelLimit: 1, data =>
        {
            data.LevelDataDictionary["test1"].levelPreviewSprite = "preview_test1";
            var rival = data.GetCharacterDataWithIdentifier(TestLevels.OpponentCharacterId)!;
            rival.opponentPreviewSprite = "preview_rival";
            rival.color = new Engine.Mathematics.Color(0.9f, 0.2f, 0.3f);
            // Not the player's own character (hero), which would have another stand in for it.
            data.AddCharacterData(new OstrelVolley.Game.Players.CharacterData { identifier = "faceless", displayName = "Faceless" });
            data.LevelDataDictionary["test2"].matches[0].opponentCharacterID = "faceless";
        });
        var named = panel.levelPanelList[1];
        var plain = panel.levelPanelList[0];
        var faceless = panel.levelPanelList[2];

        var look = EnvironmentLook.For(TestLevels.Environment);
        Assert.Equal("preview_test1", named.levelPreviewImage!.Sprite!.Name);
        Assert.Equal(look.sky, named.levelPreviewImage.Sprite.FillColor);
        var layers = named.levelPreviewImage.Transform.Find(PreviewSprites.LayersName)!;
        Assert.Equal(look.court, layers.Find("Court")!.GameObject.GetComponent<Image>()!.Sprite!.FillColor);
        Assert.Equal(look.accent, layers.Find("Sea")!.GameObject.GetComponent<Image>()!.Sprite!.FillColor);

        // Without a preview sprite name the image stays empty and no layers are built under it, so
        // a missing picture does not borrow the environment's colours.
        Assert.Null(plain.levelPreviewImage!.Sprite);
        Assert.Null(plain.levelPreviewImage.Transform.Find(PreviewSprites.LayersName));

        Assert.True(named.opponentPreviewImage!.Enabled);
        Assert.Equal(new Engine.Mathematics.Color(0.9f, 0.2f, 0.3f), named.opponentPreviewImage.Sprite!.Portrait!.Shirt);
        Assert.False(faceless.opponentPreviewImage!.Enabled);
    }

    [Fact]
    public void TheShippedLevelsGetPicturesInTheirEnvironmentsColours()
    {
        Boot(GameHost.ReturningPlayer(), testLevels: false);
        Host.Seconds(MenuPointer.Settle);
        Host.Click(Menu!.characterSubPanel!.Transform.Find("PlayButton")!.GameObject.GetComponent<Button>()!);
        Host.Seconds(MenuPointer.Settle);
        var panel = Menu!.levelSelectSubPanel!;
        var levels = Host.Data.GetLevelDataList()!;

        Assert.Equal(levels.Count, panel.levelPanelList.Count);
        // If the shipped levels shared one environment, the colour checks below would pass even
        // when each card took its colours from the wrong level.
        Assert.True(levels.Select(l => l.matches[0].environmentID).Distinct().Count() > 1);
        for (var i = 0; i < levels.Count; i++)
        {
            var environment = levels[i].matches[0].GetEnvironmentData()!;
            var card = panel.levelPanelList[i];
            Assert.Equal(EnvironmentLook.For(environment).sky, card.levelPreviewImage!.Sprite!.FillColor);
            var opponent = levels[i].matches[0].GetOpponentCharacterData()!;
            Assert.Equal(opponent.color, card.opponentPreviewImage!.Sprite!.Portrait!.Shirt);
            Assert.NotEqual(PortraitAccessory.None, card.opponentPreviewImage.Sprite.Portrait.Accessory);
        }

        Assert.Empty(Host.LogSink.Texts(LogLevel.Error));
    }

    [Fact]
    public void ANewlyUnlockedLevelIsScrolledToAndUnlockedBeforeThePlayerCanAct()
    {
        // The sound manager writes what it plays to the log only with debug logging on, and that
        // log line is how the unlock sound is observed further down.
        SoundEffectManager? sounds = null;
        var panel = OpenLevelSelect(unlockedLevelLimit: 2, data =>
        {
            sounds = SoundEffectManager.Instance;
            sounds!.enableDebugLogging = true;
        }, showUnlockLevel: true, settle: false);
        var menu = Menu!;
        var list = panel.scrollSnap!;
        var card = panel.levelPanelList[2];
        float? centering = null;
        float? snapped = null;
        // Only the first time of each event is kept, so a later scroll cannot move the moments
        // that the delays are measured from.
        list.Centering += (_, _) => centering ??= Time.UnscaledTime;
        list.Snapped += (_, _) => snapped ??= Time.UnscaledTime;
        var started = Time.UnscaledTime;

        // The list starts on the level before and everything waits for the unlock.
        Assert.Equal(1, Host.Game.CurrentLevel);
        Assert.Equal(1, list.CurrentPanel);
        Assert.Equal(States.UNLOCKING, panel.State);
        Assert.True(card.IsLocked);
        Assert.False(panel.playButton!.Interactable);
        Assert.False(panel.backButton!.Interactable);
        Assert.False(menu.settingsButton!.Interactable);
        Assert.False(menu.homeButton!.toggle!.Interactable);
        Assert.False(list.interactable || list.useSwipeGestures);

        Assert.True(Host.RunUntil(() => snapped is not null, 3f));
        // The delay may not be short, apart from float rounding, and may be late by 0.04 s,
        // because events are only seen on whole frames.
        Assert.InRange(centering!.Value - started, LevelSelectPanelBehaviour.UnlockStartDelay - 0.001f, LevelSelectPanelBehaviour.UnlockStartDelay + 0.04f);
        Assert.Equal(2, list.CurrentPanel);
        Assert.Equal("test2", panel.levelName!.Text);
        // Reaching the new level's card is not enough to play it; the button waits for the card's
        // own unlock.
        Assert.False(panel.playButton.Interactable);

        Assert.True(Host.RunUntil(() => card.animator!.GetCurrentStateInfo(0).Name == LevelPreviewPanel.unlockAnimationStateName, 2f));
        Assert.InRange(Time.UnscaledTime - snapped!.Value, LevelSelectPanelBehaviour.CardUnlockDelay - 0.001f, LevelSelectPanelBehaviour.CardUnlockDelay + 0.04f);
        Assert.True(Host.LogSink.Contains(LogLevel.Info, "Trying to play normal sound: unlockLevel"));
        Assert.True(card.IsLocked);
        Assert.False(panel.playButton.Interactable);
        // The save keeps its flag while the animation runs, so leaving at this point does not lose
        // the unlock.
        Assert.True(Host.Save.showUnlockLevel);

        // Checks 0.1 s before the clip ends; the 0.2 s step that follows lands about 0.1 s after
        // it, so the unlock is pinned to the end of the clip.
        Host.Seconds(LevelSelectTemplate.UnlockClipLength - 0.1f);
        Assert.True(card.IsLocked);
        Assert.False(panel.playButton.Interactable);

        Host.Seconds(0.2f);
        Assert.False(card.IsLocked);
        Assert.Equal(States.MANUAL, panel.State);
        Assert.True(panel.playButton.Interactable);
        Assert.True(panel.backButton.Interactable);
        Assert.True(menu.settingsButton.Interactable);
        Assert.True(list.interactable && list.useSwipeGestures);
        Assert.False(Host.Save.showUnlockLevel);
        // The cleared flag must also reach the stored save text, or the unlock would play again
        // after a restart.
        Assert.Contains("<showUnlockLevel>false</showUnlockLevel>", Host.Preferences.GetString(DataManager.saveDataKey));
        Assert.Equal(LevelSelectTemplate.IdleStateName, card.animator!.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void AnUnlockCutShortRunsAgainOnTheNextVisit()
    {
        // A limit of 3 makes card 3 the one being unlocked, and the panel is left after one
        // second, while its state is still UNLOCKING.
        var panel = OpenLevelSelect(unlockedLevelLimit: 3, showUnlockLevel: true, settle: false);
        Host.Seconds(1f);
        Assert.Equal(States.UNLOCKING, panel.State);

        // Back home (the device back key) before the card unlocked.
        Host.Host.PressKey(Engine.Input.Key.Back);
        Host.Seconds(3f);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(Host.Save.showUnlockLevel);
        Assert.True(panel.levelPanelList[3].IsLocked);

        // Returning to the menu builds a new panel, which has only the save to go by; the flag
        // left set there makes it run the unlock from the start.
        var again = ReturnToMenu(GameManager.LevelPanel).levelSelectSubPanel!;
        Assert.NotSame(panel, again);
        Assert.True(Host.RunUntil(() => again.levelPanelList.Count > 3 && !again.levelPanelList[3].IsLocked, 5f));
        Assert.False(Host.Save.showUnlockLevel);
    }

    [Fact]
    public void AnUnlockLeftForHomeIsFinishedWhenTheSamePanelIsShownAgain()
    {
        var panel = OpenLevelSelect(unlockedLevelLimit: 3, showUnlockLevel: true, settle: false);
        Host.Seconds(0.8f);
        Assert.Equal(States.UNLOCKING, panel.State);

        // Escape goes home before the card unlocked; PLAY on home shows this same panel again.
        Host.Host.PressKey(Engine.Input.Key.Back);
        Host.Seconds(1f);
        Assert.False(panel.GameObject.ActiveInHierarchy);
        Menu!.OnCharacterPlayButtonPressed();
        Assert.True(panel.GameObject.ActiveInHierarchy);

        // The panel kept its state while hidden, so it gets just one second to reach MANUAL, where
        // a new panel in the test above is allowed five.
        Assert.True(Host.RunUntil(() => panel.State == States.MANUAL, 1f));
        Assert.Equal(3, panel.scrollSnap!.CurrentPanel);
        Assert.False(panel.levelPanelList[3].IsLocked);
        Assert.True(panel.playButton!.Interactable);
        Assert.True(Menu.settingsButton!.Interactable);
        Assert.False(Host.Save.showUnlockLevel);
    }

    [Fact]
    public void PlayLoadsTheLevelInTheMiddleAndOnlyAnUnlockedOne()
    {
        // No unlock is pending, so the list opens on level 2, the newest, and the wheel steps
        // count from there.
        var panel = OpenLevelSelect(unlockedLevelLimit: 2);
        var list = panel.scrollSnap!;

        // Two cards to the right is level 4, which is locked.
        Host.Wheel(list, -1f);
        Host.Wheel(list, -1f);
        Host.Seconds(1.5f);
        Assert.Equal(4, panel.SelectedLevelIndex);
        Assert.False(panel.playButton!.Interactable);
        Host.Host.Tap(MenuPointer.ScreenCentre(panel.playButton));
        // Calling the handler directly goes past the disabled button, so the handler itself must
        // also refuse a locked level.
        panel.OnPlayButtonPressed();
        Host.Seconds(1f);
        Assert.Null(Host.Match.CurrentLevelData);

        // Dragged back to level 1, which plays.
        Host.DragAcross(list, 1900f, 1.2f);
        Host.Seconds(1.5f);
        Assert.Equal(1, panel.SelectedLevelIndex);
        Host.Click(panel.playButton);
        Assert.True(Host.RunUntil(() => Host.State is GameManagerLevelState, 3f));
        Assert.Equal("test1", Host.Match.CurrentLevelData!.identifier);
        Assert.Equal(1, Host.Game.CurrentLevel);
    }

    /// <summary>
    /// Opens the level panel with the given progress and returns it once its cards exist. The tune
    /// callback runs before the first frame, so its changes to the level data are in place when the
    /// cards read them. Pass settle as false to get the panel at the start of an unlock; otherwise
    /// the menu is given time to come to rest and accept input.
    /// </summary>
    private LevelSelectPanelBehaviour OpenLevelSelect(int unlockedLevelLimit, Action<DataManager>? tune = null, bool showUnlockLevel = false, bool settle = true)
    {
        Boot(
            GameHost.ReturningPlayer("Ada", s =>
            {
                s.unlockedLevelLimit = unlockedLevelLimit;
                s.showUnlockLevel = showUnlockLevel;
            }),
            beforeFirstFrame: h => tune?.Invoke(h.Data));

        // As after a match: the menu opens on its level panel, whose cards are built before its first frame.
        var panel = ReturnToMenu(GameManager.LevelPanel).levelSelectSubPanel!;
        Assert.True(Host.RunUntil(() => panel.levelPanelList.Count > 0, 0.2f));
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal(GUIWindowMainMenu.Panels.LEVEL, Menu!.CurrentPanel);
        if (settle)
        {
            Host.Seconds(MenuPointer.Settle);
        }

        return panel;
    }
}
