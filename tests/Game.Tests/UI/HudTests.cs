/*
 * Tests each HUD panel on its own by broadcasting the messages the match would send and stepping
 * simulated time. Most checks come in pairs just before and just after a moment when a panel
 * should change, so the waits add up within a test and depend on the clip lengths. The later tests
 * look at the HUD as a listener: what it does with missing panels, when disabled or destroyed, and
 * when opened by the window manager. Two tests build a second fixture of their own, which takes
 * over the static state from the shared one.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.UI;

public sealed class HudTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets a fresh
    /// match and HUD.
    /// </summary>
    private readonly HudFixture fx = new();

    private GUIWindowHUD Hud => fx.Hud;

    public void Dispose() => fx.Dispose();

    [Fact]
    public void IntroCardShowsGoalAndBothCharacters()
    {
        // The expected values come from the fixture's defaults: a goal of 5, "Hero" with id c1 and
        // "Rival" with id c2. The sprite prefix tells that each panel uses its own icon of the
        // character.
        var intro = Hud.matchStartPanel!;
        Assert.Equal("First to 5 wins", intro.matchGoalText!.Text);
        Assert.Equal("Hero", intro.playerName!.Text);
        Assert.Equal("Rival", intro.opponentName!.Text);
        Assert.Equal("start_c1", intro.playerIcon!.Sprite!.Name);
        Assert.Equal("start_c2", intro.opponentIcon!.Sprite!.Name);
        Assert.Equal(5, intro.scoreToWin);

        var status = Hud.matchStatusPanel!;
        Assert.Equal("Hero", status.side1Status!.characterName!.Text);
        Assert.Equal("status_c2", status.side2Status!.characterIcon!.Sprite!.Name);

        var scoring = Hud.scoringPanel!;
        Assert.Equal("Rival", scoring.opponentName!.Text);
        Assert.Equal("scoring_c1", scoring.playerIcon!.Sprite!.Name);
    }

    [Fact]
    public void IntroPlaysAfterHalfASecondAndHidesBeforeTheServe()
    {
        var intro = Hud.matchStartPanel!;
        var card = intro.animator!;
        var blur = intro.backgroundBlur!.blurredBGImage!;
        Assert.False(card.GameObject.ActiveSelf);
        Assert.False(blur.Enabled);

        MessageSystem.Broadcast(MSMessages.matchIntroStarted);
        Assert.True(card.GameObject.ActiveSelf);
        Assert.True(blur.Enabled);

        // The card is active from the broadcast on, but its clip starts only at 0.5 s: not yet
        // playing at 0.4 s, playing at 0.6 s.
        fx.Host.Seconds(0.4f);
        Assert.NotEqual(MatchStartPanel.showAnimationName, card.GetCurrentStateInfo(0).Name);
        fx.Host.Seconds(0.2f);
        Assert.Equal(MatchStartPanel.showAnimationName, card.GetCurrentStateInfo(0).Name);

        // This brings the total to 4.2 s, still inside the clip; the next wait ends at 4.4 s.
        fx.Host.Seconds(3.6f);
        Assert.True(card.GameObject.ActiveSelf);

        // The intro phase moves on to the serve at 4.5 s; the card is gone by then.
        fx.Host.Seconds(0.2f);
        Assert.False(card.GameObject.ActiveSelf);
        Assert.False(card.Enabled);
        Assert.False(blur.Enabled);
    }

    [Fact]
    public void ClipsMoveTheirPanels()
    {
        var card = Hud.matchStartPanel!.animator!.Transform.Find("Card")!;
        var cardGroup = card.GameObject.GetComponent<CanvasGroup>()!;
        var playerRow = card.Find("PlayerRow")!;
        MessageSystem.Broadcast(MSMessages.matchIntroStarted);
        // The clip has not started at 0.4 s, so the card is active but fully transparent.
        fx.Host.Seconds(0.4f);
        Assert.Equal(0f, cardGroup.Alpha);

        // A fifth of a second into the clip the card is fading in and the player still sliding in from the left.
        fx.Host.Seconds(0.3f);
        Assert.InRange(cardGroup.Alpha, 0.1f, 0.99f);
        Assert.True(playerRow.LocalPosition.X < -300f, "player row at " + playerRow.LocalPosition.X);
        // At 2.2 s the entrance is over: the card is opaque and the row has reached its resting
        // place, compared to three decimals.
        fx.Host.Seconds(1.5f);
        Assert.Equal(1f, cardGroup.Alpha);
        Assert.Equal(0f, playerRow.LocalPosition.X, 3);
        // At 4.2 s the card is more than half faded out, shortly before it is hidden.
        fx.Host.Seconds(2f);
        Assert.True(cardGroup.Alpha < 0.5f);

        var banner = (RectTransform)Hud.announcementPanel!.announcementRoot!.Transform;
        MessageSystem.Broadcast(MSMessages.hudShowAnnouncement, "Your serve");
        var words = banner.Find("Text")!;
        fx.Host.Seconds(0.1f);

        // The band stays across the screen; its words come in from the right.
        Assert.Equal(0f, banner.LocalPosition.X, 3);
        Assert.True(words.LocalPosition.X > 20f, "words at " + words.LocalPosition.X);
        fx.Host.Seconds(0.5f);
        Assert.Equal(0f, words.LocalPosition.X, 3);

        var popup = Hud.scoringPanel!.animator!.Transform.Find("Card")!;
        MessageSystem.Broadcast(MSMessages.hudShowScoringpanel, TeamSide.SideCodes.SIDE1, 1);
        fx.Host.Seconds(0.1f);
        // The pop-up grows into place, so early in its clip it is still below full size.
        Assert.True(popup.LocalScale.X < 0.95f, "pop-up scale " + popup.LocalScale.X);
        fx.Host.Seconds(0.5f);
        Assert.Equal(1f, popup.LocalScale.X, 3);
    }

    [Fact]
    public void CharacterWithoutNameOrIconsLeavesTheTemplateLook()
    {
        // The new fixture resets the static state that fx also uses, so from here on only bare may
        // be driven. It is disposed at the end of the test, before fx.
        using var bare = new HudFixture(side2: HudFixture.Character("c9", string.Empty, withIcons: false));
        var intro = bare.Hud.matchStartPanel!;
        // An empty name and null icons do not overwrite anything, so the texts and sprite of the
        // template remain on side 2 while side 1 is still filled in.
        Assert.Equal("Opponent", intro.opponentName!.Text);
        Assert.Equal("hud_intro_OpponentRow", intro.opponentIcon!.Sprite!.Name);
        Assert.Equal("Hero", intro.playerName!.Text);
        Assert.Equal("Opponent", bare.Hud.matchStatusPanel!.side2Status!.characterName!.Text);
    }

    [Fact]
    public void ScoringPopUpWritesTheScoreWithItsSoundAndDropsASecondScoreWhileRunning()
    {
        var scoring = Hud.scoringPanel!;
        Assert.Equal("0", scoring.side1ScoreText!.Text);
        Assert.False(scoring.animator!.GameObject.ActiveSelf);

        MessageSystem.Broadcast(MSMessages.hudShowScoringpanel, TeamSide.SideCodes.SIDE1, 3);
        Assert.True(scoring.running);
        Assert.True(scoring.animator.GameObject.ActiveSelf);

        // The card says whose point it is, in that side's colour, and a second score keeps it.
        Assert.Equal("YOUR POINT", scoring.headerText!.Text);
        Assert.Equal(HudTemplate.Side1Color, scoring.headerText.Color);
        Assert.Equal(HudTemplate.Side1Color, scoring.cardRim!.Color);

        // At 0.3 s the pop-up is up but the old score still stands, so the second message arrives
        // before the first number is written.
        fx.Host.Seconds(0.3f);
        Assert.Equal("0", scoring.side1ScoreText.Text);
        MessageSystem.Broadcast(MSMessages.hudShowScoringpanel, TeamSide.SideCodes.SIDE2, 4);
        Assert.Equal(TeamSide.SideCodes.SIDE1, scoring.sideToUpdate);
        Assert.Equal("YOUR POINT", scoring.headerText.Text);

        // At 0.6 s the number 3 has been written and its sound played once; the dropped score for
        // side 2 made no sound.
        fx.Host.Seconds(0.3f);
        Assert.Equal(HudTemplate.ScoringSide1State, scoring.animator.GetCurrentStateInfo(0).Name);
        Assert.Equal("3", scoring.side1ScoreText.Text);
        Assert.Equal(new[] { ScoringPanel.side1ScoreSound }, fx.SoundsPlayed());

        // The status bar still gets both points.
        MessageSystem.Broadcast(MSMessages.hudUpdateScore, TeamSide.SideCodes.SIDE1, 3);
        MessageSystem.Broadcast(MSMessages.hudUpdateScore, TeamSide.SideCodes.SIDE2, 4);
        Assert.Equal("3", Hud.matchStatusPanel!.side1Status!.scoreText!.Text);
        Assert.Equal("4", Hud.matchStatusPanel.side2Status!.scoreText!.Text);

        // At 1.6 s in all the pop-up has closed. Side 2 still reads 0, which shows that the second
        // score was dropped and not queued for later.
        fx.Host.Seconds(1.0f);
        Assert.False(scoring.running);
        Assert.False(scoring.animator.GameObject.ActiveSelf);
        Assert.False(scoring.backgroundBlur!.blurredBGImage!.Enabled);
        Assert.Equal("0", scoring.side2ScoreText!.Text);

        // Idle again: the next point shows.
        MessageSystem.Broadcast(MSMessages.hudShowScoringpanel, TeamSide.SideCodes.SIDE2, 4);
        fx.Host.Seconds(0.6f);
        Assert.Equal(HudTemplate.ScoringSide2State, scoring.animator.GetCurrentStateInfo(0).Name);
        Assert.Equal("4", scoring.side2ScoreText.Text);
        Assert.Equal(new[] { ScoringPanel.side1ScoreSound, ScoringPanel.side2ScoreSound }, fx.SoundsPlayed());
    }

    [Fact]
    public void ScoringHideReturnsToIdleAtOnce()
    {
        var scoring = Hud.scoringPanel!;
        MessageSystem.Broadcast(MSMessages.hudShowScoringpanel, TeamSide.SideCodes.SIDE1, 1);
        // Hiding comes at 0.2 s, well before the pop-up would close by itself, so what follows is
        // the work of Hide alone.
        fx.Host.Seconds(0.2f);

        scoring.Hide();
        Assert.False(scoring.running);
        Assert.False(scoring.animator!.GameObject.ActiveSelf);
        Assert.False(scoring.backgroundBlur!.blurredBGImage!.Enabled);
        Assert.Equal(ScoringPanel.idleAnimationName, scoring.animator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void StatusBarIgnoresOtherSidesAndFollowsItsVisibilityMessage()
    {
        var status = Hud.matchStatusPanel!;
        // A score for neither side must leave both numbers alone.
        MessageSystem.Broadcast(MSMessages.hudUpdateScore, TeamSide.SideCodes.NONE, 9);
        Assert.Equal("0", status.side1Status!.scoreText!.Text);
        Assert.Equal("0", status.side2Status!.scoreText!.Text);

        status.SetScore(2, 1);
        Assert.Equal("2", status.side1Status.scoreText.Text);
        Assert.Equal("1", status.side2Status.scoreText.Text);

        MessageSystem.Broadcast(MSMessages.hudShowMatchStatusPanel, false);
        Assert.False(status.GameObject.ActiveSelf);
        // The panel's object is inactive at this point and still comes back, so the listener for
        // this message cannot depend on the panel being active.
        MessageSystem.Broadcast(MSMessages.hudShowMatchStatusPanel, true);
        Assert.True(status.GameObject.ActiveSelf);
    }

    [Fact]
    public void SelfClosingAnnouncementComesAndGoesByItsClip()
    {
        var panel = Hud.announcementPanel!;
        Assert.False(panel.announcementRoot!.ActiveSelf);

        MessageSystem.Broadcast(MSMessages.hudShowAnnouncement, "Your serve");
        Assert.True(panel.announcementRoot.ActiveSelf);
        Assert.Equal("Your serve", panel.announcementText!.Text);
        Assert.Equal(AnnouncementPanel.inOutAnimationName, panel.animator!.GetCurrentStateInfo(0).Name);

        // The in-out clip lasts 2.2 s: the banner is still there at 2.1 s and gone at 2.3 s.
        fx.Host.Seconds(2.1f);
        Assert.True(panel.announcementRoot.ActiveSelf);
        fx.Host.Seconds(0.2f);
        Assert.False(panel.announcementRoot.ActiveSelf);
    }

    [Fact]
    public void HeldAnnouncementWaitsItsTimeThenGoesOut()
    {
        var panel = Hud.announcementPanel!;
        MessageSystem.Broadcast(MSMessages.hudShowAnnouncementDuration, "Swipe to serve", 2f);
        Assert.Equal(2f, panel.duration);
        Assert.Equal(AnnouncementPanel.inAnimationName, panel.animator!.GetCurrentStateInfo(0).Name);

        // In-clip 0.35 s, then a 2 s hold.
        fx.Host.Seconds(2.2f);
        Assert.True(panel.announcementRoot!.ActiveSelf);
        Assert.Equal(AnnouncementPanel.inAnimationName, panel.animator.GetCurrentStateInfo(0).Name);
        // The hold ends at 2.35 s. At 2.2 s the in-clip is still the current state although it has
        // finished moving; at 2.5 s the out-clip runs, and at 2.9 s the banner is hidden.
        fx.Host.Seconds(0.3f);
        Assert.Equal(AnnouncementPanel.outAnimationName, panel.animator.GetCurrentStateInfo(0).Name);
        fx.Host.Seconds(0.4f);
        Assert.False(panel.announcementRoot.ActiveSelf);
    }

    [Fact]
    public void NewAnnouncementReplacesTheTextButAWaitingHoldStillEndsIt()
    {
        var panel = Hud.announcementPanel!;
        MessageSystem.Broadcast(MSMessages.hudShowAnnouncementDuration, "First", 2f);
        fx.Host.Seconds(1f);

        // Sent at 1 s, while the first announcement is in its hold. It swaps the text and clip but
        // does not cancel that hold.
        MessageSystem.Broadcast(MSMessages.hudShowAnnouncement, "Second");
        Assert.Equal("Second", panel.announcementText!.Text);
        Assert.Equal(AnnouncementPanel.inOutAnimationName, panel.animator!.GetCurrentStateInfo(0).Name);

        // The first hold ends at 2.35 s, before the in-out clip would (3.2 s).
        fx.Host.Seconds(1.5f);
        Assert.Equal(AnnouncementPanel.outAnimationName, panel.animator.GetCurrentStateInfo(0).Name);
        Assert.Equal("Second", panel.announcementText.Text);
        fx.Host.Seconds(0.4f);
        Assert.False(panel.announcementRoot!.ActiveSelf);
    }

    [Fact]
    public void ServeCountdownShowsThreeTwoOneOverTheLastSecondsAndStaysUntilHidden()
    {
        var display = Hud.countdownPanel!.countdownDisplay!;
        // Counting from 10 takes 12 s, so each number lasts 1.2 s: 4 starts at 7.2 s, 3 at 8.4 s,
        // 2 at 9.6 s and 1 at 10.8 s. The text follows the count from the start, but the display
        // is shown only from 3 down. The waits below stop at 8.3, 8.5, 9.7, 10.9 and 12.4 s.
        MessageSystem.Broadcast(MSMessages.ShowCountdownPanel, 10);
        Assert.False(display.GameObject.ActiveSelf);
        Assert.Equal("10", display.Text);

        fx.Host.Seconds(8.3f);
        Assert.False(display.GameObject.ActiveSelf);
        Assert.Equal("4", display.Text);

        fx.Host.Seconds(0.2f);
        Assert.True(display.GameObject.ActiveSelf);
        Assert.Equal("3", display.Text);
        fx.Host.Seconds(1.2f);
        Assert.Equal("2", display.Text);
        fx.Host.Seconds(1.2f);
        Assert.Equal("1", display.Text);

        // Past the 12 s the display keeps showing 1 until the serve hides it.
        fx.Host.Seconds(1.5f);
        Assert.True(display.GameObject.ActiveSelf);
        Assert.Equal("1", display.Text);

        MessageSystem.Broadcast(MSMessages.HideCountdownPanel);
        Assert.False(display.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(3, true, "3")]
    [InlineData(1, true, "1")]
    [InlineData(0, false, "-")]
    [InlineData(-2, false, "-")]
    public void ShortCountdownShowsFromItsFirstNumberAndNoneShowsNothing(int seconds, bool shown, string text)
    {
        var display = Hud.countdownPanel!.countdownDisplay!;
        // A marker text that no count produces, so for 0 and negative seconds the test can tell
        // that the display was not written to at all.
        display.Text = "-";

        MessageSystem.Broadcast(MSMessages.ShowCountdownPanel, seconds);
        Assert.Equal(shown, display.GameObject.ActiveSelf);
        Assert.Equal(text, display.Text);
    }

    [Fact]
    public void HiddenCountdownStaysHiddenWhenANewOneHadStartedOverIt()
    {
        var display = Hud.countdownPanel!.countdownDisplay!;
        MessageSystem.Broadcast(MSMessages.ShowCountdownPanel, 10);
        fx.Host.Seconds(1f);
        // The second count starts while the first is still running, so the single hide message has
        // to end both.
        MessageSystem.Broadcast(MSMessages.ShowCountdownPanel, 10);
        MessageSystem.Broadcast(MSMessages.HideCountdownPanel);

        // Either count would have shown its 3 by 9.4 s; waiting 13 s catches one that was left
        // running.
        fx.Host.Seconds(13f);
        Assert.False(display.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("red", "RedBanner")]
    [InlineData("blue", "BlueBanner")]
    [InlineData("tie", "TieBanner")]
    [InlineData("green", null)]
    public void MatchPointShowsTheBannerOfItsStatusWhileItsClipPlays(string status, string? banner)
    {
        var panel = Hud.matchPointPanel!;
        var banners = new[] { panel.redBanner!, panel.blueBanner!, panel.tieBanner! };
        Assert.All(banners, b => Assert.False(b.ActiveSelf));
        Assert.False(panel.matchPointAnimator!.GameObject.ActiveSelf);

        // A banner left over from an earlier call goes first.
        panel.MatchPoint("red");
        MessageSystem.Broadcast(MSMessages.matchPointPanel, status);
        // SingleOrDefault gives null when no banner is active and throws when more than one is, so
        // this also checks that banners exclude one another.
        Assert.Equal(banner, banners.SingleOrDefault(b => b.ActiveSelf)?.Name);
        Assert.True(panel.matchPointAnimator.GameObject.ActiveSelf);
        Assert.Equal(MatchPointPanel.idleAnimationName, panel.matchPointAnimator.GetCurrentStateInfo(0).Name);

        // The serve follows 2 s later; the banner is gone by then.
        fx.Host.Seconds(2.1f);
        Assert.False(panel.matchPointAnimator.GameObject.ActiveSelf);
        Assert.All(banners, b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void MessagesForMissingOrDestroyedPanelsAreIgnored()
    {
        // Two panels are destroyed while the HUD still refers to them, and the other four
        // references are set to null below, so both ways of lacking a panel are covered. The frame
        // in between lets the destruction take effect.
        EngineObject.Destroy(Hud.scoringPanel!.GameObject);
        EngineObject.Destroy(Hud.announcementPanel!.GameObject);
        fx.Host.Frame();
        Hud.matchStartPanel = null;
        Hud.matchStatusPanel = null;
        Hud.countdownPanel = null;
        Hud.matchPointPanel = null;

        BroadcastEveryHudMessage();
        fx.Host.Seconds(1f);

        // The broadcasts above would throw straight into the test; this catches what failed in
        // later frames, such as a coroutine or an update.
        Assert.Empty(fx.Host.World.UncaughtExceptions);
    }

    [Fact]
    public void DisabledHudReactsToNothingAndADestroyedOneLeavesNoListeners()
    {
        var score = Hud.matchStatusPanel!.side1Status!.scoreText!;
        // A disabled HUD drops its listeners, so the score sent meanwhile is lost; only a message
        // sent after enabling it again reaches the bar.
        Hud.Enabled = false;
        MessageSystem.Broadcast(MSMessages.hudUpdateScore, TeamSide.SideCodes.SIDE1, 2);
        Assert.Equal("0", score.Text);

        Hud.Enabled = true;
        MessageSystem.Broadcast(MSMessages.hudUpdateScore, TeamSide.SideCodes.SIDE1, 2);
        Assert.Equal("2", score.Text);

        EngineObject.Destroy(Hud.GameObject);
        fx.Host.Frame();
        // The table must hold no entry at all for these names, not merely an empty one. The
        // broadcast that follows checks that sending without listeners does not throw.
        Assert.All(HudMessages, name => Assert.False(MessageSystem.eventTable.ContainsKey(name), name));
        BroadcastEveryHudMessage();
    }

    [Fact]
    public void HudLetsPressesThroughToTheCourtExceptOnTheBackButton()
    {
        // The fixture creates no event system, and pointer checks need one.
        UiBuilder.CreateEventSystem();
        MessageSystem.Broadcast(MSMessages.matchIntroStarted);
        MessageSystem.Broadcast(MSMessages.hudShowScoringpanel, TeamSide.SideCodes.SIDE1, 1);
        MessageSystem.Broadcast(MSMessages.hudShowAnnouncement, "Your serve");
        MessageSystem.Broadcast(MSMessages.matchPointPanel, "tie");
        MessageSystem.Broadcast(MSMessages.ShowCountdownPanel, 3);
        // All the panels broadcast above are on screen together at 1 s, so any of them that caught
        // presses would be found.
        fx.Host.Seconds(1f);

        var screen = fx.Host.Input.ScreenSize;
        // The points are fractions of the screen size, chosen at the centre, at three quarters of
        // the height and near the 96 % line, away from the back button.
        foreach (var point in new[] { screen * 0.5f, new Vector2(screen.X * 0.5f, screen.Y * 0.75f), new Vector2(screen.X * 0.7f, screen.Y * 0.96f) })
        {
            fx.Host.Input.MovePointer(point);
            Assert.False(EventSystem.Current!.IsPointerOverUi, "pointer over the HUD at " + point);
        }

        // The button's place is taken from its image and not written as numbers, so moving it in
        // the template does not break the test.
        var back = Hud.backButton!.GameObject.GetComponent<Image>()!.RectTransform.GetScreenRect();
        fx.Host.Input.MovePointer(back.Center);
        Assert.True(EventSystem.Current!.IsPointerOverUi);
    }

    [Fact]
    public void HudOpenedByTheWindowManagerIsTheOnlyListener()
    {
        // This fixture has no HUD, and its constructor resets the message system, which drops the
        // listeners of the HUD in fx. The counts below therefore concern the manager's windows
        // alone.
        using var bare = new HudFixture(createHud: false);
        // Has to follow the fixture, whose constructor clears the packaged resources the manager
        // loads its windows from.
        GUIWindowTemplates.Register();
        var manager = GUIWindowTemplates.CreateInterfaceRoot();
        bare.Host.Frame();

        manager.OpenWindow<GUIWindowHUD>(null);
        bare.Host.Frame();
        var hud = Assert.IsType<GUIWindowHUD>(manager.currentGuiWindow);

        // The manager's dormant copy of the template must not listen as well.
        Assert.All(HudMessages, name => Assert.Single(MessageSystem.eventTable[name]));
        MessageSystem.Broadcast(MSMessages.hudUpdateScore, TeamSide.SideCodes.SIDE2, 4);
        Assert.Equal("4", hud.matchStatusPanel!.side2Status!.scoreText!.Text);
        Assert.Equal("First to 5 wins", hud.matchStartPanel!.matchGoalText!.Text);
    }

    /// <summary>
    /// The messages whose listeners are counted or expected to be gone. A message the HUD starts to
    /// listen to has to be added here and to BroadcastEveryHudMessage, or the listener tests pass
    /// without covering it.
    /// </summary>
    private static readonly string[] HudMessages =
    {
        MSMessages.matchIntroStarted, MSMessages.hudShowMatchStatusPanel, MSMessages.hudUpdateScore,
        MSMessages.hudShowScoringpanel, MSMessages.hudShowAnnouncement, MSMessages.hudShowAnnouncementDuration,
        MSMessages.ShowCountdownPanel, MSMessages.HideCountdownPanel, MSMessages.matchPointPanel,
    };

    /// <summary>
    /// Sends each name in HudMessages once, with a payload of the kind that message carries, so a
    /// caller can check that none of them throws.
    /// </summary>
    private static void BroadcastEveryHudMessage()
    {
        MessageSystem.Broadcast(MSMessages.matchIntroStarted);
        MessageSystem.Broadcast(MSMessages.hudShowMatchStatusPanel, false);
        MessageSystem.Broadcast(MSMessages.hudUpdateScore, TeamSide.SideCodes.SIDE1, 1);
        MessageSystem.Broadcast(MSMessages.hudShowScoringpanel, TeamSide.SideCodes.SIDE2, 1);
        MessageSystem.Broadcast(MSMessages.hudShowAnnouncement, "You scored");
        MessageSystem.Broadcast(MSMessages.hudShowAnnouncementDuration, "Move", 3f);
        MessageSystem.Broadcast(MSMessages.ShowCountdownPanel, 10);
        MessageSystem.Broadcast(MSMessages.HideCountdownPanel);
        MessageSystem.Broadcast(MSMessages.matchPointPanel, "red");
    }
}
