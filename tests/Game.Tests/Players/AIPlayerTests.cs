/*
 * Drives the real computer player through PlayerFixture, which supplies the court, ball, human and
 * host and collects serves, hits and landings. The aiming tests call GetAimType and GetHitData
 * directly, repeating random draws often enough to check their range and spread. The phase tests
 * call a Set method as the match would, advance the host, and then read the state machine's
 * current state, the motor's target or the collected events. Settings and movement bounds are
 * changed before the phase that uses them is entered.
 */
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Players;

/// <summary>
/// The computer opponent on side 2 of the real court. Side 1's court area is x in [-4.5, 4.5],
/// z in [-9, 0]; its back half within the aiming margins is x in [-3.5, 3.5], z in [-8, -4.5].
/// </summary>
public sealed class AIPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so every case has its own fixture and disposes
    /// it.
    /// </summary>
    private readonly PlayerFixture f = new();

    public void Dispose() => f.Dispose();

    private AIPlayer AI => f.AI;

    private CharacterMotorController Motor => AI.character!.motorController!;

    /// <summary>
    /// At the default accuracy of 1 there is no aiming error whatever the margin, so tests that
    /// leave it out can compare exact points.
    /// </summary>
    private static AIAimingData Aim(float at, float away, float random, float accuracy = 1f, float errorMargin = 3f) => new()
    {
        aimTypeAtOpponentWeight = at,
        aimTypeAwayFromOpponentWeight = away,
        aimTypeRandomPointWeight = random,
        accuracy = accuracy,
        errorMargin = errorMargin,
    };

    private static void AssertInBackHalf(Vector3 point)
    {
        Assert.InRange(point.X, -3.5f, 3.5f);
        Assert.InRange(point.Z, -8f, -4.5f);
        Assert.Equal(0f, point.Y);
    }

    /// <summary>
    /// Runs a frame after the move, so that aiming is asked for in a world that has ticked with the
    /// human in its new place.
    /// </summary>
    private void PlaceHuman(Vector3 position)
    {
        f.Human.SetPosition(position);
        f.Host.Frame();
    }

    /// <summary>
    /// The weights lie end to end along the draw. With 1, 1, 1 a draw of 1.5 falls in the second
    /// stretch and aims away. The edges differ: a draw equal to the first weight still aims at the
    /// opponent, while one equal to the first two together (2) goes to the random point.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, AIPlayer.AimType.AT_OPPONENT)]
    [InlineData(1f, 1f, 0f, 1f, AIPlayer.AimType.AT_OPPONENT)]
    [InlineData(1.5f, 1f, 1f, 1f, AIPlayer.AimType.AWAY_FROM_OPPONENT)]
    [InlineData(2f, 1f, 1f, 1f, AIPlayer.AimType.RANDOM_POINT)]
    [InlineData(0.5f, 0f, 0f, 1f, AIPlayer.AimType.RANDOM_POINT)]
    public void TheDrawPicksTheAimByTheWeightsAndADrawAtTheSumOfTheFirstTwoAimsAnywhere(
        float draw, float at, float away, float random, AIPlayer.AimType expected)
    {
        Assert.Equal(expected, AIPlayer.GetAimType(draw, Aim(at, away, random)));
    }

    /// <summary>
    /// The second row has no weight at all and must still aim at the opponent, as the draw of 0
    /// does in the test above.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void AimingAtTheOpponentClampsItsPositionIntoTheBackHalf(float at, float away, float random)
    {
        var hitData = new AIHitData();
        // In front of the back half: only z is pulled back, from -1 to -4.5.
        PlaceHuman(new Vector3(0f, 0f, -1f));
        Assert.Equal(new Vector3(0f, 0f, -4.5f), AI.GetHitData(Aim(at, away, random), hitData).ballDestination);

        // Outside the court's corner: both x and z are clamped.
        PlaceHuman(new Vector3(5f, 0f, -9.5f));
        Assert.Equal(new Vector3(3.5f, 0f, -8f), AI.GetHitData(Aim(at, away, random), hitData).ballDestination);
    }

    [Fact]
    public void RandomAimsSpreadOverTheBackHalfOnly()
    {
        var xs = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            var destination = AI.GetHitData(Aim(0f, 0f, 1f), new AIHitData()).ballDestination;
            AssertInBackHalf(destination);
            xs.Add(destination.X);
        }

        // The range is 7 wide, so 200 draws staying within 5 would mean the aim is bunched up.
        Assert.True(xs.Max() - xs.Min() > 5f);
    }

    [Fact]
    public void AimingAwayPicksTheOuterQuarterOnTheOtherSideFromTheOpponent()
    {
        PlaceHuman(new Vector3(2f, 0f, -5f));
        for (var i = 0; i < 100; i++)
        {
            var destination = AI.GetHitData(Aim(0f, 1f, 0f), new AIHitData()).ballDestination;
            AssertInBackHalf(destination);
            // A quarter of the 9 wide court is 2.25, so the outer quarter runs from -4.5 to -2.25;
            // the aiming margin cuts it off at -3.5.
            Assert.InRange(destination.X, -3.5f, -2.25f);
        }

        PlaceHuman(new Vector3(-0.5f, 0f, -5f));
        // Asked for directly, the point is not held to the aiming margins or the back half, so it
        // may lie anywhere in the outer quarter up to the court's edges.
        var point = AI.GetCourtPositionAwayFromPoint(TeamSide.SideCodes.SIDE1, f.Human.CharacterPosition);
        Assert.InRange(point.X, 2.25f, 4.5f);
        Assert.InRange(point.Z, -9f, 0f);
    }

    /// <summary>
    /// The largest error is (1 - accuracy) * errorMargin and not below zero: accuracy 0.5 with
    /// margin 3 gives 1.5, and 1.5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0f)]
    [InlineData(0f, 3f)]
    [InlineData(0.5f, 1.5f)]
    public void TheAimingErrorShrinksWithAccuracy(float accuracy, float maxError)
    {
        // Already inside the back half, so the clamp leaves the aim alone and any offset is the
        // error.
        PlaceHuman(new Vector3(0f, 0f, -6f));
        var dx = new List<float>();
        var dz = new List<float>();
        for (var i = 0; i < 300; i++)
        {
            var destination = AI.GetHitData(Aim(1f, 0f, 0f, accuracy, errorMargin: 3f), new AIHitData()).ballDestination;
            dx.Add(destination.X);
            dz.Add(destination.Z + 6f);
        }

        Assert.All(dx, d => Assert.InRange(d, -maxError, maxError));
        Assert.All(dz, d => Assert.InRange(d, -maxError, maxError));
        if (maxError > 0f)
        {
            // The error must also come within a tenth of its limit. At accuracy 0 that is over 2.7
            // in z, past the back half around -6, so the error is added after the clamp.
            Assert.True(dx.Max(MathF.Abs) > maxError * 0.9f);
            Assert.True(dz.Max(MathF.Abs) > maxError * 0.9f);
        }
    }

    [Fact]
    public void ShotSpeedAndArcComeFromTheirRanges()
    {
        var hitData = new AIHitData { minSpeedMultiplier = 0.8f, maxSpeedMultiplier = 1.2f, minHeightAddition = -0.5f, maxHeightAddition = 1f };
        for (var i = 0; i < 100; i++)
        {
            // Equal weights, so the ranges are checked whichever aim is drawn.
            var hit = AI.GetHitData(Aim(1f, 1f, 1f), hitData);
            Assert.InRange(hit.speedMultiplier, 0.8f, 1.2f);
            Assert.InRange(hit.heightAddition, -0.5f, 1f);
            Assert.Equal(1f, hit.heightMultiplier);
        }
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    public void TheHitChanceDecidesWhetherTheBallInReachIsReturned(float hitChance, int returns)
    {
        AI.settings.playHitData.hitChance = hitChance;
        // The ball must be in flight before SetReceiving, which plans the approach read below.
        f.Shoot(new Vector3(0f, 2.5f, -5f), new Vector3(0.5f, 0f, 4.5f), TeamSide.SideCodes.SIDE1);
        f.Human.SetSending();
        AI.SetReceiving();
        var receiving = (AIPlayer_ReceivingState)AI.stateMachine.CurrentState!;
        // The ball has to be reachable, or a miss would say nothing about the hit chance.
        Assert.True(receiving.approachData is { canGetToTarget: true });

        f.Host.RunUntil(() => f.Landings.Count > 0 || f.Hits.Count > 0, 5f);

        // The attempt is used up whether or not the chance allows a hit; only then does the ball
        // fly on and land.
        Assert.True(receiving.attempted);
        Assert.Equal(returns, f.Hits.Count(side => side == TeamSide.SideCodes.SIDE2));
        Assert.Equal(returns == 0, f.Landings.Count > 0);
    }

    [Fact]
    public void ABounceOffTheNetLeavesTheComputersPlanAsItWas()
    {
        f.Shoot(new Vector3(0f, 2.5f, -5f), new Vector3(0.5f, 0f, 4.5f), TeamSide.SideCodes.SIDE1);
        f.Human.SetSending();
        AI.SetReceiving();
        var receiving = (AIPlayer_ReceivingState)AI.stateMachine.CurrentState!;
        var plan = receiving.approachData;
        var target = Motor.TargetPosition;
        var flight = f.Ball.trajectory;

        f.Controller.BallBouncedFromNet();

        // Shows that the bounce really gave the ball a new flight; without that, an unchanged plan
        // would prove nothing.
        Assert.NotSame(flight, f.Ball.trajectory);
        Assert.Same(receiving, AI.stateMachine.CurrentState);
        Assert.Equal(plan, receiving.approachData);
        Assert.Equal(target, Motor.TargetPosition);
    }

    [Fact]
    public void WaitingForAServeMakesTwoToFourIdleMovesInsideTheBounds()
    {
        var movement = AI.settings.middleCourtMovement;
        movement.minMovementCount = 2;
        movement.maxMovementCount = 4;
        movement.minMovementDelay = 0.1f;
        movement.maxMovementDelay = 0.2f;
        var counts = new HashSet<int>();
        // Each entry into the phase draws a new count; 60 entries are plenty to see all three
        // values, the maximum included.
        for (var i = 0; i < 60; i++)
        {
            AI.SetServeReceiving();
            counts.Add(((AIPlayer_ServeReceiveState)AI.stateMachine.CurrentState!).movements);
        }

        Assert.Equal([2, 3, 4], counts.Order());

        var state = (AIPlayer_ServeReceiveState)AI.stateMachine.CurrentState!;
        var planned = state.movements;
        var moves = 0;
        var bounds = AI.MovementBounds;
        for (var frame = 0; frame < 100; frame++)
        {
            var before = state.movements;
            f.Host.Frame();
            // A drop in the remaining count marks the frame in which a move was ordered, so the
            // target is read before a later move replaces it.
            if (state.movements < before)
            {
                moves++;
                var target = Motor.TargetPosition!.Value;
                var dx = MathF.Abs(target.X - bounds.Center.X);
                var dz = MathF.Abs(target.Z - bounds.Center.Z);
                // The offset from the centre is a share of the half size: with an extent of 4 and
                // a minimum share of 0.25, at least 1 away. The small tolerance absorbs float
                // rounding.
                Assert.InRange(dx, bounds.Extents.X * movement.minAreaMovement - 1e-4f, bounds.Extents.X * movement.maxAreaMovement + 1e-4f);
                Assert.InRange(dz, bounds.Extents.Z * movement.minAreaMovement - 1e-4f, bounds.Extents.Z * movement.maxAreaMovement + 1e-4f);
            }
        }

        Assert.Equal(planned, moves);
        Assert.Equal(0, state.movements);
    }

    [Fact]
    public void ServingWalksToASpotOfTheServeAreaAndServesAfterTheDelay()
    {
        // SetServe picks its spot inside the current bounds, so they are set first.
        AI.MovementBounds = f.Court.side2Court!.WorldSpaceServeMovementArea;

        AI.SetServe();

        var spot = Motor.TargetPosition!.Value;
        Assert.True(AI.MovementBounds.Contains(spot));
        // Checks 0.1 s before the delay ends and 0.1 s after it, which pins the serve to that
        // moment.
        f.Host.Seconds(AI.serveDelay - 0.1f);
        Assert.Empty(f.Serves);
        f.Host.Seconds(0.2f);
        Assert.Equal([TeamSide.SideCodes.SIDE2], f.Serves);
        Assert.True(f.Court.CheckIfPointOnCourtSide(f.Ball.trajectory!.TargetPoint, TeamSide.SideCodes.SIDE1));
    }

    [Theory]
    [InlineData("win")]
    [InlineData("lose")]
    [InlineData("serve receiving")]
    [InlineData("intro")]
    public void AServeStillPendingWhenTheServePhaseIsLeftNeverFires(string next)
    {
        AI.MovementBounds = f.Court.side2Court!.WorldSpaceServeMovementArea;
        AI.SetServe();
        // Half the delay, so the serve is ordered but not yet made when the phase is left.
        f.Host.Seconds(AI.serveDelay * 0.5f);

        Action leave = next switch
        {
            "win" => AI.SetWin,
            "lose" => AI.SetLose,
            "serve receiving" => AI.SetServeReceiving,
            _ => AI.SetIntro,
        };
        leave();
        // Well past the moment the serve was due, so one still pending would have shown up.
        f.Host.Seconds(AI.serveDelay * 2f);

        Assert.Empty(f.Serves);
    }

    [Fact]
    public void AfterSendingTheComputerMakesOneIdleMoveOnceTheDelayIsOver()
    {
        AI.settings.middleCourtMovement.minMovementDelay = 0.3f;

        AI.SetSending();

        // 0.25 s is short of the 0.3 s delay; the further 0.1 s passes it.
        f.Host.Seconds(0.25f);
        Assert.Null(Motor.TargetPosition);
        f.Host.Seconds(0.1f);
        Assert.NotNull(Motor.TargetPosition);
    }

    [Fact]
    public void WithoutSettingsForTheLevelTheTemplateSettingsAreUsed()
    {
        Assert.Equal(AbstractPlayer.PlayerType.AI, AI.type);
        Assert.Equal("fallback", AI.Settings.identifier);
    }
}
