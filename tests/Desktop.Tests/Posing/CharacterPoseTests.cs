/*
 * Checks the joint angles that CharacterPose.Evaluate computes from a PoseInput, together with its
 * swing curve and its smoothing. The tests mostly compare signs and coarse limits, so amplitudes
 * can be tuned without breaking them. Angles are radians: positive lean pitch tips forward,
 * strongly negative arm pitch lifts an arm overhead, and arm roll raises the right arm when
 * positive and the left when negative. The Input helper supplies the fields a test does not care
 * about.
 */
using OstrelVolley.Desktop.Posing;

namespace OstrelVolley.Desktop.Tests.Posing;

public class CharacterPoseTests
{
    private const float Deg = MathF.PI / 180f;

    [Fact]
    public void RunningSwingsLegsAgainstEachOtherAndArmsAgainstLegs()
    {
        // At this point of the stride the left leg's pitch is negative and the right's positive;
        // each arm has the opposite sign to the leg on its own side.
        var pose = CharacterPose.Evaluate(Input(PoseState.Locomotion, velocity: new Vector2(0f, 1f), stride: 0.25f));

        Assert.True(pose.LegLeftPitch < 0f && pose.LegRightPitch > 0f);
        Assert.Equal(-pose.LegLeftPitch, pose.LegRightPitch, 5);
        Assert.True(pose.ArmLeftPitch > 0f && pose.ArmRightPitch < 0f);
        Assert.True(pose.LeanPitch > 0f, "a forward run leans forward");
    }

    /// <summary>
    /// Run and dash share the stride phase and differ only in speed, 1 against 2, so the larger
    /// angles come from speed alone. The faster cadence is checked separately through
    /// StrideFrequency, because Evaluate is handed the phase.
    /// </summary>
    [Fact]
    public void ADashSwingsFurtherAndFasterThanARun()
    {
        var run = CharacterPose.Evaluate(Input(PoseState.Locomotion, velocity: new Vector2(0f, 1f), stride: 0.25f));
        var dash = CharacterPose.Evaluate(Input(PoseState.Locomotion, velocity: new Vector2(0f, 2f), stride: 0.25f));
        var stand = CharacterPose.Evaluate(Input(PoseState.Locomotion, velocity: Vector2.Zero, stride: 0.25f));

        Assert.True(MathF.Abs(dash.LegLeftPitch) > MathF.Abs(run.LegLeftPitch));
        Assert.True(MathF.Abs(dash.ArmRightPitch) > MathF.Abs(run.ArmRightPitch));
        Assert.True(dash.LeanPitch > run.LeanPitch);
        Assert.True(CharacterPose.StrideFrequency(2f) > CharacterPose.StrideFrequency(1f));
        // The same phase gives no swing at zero velocity, so a standing figure does not freeze in
        // mid-stride.
        Assert.Equal(0f, stand.LegLeftPitch, 5);
        Assert.Equal(0f, stand.Lift, 5);
    }

    [Theory]
    [InlineData(1f, -1f)]
    [InlineData(-1f, 1f)]
    public void RunningSidewaysLeansIntoTheRun(float strafe, float rollSign)
    {
        var pose = CharacterPose.Evaluate(Input(PoseState.Locomotion, velocity: new Vector2(strafe, 0f), stride: 0.1f));

        Assert.Equal(rollSign, MathF.Sign(pose.LeanRoll));
    }

    /// <summary>
    /// The second argument is the moment of contact: the curve climbs from 0 to 1 at 0.3 and is
    /// back at 0 when time reaches 1.
    /// </summary>
    [Fact]
    public void SwingsPeakAtContactAndEndWhereTheyStarted()
    {
        Assert.Equal(0f, CharacterPose.SwingCurve(0f, 0.3f), 5);
        Assert.Equal(1f, CharacterPose.SwingCurve(0.3f, 0.3f), 5);
        Assert.Equal(0f, CharacterPose.SwingCurve(1f, 0.3f), 5);
        Assert.True(CharacterPose.SwingCurve(0.15f, 0.3f) is > 0f and < 1f);
    }

