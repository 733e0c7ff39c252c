/*
 * Drives the end-of-match screens on the headless host, from the score panel through the
 * leaderboard and the new-character notices back to the menu's level panel. Most tests build a
 * ResultScreenFixture, which fixes the "before" values when it opens the HUD, then change the save
 * data, call ShowResult or ToLeaderboard and step frames. Leaderboard answers come from a fake
 * service handed to the fixture, or from a fake client behind the game's own manager, whose calls
 * finish on workers. One test plays a real level on a bare GameHost instead. Waits are measured in
 * whole frames, so the timing checks allow a few frames either way.
 */
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.UI;

public sealed class ResultScreenTests
{
    /// <summary>
    /// The unit of tolerance in the timing ranges. It has to match the host's frame length, since
    /// SecondsUntil can only answer multiples of that; were the two to differ, the ranges would be
    /// too tight or too loose.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Follows the opening through its stages: header at once, match score at 1 s, both counters at
    /// 3 s, first counting step at 4 s. The two counters get different numbers of steps, so that
    /// the test can tell which of them brings the continue button.
    /// </summary>
    [Fact]
    public void PartsComeInTurnCountingStartsFourSecondsInAndContinueHalfASecondAfterTheLaterCounter()
    {
        // These values go into the save before the host boots, so the HUD takes 500 and 200 as its
        // starting values. The later additions then show up as differences to count.
        using var fx = new ResultScreenFixture(s =>
        {
            s.score = 500;
            s.Coins = 200f;
        });
        var panel = fx.Score;

        // Rewards booked after the HUD opened: score 30 in steps of 10 (3 steps), coins 90 in steps of 3 (30 steps).
        fx.Save.score += 30;
        fx.Save.Coins += 90f;
        fx.ShowResult();

        // No frame has run since ShowResult, so these checks prove that the broadcast itself opens
        // the panel and its header, while the other parts stay hidden until their turn.
        Assert.True(panel.rootAnimator!.GameObject.ActiveSelf);
        Assert.Equal(MatchResultScorePanel.panelFadeInAnimName, panel.rootAnimator.GetCurrentStateInfo(0).Name);
        Assert.True(panel.headerAnimator!.GameObject.ActiveSelf);
        Assert.False(panel.matchScoreAnimator!.GameObject.ActiveSelf);
        Assert.False(panel.totalScoreAnimator!.GameObject.ActiveSelf);
        Assert.False(panel.coinAnimator!.GameObject.ActiveSelf);
        Assert.False(panel.continueButton!.ActiveSelf);

        // SecondsUntil counts from the moment it is called, so each later time is the previous one
        // plus a new wait. A wait that times out gives NaN, which sorts below every number and so
        // fails the range check.
        var matchScoreAt = fx.SecondsUntil(() => panel.matchScoreAnimator.GameObject.ActiveSelf);
        var countersAt = matchScoreAt + fx.SecondsUntil(() => panel.totalScoreAnimator.GameObject.ActiveSelf);
        Assert.True(panel.coinAnimator.GameObject.ActiveSelf);
        Assert.Equal(500, panel.totalScoreCounter!.currentValue);
        var countingAt = countersAt + fx.SecondsUntil(() => panel.totalScoreCounter.currentValue != 500);
        Assert.InRange(matchScoreAt, 1f - Frame, 1f + Frame);
        Assert.InRange(countersAt, 3f - Frame, 3f + 2 * Frame);
        Assert.InRange(countingAt, 4f - Frame, 4f + 3 * Frame);
        // Both counters take their first step in the same frame: the score has just left 500, and
        // the coins stand at 200 + 3.
        Assert.Equal(203, panel.coinCounter!.currentValue);

        // The score counter ends first; only the later coin counter brings the continue button.
        var coinsDone = fx.SecondsUntil(() => !panel.coinCounterRunning);
        // Thirty steps of 0.05 s make 1.5 s at the least. Each step can only be noticed on a
        // frame, so it may run up to one frame late, which puts the upper bound at about 2 s.
        Assert.InRange(coinsDone, 30 * 0.05f - Frame, 30 * (0.05f + Frame));
        Assert.False(panel.scoreCounterRunning);
        // Both counters have ended by now, yet the button is still hidden: the half second runs
        // from the end of the coin count, not from the end of the score count.
        Assert.False(panel.continueButton.ActiveSelf);
        Assert.InRange(fx.SecondsUntil(() => panel.continueButton.ActiveSelf), 0.5f - Frame, 0.5f + Frame);
        Assert.Equal("Score 530", panel.totalScoreCounter.currentValueText!.Text);
        Assert.Equal("Coins 290", panel.coinCounter.currentValueText!.Text);
    }

