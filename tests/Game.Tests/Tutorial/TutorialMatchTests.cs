/*
 * Plays the serve, swipe and movement lessons on the level that TutorialFixture sets up and checks
 * how the match judges, announces and moves on. A test enters a lesson with fx.Enter, reports play
 * through fx.Served, fx.Hit and fx.LandAt, and lets time pass with fx.Seconds. The results are
 * read from the message lines in fx.Bus, the log, the analytics events and the states of match and
 * players. Order matters, because a landing is judged only after a serve has been reported. Delays
 * are tested in pairs, just before and just after the moment they run out.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tutorial;

namespace OstrelVolley.Game.Tests.Tutorial;

/// <summary>
/// The tutorial's three lessons on the shipped level, with serves, hits and landings reported
/// as the players and the ball report them. Court: halves 9 by 9 around the net at z = 0.
/// </summary>
public sealed class TutorialMatchTests : IDisposable
{
    /// <summary>
    /// Centres of the two halves. Side 1, the human's, has negative z and side 2, the dummy's,
    /// positive z, so with halves 9 deep the centres lie at -4.5 and 4.5.
    /// </summary>
    private static readonly Vector3 InSide2 = new(0f, 0f, 4.5f);
    private static readonly Vector3 InSide1 = new(0f, 0f, -4.5f);

    private readonly TutorialFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Yields the texts of plain announcements without their prefix. The lesson titles travel as
    /// announceFor lines and are not among them, which is why this can be empty right after a
    /// lesson is entered.
    /// </summary>
    private IEnumerable<string> Announced => fx.Bus.Of("announce").Select(l => l["announce:".Length..]);

    /// <summary>
    /// The integer handed to the animator, which can be read at once. The clip that follows from it
    /// needs frames to change, as GoalAreaGlowsShowsAHitOrAMissAndHides shows.
    /// </summary>
    private int GoalState => fx.GoalArea.animator!.GetInteger(TutorialGoalArea.StateParameter);

    [Fact]
    public void TheMatchStartsWithTheServeLessonWithoutTheStatusBarAndTheAnalyticsStart()
    {
        // No lesson is entered here: the asserts look at the match just as the fixture leaves it.
        Assert.Same(fx.Match.ServeState, fx.Match.CurrentState);
        Assert.Equal(["TutorialStart Level0"], fx.TutorialEvents);
        Assert.True(fx.Host.LogSink.Contains(LogLevel.Info, "Tutorial serve enter"));
        Assert.False(fx.Hud.matchStatusPanel!.GameObject.ActiveSelf);
        Assert.Equal(AbstractPlayer.PlayerType.AI, fx.Dummy.type);

        // The goal marker lies on the centre of the opponent's court.
        var goal = fx.GoalArea.Transform.Position;
        Assert.Equal(fx.Side2Court.WorldSpaceCourtSideArea.Center, goal);
    }

    [Fact]
    public void ServeLessonPlacesThePlayersAndShowsHandAndGoalAfterThreeSeconds()
    {
        // Entering the lesson again leaves its own messages alone on the bus, so the whole list
        // can be compared below.
        fx.Enter(fx.Match.ServeState);

        var serveArea = fx.Side1Court.WorldSpaceServeMovementArea;
        Assert.Equal(serveArea.Center, fx.Human.CharacterPosition);
        Assert.Equal(serveArea, fx.Human.MovementBounds);
        Assert.Equal(fx.Side2Court.WorldSpaceCourtSideArea.Center, fx.Dummy.CharacterPosition);
        Assert.False(fx.Ball.GameObject.ActiveSelf);
        Assert.False(fx.GoalArea.IsShown);
        Assert.Equal(TeamSide.SideCodes.SIDE1, fx.Match.sendingSide);

        // The human may serve at once; the lesson names its target for three seconds.
        Assert.IsType<HumanPlayer_ServeState>(fx.Human.CurrentState);
        // The trailing 3 is the number of seconds the title stays up, the same three seconds that
        // pass before hand and goal appear.
        Assert.Equal(["announceFor:Serve 1 ball 3"], fx.Bus.Lines);

        // 2.9 s and then 0.2 s more bracket the three-second wait: nothing may be shown at 2.9,
        // and everything must be there at 3.1.
        fx.Seconds(2.9f);
        Assert.Empty(fx.Bus.Of("handSwipe"));
        fx.Seconds(0.2f);
        // The hint starts at z = -15, 6 units behind the back line at -9, and moves 10 units
        // towards the net.
        Assert.Equal(["handSwipe:(2,0,-15)->(2,0,-5)"], fx.Bus.Of("handSwipe"));
        Assert.True(fx.GoalArea.IsShown);
        Assert.Equal(TutorialGoalArea.GlowingState, GoalState);
        Assert.IsType<HumanPlayer_ServeState>(fx.Human.CurrentState);

        // Serving takes the input away until the ball is judged and hides the hand.
        fx.Served(fx.Human);
        Assert.IsType<HumanPlayer_IntroState>(fx.Human.CurrentState);
        // The hide message must be the last line on the bus, so nothing may show the hand again
        // after the serve.
        Assert.Equal("hideHand", fx.Bus.Lines[^1]);
    }

    /// <summary>
    /// The rows pin down the choice of advice. A ball at z = 0 or less was too short; one with z
    /// over 9 and x strictly between -4.5 and 4.5 was too long; other balls outside the far court
    /// were not straight. Both limits are strict: at (4.5, 10) x is not inside, and at (0, 9) z is
    /// not beyond, so both fall through to the last advice.
    /// </summary>
    [Theory]
    [InlineData(0f, -2f, "Swipe longer")]        // did not cross the net
    [InlineData(0f, 0f, "Swipe longer")]         // on the net plane, which is side 1's
    [InlineData(1f, 10f, "Swipe shorter")]       // beyond the back line, between the side lines
    [InlineData(6f, 4f, "Swipe straighter")]     // wide
    [InlineData(-6f, 11f, "Swipe straighter")]   // wide and long
    [InlineData(4.5f, 10f, "Swipe straighter")]  // long, on the side line: not inside it
    [InlineData(0f, 9f, "Swipe straighter")]     // on the back line: neither in nor beyond
    public void AMissedServeSaysWhatToChangeAndTheServeComesAgainTwoSecondsLater(float x, float z, string reason)
    {
        fx.Enter(fx.Match.ServeState);
        // Waits out the start routine, so the first hand message is already on the bus and the
        // repeated serve can be recognised as the second.
        fx.Seconds(3.1f);
        fx.Served(fx.Human);
        fx.LandAt(new Vector3(x, 0f, z));

        Assert.Equal([reason], Announced);
        Assert.Equal(0, fx.Match.ServeState.points);
        // The landing has used up the ball: waitForPoint is false until another serve is reported.
        Assert.False(fx.Match.ServeState.waitForPoint);
        Assert.IsType<HumanPlayer_IntroState>(fx.Human.CurrentState);

        // 1.9 s and then 0.2 s more bracket the two-second pause. Up to then there is one hand
        // message and no input for the human; afterwards there are two messages and the human may
        // serve.
        fx.Seconds(1.9f);
        Assert.Single(fx.Bus.Of("handSwipe"));
        fx.Seconds(0.2f);
        Assert.Equal(2, fx.Bus.Of("handSwipe").Count());
        Assert.IsType<HumanPlayer_ServeState>(fx.Human.CurrentState);
        Assert.Same(fx.Match.ServeState, fx.Match.CurrentState);
    }

    [Fact]
    public void OnlyABallInPlayIsJudged()
    {
        fx.Enter(fx.Match.ServeState);
        // A good landing, but no serve was reported before it, so there is neither an announcement
        // nor a point.
        fx.LandAt(InSide2);
        Assert.Empty(Announced);

        fx.Served(fx.Human);
        fx.LandAt(new Vector3(0f, 0f, -2f));
        // Judged on its own this landing would score. The first one has already settled the serve,
        // so the points stay at 0.
        fx.LandAt(InSide2);   // its bounce on the far side counts for nothing
        Assert.Equal(["Swipe longer"], Announced);
        Assert.Equal(0, fx.Match.ServeState.points);
    }

    [Fact]
    public void AGoodServeEndsTheServeLessonTwoSecondsLater()
    {
        // The lesson running since the start is used as it is. Its start routine is waited out and
        // its traces are cleared, so what is found below comes from the serve alone.
        fx.Seconds(3.1f);
        fx.Host.LogSink.Clear();
        fx.Bus.Clear();

        fx.Served(fx.Human);
        fx.LandAt(InSide2);

        Assert.Equal(["1 / 1 serves"], Announced);
        Assert.Equal(TutorialGoalArea.HitState, GoalState);
        Assert.True(fx.Host.LogSink.Contains(LogLevel.Info, "Swipes completed"));
        // Clearing the bus and the log leaves the analytics events alone, so the start event is
        // still first. The step event carries the lesson's index, 0 for the serve lesson.
        Assert.Equal(["TutorialStart Level0", "TutorialStep Level0 0"], fx.TutorialEvents);
        Assert.IsType<HumanPlayer_IntroState>(fx.Human.CurrentState);

        fx.Seconds(1.9f);
        Assert.Same(fx.Match.ServeState, fx.Match.CurrentState);
        fx.Seconds(0.2f);
        Assert.Same(fx.Match.SwipeState, fx.Match.CurrentState);
        Assert.False(fx.GoalArea.IsShown);
        // The bus was cleared after the first hand message, so an empty list shows that a
        // successful serve sets up no other.
        Assert.Empty(fx.Bus.Of("handSwipe"));
    }

    [Fact]
    public void AServeBeforeTheStartRoutineStillCountsAndTheRoutineThenServesAgain()
    {
        // The serve comes at 0.5 s and lands at 1.5 s, which puts the handover at 3.5 s. The start
        // routine is still waiting and fires at 3 s, inside that pause. The checks at 3.1 s and
        // 3.6 s lie after the one and the other.
        fx.Enter(fx.Match.ServeState);
        fx.Seconds(0.5f);
        fx.Served(fx.Human);
        fx.Seconds(1f);
        fx.LandAt(InSide2);
        Assert.Equal(["1 / 1 serves"], Announced);

        // At 3 s the start routine serves again, shows the hand and makes the goal glow.
        fx.Seconds(1.6f);
        Assert.Equal(["handSwipe:(2,0,-15)->(2,0,-5)"], fx.Bus.Of("handSwipe"));
        Assert.IsType<HumanPlayer_ServeState>(fx.Human.CurrentState);
        Assert.Equal(TutorialGoalArea.GlowingState, GoalState);
        Assert.True(fx.GoalArea.IsShown);

        // A serve made while the lesson hands over is not counted a second time.
        fx.Served(fx.Human);
        fx.LandAt(InSide2);
        Assert.Equal(["1 / 1 serves"], Announced);
        Assert.Single(fx.TutorialEvents, e => e == "TutorialStep Level0 0");

        fx.Seconds(0.5f);
        Assert.Same(fx.Match.SwipeState, fx.Match.CurrentState);
        // Entered exactly once: the second landing, 0.4 s before the handover, must not have
        // scheduled another.
        Assert.Equal(1, fx.Host.LogSink.Count(LogLevel.Info, "Tutorial swipe basics enter"));
    }

    [Fact]
    public void AStartRoutineStillWaitingWhenTheLessonEndsDoesNotServeInTheNextOne()
    {
        fx.Enter(fx.Match.ServeState);
        // Serve and landing both happen at time 0, so the lesson hands over at 2 s, while its
        // start routine would fire at 3 s. At 3.1 s that moment has passed without a hand message.
        // The swipe lesson sets up its own serve 4 s after it is entered, so it cannot blur the
        // result.
        fx.Served(fx.Human);
        fx.LandAt(InSide2);
        fx.Seconds(2.1f);
        Assert.Same(fx.Match.SwipeState, fx.Match.CurrentState);

        fx.Seconds(1f);
        Assert.Empty(fx.Bus.Of("handSwipe"));
        Assert.IsType<HumanPlayer_IntroState>(fx.Human.CurrentState);
        Assert.Equal(TeamSide.SideCodes.SIDE2, fx.Match.sendingSide);
    }

    [Fact]
    public void SwipeLessonLetsTheDummyServeAndSendsTheHumanToTheBall()
    {
        fx.Enter(fx.Match.SwipeState);

        // The roles are the reverse of the serve lesson: the dummy stands in its serve area and
        // the human at the centre of its own half.
        var serveArea = fx.Side2Court.WorldSpaceServeMovementArea;
        Assert.Equal(serveArea.Center, fx.Dummy.CharacterPosition);
        Assert.Equal(serveArea, fx.Dummy.MovementBounds);
        Assert.Equal(fx.Side1Court.WorldSpaceCourtSideArea.Center, fx.Human.CharacterPosition);
        Assert.IsType<HumanPlayer_IntroState>(fx.Human.CurrentState);
        Assert.Equal(["announceFor:Hit back 5 balls 3"], fx.Bus.Lines);

        // After 4 s the serve is set up: the human may move, the dummy serves a second later.
        fx.Seconds(4.05f);
        Assert.IsType<HumanPlayer_ServeReceiveState>(fx.Human.CurrentState);
        Assert.Equal(TeamSide.SideCodes.SIDE2, fx.Match.sendingSide);
        Assert.True(fx.GoalArea.IsShown);
        Assert.Empty(fx.Bus.Of("served"));

        fx.Seconds(1.05f);
        Assert.Equal(["served:SIDE2"], fx.Bus.Of("served"));
        Assert.True(fx.Ball.GameObject.ActiveSelf);
        Assert.True(fx.Match.SwipeState.waitForPoint);
        Assert.IsType<HumanPlayer_ReceivingState>(fx.Human.CurrentState);
        Assert.Equal(["handSwipe:(2,0,-10)->(2,0,0)"], fx.Bus.Of("handSwipe"));

        // The serve goes to the point the dummy aims at, within its character's scatter.
        var target = fx.Ball.Trajectory!.TargetPoint;
        var aimed = fx.Dummy.ServeDestination;
        // The template gives the target as seen by the dummy, which faces the other way, so x and
        // z change sign to become a world position on side 1.
        Assert.Equal(new Vector3(-TutorialTemplates.DummyServeTarget.X, 0f, -TutorialTemplates.DummyServeTarget.Z), aimed);
        // The height is dropped, because the scatter is measured on the ground. The extra 0.01
        // absorbs rounding when the ball lands right at the largest offset.
        Assert.InRange(Vector3.Distance(new Vector3(target.X, 0f, target.Z), aimed), 0f, fx.Host.Data.maxTargetOffset + 0.01f);
        Assert.True(fx.Side1Court.CheckIfPointWithinCourtSideBounds(target));

        // The human's return makes it the sender and hides the hand.
        fx.Hit(fx.Human);
        Assert.IsType<HumanPlayer_SendingState>(fx.Human.CurrentState);
        // The return swaps the sides: side 1 now sends and side 2 receives, which is what the
        // landing is judged by.
        Assert.Equal(TeamSide.SideCodes.SIDE1, fx.Match.sendingSide);
        Assert.Equal(TeamSide.SideCodes.SIDE2, fx.Match.receivingSide);
        Assert.True(fx.Match.SwipeState.side1HitBall);
        Assert.Equal("hideHand", fx.Bus.Lines[^1]);
    }

    [Fact]
    public void AskedToServeAgainBeforeItHasServedTheDummyServesOnce()
    {
        fx.Enter(fx.Match.SwipeState);
        // The first request, at 0 s, would serve at 1 s; the second, at 0.5 s, starts the wait
        // over. So there is no serve at 1.1 s, one at 1.6 s and still one at 3.6 s. The test ends
        // before the lesson sets up a serve of its own at 4 s.
        fx.Dummy.SetServe();
        fx.Seconds(0.5f);
        fx.Dummy.SetServe();
        fx.Seconds(0.6f);
        Assert.Empty(fx.Bus.Of("served"));
        fx.Seconds(0.5f);
        Assert.Equal(["served:SIDE2"], fx.Bus.Of("served"));
        fx.Seconds(2f);
        Assert.Single(fx.Bus.Of("served"));
    }

    /// <summary>
    /// Whether the human touched the ball comes first. After a touch the landing is judged like a
    /// serve. An untouched ball on the near half asks for an earlier swipe, even at x = 7 outside
    /// the side line, and an untouched ball on the far half brings no message and no point.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 4.5f, "1 / 5 balls", 1)]
    [InlineData(true, 0f, -3f, "Swipe longer", 0)]
    [InlineData(true, 2f, 12f, "Swipe shorter", 0)]
    [InlineData(true, -7f, 5f, "Swipe straighter", 0)]
    [InlineData(false, 0f, -3f, "Swipe earlier", 0)]
    [InlineData(false, 7f, -3f, "Swipe earlier", 0)]
    [InlineData(false, 0f, 4.5f, null, 0)]   // on the far court untouched by the human: nothing to say
    public void SwipeLessonJudgesEachBallByWhoPlayedItAndWhereItCameDown(bool humanHit, float x, float z, string? said, int points)
    {
        // The serve is reported directly, so the lesson's four-second set-up need not be waited
        // for.
        fx.Enter(fx.Match.SwipeState);
        fx.Served(fx.Dummy);
        if (humanHit)
        {
            fx.Hit(fx.Human);
        }

        fx.LandAt(new Vector3(x, 0f, z));

        Assert.Equal(said is null ? [] : [said], Announced);
        Assert.Equal(points, fx.Match.SwipeState.points);
        // A point alone changes the goal marker. After the other landings, advice or not, it goes
        // on glowing.
        Assert.Equal(points == 1 ? TutorialGoalArea.HitState : TutorialGoalArea.GlowingState, GoalState);
        // The hand is requested for the next serve when the human let the ball come down on its
        // own half. A ball that was hit badly brings advice but no hand.
        Assert.Equal(!humanHit && said is not null, fx.Match.SwipeState.shouldShowHand);
        Assert.False(fx.Match.SwipeState.waitForPoint);
    }

    [Fact]
    public void ABallTheHumanNeverTouchedBringsTheHandBackOnTheNextServe()
    {
        // From here on the serves in this test are the ones it reports through fx.Served.
        fx.ServesByHand();
        fx.Enter(fx.Match.SwipeState);
        fx.Served(fx.Dummy);
        fx.Hit(fx.Human);
        fx.LandAt(InSide2);

        // Shown once; the next serve comes without it.
        fx.Seconds(2.1f);
        fx.Served(fx.Dummy);
        Assert.Single(fx.Bus.Of("handSwipe"));

        fx.LandAt(InSide1);
        Assert.Equal("Swipe earlier", Announced.Last());
        fx.Seconds(2.1f);
        // The untouched ball asked for the hand, so this third serve sends the second message.
        // Nobody hits the ball afterwards, which leaves the hand up.
        fx.Served(fx.Dummy);
        Assert.Equal(2, fx.Bus.Of("handSwipe").Count());

        // Still up from the ball let go, it is not sent again.
        fx.LandAt(InSide1);
        fx.Seconds(2.1f);
        fx.Served(fx.Dummy);
        Assert.Equal(2, fx.Bus.Of("handSwipe").Count());
    }

    [Fact]
    public void FiveGoodReturnsEndTheSwipeLessonTwoSecondsLater()
    {
        fx.ServesByHand();
        fx.Enter(fx.Match.SwipeState);
        for (var i = 1; i <= 5; i++)
        {
            fx.Served(fx.Dummy);
            fx.Hit(fx.Human);
            fx.LandAt(InSide2);
            Assert.Equal(i + " / 5 balls", Announced.Last());
            // After the first four points the wait lets the next serve be set up. After the fifth
            // there is none, so the handover below is timed from the landing itself.
            fx.Seconds(i < 5 ? 2.1f : 0f);
        }

        Assert.True(fx.Host.LogSink.Contains(LogLevel.Info, "Swipes completed"));
        Assert.Equal("TutorialStep Level0 1", fx.TutorialEvents[^1]);
        Assert.IsType<HumanPlayer_IntroState>(fx.Human.CurrentState);

        // No further serve is set up while the lesson hands over.
        fx.Seconds(1.9f);
        // At 1.9 s the lesson is still current and the human still without input, which a newly
        // set up serve would have changed; at 2.1 s the movement lesson has begun.
        Assert.Same(fx.Match.SwipeState, fx.Match.CurrentState);
        Assert.IsType<HumanPlayer_IntroState>(fx.Human.CurrentState);
        fx.Seconds(0.2f);
        Assert.Same(fx.Match.MovementState, fx.Match.CurrentState);
    }

    [Fact]
    public void NoPointIsEverScoredAndNoRallyEnds()
    {
        fx.Enter(fx.Match.SwipeState);
        fx.Served(fx.Dummy);
        var net = fx.Match.Level!.GetComponentInChildren<BallCollidable>()!;
        // A net contact is broadcast the way the ball reports one, and then the ball comes down on
        // the human's half. Neither may change a score, leave the lesson or end the match, which
        // IsBusy shows to be still running.
        MessageSystem.Broadcast(MSMessages.ballCollidableCollision, fx.Ball, net, default(RaycastHit));
        fx.LandAt(InSide1);
        fx.Seconds(1f);

        Assert.Equal(0, fx.Human.score);
        Assert.Equal(0, fx.Dummy.score);
        Assert.Same(fx.Match.SwipeState, fx.Match.CurrentState);
        Assert.True(fx.Host.Match.IsBusy);
    }

    [Fact]
    public void MovementLessonShowsOneTargetAfterAnotherAndTheLastCompletesTheTutorial()
    {
        fx.Enter(fx.Match.MovementState);
        // Read before the first target, so that the score booked on completion can be recognised
        // as an increase without fixing its amount.
        var scoreBefore = fx.Save.score;
        Assert.Equal(["announceFor:Tap to move 3"], fx.Bus.Lines);
        Assert.IsType<HumanPlayer_IntroState>(fx.Human.CurrentState);
        Assert.Equal(fx.Side1Court.WorldSpaceCourtSideArea, fx.Human.MovementBounds);

        fx.Seconds(2.9f);
        Assert.Empty(Targets());
        fx.Seconds(0.2f);
        Assert.IsType<HumanPlayer_ServeReceiveState>(fx.Human.CurrentState);

        var targets = TutorialTemplates.MovementTargets;
        for (var i = 0; i < targets.Length; i++)
        {
            // Only the current target is out, followed by the camera and tapped on by the hand.
            var target = Assert.Single(Targets());
            Assert.Equal(targets[i], target.Transform.Position);
            Assert.Equal([targets[i]], fx.Camera.PointsToFollow);
            Assert.Equal("handTap:" + TutorialBus.Format(targets[i]), fx.Bus.Lines[^1]);
            Assert.Equal(i, fx.Match.MovementState.step);

            // The human is set down on the target instead of walking there; the short run that
            // follows lets the trigger notice the body. The following checks want one more report
            // and the point gone from the camera's list.
            fx.Human.SetPosition(targets[i]);
            fx.Seconds(0.05f);
            Assert.Equal(i + 1, fx.Bus.Of("targetReached").Count());
            Assert.DoesNotContain(targets[i], fx.Camera.PointsToFollow);
        }

        Assert.True(fx.Host.LogSink.Contains(LogLevel.Info, "Tutorial completed"));
        Assert.IsType<HumanPlayer_IntroState>(fx.Human.CurrentState);
        // The lesson was entered directly, so the steps 0 and 1 are missing: the list holds the
        // start, step 2 and the completion.
        Assert.Equal(["TutorialStart Level0", "TutorialStep Level0 2", "TutorialComplete Level0"], fx.TutorialEvents);
        Assert.Equal(1, fx.Save.unlockedLevelLimit);
        var booked = fx.Save.score;
        Assert.True(booked > scoreBefore);

        // The end panel comes half a second after completion. It must be missing at about 0.45 s
        // and there at about 0.65 s, counting the 0.05 s run in the loop.
        fx.Seconds(0.4f);
        Assert.Empty(fx.Bus.Of("endPanel"));
        fx.Seconds(0.2f);
        Assert.Equal(["endPanel"], fx.Bus.Of("endPanel"));
        Assert.True(fx.Hud.tutorialPanel!.IsEndPanelShown);

        // A late report cannot complete the match again.
        MessageSystem.Broadcast(MSMessages.tutorialPlayerEnteredTargetArea);
        fx.Seconds(1f);
        Assert.Equal(1, fx.Host.LogSink.Count(LogLevel.Info, "Tutorial completed"));
        Assert.Equal(booked, fx.Save.score);
        Assert.Single(fx.Bus.Of("endPanel"));
    }

    [Fact]
    public void WithoutMovementTargetsTheLessonCompletesInsteadOfWaitingForEver()
    {
        // Emptied before the lesson is entered, so it finds no first target to put out when its
        // three seconds are over.
        fx.Match.movementTargets.Clear();
        fx.Enter(fx.Match.MovementState);
        fx.Seconds(3.1f);

        // The empty list is logged as an error, yet the lesson completes as usual, with the
        // unlocked level and the end panel.
        Assert.True(fx.Host.LogSink.Contains(LogLevel.Error, "Tutorial has no movement targets"));
        Assert.True(fx.Host.LogSink.Contains(LogLevel.Info, "Tutorial completed"));
        Assert.Equal(1, fx.Save.unlockedLevelLimit);
        fx.Seconds(0.6f);
        Assert.Single(fx.Bus.Of("endPanel"));
    }

    [Fact]
    public void AMovementTargetCountsOnlyThePlayersBodyAndOnlyOnce()
    {
        fx.Enter(fx.Match.MovementState);
        fx.Seconds(3.1f);
        var target = Assert.Single(Targets());
        var position = TutorialTemplates.MovementTargets[0];

        // Something that is not a player walks in: nothing.
        var stranger = new GameObject("Stranger") { Layer = GameLayers.Scenery };
        // A trigger collider on the scenery layer, placed right on the target. The contact is
        // real, so the missing report comes from the target's test of who entered.
        stranger.Transform.Position = position;
        stranger.AddComponent<BoxCollider>().IsTrigger = true;
        fx.Seconds(0.05f);
        Assert.Empty(fx.Bus.Of("targetReached"));
        Assert.True(target.IsWaiting);

        // The player's body: one report, the idle effect stops, the disappear effect plays.
        fx.Human.SetPosition(position);
        fx.Seconds(0.05f);
        Assert.Single(fx.Bus.Of("targetReached"));
        Assert.False(target.IsWaiting);
        Assert.False(target.particles!.IsPlaying);
        Assert.True(target.disappearParticles!.ActiveSelf);

        // Out and back in before it has gone: still one report.
        fx.Human.SetPosition(Vector3.Zero);
        fx.Seconds(0.05f);
        fx.Human.SetPosition(position);
        fx.Seconds(0.05f);
        Assert.Single(fx.Bus.Of("targetReached"));

        // When its effect has played out it goes back to its pool.
        Assert.True(target.GameObject.ActiveSelf);
        // One second is enough for the effect to play out. The object is then inactive and listed
        // as idle in the pool kept under the target's name, so it is returned instead of
        // destroyed.
        fx.Seconds(1f);
        Assert.False(target.GameObject.ActiveSelf);
        var pool = PoolManager.Instance!.poolTypeManagerDictionary[TutorialTemplates.MovementTargetName];
        Assert.Contains(pool._idlePool, record => record._object == target.GameObject);
    }

    [Fact]
    public void GoalAreaGlowsShowsAHitOrAMissAndHides()
    {
        var goal = fx.GoalArea;
        // The calls run glow, hit, miss and glow again, so the animator has to get from a result
        // to the next state without being hidden between. The 0.1 s after each call gives it
        // frames to change, whereas Hide takes effect at once.
        goal.Glow();
        fx.Seconds(0.1f);
        Assert.True(goal.IsShown);
        Assert.Equal(TutorialTemplates.GoalGlowState, goal.animator!.GetCurrentStateInfo(0).Name);

        goal.Hit();
        fx.Seconds(0.1f);
        Assert.Equal(TutorialTemplates.GoalHitState, goal.animator.GetCurrentStateInfo(0).Name);

        goal.Miss();
        fx.Seconds(0.1f);
        Assert.Equal(TutorialTemplates.GoalMissedState, goal.animator.GetCurrentStateInfo(0).Name);

        goal.Glow();
        fx.Seconds(0.1f);
        Assert.Equal(TutorialTemplates.GoalGlowState, goal.animator.GetCurrentStateInfo(0).Name);

        goal.Hide();
        Assert.False(goal.IsShown);
    }

    [Fact]
    public void ABallMachinePlaysTheMatchBallFromItsSpawnTowardsItsTargetInItsRhythm()
    {
        var spawn = new GameObject("Spawn").Transform;
        spawn.Position = new Vector3(0f, 2f, 8f);
        var aim = new GameObject("Aim").Transform;
        aim.Position = new Vector3(1f, 0f, -4f);
        var shots = 0;
        // Counts the trajectories that begin exactly at the spawn point, so a path given to the
        // ball from elsewhere would not pass for a shot.
        fx.Ball.OnBallTrajectoryChanged += () => shots += fx.Ball.Trajectory!.trajectoryPoints[0] == spawn.Position ? 1 : 0;

        var machine = new GameObject("BallMachine").AddComponent<BallMachine>();
        // The first shot is due at 0.5 s and others 1 s apart, at 1.5, 2.5 and 3.5 s. The checks
        // fall at 0.45, 0.55, 1.55, 2.55 and 3.55 s, each 0.05 s from a shot.
        machine.ballMachineData = new BallMachineData { timeBeforeStarting = 0.5f, shootBallInterval = 1f };
        machine.ballSpawnPoint = spawn;
        machine.ballTargetPoint = aim;

        fx.Seconds(0.45f);
        Assert.Equal(0, shots);
        Assert.False(fx.Ball.GameObject.ActiveSelf);
        fx.Seconds(0.1f);
        Assert.Equal(1, shots);
        Assert.True(fx.Ball.GameObject.ActiveSelf);
        // The aim is compared on the ground, in x and z; the height of the target point is left
        // open.
        Assert.Equal(aim.Position.X, fx.Ball.Trajectory!.TargetPoint.X, 3);
        Assert.Equal(aim.Position.Z, fx.Ball.Trajectory.TargetPoint.Z, 3);

        fx.Seconds(1f);
        Assert.Equal(2, shots);

        // Switched off it keeps its rhythm without shooting.
        machine.shooting = false;
        fx.Seconds(1f);
        Assert.Equal(2, shots);
        machine.shooting = true;
        fx.Seconds(1f);
        Assert.Equal(3, shots);
    }

    [Fact]
    public void LeavingTheTutorialTakesItsListenerAway()
    {
        // The controller's and the recorder's.
        Assert.Equal(2, ListenerCount(MSMessages.tutorialPlayerEnteredTargetArea));
        fx.Host.Game.QuitLevel();
        // Leaving the level takes frames, so the host runs until the match is no longer busy, for
        // at most 5 s. RunUntil reports whether that was reached, and the listeners are counted
        // after it.
        Assert.True(fx.Host.RunUntil(() => !fx.Host.Match.IsBusy, 5f));

        // Only the recorder still listens.
        Assert.Equal(1, ListenerCount(MSMessages.tutorialPlayerEnteredTargetArea));
        // Quitting ends the match without completing it, so no completion may reach the analytics.
        Assert.DoesNotContain(fx.TutorialEvents, e => e.StartsWith("TutorialComplete", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns 0 for a message that has no entry in the table, so the count works before the first
    /// listener and after the last.
    /// </summary>
    private static int ListenerCount(string message) =>
        MessageSystem.eventTable.TryGetValue(message, out var listeners) ? listeners.Length : 0;

    /// <summary>The targets out on the court and not reached yet.</summary>
    private static List<TutorialMovementTarget> Targets() =>
        SceneManager.FindComponents<TutorialMovementTarget>().Where(t => t.GameObject.ActiveInHierarchy && t.IsWaiting).ToList();
}
