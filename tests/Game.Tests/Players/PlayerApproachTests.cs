/*
 * Tests how the human player turns the ball's flight into a plan and a hit.
 * GetBestTargetPointInTrajectory picks a point of the flight, GetBallApproachData builds a plan
 * around it, and AttemptApproachBall also acts on the plan: it sets the motor's target, asks the
 * ball to slow down and times the jump. Tests lay the flight out by hand with GiveFlight, where
 * neighbouring points are one physics step of 0.02 s apart, then make the call and, for jumps, run
 * frames to see whether the player leaves the ground.
 */
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Players;

/// <summary>
/// Planning where to meet the ball, timing the jump and playing the hit, on the human player
/// (character c1: height 1.8, reach 1, so standing reach 2.8, preferred 2.3, with a jump 3.8).
/// </summary>
public sealed class PlayerApproachTests : IDisposable
{
    /// <summary>
    /// Side 1 is the half with negative Z. Most flights below pass close to this spot, so running
    /// time hardly matters in them.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 0f, -4.5f);

    private readonly PlayerFixture f = new();

    public PlayerApproachTests()
    {
        f.Human.SetPosition(Start);
        f.Host.Frame();
    }

    /// <summary>
    /// The fixture sets up static state (world, messages, resources, layers) that outlives the test
    /// instance and would leak into the next test.
    /// </summary>
    public void Dispose() => f.Dispose();

    private CharacterData Hero => f.Human.character!.characterData!;

    private CharacterMotorController Motor => f.Human.character!.motorController!;

    [Fact]
    public void ABallStillRisingEverywhereAheadOffersNoPointAndNoApproach()
    {
        f.GiveFlight(new Vector3(0f, 1f, -4f), new Vector3(0f, 1.2f, -4f), new Vector3(0f, 1.4f, -4f), new Vector3(0f, 1.6f, -4.5f));
        // The ball is already at the second point, so each point left lies above the one before
        // it. All are within reach, so only the rising can rule them out.
        f.Ball.trajectoryPointIndex = 1;

        Assert.False(f.Human.GetBestTargetPointInTrajectory(Motor.moveSpeed, out _, out var score, out var index));
        Assert.Equal(-1, index);
        Assert.Equal(AbstractPlayer.NoTargetScore, score);
        Assert.False(f.Human.AttemptApproachBall(false, out var approach));
        Assert.Null(approach);
        Assert.Equal(Ball.SlowdownStates.NONE, f.Ball.slowdownState);
        Assert.Null(Motor.TargetPosition);
    }

    /// <summary>
    /// The points mirror each other, one unit to either side of the player and at the same height.
    /// Level flight therefore does not count as rising. The returned point has Y 0: it is where to
    /// stand, not where the ball is.
    /// </summary>
    [Fact]
    public void OfTwoPointsScoringTheSameTheLaterOneIsChosen()
    {
        f.GiveFlight(new Vector3(-1f, 1.5f, -4.5f), new Vector3(1f, 1.5f, -4.5f));

        Assert.True(f.Human.GetBestTargetPointInTrajectory(Motor.moveSpeed, out var point, out var score, out var index));

        Assert.Equal(1, index);
        Assert.Equal(new Vector3(1f, 0f, -4.5f), point);
        Assert.True(score > 0f);
    }

    /// <summary>
    /// The first two points have positive Z, the opposing half. The third is at 3.9, just over the
    /// 3.8 reached with a jump, which leaves index 3.
    /// </summary>
    [Fact]
    public void PointsOnTheOpposingHalfAndOutOfReachEvenWithAJumpAreSkipped()
    {
        // Falling all the way, but only the last point is on side 1 and low enough.
        f.GiveFlight(new Vector3(0f, 5f, 1f), new Vector3(0f, 4f, 0.5f), new Vector3(0f, 3.9f, -0.5f), new Vector3(0f, 2f, -1f));

        Assert.True(f.Human.GetBestTargetPointInTrajectory(Motor.moveSpeed, out _, out _, out var index));

        Assert.Equal(3, index);
    }

    /// <summary>
    /// The target is 4 across and 3.5 forward of Start, about 5.3 units, with hardly any flight
    /// time left. The negative score does not discard it: the motor still gets the target, but
    /// neither the ball's slowdown nor the jump is started.
    /// </summary>
    [Fact]
    public void APointTooFarToRunToIsStillTheTargetButAsksForNoSlowdownAndNoJump()
    {
        // High enough to need a jump, and nearly nine units away with two steps of time.
        f.GiveFlight(new Vector3(4f, 3.3f, -0.8f), new Vector3(4f, 3.2f, -1f));

        Assert.True(f.Human.AttemptApproachBall(false, out var approach));

        Assert.NotNull(approach);
        Assert.True(approach!.Value.canGetToTarget);
        Assert.False(approach.Value.canReachTargetInTime);
        Assert.True(approach.Value.targetScore < 0f);
        Assert.True(approach.Value.jumpRequired);
        Assert.Equal(0f, approach.Value.jumpHangDuration);
        Assert.Equal(Ball.SlowdownStates.NONE, f.Ball.slowdownState);
        Assert.False(f.Human.JumpPending);
        Assert.Equal(new Vector3(4f, 0f, -1f), Motor.TargetPosition);
    }

