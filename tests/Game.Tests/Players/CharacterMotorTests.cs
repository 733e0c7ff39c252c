/*
 * Checks the movement controller and the kinematic motor together on a bare body, without a
 * character or model. Each test gives the controller an order, advances the host by fixed steps
 * and compares the motor's velocity, position or rotation with a value worked out by hand. Easing
 * is exponential, so the expected values use exp(-sharpness × step). Stop and the placing calls
 * are the exceptions, as they act at once and are checked without a frame.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Motor;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Players;

public class CharacterMotorTests
{
    /// <summary>
    /// Shared by the host and the expected values, so the formulas below stay right if the step
    /// changes. The literal distances in the arrival test would need new numbers.
    /// </summary>
    private const float Step = 0.02f;

    private readonly HeadlessHost host = new() { FrameTime = Step };
    private readonly KinematicCharacterMotor motor;
    private readonly CharacterMotorController controller;

    public CharacterMotorTests()
    {
        var go = new GameObject("body");
        motor = go.AddComponent<KinematicCharacterMotor>();
        motor.Interpolate = false;
        controller = go.AddComponent<CharacterMotorController>();
        // Run and dash speeds differ by a factor of two, so a dash that used the run speed would
        // show up in the arrival distances and in the normalised velocity.
        controller.moveSpeed = 5f;
        controller.dashSpeed = 10f;
    }

    /// <summary>
    /// Two steps of travel are 2 × 5 × 0.02 = 0.2 when running and 2 × 10 × 0.02 = 0.4 when
    /// dashing. The rows sit 0.01 to either side of each limit.
    /// </summary>
    [Theory]
    [InlineData(false, 0.19f, true)]
    [InlineData(false, 0.21f, false)]
    [InlineData(true, 0.39f, true)]
    [InlineData(true, 0.41f, false)]
    public void ATargetCloserThanTwoStepsOfTravelIsReachedOnTheNextStepWithItsHeightKept(bool dash, float distance, bool reached)
    {
        // The target is 3 units above the body, yet 0.19 counts as close enough, so height is left
        // out of the distance. The event still reports the target with its height of 3.
        var target = new Vector3(distance, 3f, 0f);
        var events = new List<Vector3>();
        controller.OnTargetReached += events.Add;
        if (dash)
        {
            controller.DashToDestination(target);
        }
        else
        {
            controller.MoveToDestination(target);
        }

        host.Frame();

        if (reached)
        {
            Assert.Equal(new[] { target }, events);
            Assert.Null(controller.TargetPosition);
            Assert.False(controller.IsDashing);
            Assert.Equal(Vector3.Zero, controller.moveInput);
            Assert.Equal(Vector3.Zero, motor.BaseVelocity);
        }
        else
        {
            Assert.Empty(events);
            Assert.Equal(target, controller.TargetPosition);
            Assert.Equal(dash, controller.IsDashing);
            Assert.True(motor.TransientPosition.X > 0f);
            Assert.Equal(0f, motor.TransientPosition.Y);
        }
    }

    [Fact]
    public void TheVelocityEasesTowardsTheWantedOneByTheSharpnessWhileMovingAndWhileStopping()
    {
        controller.movementSharpness = 10f;
        controller.stoppingSharpness = 40f;
        controller.MoveToDestination(new Vector3(0f, 0f, 20f));

        host.Frame();
        // From rest this is 5 × (1 - e^-0.2), about 0.906. The stopping frame then multiplies it
        // by e^-0.8, which leaves about 0.407.
        var afterOne = 5f * (1f - MathF.Exp(-10f * Step));
        Assert.Equal(afterOne, motor.BaseVelocity.Z, 4);
        Assert.Equal(0f, motor.BaseVelocity.X, 5);

        controller.ClearDestination();
        host.Frame();
        Assert.Equal(afterOne * MathF.Exp(-40f * Step), motor.BaseVelocity.Z, 4);

        // ClearDestination lets the velocity ease out over several frames, while Stop sets it to
        // zero without waiting for one.
        controller.Stop();
        Assert.Equal(Vector3.Zero, motor.BaseVelocity);
    }

    [Fact]
    public void TheNormalisedVelocityIsMeasuredAgainstTheRunSpeed()
    {
        controller.DashToDestination(new Vector3(-30f, 0f, 0f));
        // A second is long enough for the velocity to settle near the dash speed of 10. Measured
        // against the run speed of 5, that gives -2 along X.
        host.Seconds(1f);

        Assert.Equal(-2f, controller.VelocityNormalized.X, 2);
        Assert.Equal(motor.BaseVelocity / 5f, controller.VelocityNormalized);

        // A run speed of zero must give a zero vector, not the infinity or NaN of a plain
        // division.
        controller.moveSpeed = 0f;
        Assert.Equal(Vector3.Zero, controller.VelocityNormalized);
    }

    [Fact]
    public void TheCharacterTurnsTowardsItsLookDirectionByTheOrientationSharpness()
    {
        // A zero vector has no direction, so the order must leave the rotation unchanged.
        controller.SetLookDirection(Vector3.Zero);
        host.Frame();
        Assert.Equal(Quaternion.Identity, motor.TransientRotation);

        controller.SetLookDirection(new Vector3(10f, 0f, 0f));
        Assert.Equal(Vector3.UnitX, controller.lookDirection);
        host.Frame();

        // One step covers 1 - e^-0.2, about 18 percent, of the quarter turn from +Z to +X, which
        // is roughly 16 degrees.
        var expected = VectorMath.Slerp(Vector3.UnitZ, Vector3.UnitX, 1f - MathF.Exp(-10f * Step));
        Assert.True(Vector3.Distance(expected, motor.CharacterForward) < 1e-4f);

        // A sharpness of zero turns rotation off, even though the look direction is still set and
        // not yet reached.
        controller.orientationSharpness = 0f;
        var before = motor.TransientRotation;
        host.Frame();
        Assert.Equal(before, motor.TransientRotation);
    }

    [Fact]
    public void InTheAirTheInputSteersAcrossGravityAndGravityPullsDown()
    {
        // Starting 3 units up keeps the body off the ground for the step, so the air rules apply
        // instead of the ground easing.
        motor.SetPosition(new Vector3(0f, 3f, 0f));
        controller.MoveToDestination(new Vector3(10f, 3f, 0f));

        host.Frame();

        Assert.False(motor.GroundingStatus.FoundAnyGround);
        // One step adds 1 × 0.02 = 0.02 sideways and -30 × 0.02 = -0.6 downwards. Ground easing
        // would have given a far larger X.
        Assert.Equal(1f * Step, motor.BaseVelocity.X, 5);
        Assert.Equal(-30f * Step, motor.BaseVelocity.Y, 5);
        Assert.Equal(0f, motor.BaseVelocity.Z);
    }

    [Fact]
    public void AnOrderGivenOnArrivalIsKept()
    {
        var next = new Vector3(0f, 0f, 8f);
        // The new order is given from inside the arrival event. The controller has to finish
        // clearing the old target before it raises the event, or it would wipe this order.
        controller.OnTargetReached += _ => controller.DashToDestination(next);
        controller.MoveToDestination(new Vector3(0.05f, 0f, 0f));

        host.Frame();

        Assert.Equal(next, controller.TargetPosition);
        Assert.True(controller.IsDashing);
    }

    [Fact]
    public void PlacingStopsAndMovesTheMotorAtOnce()
    {
        controller.MoveToDestination(new Vector3(0f, 0f, 20f));
        host.Frames(10);

        // No frame runs after placing, so the transform itself must already hold the new pose. The
        // half turn about Y points forward from +Z to -Z.
        controller.SetPosition(new Vector3(4f, 0f, 4f));
        controller.SetRotation(Rotation.Euler(0f, 180f, 0f));

        Assert.Null(controller.TargetPosition);
        Assert.Equal(Vector3.Zero, motor.BaseVelocity);
        Assert.Equal(new Vector3(4f, 0f, 4f), motor.Transform.Position);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, motor.Transform.Forward) < 1e-5f);
    }
}