    /// <summary>
    /// Covers a win and a loss. The winner argument picks the headline, the animator's bool and the
    /// clip of the match score, while the points are shown as they were passed in, side 1 first.
    /// </summary>
    [Theory]
    [InlineData(TeamSide.SideCodes.SIDE1, 5, 3, "You win", MatchResultScorePanel.matchScoreWinAnimName)]
    [InlineData(TeamSide.SideCodes.SIDE2, 2, 5, "You lose", MatchResultScorePanel.matchScoreLoseAnimName)]
    public void HeadlineAndFinalPointsFollowTheWinner(TeamSide.SideCodes winner, int side1, int side2, string headline, string matchScoreState)
    {
        using var fx = new ResultScreenFixture();
        var panel = fx.Score;
        fx.ShowResult(winner, side1, side2);

        Assert.Equal(headline, panel.headerText!.Text);
        Assert.Equal(side1.ToString(), panel.side1Score!.Text);
        Assert.Equal(side2.ToString(), panel.side2Score!.Text);
        Assert.Equal(winner == TeamSide.SideCodes.SIDE1, panel.headerAnimator!.GetBool(MatchResultScorePanel.playerWinParam));
        // The match score part only becomes active at 1 s, so its clip can be checked only after
        // that; 1.1 s leaves a few frames to spare.
        fx.Host.Seconds(1.1f);
        Assert.Equal(matchScoreState, panel.matchScoreAnimator!.GetCurrentStateInfo(0).Name);
    }