    /// <summary>
    /// The slowdown starts at the index of the target point, and the planned hang equals the ball's
    /// slowdown, so player and ball wait equally long. The flight stays below the standing reach of
    /// 2.8, so the hang is filled in even where no jump is needed.
    /// </summary>
    [Fact]
    public void AReachableTargetAsksTheBallToHangThereAndHangsTheJumpAsLong()
    {
        f.GiveFlight(new Vector3(0.5f, 2.6f, -4f), new Vector3(0.5f, 2.5f, -4.2f), new Vector3(0.5f, 2.4f, -4.4f));

        Assert.True(f.Human.AttemptApproachBall(false, out var approach));

        Assert.True(approach!.Value.canReachTargetInTime);
        Assert.Equal(Ball.SlowdownStates.REQUESTED, f.Ball.slowdownState);
        Assert.Equal(approach.Value.targetTrajectoryIndex, f.Ball.slowdownStartIndex);
        Assert.Equal(f.Data.ballSlowdownDuration, approach.Value.jumpHangDuration);
        Assert.False(Motor.IsDashing);
    }

    /// <summary>
    /// The jump height is measured from the preferred reach, half the arm reach above the head: a
    /// ball at 2.81 needs 2.81 - 2.3 = 0.51. At exactly 2.8 the height is still filled in, as 0.5,
    /// but no jump is required.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.01f, true)]
    public void AJumpIsNeededOnlyAboveTheStandingReach(float aboveReach, bool jumpRequired)
    {
        var height = Hero.VerticalReach + aboveReach;
        f.GiveFlight(new Vector3(0f, height, -4.5f));

        Assert.True(f.Human.GetBallApproachData(Motor.moveSpeed, out var approach));

        Assert.Equal(jumpRequired, approach!.Value.jumpRequired);
        Assert.Equal(Hero.properties.reach * 0.5f + aboveReach, approach.Value.jumpHeight, 4);
        Assert.Equal(new Vector3(0f, height, -4.5f), approach.Value.targetTruePosition);
    }

    /// <summary>
    /// The ideal take-off, now + 0.04 - 0.26, lies about 0.22 s in the past, so the plan uses the
    /// current time instead. The jump stays pending until a frame runs it.
    /// </summary>
    [Fact]
    public void ATakeOffTimeAlreadyPastJumpsOnTheNextFrame()
    {
        // Two steps of flight left, a rise of about 0.26 s needed.
        f.GiveFlight(new Vector3(0f, 3.4f, -4.5f), new Vector3(0f, 3.35f, -4.5f), new Vector3(0f, 3.3f, -4.5f));
        var now = Engine.Core.Time.GameTime;

        Assert.True(f.Human.AttemptApproachBall(false, out var approach));

        Assert.True(approach!.Value.jumpRequired);
        Assert.Equal(now, approach.Value.jumpTime);
        Assert.True(f.Human.JumpPending);
        f.Host.Frame();
        Assert.NotEqual(LerpJumping.JumpStates.ONGROUND, f.Human.character!.lerpJumping!.JumpState);
    }

    /// <summary>
    /// The last point is 3.31 high, so the jump is 1.01 and rises for sqrt(2.02 / 30) = 0.26 s. The
    /// ball gets there after 39 * 0.02 = 0.78 s, which puts take-off at 0.52 s.
    /// </summary>
    [Fact]
    public void ALaterTakeOffWaitsSoTheApexMeetsTheBallAndAServeCancelsIt()
    {
        var points = Enumerable.Range(0, 40).Select(i => new Vector3(0f, 3.7f - i * 0.01f, -4.5f)).ToArray();
        f.GiveFlight(points);
        var now = Engine.Core.Time.GameTime;

        Assert.True(f.Human.AttemptApproachBall(false, out var approach));

        Assert.Equal(39, approach!.Value.targetTrajectoryIndex);
        var ascent = MathF.Sqrt(2f * approach.Value.jumpHeight / 30f);
        Assert.Equal(now + 39 * 0.02f - ascent, approach.Value.jumpTime, 3);
        var jump = f.Human.character!.lerpJumping!;
        // Stops 0.05 s before take-off. The 0.2 s after SetServe then run past it by 0.15 s, when
        // an uncancelled jump would still be rising.
        f.Host.Seconds(approach.Value.jumpTime - now - 0.05f);
        Assert.Equal(LerpJumping.JumpStates.ONGROUND, jump.JumpState);

        f.Human.SetServe();
        f.Host.Seconds(0.2f);
        Assert.Equal(LerpJumping.JumpStates.ONGROUND, jump.JumpState);
    }

