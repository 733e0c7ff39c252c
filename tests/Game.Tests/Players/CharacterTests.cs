/*
 * Exercises a whole character against the services set up by CharacterFixture: model loading,
 * reach, hitting, serving, jumping, movement and poses. A test usually places the ball or gives an
 * order, advances the host where time matters, and then reads the ball's trajectory, the animator
 * parameters and the logged sounds. Hits go through a BallHitData object that the character fills
 * in and changes, so several tests inspect it after the call. Tests change the fixture's character
 * data freely, since each case has its own fixture.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Players;

public sealed class CharacterTests : IDisposable
{
    private readonly CharacterFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void InitializeTakesSpeedsAndReachShowsTheTintedModelAndLogsTheProperties()
    {
        // The fixture's character is already initialised and its log cleared, so a second one is
        // built to observe the initialisation itself.
        var character = PlayerTemplates.BaseCharacter.Instantiate().GetComponent<Character>()!;
        f.LogSink.Clear();

        character.Initialize(f.CharacterData);

        Assert.Equal(
            new[] { "Rika properties: moveSpeed: 8, dashSpeed: 16, reach: 1, accuracy: 0.75, power: 1.5, maxjumpHeight: 1.2" },
            f.LogSink.Texts(LogLevel.Info));
        Assert.Equal(8f, character.motorController!.moveSpeed);
        Assert.Equal(16f, character.motorController.dashSpeed);
        // A reach of 1 becomes a scale of 2 on each axis, twice the value in the data.
        Assert.Equal(new Vector3(2f), character.reachVisual!.LocalScale);

        var model = character.CharacterModel!;
        Assert.Same(character.modelRoot, model.Transform.Parent);
        Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, model.Transform.LocalRotation);
        // The model's animator has to be pointed at this character's own motor and jump. Without
        // these links it would feed no movement to the animation.
        Assert.Same(character.motorController, model.characterAnimator!.motorController);
        Assert.Same(character.lerpJumping, model.characterAnimator.jumping);

        // The shirt (torso and sleeves) takes the colour; the shorts keep theirs.
        var body = model.Transform.Find("Body")!.GameObject;
        Assert.Equal(f.CharacterData.color, model.mainRenderer!.Color);
        Assert.Equal(f.CharacterData.color, model.Transform.Find("ArmLeft")!.GetComponent<ShapeRenderer>()!.Color);
        Assert.NotEqual(f.CharacterData.color, model.Transform.Find("Legs/LegLeft")!.GetComponent<ShapeRenderer>()!.Color);
        Assert.Same(body, model.mainRenderer.GameObject);
    }

    [Fact]
    public void ACharacterThatKeepsTheModelColourIsNotTinted()
    {
        // A separate copy of the sample data is changed, so the fixture's character keeps its
        // tint.
        var data = CharacterFixture.Sample();
        data.useCharacterColor = false;
        var character = PlayerTemplates.BaseCharacter.Instantiate().GetComponent<Character>()!;

        character.Initialize(data);

        Assert.NotEqual(data.color, character.CharacterModel!.mainRenderer!.Color);
    }

    [Fact]
    public void AModelTemplateWithoutACharacterModelIsReportedAndTheOldModelGoes()
    {
        var old = f.Character.modelObject!;

        f.Character.SetModel(new ObjectTemplate("PlainShape", go => go.AddComponent<ShapeRenderer>()));
        // The frame gives the removal of the old model time to complete before Alive is read.
        f.Host.Frame();

        Assert.True(f.LogSink.Contains(LogLevel.Error, "Character model prefab PlainShape does not have a CharacterModel script"));
        Assert.Null(f.Character.CharacterModel);
        Assert.False(old.Alive);
        // The new object stays in place even though it has no CharacterModel. CharacterModel is
        // therefore null while modelObject is not, and callers cannot infer one from the other.
        Assert.Equal("PlainShape", f.Character.modelObject!.Name);
    }

    [Fact]
    public void AMissingModelTemplateIsReportedAndLeavesNoModel()
    {
        // Unlike a template that lacks the script, a null template leaves no model object at all,
        // and it is reported with exactly one error.
        f.Character.SetModel(null);

        Assert.Null(f.Character.modelObject);
        Assert.Null(f.Character.CharacterModel);
        Assert.Single(f.LogSink.Texts(LogLevel.Error));
    }

    public static TheoryData<Vector3, bool> ReachCases
    {
        get
        {
            // Reach 1, ball radius 0.5, body height 1.8: a cylinder of radius 1.5 from the floor up to 1.8 + 1.
            var top = 1.8f + 1f;
            // The ball's radius widens the cylinder (1 + 0.5 = 1.5) but does not raise its top,
            // which stays at 2.8. Rows exactly on a boundary are in reach, and those just past it
            // are out.
            return new TheoryData<Vector3, bool>
            {
                { new Vector3(1.5f, top, 0f), true },
                { new Vector3(0f, 0f, -1.5f), true },
                { new Vector3(0f, top, 0f), true },
                { new Vector3(1.5001f, 1f, 0f), false },
                { new Vector3(0f, top + 0.001f, 0f), false },
                { new Vector3(0f, -0.001f, 0f), false },
                { new Vector3(1.2f, 1f, 1.2f), false }, // 1.7 away: a cylinder, not a box
            };
        }
    }

    [Theory]
    [MemberData(nameof(ReachCases))]
    public void TheReachIsAnUprightCylinderWithItsBoundariesIncluded(Vector3 ballPosition, bool inReach)
    {
        f.PlaceBall(ballPosition);

        Assert.Equal(inReach, f.Character.CheckForBallInReach());
    }

    [Fact]
    public void TheReachRisesWithTheModelRootAndNeedsABall()
    {
        // Lifting the model root by 1 moves the whole cylinder to the span from 1 to 3.8. A ball
        // at 0.5 is then below it, and one at 3.8 sits on its upper edge.
        f.Character.modelRoot!.Position = new Vector3(0f, 1f, 0f);

        f.PlaceBall(new Vector3(0f, 0.5f, 0f));
        Assert.False(f.Character.CheckForBallInReach());

        f.PlaceBall(new Vector3(0f, 1f + 2.8f, 0f));
        Assert.True(f.Character.CheckForBallInReach());

        // A match without a ball is a normal state. Both calls must answer false and not throw.
        f.Match.currentBall = null;
        Assert.False(f.Character.CheckForBallInReach());
        Assert.False(f.Character.AttemptHitBall(new BallHitData(new Vector3(0f, 0f, 8f), 1f, 1f, 0f), true));
    }

    [Fact]
    public void AFullyAccurateCharacterLandsTheBallExactlyOnTheAimedPoint()
    {
        f.CharacterData.properties.accuracy = 1f;
        f.PlaceBall(new Vector3(0f, 2f, 0f));
        var aimed = new Vector3(2.5f, 0f, 9.25f);

        Assert.True(f.Character.AttemptHitBall(new BallHitData(aimed, 1f, 1f, 0f), false));

        Assert.Equal(aimed, f.Ball.trajectory!.trajectorySettings!.target);
        // The bound depends on the shot's length, so a direct call has to supply the start
        // position. AttemptHitBall fills it in by itself.
        Assert.Equal(0f, f.Character.GetBallDestinationMaxOffset(new BallHitData(aimed, 1f, 1f, 0f) { ballStartPosition = Vector3.Zero }));
    }

    /// <summary>
    /// The rows follow 5 × (1 - accuracy), with accuracy held to 0 to 1, the shot length less one
    /// as a ceiling and zero as a floor. Accuracy 0.5 over 20 units gives 2.5. Accuracy 0 over 3
    /// units would give 5 but is cut to 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, 5f)] // the data manager's largest offset
    [InlineData(0.5f, 20f, 2.5f)]
    [InlineData(0f, 3f, 2f)] // never more than the shot's length less one
    [InlineData(0f, 0.5f, 0f)] // a shot shorter than one unit is not scattered backwards
    [InlineData(-1f, 20f, 5f)]
    [InlineData(2f, 20f, 0f)]
    public void TheScatterBoundFollowsAccuracyAndShotLength(float accuracy, float shotLength, float expected)
    {
        f.CharacterData.properties.accuracy = accuracy;
        var hit = new BallHitData(new Vector3(0f, 0f, shotLength), 1f, 1f, 0f) { ballStartPosition = Vector3.Zero };

        Assert.Equal(expected, f.Character.GetBallDestinationMaxOffset(hit), 5);
    }

    [Fact]
    public void ScatteredPointsStayOnTheFloorWithinTheBound()
    {
        f.CharacterData.properties.accuracy = 0f;
        // The shot is about 20 units long, so the cap of length less one, about 19, does not apply
        // and the bound stays at 5.
        var aimed = new Vector3(1f, 0f, 20f);
        var farthest = 0f;
        for (var i = 0; i < 200; i++)
        {
            var point = f.Character.GetBallDestinationWithAccuracy(new BallHitData(aimed, 1f, 1f, 0f) { ballStartPosition = Vector3.Zero }, out var bound);
            Assert.Equal(5f, bound);
            Assert.Equal(0f, point.Y);
            var offset = Vector3.Distance(point, aimed);
            // The small allowance covers float rounding for points that land on the rim itself.
            Assert.True(offset <= 5f + 1e-4f, $"offset {offset}");
            farthest = MathF.Max(farthest, offset);
        }

        // A scatter that collapsed onto the aimed point would pass the checks in the loop. This
        // one needs at least one of the 200 points to use the outer part of the disc.
        Assert.True(farthest > 4f);
    }

    [Fact]
    public void AHitActivatesTheBallFliesAtTheCharacterPowerAndPlaysMarkerEffectAndSoundsInOrder()
    {
        var ballPosition = new Vector3(0.2f, 2.5f, 0.3f);
        f.PlaceBall(ballPosition);
        // The ball is switched off again after placing, so that finding it active later proves the
        // hit did it.
        f.Ball.GameObject.SetActive(false);
        f.CharacterData.properties.accuracy = 0.5f;
        var aimed = new Vector3(0f, 0f, 10f);
        // The rise to height 1 takes √(2 / 30), about 0.26 seconds. At 0.4 seconds the character
        // is past it and, with a second argument of -1, still hanging.
        f.Character.Jump(1f, -1f);
        f.Host.Seconds(0.4f);
        Assert.Equal(LerpJumping.JumpStates.HANGING, f.Jumping.JumpState);
        // Drops the jump's own sounds, so that the list at the end holds only those of the hit.
        f.LogSink.Clear();

        var hit = new BallHitData(aimed, 1.2f, 1f, 0f) { ballStartPosition = ballPosition };
        f.Character.HitBall(hit, showBallDestination: true);

        Assert.True(f.Ball.GameObject.ActiveSelf);
        var settings = f.Ball.trajectory!.trajectorySettings!;
        Assert.Equal(10f * 1.2f * 1.5f, settings.projSpeed, 4); // base speed × the hit's multiplier × power
        // The hit object itself is changed: its multiplier now includes the character's power, 1.2
        // × 1.5 = 1.8. Passing the same object to a second hit would start from 1.8.
        Assert.Equal(1.2f * 1.5f, hit.speedMultiplier, 5);
        // The destination is overwritten with the scattered point, which is why the aimed point is
        // kept in its own variable for the marker check.
        Assert.Equal(hit.ballDestination, settings.target);
        Assert.True(Vector3.Distance(aimed, settings.target) <= 2.5f + 1e-4f);

        // The marker shows the aimed point, wide enough for the whole scatter.
        var marker = f.Ball.landingSpot!;
        Assert.True(marker.ActiveSelf);
        Assert.Equal(aimed, marker.Transform.Position);
        // With a scatter bound of 2.5 the marker is 2 × 2.5 + 1 = 6 wide on X and Z, and flat on
        // Y.
        Assert.Equal(new Vector3((2f * 2.5f) + 1f, 0f, (2f * 2.5f) + 1f), marker.Transform.LocalScale);

        // Hitting the ball ends the hang, so the character starts to fall without waiting for any
        // further order.
        Assert.Equal(LerpJumping.JumpStates.FALLING, f.Jumping.JumpState);
        Assert.True(f.Animator.animator!.GetBool(CharacterAnimator.hitParam));
        var effect = Assert.Single(f.HitEffects);
        Assert.True(effect.ActiveSelf);
        Assert.Equal(ballPosition, effect.Transform.Position);
        // The list is in log order, so this also fixes that the common hit sound comes before the
        // character's own.
        Assert.Equal(new[] { "hitBall", "c1_hit" }, f.SoundsPlayed);
    }

    [Fact]
    public void TwoHitsCloseTogetherEachBurstTheirEffectWhereTheirBallWas()
    {
        var firstContact = new Vector3(0.2f, 2.5f, 0.3f);
        var secondContact = new Vector3(-0.4f, 1.8f, 0.1f);
        f.PlaceBall(firstContact);
        f.Character.HitBall(new BallHitData(new Vector3(0f, 0f, 10f), 1f, 1f, 0f) { ballStartPosition = firstContact }, false);
        // A single frame passes, so the first effect is still active when the second hit asks for
        // one. The pool then has to make another instance instead of moving the first.
        f.Host.Frame();
        f.PlaceBall(secondContact);
        f.Character.HitBall(new BallHitData(new Vector3(0f, 0f, 8f), 1f, 1f, 0f) { ballStartPosition = secondContact }, false);

        Assert.Equal(2, f.HitEffects.Count);
        Assert.All(f.HitEffects, effect => Assert.True(effect.ActiveSelf));
        Assert.Equal(new[] { firstContact, secondContact }, f.HitEffects.Select(effect => effect.Transform.Position));
        // Each effect must keep its own settings object. If both shared one, the first effect
        // would report the second contact point here.
        Assert.Equal(
            new[] { firstContact, secondContact },
            f.HitEffects.Select(effect => effect.GetComponent<PooledObject>()!.poolObjectSettings!.positionToSet));
    }

    [Fact]
    public void ABallInReachIsHitFromWhereItIs()
    {
        var ballPosition = new Vector3(-0.7f, 2.2f, 0.4f);
        f.PlaceBall(ballPosition);
        // The start position is left unset on purpose, since AttemptHitBall has to copy it from
        // the ball before the trajectory is built.
        var hit = new BallHitData(new Vector3(0f, 0f, 9f), 1f, 1f, 0f);

        Assert.True(f.Character.AttemptHitBall(hit, false));

        Assert.Equal(ballPosition, hit.ballStartPosition);
        Assert.Equal(ballPosition, f.Ball.trajectory!.trajectorySettings!.startingPos);
        // With the marker flag false, the landing spot object exists but stays inactive.
        Assert.False(f.Ball.landingSpot!.ActiveSelf);
    }

    [Fact]
    public void ABallOutOfReachIsMissedWithASwingTowardsIt()
    {
        // The ball is 3 units to the side, beyond the 1.5 that reach and ball radius allow. Its
        // negative X is what makes the swing a LEFT one.
        f.PlaceBall(new Vector3(-3f, 1f, 0f));

        Assert.False(f.Character.AttemptHitBall(new BallHitData(new Vector3(0f, 0f, 9f), 1f, 1f, 0f), true));

        var animator = f.Animator.animator!;
        Assert.True(animator.GetBool(CharacterAnimator.hitParam));
        Assert.Equal((int)CharacterAnimator.HitAnimTypes.LEFT, animator.GetInteger(CharacterAnimator.hitTypeParam));
        // The fixture clears the trajectory when it places the ball, so null here means the miss
        // started no flight.
        Assert.Null(f.Ball.trajectory);
        Assert.Empty(f.SoundsPlayed);
    }

    [Fact]
    public void AServeStartsAtTheModelServePoint()
    {
        f.Character.SetPosition(new Vector3(2f, 0f, -9f));
        f.Character.SetRotation(Quaternion.Identity);
        // The ball is put far away on purpose. If the serve used the ball's own position or
        // checked reach, the start point would not match the hand.
        f.PlaceBall(new Vector3(50f, 0f, 50f));
        var servePoint = f.Character.CharacterModel!.ballServeTransform!.Position;
        var hit = new BallHitData(new Vector3(0f, 0f, 6f), 1f, 1f, 0f);

        f.Character.Serve(hit, true);

        Assert.Equal(servePoint, hit.ballStartPosition);
        // With identity rotation, forward is +Z and right is +X. The comparisons with -9 and 2
        // therefore place the point in front of the character and to its right.
        Assert.True(servePoint.Z > -9f && servePoint.X > 2f && servePoint.Y > 0.8f, "in the right hand, in front");
        Assert.Equal(servePoint, f.Ball.trajectory!.trajectorySettings!.startingPos);
    }

    [Fact]
    public void DashingAgainWhileDashingPlaysTheDashSoundOnce()
    {
        // The run comes first to show that it makes no sound and that a dash may replace it. The
        // second dash moves the target but stays silent, because the character is already dashing.
        f.Character.MoveToDestination(new Vector3(0f, 0f, 5f));
        f.Character.DashToDestination(new Vector3(3f, 0f, 5f));
        f.Character.DashToDestination(new Vector3(4f, 0f, 5f));

        Assert.Equal(new[] { "dash" }, f.SoundsPlayed);
        Assert.Equal(new Vector3(4f, 0f, 5f), f.Controller.TargetPosition);
        Assert.True(f.Controller.IsDashing);
    }

    [Fact]
    public void AJumpIsHeldToTheHighestJumpAndPlaysTheCommonThenTheCharacterSound()
    {
        Assert.True(f.Character.AttemptJump(5f, 0f));

        Assert.Equal(1.2f, f.Jumping.jumpHeight);
        // The rise time follows from the held height and not from the 5 that was asked for: √(2 ×
        // 1.2 / 30), about 0.28 seconds.
        Assert.Equal(MathF.Sqrt(2.4f / 30f), f.Jumping.jumpAscendDuration, 5);
        Assert.Equal(new[] { "jump", "c1_jump" }, f.SoundsPlayed);

        // A negative height is raised to zero, which keeps the square root for the rise time
        // valid.
        f.Character.Jump(-1f, 0f);
        Assert.Equal(0f, f.Jumping.jumpHeight);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheEndPoseComesAQuarterSecondAfterTheRoundAndALossPlaysTheDefeatSound(bool win, bool gameOver)
    {
        f.Character.MoveToDestination(new Vector3(0f, 0f, 6f));
        f.Host.Frames(5);

        f.Character.RoundEnd(win, gameOver);

        var animator = f.Animator.animator!;
        // The stop is checked before any frame runs, so the round's end must halt the character at
        // once. Only the pose is delayed.
        Assert.Null(f.Controller.TargetPosition);
        Assert.Equal(Vector3.Zero, f.Controller.Motor!.BaseVelocity);
        // The two waits straddle the delay of 0.25 seconds: no pose yet at 0.2, and the pose set
        // by 0.3.
        f.Host.Seconds(0.2f);
        Assert.False(animator.GetBool(CharacterAnimator.endPoseParam));

        f.Host.Seconds(0.1f);
        Assert.True(animator.GetBool(CharacterAnimator.endPoseParam));
        Assert.Equal(win, animator.GetBool(CharacterAnimator.winParam));
        Assert.Equal(gameOver, animator.GetBool(CharacterAnimator.gameOverParam));
        Assert.Equal(win ? Array.Empty<string>() : new[] { "c1_defeat" }, f.SoundsPlayed);
    }

    [Fact]
    public void RoundEndsCloserThanTheDelayEachPoseOnTimeAndWarmOnesAllocateNothing()
    {
        var animator = f.Animator.animator!;
        // The first pose is due at 0.25 seconds and the second, ordered at 0.15, at 0.40. The
        // checks at 0.30 and 0.45 see a loss and then a win. A single pending slot would lose the
        // first pose or its values.
        f.Character.RoundEnd(false, false);
        f.Host.Seconds(0.15f);
        f.Character.RoundEnd(true, true);
        f.Host.Seconds(0.15f);
        Assert.True(animator.GetBool(CharacterAnimator.endPoseParam));
        Assert.False(animator.GetBool(CharacterAnimator.winParam));
        f.Host.Seconds(0.15f);
        Assert.True(animator.GetBool(CharacterAnimator.winParam));
        Assert.True(animator.GetBool(CharacterAnimator.gameOverParam));

        long allocated = 0;
        // The counter is overwritten in each round, so only the third is judged. The first two
        // absorb one-time costs such as JIT compilation and growing buffers.
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Character.RoundEnd(true, false);
            f.Host.Seconds(0.1f);
            // The second order comes 0.1 seconds after the first, while that one is still pending,
            // so two overlapping poses are part of the measurement. The following half second lets
            // both play out.
            f.Character.RoundEnd(true, true);
            f.Host.Seconds(0.5f);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ResettingLandsTheModelAndLeavesThePoses()
    {
        f.Character.Jump(1f, -1f);
        // At 0.2 seconds the rise, which takes about 0.26, is still under way, so the reset has to
        // bring a raised model back to the floor.
        f.Host.Seconds(0.2f);
        f.Character.StartResultPose();
        // The pose is set directly on the animator, which skips the quarter-second delay and
        // leaves no pending pose to arrive after the reset.
        f.Animator.EndPose(true, true);

        f.Character.ResetCharacter();

        Assert.Equal(LerpJumping.JumpStates.ONGROUND, f.Jumping.JumpState);
        Assert.Equal(0f, f.Character.modelRoot!.Position.Y);
        Assert.False(f.Animator.animator!.GetBool(CharacterAnimator.endPoseParam));
        Assert.False(f.Animator.animator.GetBool(CharacterAnimator.resultPoseParam));
    }

    [Fact]
    public void PlacingStopsTheCharacterAndOrdersWithoutAControllerAreIgnored()
    {
        f.Character.MoveToDestination(new Vector3(0f, 0f, 6f));
        f.Host.Frames(5);

        f.Character.SetPosition(new Vector3(3f, 0f, -4f));

        Assert.Null(f.Controller.TargetPosition);
        Assert.Equal(new Vector3(3f, 0f, -4f), f.Character.Transform.Position);
        Assert.Equal(new Vector3(3f, 0f, -4f), f.Character.Position);

        // A character created without a motor controller ignores orders. Its position stays at
        // zero and the dash makes no sound, since the log has been silent throughout the test.
        var bare = new GameObject("bare").AddComponent<Character>();
        bare.SetPosition(Vector3.One);
        bare.MoveToDestination(Vector3.One);
        bare.DashToDestination(Vector3.One);
        Assert.Equal(Vector3.Zero, bare.Transform.Position);
        Assert.Empty(f.SoundsPlayed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACharacterReachesItsRunAndDashSpeedsAndStopsOnArrival(bool dash)
    {
        // At 40 units, neither a run at 8 nor a dash at 16 can arrive within the first second, so
        // the speed is measured while still travelling.
        var destination = new Vector3(0f, 0f, 40f);
        if (dash)
        {
            f.Character.DashToDestination(destination);
        }
        else
        {
            f.Character.MoveToDestination(destination);
        }

        f.Host.Seconds(1f);
        var speed = dash ? 16f : 8f;
        Assert.Equal(speed, f.Controller.Motor!.BaseVelocity.Length(), 2);
        // The forward value is speed over run speed: 8 / 8 = 1 for a run and 16 / 8 = 2 for a
        // dash.
        Assert.Equal(dash ? 2f : 1f, f.Animator.animator!.GetFloat(CharacterAnimator.forwardParam), 2);

        Vector3? reached = null;
        f.Controller.OnTargetReached += p => reached = p;
        Assert.True(f.Host.RunUntil(() => reached is not null, 6f));
        // Arrival is reported while the body is still moving, so another second lets it come to
        // rest. The distance allowed below is about 0.81 for a run and 1.58 for a dash.
        f.Host.Seconds(1f);

        Assert.Equal(destination, reached);
        // Arrival counts within two steps of travel; the stop then eases out.
        Assert.True(Vector3.Distance(destination, f.Character.Position) < (speed * 2f * 0.02f) + (speed / 18f) + 0.05f);
        Assert.True(f.Controller.Motor.BaseVelocity.Length() < 0.01f);
        Assert.False(f.Controller.IsDashing);
    }
    [Fact]
    public void TheBaseCharacterIsAPlayerBodyWhoseJumpRaisesTheModelRoot()
    {
        var template = PackagedResources.Load<ObjectTemplate>("Templates/BaseCharacter");
        Assert.Same(PlayerTemplates.BaseCharacter, template);
        Assert.Equal(GameLayers.Player, f.Character.GameObject.Layer);
        Assert.NotNull(f.Character.GetComponent<Engine.Motor.KinematicCharacterMotor>());
        Assert.Same(f.Character.modelRoot, f.Jumping.transformToMove);
        Assert.Equal(PlayerTemplates.ModelRootName, f.Character.modelRoot!.GameObject.Name);
        Assert.Equal(new Vector3(0f, -30f, 0f), f.Controller.gravity);

        f.Character.Jump(1f, 0f);
        // The rise to height 1 lasts √(2 / 30), about 0.258 seconds, so 0.26 samples the model
        // root at its peak.
        f.Host.Seconds(0.26f);
        Assert.Equal(1f, f.Character.modelRoot.Position.Y, 2);
        // The body stays on the floor while only the model root rises, so the character's own
        // position does not show that it is in the air.
        Assert.Equal(0f, f.Character.Transform.Position.Y);
    }

    [Fact]
    public void EveryCharacterHasARegisteredModelWithItsOwnAccessory()
    {
        var accessories = new HashSet<string>();
        for (var n = 1; n <= 6; n++)
        {
            var template = PackagedResources.Load<ObjectTemplate>("Templates/CharacterModel_c" + n)!;
            var root = template.Instantiate();
            var model = root.GetComponent<CharacterModel>()!;

            var animator = root.GetComponent<Engine.Animation.Animator>()!;
            // The wrapper must refer to the Animator on the same root. With any other one, the
            // parameters would be set where they move nothing on this model.
            Assert.Same(animator, model.characterAnimator!.animator);
            Assert.NotNull(root.GetComponent<AnimationEventHandler>());
            // Checks each name on the instantiated animator, so a parameter missing from the
            // controller is reported by name and not as a pose that silently does not play.
            foreach (var parameter in new[]
                     {
                         CharacterAnimator.forwardParam, CharacterAnimator.strafeParam, CharacterAnimator.jumpParam, CharacterAnimator.fallParam,
                         CharacterAnimator.hitParam, CharacterAnimator.hitTypeParam, CharacterAnimator.hitVariantParam, CharacterAnimator.endPoseParam,
                         CharacterAnimator.winParam, CharacterAnimator.gameOverParam, CharacterAnimator.endPoseVariantParam, CharacterAnimator.resultPoseParam,
                     })
            {
                Assert.True(animator.HasParameter(parameter), parameter);
            }

            foreach (var part in new[] { "Body", "Head", "Head/EyeLeft", "Head/EyeRight", "ArmLeft", "ArmLeft/HandLeft", "ArmRight", "ArmRight/HandRight", "Legs/LegLeft", "Legs/LegRight", "Head/Accessory" })
            {
                Assert.NotNull(root.Transform.Find(part));
            }

            var serve = model.ballServeTransform!.LocalPosition;
            Assert.True(serve.Z > 0.4f && serve.Y > 1f && serve.Y < 1.6f, "in front of the chest");
            // Tinting addresses a material by index, so each model has to offer the same two for a
            // colour index to be valid on all six.
            Assert.Equal(2, ModelMaterials.GetMaterialCount(model.mainRenderer));

            var shapes = root.Transform.Find("Head/Accessory")!.GameObject.GetComponents<ShapeRenderer>();
            // Joins the shape and size of each part into one signature. The set drops duplicates,
            // so a count of six means that no two accessories match. Models that differ only in
            // accessory colour or position would count as the same.
            accessories.Add(string.Join(",", shapes.Select(s => s.Shape + ":" + s.Size)));
        }

        Assert.Equal(6, accessories.Count);
    }
}
