/*
 * Drives the human-controlled player inside a PlayerFixture and checks what its input does to the
 * motor, the ball and the landing marker. A test first puts the player into a state with one of
 * its Set methods, since the same tap or swipe has different effects in different states. It then
 * calls OnTap, OnDragUpdate or OnDragEnd directly, or sends pointer, key or stick input through
 * the host and lets frames run. Results are read from the motor's target, the ball's trajectory
 * and the fixture's lists of serves, hits and landings. Receive prepares the rally tests and fills
 * the two slowdown fields through message listeners.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Players;

/// <summary>
/// The touch-controlled player on the real court: taps and dashes, swipes turned into shots
/// (free zone x in [-10, 10], its back at z = 15, the net at z = 0), and the receiving rules.
/// </summary>
public sealed class HumanPlayerTests : IDisposable
{
    private static readonly Vector3 Centre = new(0f, 0f, -4.5f);

    /// <summary>
    /// Not readonly, because tests that need another frame time or other player properties dispose
    /// it and put a new one here. xUnit creates a new instance of the class for each test case, so
    /// a replacement does not leak into the next case.
    /// </summary>
    private PlayerFixture f = new();
    private bool slowdownEnded;
    /// <summary>
    /// Stays null until the first hit and then keeps the value of slowdownEnded from that moment.
    /// Assert.True and Assert.False both fail on null, so a test that checks it also proves that a
    /// hit was reported.
    /// </summary>
    private bool? slowdownEndedAtHit;

    /// <summary>
    /// Disposes the fixture held at the end of the test; a test that replaces it has to dispose the
    /// earlier one itself.
    /// </summary>
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Looked up through the fixture on each use, so it follows a replaced fixture, and Motor
    /// follows with it.
    /// </summary>
    private HumanPlayer Human => f.Human;

    private CharacterMotorController Motor => Human.character!.motorController!;

    /// <summary>
    /// The world points give the direction of the shot, while length and duration give its speed:
    /// the defaults mean 400 / 0.2 = 2000 per second. The two are independent, so a test can change
    /// the speed without changing the aim.
    /// </summary>
    private static DragInput Swipe(Vector3 from, Vector3 to, float length = 400f, float duration = 0.2f) => new()
    {
        worldStartPosition = from,
        worldEndPosition = to,
        length = length,
        duration = duration,
        canvasEndPosition = new Vector2(0f, length),
    };

    /// <summary>The opponent's shot to the human's court centre, slow enough to be met in time.</summary>
    private void Receive()
    {
        // The shot has to be in flight before SetReceiving, because the approach checked below is
        // worked out for this ball.
        f.Shoot(new Vector3(0f, 2.5f, 5f), new Vector3(0.5f, 0f, -4.5f), TeamSide.SideCodes.SIDE2);
        f.AI.SetSending();
        Human.SetReceiving();
        Assert.True(Human.ReceivingState.ApproachData is { canReachTargetInTime: true });
        MessageSystem.AddListener(MSMessages.ballSlowDownEnded, () => slowdownEnded = true);
        // The ??= keeps the first hit only, so a later hit in the same rally cannot overwrite the
        // answer.
        MessageSystem.AddListener<Ball, AbstractPlayer>(MSMessages.playerHitBall, (_, _) => slowdownEndedAtHit ??= slowdownEnded);
    }

    /// <summary>
    /// Gives false when the time runs out without a hit, so callers must assert the result.
    /// </summary>
    private bool RunUntilHit(float seconds = 4f) => f.Host.RunUntil(() => f.Hits.Count > 0, seconds);

    /// <summary>
    /// The limits are set to 0.5 s and 2 units, and each failing case exceeds only one of them:
    /// 0.51 s at 2 units, or 0.5 s at 2.01 units. A second tap that does not dash is still a normal
    /// move and becomes the new reference tap.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, true)]
    [InlineData(0.51f, 2f, false)]
    [InlineData(0.5f, 2.01f, false)]
    [InlineData(0f, 0f, true)]
    public void ASecondTapSoonAndNearTheFirstDashesBothBoundsIncluded(float elapsed, float distance, bool dash)
    {
        // A frame time of 1/8 s keeps game time exact.
        f.Dispose();
        f = new PlayerFixture(frameTime: 0.125f);
        var settings = f.Data.touchInputSettings;
        settings.dashInputDelay = 0.5f;
        settings.dashInputWorldMaxTresshold = 2f;
        Human.SetServeReceiving();
        var first = new Vector3(0f, 0f, -5f);
        // The first tap is written straight into the player's memory, dated back by the elapsed
        // time, so the interval is not rounded to whole frames.
        Human.lastTapInputTime = Time.GameTime - elapsed;
        Human.lastTapWorldPosition = first;

        var second = first + new Vector3(distance, 0f, 0f);
        Human.OnTap(second);

        Assert.Equal(dash, Motor.IsDashing);
        Assert.Equal(second, Motor.TargetPosition);
        Assert.Equal(second, Human.lastTapWorldPosition);
        Assert.Equal(Time.GameTime, Human.lastTapInputTime);
    }

    /// <summary>
    /// The player remembers the clamped point and not the raw one; otherwise a quick second tap
    /// near the place it is running to would be measured from too far away to dash.
    /// </summary>
    [Fact]
    public void ATapOutsideTheBoundsGoesToTheirNearestPointAndTheNextTapIsMeasuredFromThere()
    {
        Human.SetServeReceiving();
        var bounds = Human.MovementBounds;

        Human.OnTap(new Vector3(bounds.Max.X + 3f, 0f, -5f));

        var clamped = new Vector3(bounds.Max.X, 0f, -5f);
        Assert.Equal(clamped, Motor.TargetPosition);
        Assert.False(Motor.IsDashing);
        Assert.Equal(clamped, Human.lastTapWorldPosition);
        Assert.True(Human.moveDestinationVisualizer!.IsShowing);

        // 1.9 from the clamped point, 4.9 from the point tapped.
        Human.OnTap(clamped - new Vector3(1.9f, 0f, 0f));
        Assert.True(Motor.IsDashing);
    }

    [Fact]
    public void TwoQuickTapsOnTheScreenDashThroughTheTouchReader()
    {
        Human.SetServeReceiving();
        var camera = f.Controller.Level!.matchCamera!.mainCamera!;
        // Projecting a known court point gives the pixel to tap, so the motor's target can be
        // checked after the way back from screen to court, to two decimals.
        var screen = camera.WorldToScreenPoint(new Vector3(2f, 0f, -6f));
        var pixel = new Vector2(screen.X, screen.Y);

        f.Host.Tap(pixel);
        Assert.False(Motor.IsDashing);
        Assert.Equal(2f, Motor.TargetPosition!.Value.X, 2);
        Assert.Equal(-6f, Motor.TargetPosition!.Value.Z, 2);

        f.Host.Tap(pixel + new Vector2(10f, 0f));
        Assert.True(Motor.IsDashing);
    }

    [Fact]
    public void AForcedServeGoesToTheMiddleOfTheOtherHalfAndOnceWarmAllocatesNothing()
    {
        // Overwritten in each round, so only the third one is asserted; the first two let one-time
        // allocations happen.
        long allocated = 0;
        for (var round = 0; round < 3; round++)
        {
            Human.SetServe();
            f.Host.Frames(2);
            var before = GC.GetAllocatedBytesForCurrentThread();
            Human.ForcedDefaultServe();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            f.Host.Frames(2);
        }

        Assert.Equal(0, allocated);
        // Shows that every round really served, so the zero above is not that of a call that did
        // nothing.
        Assert.Equal(3, f.Serves.Count);
        Assert.Equal(f.Court.side2Court!.WorldSpaceCourtSideArea.Center, f.Ball.trajectory!.TargetPoint);
    }

    /// <summary>
    /// The second tap comes with no time passed and 0.5 units away, which is a dash while receiving
    /// a serve. Here it is dropped altogether: the target stays at the first tap and does not move
    /// to the second.
    /// </summary>
    [Fact]
    public void TheServeStateMovesButIgnoresDashes()
    {
        Human.SetServe();
        var first = new Vector3(1f, 0f, -10.5f);

        Human.OnTap(first);
        Human.OnTap(first + new Vector3(0.5f, 0f, 0f));

        Assert.Equal(first, Motor.TargetPosition);
        Assert.False(Motor.IsDashing);
    }

    /// <summary>
    /// With no forward part the line never crosses the net, so the aim falls back to x = 10 or -10
    /// at z = 1. A swipe with z = -3, or with equal start and end points, gives null, which callers
    /// must take as no shot.
    /// </summary>
    [Fact]
    public void ASidewaysSwipeGoesToTheSideEdgeOneUnitPastTheNetAndABackwardOnePlaysNothing()
    {
        var from = new Vector3(0f, 0f, -5f);

        var sideways = Human.GetBallHitDataFromDragInput(Swipe(from, from + new Vector3(3f, 0f, 0f)));
        Assert.NotNull(sideways);
        Assert.Equal(new Vector3(10f, 0f, 1f), sideways!.ballDestination);

        var left = Human.GetBallHitDataFromDragInput(Swipe(from, from - new Vector3(3f, 0f, 0f)));
        Assert.Equal(new Vector3(-10f, 0f, 1f), left!.ballDestination);

        Assert.Null(Human.GetBallHitDataFromDragInput(Swipe(from, from + new Vector3(0.5f, 0f, -3f))));
        Assert.Null(Human.GetBallHitDataFromDragInput(Swipe(from, from)));
    }

    /// <summary>
    /// The length is clamped to 120..650 and picks a point between z = 1 and the place where the
    /// line leaves the zone. Length 385 is (385 - 120) / 530 = 0.5, so z = 1 + 0.5 * 14 = 8. Going
    /// diagonally from (0, -4.5), the side edge x = 10 is reached after 10 units, at z = 5.5,
    /// before the back line. At the shortest length z = 1 is 5.5 units ahead, so x is -5.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 100f, 0f, 1f)]
    [InlineData(0f, 3f, 385f, 0f, 8f)]
    [InlineData(0f, 3f, 1000f, 0f, 15f)]
    [InlineData(3f, 3f, 1000f, 10f, 5.5f)]
    [InlineData(-3f, 3f, 120f, -5.5f, 1f)]
    public void ASwipeAimsAlongItsDirectionFromJustPastTheNetToTheBackOfTheZone(
        float dx, float dz, float length, float x, float z)
    {
        // The character stands at the centre of its half, (0, 0, -4.5); swipe lengths run 120..650.
        var aim = Human.CalculateAimingPointStyle2(Centre, Swipe(Vector3.Zero, new Vector3(dx, 0f, dz), length));

        Assert.Equal(x, aim.X, 3);
        Assert.Equal(0f, aim.Y);
        Assert.Equal(z, aim.Z, 3);
    }

    [Fact]
    public void PowerScalesOnlyThePartOfTheSpeedAboveTheSlowestShot()
    {
        f.Dispose();
        f = new PlayerFixture(humanProperties: p => p.power = 1.25f);
        var settings = f.Data.touchInputSettings;
        var swipe = Swipe(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, -2f), length: 500f, duration: 0.25f);

        var hit = f.Human.GetBallHitDataFromDragInput(swipe)!;

        var m = settings.GetSpeedMultiplier(2000f);
        var m0 = settings.GetMinSpeedMultiplier();
        // Multiplied by the power of 1.25 this gives 1.25 * (m - m0) + m0: the part above the
        // slowest shot grows and m0 itself stays as it was.
        Assert.Equal(m - m0 + m0 / 1.25f, hit.speedMultiplier, 5);
        Assert.Equal(1f, hit.heightMultiplier);
        Assert.Equal(settings.GetHeightAddition(2000f), hit.heightAddition, 5);
    }

    [Fact]
    public void WhileDraggingTheMarkerShowsWhereTheServeWillLandAndTheServeLandsThere()
    {
        Human.SetServe();
        var camera = f.Controller.Level!.matchCamera!.mainCamera!;
        var character = Human.CharacterPosition;
        var start = camera.WorldToScreenPoint(character);
        var end = camera.WorldToScreenPoint(character + new Vector3(1.5f, 0f, 6f));
        var from = new Vector2(start.X, start.Y);
        var to = new Vector2(end.X, end.Y);
        var marker = f.Ball.landingSpot!;

        f.Host.Input.PressPointer(from);
        f.Host.Frame();
        // A press without movement is not yet an aim, so nothing is previewed.
        Assert.False(marker.ActiveSelf);
        // The pointer moves in eight steps with a frame after each, and the last step is exactly
        // the release point, so the preview and the serve come from the same swipe.
        for (var i = 1; i <= 8; i++)
        {
            f.Host.Input.MovePointer(Vector2.Lerp(from, to, i / 8f));
            f.Host.Frame();
        }

        Assert.True(marker.ActiveSelf);
        var previewed = marker.Transform.Position;
        var previewedSize = marker.Transform.LocalScale.X;
        Assert.True(previewed.Z > 0f);

        f.Host.Input.ReleasePointer(to);
        f.Host.Frame();

        Assert.Equal([TeamSide.SideCodes.SIDE1], f.Serves);
        Assert.True(marker.ActiveSelf);
        Assert.Equal(previewed, marker.Transform.Position);
        Assert.Equal(previewedSize, marker.Transform.LocalScale.X, 3);
        var landing = f.Ball.trajectory!.TargetPoint;
        // The ball need not land on the marker's centre; the marker's size is the spread, so half
        // its scale is the largest distance allowed.
        Assert.True(Vector3.Distance(new Vector3(landing.X, 0f, landing.Z), previewed) <= previewedSize / 2f);
    }

    [Fact]
    public void TheKeysRunAndDashAndLettingGoStopsTheCharacter()
    {
        Human.SetServeReceiving();
        var start = Human.CharacterPosition;
        var input = f.Host.Input;

        input.PressKey(Engine.Input.Key.D);
        f.Host.Seconds(0.5f);
        Assert.True(Human.CharacterPosition.X > start.X + 1f);
        Assert.Equal(start.Z, Human.CharacterPosition.Z, 1);
        Assert.False(Motor.IsDashing);

        // Shift is pressed while D is still held, so the dash has a direction to go in.
        input.PressKey(Engine.Input.Key.Shift);
        f.Host.Frame();
        Assert.True(Motor.IsDashing);
        input.ReleaseKey(Engine.Input.Key.Shift);

        input.ReleaseKey(Engine.Input.Key.D);
        f.Host.Frame();
        // Measured one frame after the release, so the character may still drift a little, but
        // less than 0.5 units in half a second.
        var stopped = Human.CharacterPosition;
        f.Host.Seconds(0.5f);
        Assert.True(Vector3.Distance(stopped, Human.CharacterPosition) < 0.5f);
    }

    [Fact]
    public void AChargedKeyShotIsASwipeAimedByTheArrowsPreviewedWhileHeldAndServedWhereShown()
    {
        Human.SetServe();
        var input = f.Host.Input;
        var marker = f.Ball.landingSpot!;
        var character = Human.CharacterPosition;

        input.PressKey(Engine.Input.Key.Space);
        input.PressKey(Engine.Input.Key.Right);
        f.Host.Seconds(0.3f);
        Assert.True(marker.ActiveSelf);
        Assert.Equal(character, Human.CharacterPosition); // aiming, not running
        var previewed = marker.Transform.Position;
        Assert.True(previewed.X > character.X + 1f && previewed.Z > 0f);

        // Space goes up before the arrow, so the aim is still held in the frame that plays the
        // serve.
        input.ReleaseKey(Engine.Input.Key.Space);
        f.Host.Frame();
        input.ReleaseKey(Engine.Input.Key.Right);

        Assert.Equal([TeamSide.SideCodes.SIDE1], f.Serves);
        Assert.Equal(previewed, marker.Transform.Position);
        var landing = f.Ball.trajectory!.TargetPoint;
        Assert.True(Vector3.Distance(new Vector3(landing.X, 0f, landing.Z), previewed) <= marker.Transform.LocalScale.X / 2f);
    }

    [Fact]
    public void AFlickOfTheRightStickIsASwipeAndTheQuickerFlickIsTheHarderShot()
    {
        // Pushes the stick to full in the given number of frames, then lets it spring back to
        // zero, which is what plays the serve. Each flick gets its own fixture, so both start from
        // the same serve position and only the duration differs.
        float Flick(int frames)
        {
            using var fixture = new PlayerFixture();
            fixture.Human.SetServe();
            var input = fixture.Host.Input;
            for (var i = 1; i <= frames; i++)
            {
                input.MovePadAxis(Engine.Input.PadAxis.RightY, i / (float)frames);
                fixture.Host.Frame();
            }

            input.MovePadAxis(Engine.Input.PadAxis.RightY, 0f);
            fixture.Host.Frame();
            Assert.Equal([TeamSide.SideCodes.SIDE1], fixture.Serves);
            return fixture.Ball.trajectory!.trajectorySettings!.projSpeed;
        }

        Assert.True(Flick(frames: 2) > Flick(frames: 20));
    }

    [Fact]
    public void TheServerHoldsTheBallAtItsServePointUntilTheServeStartsFromThere()
    {
        // Leaves a ball in flight from the other side, so the test also shows that entering the
        // serve state takes its trajectory away and that it never lands.
        f.Shoot(new Vector3(0f, 2.5f, 5f), new Vector3(0.5f, 0f, -4.5f), TeamSide.SideCodes.SIDE2);
        // The sending side is set before the serve state is entered, so that side 1 is the server.
        f.Controller.ChangeSendingSide(TeamSide.SideCodes.SIDE1);
        f.Controller.ChangeState(f.Controller.ServeState);
        var servePoint = Human.character!.characterModel!.ballServeTransform!;

        f.Host.Frames(30);
        Assert.True(f.Ball.GameObject.ActiveSelf);
        Assert.Null(f.Ball.trajectory);
        Assert.Equal(servePoint.Position, f.Ball.Transform.Position);
        Assert.Empty(f.Landings);

        Human.OnDragEnd(Swipe(Human.CharacterPosition, Human.CharacterPosition + new Vector3(0f, 0f, 3f)));

        Assert.Equal([TeamSide.SideCodes.SIDE1], f.Serves);
        Assert.Equal(servePoint.Position, f.Ball.trajectory!.trajectoryPoints[0]);
    }

    [Fact]
    public void ADragTurnedBackwardHidesItsAimAndAQueuedSwipeShowsItsLandingAgain()
    {
        Receive();
        var queued = Swipe(new Vector3(0f, 0f, -5f), new Vector3(-2f, 0f, -2f));
        var aimed = Human.GetBallHitDataFromDragInput(queued)!.ballDestination;
        Human.OnDragEnd(queued);
        var marker = f.Ball.landingSpot!;
        Assert.Equal(aimed, marker.Transform.Position);

        var other = Swipe(new Vector3(0f, 0f, -5f), new Vector3(3f, 0f, -1f), length: 600f);
        Human.OnDragUpdate(other);
        Assert.Equal(Human.GetBallHitDataFromDragInput(other)!.ballDestination, marker.Transform.Position);

        // A backward swipe plays nothing and does not replace the queued one, so the marker
        // returns from the other aim to the queued destination.
        Human.OnDragEnd(Swipe(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, -8f)));
        Assert.True(marker.ActiveSelf);
        Assert.Equal(aimed, marker.Transform.Position);

        // Without a queued swipe, a drag in the sending phase shows nothing.
        Human.SetSending();
        // Hidden by hand first, so the check below depends only on whether the drag update shows
        // it again.
        f.Ball.HideLandingSpot();
        Human.OnDragUpdate(other);
        Assert.False(marker.ActiveSelf);
    }

    /// <summary>
    /// A zero duration has no finite speed, so it must be treated as the top swipe speed: the
    /// reference swipe takes 500 / maxSwipeSpeed seconds, which is exactly that speed.
    /// </summary>
    [Fact]
    public void ASwipeOverBeforeAnyTimePassedIsTheFastestShot()
    {
        var settings = f.Data.touchInputSettings;
        var from = new Vector3(0f, 0f, -5f);
        var to = new Vector3(0f, 0f, -2f);

        var instant = Human.GetBallHitDataFromDragInput(Swipe(from, to, length: 500f, duration: 0f));
        var fastest = Human.GetBallHitDataFromDragInput(Swipe(from, to, length: 500f, duration: 500f / settings.maxSwipeSpeed));

        Assert.NotNull(instant);
        Assert.Equal(fastest!.speedMultiplier, instant!.speedMultiplier, 5);
        Assert.Equal(fastest.heightAddition, instant.heightAddition, 5);
        Assert.Equal(fastest.ballDestination, instant.ballDestination);
        // A swipe of 500 / 5 = 100 per second must be slower, which shows that the equal results
        // above do not come from a multiplier that is the same for all speeds.
        Assert.True(instant.speedMultiplier > Human.GetBallHitDataFromDragInput(Swipe(from, to, length: 500f, duration: 5f))!.speedMultiplier);
    }

    [Fact]
    public void ASwipeMadeOnTheWayIsPlayedInReachTheLaterSwipeWinsAndARememberedTapFollows()
    {
        Receive();
        var first = Swipe(new Vector3(0f, 0f, -5f), new Vector3(-2f, 0f, -2f));
        var second = Swipe(new Vector3(0f, 0f, -5f), new Vector3(2f, 0f, -2f), length: 600f);
        var expected = Human.GetBallHitDataFromDragInput(second)!.ballDestination;

        Human.OnDragEnd(first);
        Human.OnDragEnd(second);
        var moveAfter = new Vector3(-2f, 0f, -7f);
        Human.OnTap(moveAfter);

        Assert.NotNull(Human.lastBallHitData);
        Assert.Equal(moveAfter, Human.lastMoveDestination);
        // The tap is only stored during the approach; if it moved the motor now, the character
        // would leave its way to the ball.
        Assert.NotEqual(moveAfter, Motor.TargetPosition);
        Assert.True(f.Ball.landingSpot!.ActiveSelf);

        Assert.True(RunUntilHit());

        Assert.Equal([TeamSide.SideCodes.SIDE1], f.Hits);
        // A queued swipe is played as soon as the ball is in reach, before the end of the slowdown
        // is announced.
        Assert.False(slowdownEndedAtHit);
        Assert.Equal(expected, f.Ball.trajectory!.TargetPoint);
        Assert.Null(Human.lastBallHitData);

        // The rally goes on with the human sending: the remembered tap is carried out.
        Human.SetSending();
        Assert.Equal(moveAfter, Motor.TargetPosition);
        Assert.Null(Human.lastMoveDestination);
    }

    /// <summary>
    /// The pointer is pressed and moved but not released before the hit, so the shot can only come
    /// from the drag still in progress. The slowdown is the time the player is given to aim: no hit
    /// while it is ongoing, one when it ends.
    /// </summary>
    [Fact]
    public void WithoutASwipeNothingIsHitUntilTheSlowdownEndsAndThenAHeldDragIsTheShot()
    {
        Receive();
        var camera = f.Controller.Level!.matchCamera!.mainCamera!;
        var start = camera.WorldToScreenPoint(new Vector3(0f, 0f, -6f));
        var end = camera.WorldToScreenPoint(new Vector3(1f, 0f, -3f));

        f.Host.Input.PressPointer(new Vector2(start.X, start.Y));
        f.Host.Frame();
        f.Host.Input.MovePointer(new Vector2(end.X, end.Y));

        Assert.True(f.Host.RunUntil(() => f.Ball.slowdownState == Ball.SlowdownStates.ONGOING, 3f));
        Assert.Empty(f.Hits);
        Assert.True(RunUntilHit());

        Assert.True(slowdownEndedAtHit);
        Assert.True(f.Court.CheckIfPointOnCourtSide(f.Ball.trajectory!.TargetPoint, TeamSide.SideCodes.SIDE2));
        f.Host.Input.ReleasePointer(new Vector2(end.X, end.Y));
    }

    /// <summary>
    /// With neither a queued swipe nor a drag, the approach data is cleared and the ball lands on
    /// the human's own side, where it was aimed.
    /// </summary>
    [Fact]
    public void WithoutASwipeOrAHeldDragTheApproachIsAbandonedAndTheBallComesDown()
    {
        Receive();

        Assert.True(f.Host.RunUntil(() => f.Landings.Count > 0, 5f));

        Assert.Empty(f.Hits);
        Assert.Null(Human.ReceivingState.ApproachData);
        Assert.True(f.Court.side1Court!.CheckIfPointWithinCourtSideBounds(f.Landings[0]));
    }

    /// <summary>
    /// SetServe is called from the very state that switched the reader off, so each of the three
    /// ways off is shown to lead back on.
    /// </summary>
    [Theory]
    [InlineData("intro")]
    [InlineData("win")]
    [InlineData("lose")]
    public void TheTouchReaderIsOffInTheIntroAndAfterARallyAndBackOnForTheServe(string phase)
    {
        switch (phase)
        {
            case "intro":
                Human.SetIntro();
                break;
            case "win":
                Human.SetWin();
                break;
            default:
                Human.SetLose();
                break;
        }

        Assert.False(Human.touchInput!.Enabled);
        Human.SetServe();
        Assert.True(Human.touchInput.Enabled);
        Assert.Same(Human.ServeState, Human.CurrentState);
    }
}