    /// <summary>
    /// The second flight ends at 1.41, below the standing reach. The wait ends 0.1 s after the
    /// first plan's take-off, too soon for a 0.26 s rise to be over, so standing on the ground
    /// proves that jump never began.
    /// </summary>
    [Fact]
    public void ANewPlanCancelsTheJumpTimedForTheFlightItReplaces()
    {
        var points = Enumerable.Range(0, 40).Select(i => new Vector3(0f, 3.7f - i * 0.01f, -4.5f)).ToArray();
        f.GiveFlight(points);
        var now = Engine.Core.Time.GameTime;
        Assert.True(f.Human.AttemptApproachBall(false, out var first));
        Assert.True(f.Human.JumpPending);

        // The ball bounced off the tape: the new flight is met low, without a jump.
        f.GiveFlight(Enumerable.Range(0, 60).Select(i => new Vector3(0.5f, 2f - i * 0.01f, -4.5f)).ToArray());
        Assert.True(f.Human.AttemptApproachBall(false, out var second));
        Assert.False(second!.Value.jumpRequired);

        f.Host.Seconds(first!.Value.jumpTime - now + 0.1f);
        Assert.Equal(LerpJumping.JumpStates.ONGROUND, f.Human.character!.lerpJumping!.JumpState);
        Assert.False(f.Human.JumpPending);
    }

    /// <summary>
    /// An attempt that finds no target returns false, but it must still drop the jump left pending
    /// by the earlier plan.
    /// </summary>
    [Fact]
    public void ABallTurnedAwayFromThisHalfCancelsTheJumpTimedForIt()
    {
        var points = Enumerable.Range(0, 40).Select(i => new Vector3(0f, 3.7f - i * 0.01f, -4.5f)).ToArray();
        f.GiveFlight(points);
        var now = Engine.Core.Time.GameTime;
        Assert.True(f.Human.AttemptApproachBall(false, out var planned));

        // Off the tape and back over the net: nothing to plan on this half.
        f.GiveFlight(new Vector3(0f, 2f, -0.5f), new Vector3(0f, 2.5f, 2f), new Vector3(0f, 0f, 5f));
        Assert.False(f.Human.AttemptApproachBall(false, out _));

        f.Host.Seconds(planned!.Value.jumpTime - now + 0.1f);
        Assert.Equal(LerpJumping.JumpStates.ONGROUND, f.Human.character!.lerpJumping!.JumpState);
    }

    /// <summary>
    /// The hit goes in with speed 1.1, height multiplier 0.8 and addition 0.3. On the ground these
    /// stay; in the air at Z -6 both height values become 0; in the air at Z -1.5 the addition
    /// becomes -1.2 and the speed 1.1 * 1.5, before power is applied.
    /// </summary>
    [Theory]
    [InlineData(false, -6f, 2f, 0.8f, 0.3f, 1f)]
    [InlineData(true, -6f, 2.5f, 0f, 0f, 1f)]
    [InlineData(true, -1.5f, 3f, 0f, -1.2f, 1.5f)]
    public void HitsKeepTheirArcOnTheGroundFlattenItInTheAirAndSpikeByTheNet(
        bool inAir, float z, float ballHeight, float heightMultiplier, float heightAddition, float speedFactor)
    {
        // A reach of 1.5 lifts the standing reach to 3.3, so the ball at 3 can be hit without
        // leaving the floor. Building this second fixture resets the shared world, so f must not
        // be used in this test.
        using var tall = new PlayerFixture(humanProperties: p => p.reach = 1.5f);
        var player = tall.Human;
        player.SetPosition(new Vector3(0f, 0f, z));
        tall.Host.Frame();
        if (inAir)
        {
            // Set directly, so the player counts as airborne while its body stays down. No frame
            // runs afterwards that could move the state on.
            player.character!.lerpJumping!.jumpState = LerpJumping.JumpStates.HANGING;
        }

        tall.GiveFlight(new Vector3(0.2f, ballHeight, z), new Vector3(0.2f, ballHeight - 0.1f, z));
        var hit = new BallHitData(new Vector3(0f, 0f, 5f), 1.1f, 0.8f, 0.3f);

        // HitBall writes its changes into the hit object it is given, which is why the results are
        // read from hit below.
        Assert.True(player.HitBall(hit, false));

        var power = player.character!.characterData!.properties.power;
        Assert.Equal(TeamSide.SideCodes.SIDE1, hit.hittingSide);
        Assert.Equal(heightMultiplier, hit.heightMultiplier);
        Assert.Equal(heightAddition, hit.heightAddition, 4);
        Assert.Equal(1.1f * speedFactor * power, hit.speedMultiplier, 4);
        Assert.Equal([TeamSide.SideCodes.SIDE1], tall.Hits);
    }

    /// <summary>
    /// The ball passes three units to the side of a player whose reach is 1. HitBall returns false
    /// and sends no playerHitBall message.
    /// </summary>
    [Fact]
    public void ASwingAtABallOutOfReachReportsNothing()
    {
        f.GiveFlight(new Vector3(3f, 1.5f, -4.5f), new Vector3(3f, 1.4f, -4.5f));

        Assert.False(f.Human.HitBall(new BallHitData(new Vector3(0f, 0f, 5f), 1f, 1f, 0f), false));

        Assert.Empty(f.Hits);
    }
}