    /// <summary>
    /// Uses fractional coins to pin down the rounding: both ends are cut to whole numbers before
    /// they are subtracted, so 200.4 to 240.9 counts from 200 to 240.
    /// </summary>
    [Fact]
    public void CountersRunFromTheValuesWhenTheHudOpenedToTheCurrentWholeValues()
    {
        using var fx = new ResultScreenFixture(s =>
        {
            s.score = 500;
            s.Coins = 200.4f;
        });
        var panel = fx.Score;
        // The old score is already held before the save changes below. If it were read when the
        // result opens, the difference would come out as zero.
        Assert.Equal(500, panel.oldScore);

        fx.Save.score = 650;
        fx.Save.Coins = 240.9f;
        fx.ShowResult();

        var score = panel.totalScoreCounter!;
        var coins = panel.coinCounter!;
        Assert.Equal("Score 500", score.currentValueText!.Text);
        Assert.Equal("+150", score.differenceText!.Text);
        Assert.Equal("Coins 200", coins.currentValueText!.Text);

        // The count ends on the whole balance the menus show: 240, not 200 + (int)40.5.
        Assert.Equal("+40", coins.differenceText!.Text);

        Assert.False(float.IsNaN(fx.SecondsUntil(() => panel.continueButton!.ActiveSelf, 10f)));
        Assert.Equal("Score 650", score.currentValueText.Text);
        Assert.Equal("Coins 240", coins.currentValueText.Text);
        // The "+" labels belong to the running count only; once it ends they are hidden and the
        // new total stands alone.
        Assert.False(score.differenceText.GameObject.ActiveSelf);
        Assert.False(coins.differenceText.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With no difference there are no steps to wait for, so the button follows from the counting
    /// start at 4 s plus the usual half second. The lost match leaves the save as it was, because
    /// ShowResult only opens the screen and books nothing.
    /// </summary>
    [Fact]
    public void AMatchThatChangedNothingShowsContinueFourAndAHalfSecondsAfterOpening()
    {
        using var fx = new ResultScreenFixture(s => s.score = 80);
        var panel = fx.Score;
        fx.ShowResult(TeamSide.SideCodes.SIDE2, 1, 5);

        Assert.InRange(fx.SecondsUntil(() => panel.continueButton!.ActiveSelf), 4.5f - Frame, 4.5f + 4 * Frame);
        Assert.Equal("Score 80", panel.totalScoreCounter!.currentValueText!.Text);
        Assert.False(panel.totalScoreCounter.differenceText!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The two times hit different stages: at 2 s the counters have not appeared yet (they come at
    /// 3 s), and at 4.2 s they are in the middle of counting. A press has to bring both cases to
    /// the same final picture.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(4.2f)]
    public void APressCompletesEverythingAtOnceWithoutCallingBack(float pressAfter)
    {
        using var fx = new ResultScreenFixture(s =>
        {
            s.score = 500;
            s.Coins = 200f;
        });
        var panel = fx.Score;
        fx.Save.score = 800;
        fx.Save.Coins = 300f;
        fx.ShowResult();
        fx.Host.Seconds(pressAfter);
        Assert.False(panel.continueButton!.ActiveSelf);

        // The pointer is pressed and held rather than tapped, so what is checked after this one
        // frame comes from the press alone and not from a release or a click.
        var input = fx.Host.Host.Input;
        input.PressPointer(new Vector2(700f, 30f));
        fx.Host.Frame();

        Assert.False(panel.IsCounting);
        foreach (var part in new Component[] { panel.rootAnimator!, panel.headerAnimator!, panel.matchScoreAnimator!, panel.totalScoreAnimator!, panel.coinAnimator! })
        {
            Assert.True(part.GameObject.ActiveSelf, part.GameObject.Name);
            // A normalized time of 1 is the end of a clip. At 2 s the counter clips have not even
            // started, so the press must activate those parts and put them straight into their
            // final pose.
            Assert.Equal(1f, ((Animator)part).GetCurrentStateInfo(0).NormalizedTime);
        }

        Assert.Equal(MatchResultScorePanel.panelFadeInAnimName, panel.rootAnimator!.GetCurrentStateInfo(0).Name);
        Assert.Equal(MatchResultScorePanel.matchScoreWinAnimName, panel.matchScoreAnimator!.GetCurrentStateInfo(0).Name);
        Assert.True(panel.continueButton.ActiveSelf);
        Assert.Equal("Score 800", panel.totalScoreCounter!.currentValueText!.Text);
        Assert.Equal("Coins 300", panel.coinCounter!.currentValueText!.Text);
        Assert.False(panel.coinCounter.differenceText!.GameObject.ActiveSelf);

        input.ReleasePointer(new Vector2(700f, 30f));
        fx.Host.Frame();

        // A counter's callback would restart the continue-button routine and show the button again.
        panel.continueButton.SetActive(false);
        // Three seconds is well past the half-second delay of the continue button, so a routine or
        // counter that survived the press would have shown the button or changed a value by now.
        fx.Host.Seconds(3f);
        Assert.False(panel.continueButton.ActiveSelf);
        Assert.False(panel.ContinueButtonPending);
        Assert.Equal(800, panel.totalScoreCounter.currentValue);
        Assert.Equal(300, panel.coinCounter.currentValue);
        Assert.True(panel.rootAnimator.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Samples each clip while it runs and again after it has ended. The waits add up: 0.2 s and
    /// 0.7 s for the panel's fade-in, 3.05 s just after the counters appear, and 3.55 s once they
    /// have slid into place.
    /// </summary>
    [Fact]
    public void ClipsFadeAndMoveTheirPartsAndTheFadeOutsEndsHandOver()
    {
        using var fx = new ResultScreenFixture();
        var panel = fx.Score;
        var root = panel.rootAnimator!.GameObject.GetComponent<CanvasGroup>()!;
        var header = panel.headerAnimator!.Transform;
        var counter = panel.totalScoreAnimator!.Transform;
        fx.ShowResult();
        // The first pose applies at once, before any frame: the panel starts fully transparent and
        // the header enlarged. Otherwise the finished panel could flash up for a frame.
        Assert.Equal(0f, root.Alpha);
        Assert.True(header.LocalScale.X > 1.5f);

        fx.Host.Seconds(0.2f);
        Assert.InRange(root.Alpha, 0.2f, 0.8f);
        fx.Host.Seconds(0.5f);
        Assert.Equal(1f, root.Alpha);
        Assert.Equal(1f, header.LocalScale.X, 3);

        // The counters slide in from the left when they appear at 3 s.
        fx.Host.Seconds(2.35f);
        Assert.True(counter.LocalPosition.X < -100f, "counter at " + counter.LocalPosition.X);
        fx.Host.Seconds(0.5f);
        Assert.Equal(0f, counter.LocalPosition.X, 3);

        // At about 3.5 s the continue button is not up yet, so the first tap completes the
        // sequence and the second one can then press the button.
        fx.TapAnywhere();
        fx.Tap(panel.continueButton);
        fx.Host.Seconds(0.15f);
        Assert.InRange(root.Alpha, 0.2f, 0.8f);
        Assert.False(fx.Leaderboard.IsShowing);

        // The end of the fade-out hides the score panel and brings in the leaderboard.
        fx.Host.Seconds(0.25f);
        Assert.False(panel.rootAnimator.GameObject.ActiveSelf);
        Assert.True(fx.Leaderboard.IsShowing);
        Assert.Equal(MatchResultLeaderboardPanel.panelFadeInAnimName, fx.Leaderboard.rootAnimator!.GetCurrentStateInfo(0).Name);
    }

    /// <summary>
    /// The fixture is given neither a service nor a client, so there is no leaderboard to wait for.
    /// The screen shows its message for about 1.5 s and then leaves without a press.
    /// </summary>
    [Fact]
    public void WithoutALeaderboardTheScreensSaySoAndGoOnToTheLevelPanel()
    {
        using var fx = new ResultScreenFixture();
        fx.ToLeaderboard();

        Assert.False(fx.Score.rootAnimator!.GameObject.ActiveSelf);
        var connecting = fx.Leaderboard.connectingText!;
        Assert.True(connecting.GameObject.ActiveInHierarchy);
        Assert.Equal("Leaderboard unavailable", connecting.Text);
        Assert.False(fx.Leaderboard.leaderboardTableRoot!.ActiveSelf);

        // The time counts from the leaderboard showing, where ToLeaderboard stops. The game state
        // changes first and the menu window may follow some frames later, hence the separate wait
        // for BackAtLevelPanel.
        Assert.InRange(fx.SecondsUntil(() => fx.Host.State is GameManagerMainMenuState { panelToOpen: GameManager.LevelPanel }, 5f), 1.5f - 2 * Frame, 1.5f + 2 * Frame);
        Assert.True(fx.Host.RunUntil(() => fx.BackAtLevelPanel, 2f));
        Assert.False(fx.Notifications.RootAnimatorGameObject!.ActiveSelf);
    }

    /// <summary>
    /// A character is new when it is affordable now and was not when the HUD opened. Each one is
    /// added to the menu's badge list as it is shown, not all together, so the list grows by one
    /// with each notice.
    /// </summary>
    [Fact]
    public void EachNewlyAffordableCharacterIsShownOncePerPressAndThenTheMenuOpens()
    {
        // 130 coins already cover c2 (120); the menu's badge list starts with it.
        using var fx = new ResultScreenFixture(s => s.Coins = 130f);
        var notifications = fx.Notifications;
        Assert.Equal(new[] { "c2" }, notifications.ListOfCharactersAvailableBeforeMatch);
        Assert.Equal(new[] { "c2" }, fx.Host.Data.characterNotifications);

        // 260 coins also cover c3 (180) and c4 (250): only those two are new.
        fx.Save.Coins = 260f;
        fx.ToLeaderboard();
        var root = notifications.RootAnimatorGameObject!;
        Assert.False(float.IsNaN(fx.SecondsUntil(() => root.ActiveSelf, 3f)));

        // The leaderboard's content is out of the way by the time the notice is visible, so the
        // two never overlap here.
        Assert.False(fx.Leaderboard.contentParent!.ActiveSelf);
        Assert.Equal(new[] { "c3", "c4" }, notifications.ListOfCharactersToNotifyAbout);
        Assert.Equal("icon_c3", notifications.CharacterIcon!.Sprite!.Name);
        Assert.Equal("Marlo", notifications.CharacterName!.Text);
        Assert.Equal(new[] { "c2", "c3" }, fx.Host.Data.characterNotifications);

        fx.Tap(notifications.ContinueButton!.GameObject);
        Assert.Equal("icon_c4", notifications.CharacterIcon.Sprite!.Name);
        Assert.Equal("Tess", notifications.CharacterName.Text);
        Assert.Equal(new[] { "c2", "c3", "c4" }, fx.Host.Data.characterNotifications);
        // One press moves on by one character only; the game must not head for the menu while c4
        // is still on show.
        Assert.False(fx.Host.State is GameManagerMainMenuState { panelToOpen: GameManager.LevelPanel });

        fx.Tap(notifications.ContinueButton.GameObject);
        Assert.True(fx.Host.RunUntil(() => fx.BackAtLevelPanel, 2f));
        Assert.Equal(new[] { "c2", "c3", "c4" }, fx.Host.Data.characterNotifications);
    }

    /// <summary>
    /// Leaving by the replay button must not skip the notices. The replay waits until the last one
    /// is dismissed, plays once, and the game still ends on the level panel.
    /// </summary>
    [Fact]
    public void WatchingTheReplayFromTheLeaderboardShowsTheNewCharactersFirstAndPlaysOnTheWayToTheLevelPanel()
    {
        var service = new FakeLeaderboardService();
        using var fx = new ResultScreenFixture(s => s.Coins = 130f, leaderboard: service);
        var viewer = new RecordingViewer();
        GameServices.ReplayViewer = viewer;
        // The answer can only be set up now, because the player's row needs the device id of the
        // booted host. It is in time, since the table is read when the leaderboard screen opens.
        service.OnRead = s => s.Deliver(FakeLeaderboardService.Table(5, 0, fx.Host.Data.DeviceUniqueID), 0);
        fx.Save.Coins = 200f;
        fx.ToLeaderboard();
        Assert.False(float.IsNaN(fx.SecondsUntil(() => fx.Leaderboard.continueButton!.ActiveSelf, 5f)));

        fx.Result.ContinueToReplay("last.ovr");
        var root = fx.Notifications.RootAnimatorGameObject!;
        Assert.False(float.IsNaN(fx.SecondsUntil(() => root.ActiveSelf, 3f)));
        Assert.Equal(new[] { "c3" }, fx.Notifications.ListOfCharactersToNotifyAbout);
        // The replay path has been handed over, but nothing may play while the notice for c3 is
        // up.
        Assert.Empty(viewer.Watched);

        fx.Tap(fx.Notifications.ContinueButton!.GameObject);
        Assert.Equal(new[] { "last.ovr" }, viewer.Watched);
        Assert.True(fx.Host.RunUntil(() => fx.BackAtLevelPanel, 2f));
        // Checked again in the menu, so that a second start of the same replay on the way there
        // would be caught.
        Assert.Single(viewer.Watched);
    }

    /// <summary>
    /// One character was affordable before and one is now, so comparing the counts would find no
    /// change. The test holds the screen to comparing which characters they are: c3 was not in the
    /// list before.
    /// </summary>
    [Fact]
    public void ACharacterGrantedWhileAnotherBecomesAffordableStillAnnouncesTheNewOne()
    {
        using var fx = new ResultScreenFixture(s => s.Coins = 130f);
        Assert.Equal(new[] { "c2" }, fx.Notifications.ListOfCharactersAvailableBeforeMatch);

        // The trophy road gives c2 away while the coins now also cover c3 (180): one for one.
        fx.Host.Data.AddItemToPlayerInventory(new InventoryItem("c2", InventoryType.Character));
        fx.Save.Coins = 200f;
        fx.ToLeaderboard();
        var root = fx.Notifications.RootAnimatorGameObject!;

        Assert.False(float.IsNaN(fx.SecondsUntil(() => root.ActiveSelf, 3f)));
        Assert.Equal(new[] { "c3" }, fx.Notifications.ListOfCharactersToNotifyAbout);
    }

    /// <summary>
    /// In the first case 100 and 110 coins both stay below c2's price of 120, so nothing changes
    /// and the leaderboard's content stays. In the second, c2 becomes owned and drops out of the
    /// list: the content fades out, but there is nobody to announce.
    /// </summary>
    [Theory]
    [InlineData(100f, 110f, false, false)]
    [InlineData(130f, 130f, true, true)]
    public void WithoutANewCharacterTheScreensGoToTheMenu(float coinsBefore, float coinsAfter, bool ownC2Meanwhile, bool contentFadesOut)
    {
        using var fx = new ResultScreenFixture(s => s.Coins = coinsBefore);
        fx.Save.Coins = coinsAfter;
        if (ownC2Meanwhile)
        {
            // The count of affordable characters changes, but no character is new.
            fx.Host.Data.AddItemToPlayerInventory(new InventoryItem("c2", InventoryType.Character));
        }

        fx.ToLeaderboard();
        Assert.True(fx.Host.RunUntil(() => fx.BackAtLevelPanel, 3f));
        // NotEqual on two bools demands opposites: when the content is expected to fade out its
        // object must be inactive, and otherwise still active.
        Assert.NotEqual(contentFadesOut, fx.Leaderboard.contentParent!.ActiveSelf);
        Assert.False(fx.Notifications.RootAnimatorGameObject!.ActiveSelf);
        Assert.Empty(fx.Notifications.ListOfCharactersToNotifyAbout);
    }

    /// <summary>
    /// Indices count from 0 and ranks from 1, so rank 30 is index 29 and rank 3 is index 2. The
    /// rows are built in their new order, then posed as they stood before the match, and finally
    /// moved to their own places.
    /// </summary>
    [Fact]
    public void APlayerRisingFromRankThirtyToThreeSlidesUpWhileTheRowsBetweenStepDown()
    {
        var service = new FakeLeaderboardService { UserEntryIndex = 29 };
        using var fx = new ResultScreenFixture(leaderboard: service);
        Assert.Equal(29, fx.Leaderboard.oldUserEntryIndex);
        service.OnRead = s => s.Deliver(FakeLeaderboardService.Table(60, 2, fx.Host.Data.DeviceUniqueID), 2);

        fx.ToLeaderboard();
        var table = fx.Table;
        // One opening makes one read, and the screen stops listening once the table is in, so a
        // later delivery cannot rebuild the rows in the middle of the move.
        Assert.Equal(1, service.Reads);
        Assert.Equal(0, service.ListenerCount);
        Assert.False(fx.Leaderboard.connectingText!.GameObject.ActiveSelf);
        Assert.True(fx.Leaderboard.leaderboardTableRoot!.ActiveSelf);
        Assert.Contains("Move entries", fx.Host.LogSink.Texts(LogLevel.Info));

        // Ranks 1 to 40: ten above the new rank is clipped at the top, ten below the old one.
        Assert.Equal(Enumerable.Range(1, 40).Select(r => r.ToString()), table.entryList.Select(row => row.rankText!.Text));
        Assert.Equal((2, 29), (table.userNewTableIndex, table.userOldTableIndex));
        Assert.Equal(new[] { 2 }, Enumerable.Range(0, 40).Where(k => table.entryList[k].localPlayerBackground!.ActiveSelf));
        Assert.True(table.entryList[2].offset);
        var s = table.RowStep;
        Assert.Equal(MatchResultTemplate.RowHeight + table.verticalPadding, s);

        // Posed as before the match: the player at rank 30, ranks 4 to 30 one step higher.
        AssertRowAt(table, 2, -29 * s);
        // Rows 3 to 29 had nobody from below above them before the match, so each stood one place
        // higher: row 3 at -2 steps, row 29 at -28. Row 30 lies below the player's old place and
        // does not move at all.
        for (var k = 3; k <= 29; k++)
        {
            AssertRowAt(table, k, -(k - 1) * s);
        }

        AssertRowAt(table, 30, -30 * s);
        // The view must begin at the player's old place far down the list, or the start of the
        // slide would happen out of sight.
        AssertInView(table, 2);

        // The move waits a second, then takes the curve's 1.2 s; continue shows when it ends.
        fx.Host.Seconds(0.9f);
        AssertRowAt(table, 2, -29 * s);
        // Of the one-second wait 0.9 s has passed, so 0.1 s and the move itself remain.
        Assert.InRange(fx.SecondsUntil(() => fx.Leaderboard.continueButton!.ActiveSelf, 5f), 0.1f + MatchResultTemplate.RowMoveSeconds - 2 * Frame, 0.1f + MatchResultTemplate.RowMoveSeconds + 3 * Frame);
        for (var k = 2; k <= 30; k++)
        {
            AssertRowAt(table, k, -k * s);
        }

        AssertInView(table, 2);
        Assert.Equal(1f, table.scrollRect!.VerticalNormalizedPosition, 3);
    }

    /// <summary>
    /// Without an earlier entry the old index is 5, one past the last row. There is no such row to
    /// start from, so the player is posed on the bottom one at -4 steps, and rows 3 and 4 each
    /// stand one step higher.
    /// </summary>
    [Fact]
    public void APlayerNewToTheTableSlidesUpFromTheBottomRow()
    {
        var service = new FakeLeaderboardService();
        using var fx = new ResultScreenFixture(leaderboard: service);
        service.OnRead = s => s.Deliver(FakeLeaderboardService.Table(5, 2, fx.Host.Data.DeviceUniqueID), 2);
        fx.ToLeaderboard();

        var table = fx.Table;
        var s = table.RowStep;
        Assert.Equal(5, table.entryList.Count);
        Assert.Equal((5, 2), (table.userOldIndex, table.userNewIndex));
        AssertRowAt(table, 2, -4 * s);
        AssertRowAt(table, 3, -2 * s);
        AssertRowAt(table, 4, -3 * s);

        Assert.False(float.IsNaN(fx.SecondsUntil(() => fx.Leaderboard.continueButton!.ActiveSelf, 5f)));
        for (var k = 0; k < 5; k++)
        {
            AssertRowAt(table, k, -k * s);
        }
    }

    /// <summary>
    /// The index -1 says that the player is not among the five delivered rows. The table then adds
    /// a sixth at the end from the save data, with rank 6, and has no old and new place to move
    /// between.
    /// </summary>
    [Fact]
    public void APlayerTheTableDoesNotHaveGetsARowFromTheSaveDataAndNoMove()
    {
        var service = new FakeLeaderboardService();
        using var fx = new ResultScreenFixture(s => s.score = 3, leaderboard: service);
        service.OnRead = s => s.Deliver(FakeLeaderboardService.Table(5), -1);
        fx.ToLeaderboard();

        var table = fx.Table;
        Assert.Equal(6, table.entryList.Count);
        var own = table.entryList[5];
        Assert.Equal("6", own.rankText!.Text);
        Assert.Equal("Returning", own.userNameText!.Text);
        Assert.Equal("3pts", own.scoreText!.Text);
        Assert.True(own.localPlayerBackground!.ActiveSelf);
        Assert.Equal("name0", table.entryList[0].userNameText!.Text);
        Assert.All(table.entryList, row => Assert.False(row.userNameText!.RichText)); // players name themselves
        Assert.Equal("50pts", table.entryList[0].scoreText!.Text);
        var log = fx.Host.LogSink.Texts(LogLevel.Info);
        Assert.Contains("Creating user entry from save data", log);
        Assert.DoesNotContain("Move entries", log);

        // There is no slide to wait for, so the continue button comes after the delay alone.
        Assert.InRange(fx.SecondsUntil(() => fx.Leaderboard.continueButton!.ActiveSelf, 5f), MatchResultLeaderboardPanel.TableMoveDelay - Frame, MatchResultLeaderboardPanel.TableMoveDelay + 2 * Frame);
        AssertRowAt(table, 5, -5 * table.RowStep);
    }

    /// <summary>
    /// An empty table does not count as an answer, so the screen keeps its listener. Continue
    /// appears only on a tap, and the message changes only when the timeout runs out.
    /// </summary>
    [Fact]
    public void ATableThatNeverComesKeepsConnectingATapShowsContinueAndContinuingStillWorks()
    {
        // The download answers with an empty table: the screen ignores it and waits on.
        var service = new FakeLeaderboardService { OnRead = s => s.Deliver(new List<ILeaderboardEntry>(), -1) };
        using var fx = new ResultScreenFixture(leaderboard: service);
        fx.ToLeaderboard();

        var connecting = fx.Leaderboard.connectingText!;
        var continueButton = fx.Leaderboard.continueButton!;
        Assert.Equal(MatchResultTemplate.ConnectingText, connecting.Text);
        Assert.True(connecting.GameObject.ActiveSelf);
        Assert.Equal(1, service.ListenerCount);
        fx.Host.Seconds(2f);
        Assert.False(continueButton.ActiveSelf);

        fx.TapAnywhere();
        Assert.True(continueButton.ActiveSelf);
        Assert.Equal(MatchResultTemplate.ConnectingText, connecting.Text);

        // Past the wait the screen says the table is not coming.
        Assert.False(float.IsNaN(fx.SecondsUntil(() => connecting.Text == MatchResultLeaderboardPanel.UnavailableText, fx.Leaderboard.connectTimeoutSeconds)));
        Assert.Contains(fx.Host.LogSink.Texts(LogLevel.Warning), t => t.StartsWith("Result screen: no leaderboard table after", StringComparison.Ordinal));

        fx.Tap(continueButton);
        Assert.True(fx.Host.RunUntil(() => fx.BackAtLevelPanel, 2f));
        // Leaving has to remove the listener, or a table that came late would reach a screen
        // already closed.
        Assert.Equal(0, service.ListenerCount);
    }

    /// <summary>
    /// Goes through the game's own leaderboard manager, with its worker calls, rather than a
    /// registered service.
    /// </summary>
    [Fact]
    public void AFailedDownloadSaysUnavailableAtOnceInsteadOfWaitingOutTheTimeout()
    {
        var client = new FakeLeaderboardClient();
        using var fx = new ResultScreenFixture(gameClient: client);
        fx.Host.Frame();
        // The failure is set only after the boot, because the manager also downloads at the start
        // and that call would use it up.
        client.FailNextDownload(new LeaderboardClientException("The leaderboard service could not be reached: Connection refused", true));
        fx.ToLeaderboard();

        // The failed call finishes on a worker, however long a busy machine takes to run it; no
        // game time passes meanwhile, so the screen's own wait cannot run out first. The next
        // frames take the answer in.
        Assert.True(SpinWait.SpinUntil(() => fx.LeaderboardManager.AllCallsAnswered, TimeSpan.FromSeconds(30)), "the download never came back");
        // This frame lets the manager take the failed answer in, which ends its busy state; the
        // frame after the check gives the screen time to react.
        fx.Host.Frame();
        Assert.False(fx.LeaderboardManager.IsBusy);
        fx.Host.Frame();

        Assert.Equal(MatchResultLeaderboardPanel.UnavailableText, fx.Leaderboard.connectingText!.Text);
        Assert.True(fx.Leaderboard.continueButton!.ActiveSelf);
        // The same text also appears on a timeout, so the missing warning is what proves that the
        // failure itself brought it.
        Assert.DoesNotContain(fx.Host.LogSink.Texts(LogLevel.Warning), t => t.StartsWith("Result screen: no leaderboard table after", StringComparison.Ordinal));
    }

    /// <summary>
    /// Here the read throws inside the screen's own call. The screen has to catch that, remove the
    /// listener it had added and offer continue without a tap, or the player would be stuck.
    /// </summary>
    [Fact]
    public void ADownloadThatFailsToStartOffersContinueAtOnce()
    {
        var service = new FakeLeaderboardService { OnRead = _ => throw new InvalidOperationException("offline") };
        using var fx = new ResultScreenFixture(leaderboard: service);
        fx.ToLeaderboard();

        Assert.Equal(MatchResultLeaderboardPanel.UnavailableText, fx.Leaderboard.connectingText!.Text);
        Assert.True(fx.Leaderboard.continueButton!.ActiveSelf);
        Assert.Equal(0, service.ListenerCount);
        Assert.Contains("Result screen: the leaderboard download failed to start: offline", fx.Host.LogSink.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// Covers the whole path without the fixture, since the fixture opens the HUD with no level
    /// behind it: a real match ends, its reward is booked, and the result screens show it with the
    /// game's own manager.
    /// </summary>
    [Fact]
    public void AWonLevelEndsOnTheResultScreensWithTheGamesLeaderboardAndLeadsBackToTheLevelPanel()
    {
        using var host = new GameHost(GameHost.ReturningPlayer(progress: s =>
        {
            s.score = 40;
            s.Coins = 20f;
        }));
        var client = new FakeLeaderboardClient();
        // Must come before the first frame, so that the manager's first download already asks the
        // fake client.
        ResultScreenFixture.UseLeaderboardClient(client);
        var others = new[] { 900, 500, 300, 100, 20 };
        client.Table = Scores(others, host.Data.DeviceUniqueID, 40);
        TestLevels.Install(host, rewardPoints: 300, rewardCoins: 12f);
        host.Frame();
        ResultScreenFixture.SettleLeaderboard(host);
        // The scores 900, 500, 300 and 100 lie above the player's 40, which makes index 4.
        Assert.Equal(4, LeaderboardsManager.Instance!.UserEntryIndex);

        Assert.True(host.PlayLevel(1));
        var hud = Assert.IsType<GUIWindowHUD>(host.Gui.currentGuiWindow);
        var result = hud.matchResultPanel!;
        var panel = result.scorePanel!;
        var leaderboard = result.leaderboardPanel!;
        host.Seconds(1f);
        Assert.Equal(4, leaderboard.oldUserEntryIndex);

        var controller = (VolleyBallMatchController)host.Match.CurrentMatch!;
        controller.ChangeScore(TeamSide.SideCodes.SIDE1, controller.scoreToWin);
        Assert.True(host.RunUntil(() => panel.rootAnimator!.GameObject.ActiveSelf, 6f));

        Assert.Equal("You win", panel.headerText!.Text);
        Assert.Equal(controller.scoreToWin.ToString(), panel.side1Score!.Text);
        Assert.Equal(40, panel.totalScoreCounter!.currentValue);
        // The expected differences come from the save, because the match books its reward there
        // before the screen opens. Coins are compared as whole numbers, as the counter shows them.
        Assert.Equal(host.Save.score - 40, panel.totalScoreCounter.difference);
        Assert.Equal((int)host.Save.Coins - 20, panel.coinCounter!.difference);
        Assert.True(panel.totalScoreCounter.difference > 0);

        // The booked score has gone to the table by the time the result screens read it.
        var newScore = host.Save.score;
        client.Table = Scores(others, host.Data.DeviceUniqueID, newScore);
        // The number of higher scores is the player's index. A new score of 340, for example, has
        // 900 and 500 above it and gives index 2.
        var newIndex = others.Count(score => score > newScore);
        Assert.True(newIndex < 4);

        host.Host.Tap(new Vector2(700f, 30f));
        Assert.True(panel.continueButton!.ActiveSelf);
        host.Host.Tap(((RectTransform)panel.continueButton.Transform).GetScreenRect().Center);
        Assert.True(host.RunUntil(() => leaderboard.IsShowing, 2f));
        // The second download answers on a worker, so the table can be read only after the manager
        // has settled.
        ResultScreenFixture.SettleLeaderboard(host);

        var table = leaderboard.leaderboardTable!;
        Assert.Equal((4, newIndex), (table.userOldIndex, table.userNewIndex));
        // The position in the built rows is used here, not the rank index: the table may leave out
        // ranks at the top, and then the two differ.
        var own = table.entryList[table.userNewTableIndex];
        Assert.Equal("Returning", own.userNameText!.Text);
        Assert.Equal(newScore + "pts", own.scoreText!.Text);
        Assert.Equal((newIndex + 1).ToString(), own.rankText!.Text);

        Assert.True(host.RunUntil(() => leaderboard.continueButton!.ActiveSelf, 4f));
        AssertRowAt(table, table.userNewTableIndex, -table.userNewTableIndex * table.RowStep);
        host.Host.Tap(((RectTransform)leaderboard.continueButton!.Transform).GetScreenRect().Center);
        Assert.True(host.RunUntil(() => host.State is GameManagerMainMenuState { panelToOpen: GameManager.LevelPanel } && host.Gui.currentGuiWindow is GUIWindowMainMenu, 5f));
        Assert.True(host.RunUntil(() => !EngineObject.IsAlive(hud), 2f));
        // One download at the start and one for the result screen, and no other call to the
        // client.
        Assert.Equal(new[] { "download", "download" }, client.CallsSoFar());
    }

    /// <summary>The service's table: the other players' scores and the player's, highest first.</summary>
    private static List<LeaderboardScore> Scores(int[] others, string deviceId, int playerScore) =>
        others.Select((score, i) => new LeaderboardScore("p" + i, score, 0, "name" + i + ";c2", string.Empty))
            .Append(new LeaderboardScore(deviceId, playerScore, 0, "Returning;hero", string.Empty))
            .OrderByDescending(score => score.Score)
            .ToList();

    /// <summary>
    /// Says that it can watch and only notes the path, so a test can check when a replay started
    /// and how often.
    /// </summary>
    private sealed class RecordingViewer : IReplayViewer
    {
        public List<string> Watched { get; } = new();

        public bool CanWatch => true;

        public void Watch(string replayPath) => Watched.Add(replayPath);
    }

    /// <summary>
    /// Row 0 sits at y 0 and the rows run downwards, so expected positions are negative multiples
    /// of the row step. The small tolerance absorbs float error in y, while x has to be exactly 0.
    /// </summary>
    private static void AssertRowAt(MatchResultLeaderboardTable table, int row, float y)
    {
        var actual = table.entryList[row].RectTransform.AnchoredPosition;
        Assert.True(MathF.Abs(actual.Y - y) < 0.01f && actual.X == 0f, "row " + row + " at " + actual + ", expected y " + y);
    }

    /// <summary>The row's middle lies inside the scroll view's visible area.</summary>
    private static void AssertInView(MatchResultLeaderboardTable table, int row)
    {
        // Both rects are taken in canvas space, so they can be compared directly. Only the middle
        // is tested, so a row partly cut off at the edge still counts as visible.
        var view = table.scrollRect!.ViewRect.GetCanvasRect();
        var middle = table.entryList[row].RectTransform.GetCanvasRect().Center;
        Assert.True(view.Contains(middle), "row " + row + " at " + middle + " outside " + view);
    }

    /// <summary>
    /// Writes the extreme values to fresh labels, with no warm-up call, so that a text buffer
    /// growing on first use would show up as allocated bytes.
    /// </summary>
    [Fact]
    public void TheFirstNumbersOfANewResultScreenAndHudAreWrittenWithoutAllocating()
    {
        using var fx = new ResultScreenFixture();
        var panel = fx.Score;
        // The elements are looked up before the measurement starts, because collecting them
        // creates an array that would be counted.
        var status = fx.Hud.GameObject.GetComponentsInChildren<PlayerStatusElement>(includeInactive: true);
        var scoring = fx.Hud.scoringPanel!;

        // The labels were made with room for the longest number; nothing has written one yet.
        var before = GC.GetAllocatedBytesForCurrentThread();
        panel.totalScoreCounter!.SetValues(int.MaxValue, int.MinValue);
        panel.coinCounter!.SetValues(-1, 1);
        panel.side1Score!.SetText($"{int.MinValue}");
        status[0].SetScore(int.MaxValue);
        scoring.side1ScoreText!.SetText($"{int.MinValue}");
        // Read before any assertion, since the expected strings built below allocate as well. The
        // counter covers the current thread only, so work on other threads does not disturb it.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("Score " + int.MaxValue, panel.totalScoreCounter.currentValueText!.Text);
        Assert.Equal("+1", panel.coinCounter.differenceText!.Text);
        Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), status[0].scoreText!.Text);
    }
}