    [Theory]
    [InlineData(HitSide.Right)]
    [InlineData(HitSide.Left)]
    public void ASideSwingRaisesTheArmOnTheBallsSideAndLeansOver(HitSide side)
    {
        var pose = CharacterPose.Evaluate(Input(PoseState.Hit, time: 0.3f, side: side));

        if (side == HitSide.Right)
        {
            Assert.True(pose.ArmRightRoll > 80f * Deg);
            Assert.True(pose.LeanRoll < 0f);
        }
        else
        {
            Assert.True(pose.ArmLeftRoll < -80f * Deg);
            Assert.True(pose.LeanRoll > 0f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AnOverheadSwingTakesAnArmAboveTheHead(int variant)
    {
        var pose = CharacterPose.Evaluate(Input(PoseState.Hit, time: 0.3f, variant: variant));

        Assert.True(pose.ArmRightPitch < -150f * Deg);
        Assert.True(pose.HeadPitch < 0f, "looking up at the ball");
    }

    [Fact]
    public void WinnersRaiseTheirArmsAndLosersSlump()
    {
        var win = CharacterPose.Evaluate(Input(PoseState.EndWin, variant: 0));
        var lose = CharacterPose.Evaluate(Input(PoseState.EndLose, variant: 0));

        Assert.True(win.ArmRightRoll > 120f * Deg && win.ArmLeftRoll < -120f * Deg);
        Assert.True(lose.LeanPitch > 15f * Deg && lose.HeadPitch > 15f * Deg);
        Assert.True(lose.Lift >= 0f, "never below the floor");
    }

    [Fact]
    public void JumpingReachesUpAndFallingOpensTheArms()
    {
        var jump = CharacterPose.Evaluate(Input(PoseState.Jump, time: 1f));
        var fall = CharacterPose.Evaluate(Input(PoseState.Fall, time: 1f));

        Assert.True(jump.ArmLeftPitch < -120f * Deg && jump.ArmRightPitch < -120f * Deg);
        Assert.True(fall.ArmRightRoll > 45f * Deg && fall.ArmLeftRoll < -45f * Deg);
    }

    /// <summary>
    /// Smoothing must compose over time: ten steps of 0.01 have to leave the same gap as one of
    /// 0.1. Moving a fixed tenth of the gap per call would fail, giving 0.1 after one call but
    /// about 0.65 after ten.
    /// </summary>
    [Fact]
    public void SmoothingFollowsTheTargetAtTheSameRateWhateverTheFrameRate()
    {
        var target = new PoseAngles { ArmRightRoll = 1f };
        var oneStep = CharacterPose.Smooth(default, target, 0.1f);
        var tenSteps = default(PoseAngles);
        for (var i = 0; i < 10; i++)
        {
            tenSteps = CharacterPose.Smooth(tenSteps, target, 0.01f);
        }

        Assert.Equal(oneStep.ArmRightRoll, tenSteps.ArmRightRoll, 4);
        Assert.Equal(0f, CharacterPose.Smooth(default, target, 0f).ArmRightRoll);
        // Zero or NaN elapsed time leaves the pose where it was; a NaN let through would stay in
        // every later smoothed pose.
        Assert.Equal(0f, CharacterPose.Smooth(default, target, float.NaN).ArmRightRoll);
        Assert.InRange(CharacterPose.Smooth(default, target, 1f).ArmRightRoll, 0.999f, 1f);
    }

    /// <summary>
    /// The variant fills two positions, so one argument serves both the hit tests and the
    /// end-of-game tests. The swing tests pass a time equal to the fixed 0.3 here.
    /// </summary>
    private static PoseInput Input(PoseState state, Vector2 velocity = default, float stride = 0f, float time = 0f, HitSide side = HitSide.Middle, int variant = 0) =>
        new(state, time, 0f, velocity, stride, side, variant, 0.3f, variant, GameOver: true);
}
