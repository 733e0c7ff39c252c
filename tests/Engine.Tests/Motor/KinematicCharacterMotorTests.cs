/*
 * Runs a character motor in a headless host and checks grounding, movement, collisions, smoothing
 * of the drawn pose and teleports. Spawn puts a motor and a RecordingController on one object; the
 * host's frames then run fixed steps, in which the motor calls the controller for rotation and
 * velocity and reports hits to it. Tests steer through the controller's Wanted or Gravity and read
 * back its recorded calls and the motor's state. Objects and layers have to be set up before the
 * frames run.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Motor;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Tests.Physics;

namespace OstrelVolley.Engine.Tests.Motor;

public class KinematicCharacterMotorTests
{
    private const int WallLayer = 12;
    private const int CourtLayer = 8;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's host. The
    /// frame time equals the fixed step, so one Frame runs one step unless a test changes it.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameTime = 0.02f };

    [Fact]
    public void EachFixedStepCallsTheControllerOnceInSlotOrderWithTheStepTime()
    {
        var (motor, controller) = Spawn(Vector3.Zero);

        host.Frame();

        // The order matters to controllers: grounding is settled before rotation and velocity are
        // asked for, so both can depend on it.
        Assert.Equal(
            new[] { "BeforeCharacterUpdate", "OnGroundHit", "ProcessHitStabilityReport", "PostGroundingUpdate", "UpdateRotation", "UpdateVelocity", "AfterCharacterUpdate" },
            controller.Calls);
        Assert.All(controller.DeltaTimes, dt => Assert.Equal(0.02f, dt));
        // No collider was made, yet ground is found: the motor takes the height y = 0 as a floor
        // of its own.
        Assert.True(motor.GroundingStatus.IsStableOnGround);
        Assert.True(motor.GroundingStatus.FoundAnyGround);
        Assert.Equal(Vector3.UnitY, motor.GroundingStatus.GroundNormal);

        host.FrameTime = 0.05f; // two steps in this frame, one carried over
        // Emptied so the count below covers this frame alone; 0.05 s holds two steps of 0.02 s.
        controller.Calls.Clear();
        host.Frame();
        Assert.Equal(2, controller.Calls.Count(c => c == "UpdateVelocity"));
    }

    [Fact]
    public void ItMovesByTheVelocityTheControllerLeavesAndKeepsIt()
    {
        var (motor, controller) = Spawn(new Vector3(1f, 0f, 2f));
        controller.Wanted = new Vector3(3f, 0f, -1f);

        // 50 frames of 0.02 s make one second, so the character moves by exactly the velocity: (1
        // + 3, 0, 2 - 1).
        host.Frames(50);

        Make.Close(new Vector3(4f, 0f, 1f), motor.TransientPosition, 1e-3f);
        Assert.Equal(controller.Wanted, motor.BaseVelocity);
    }

    [Fact]
    public void ACharacterAboveTheFloorIsInTheAirFallsAndLandsOnTheFloor()
    {
        var (motor, controller) = Spawn(new Vector3(0f, 2f, 0f));
        // With Gravity set, the controller adds to the velocity it is given instead of replacing
        // it, so the fall speeds up from step to step.
        controller.Gravity = new Vector3(0f, -30f, 0f);

        host.Frame();
        Assert.False(motor.GroundingStatus.FoundAnyGround);
        Assert.False(motor.GroundingStatus.IsStableOnGround);

        // Falling 2 units at 30 units per second squared takes about 0.37 s, which leaves ample
        // time to land and settle.
        host.Seconds(1f);

        Assert.Equal(0f, motor.TransientPosition.Y);
        Assert.True(motor.GroundingStatus.IsStableOnGround);
        // Landing clears the downward speed. If it were kept, gravity would pile up while the
        // character stands.
        Assert.Equal(0f, motor.BaseVelocity.Y);
    }

    [Fact]
    public void GroundIsProbedByRayOnTheChosenLayersAndTheCharacterStandsOnIt()
    {
        // The top of this box is at y = 0.5, and the character starts 0.05 above it.
        var court = Make.Box(new Vector3(0f, 0.25f, 0f), new Vector3(10f, 0.5f, 10f), layer: CourtLayer);
        var (motor, _) = Spawn(new Vector3(0f, 0.55f, 0f));
        // Layers are chosen by a bit mask, one bit for each layer number.
        motor.GroundLayers = 1 << CourtLayer;

        host.Frame();

        Assert.True(motor.GroundingStatus.IsStableOnGround);
        Assert.Same(court, motor.GroundingStatus.GroundCollider);
        // The controller asks for no movement at all, so the drop from 0.55 to 0.5 comes from the
        // motor setting the character down on the ground it found.
        Make.Close(0.5f, motor.TransientPosition.Y);
    }

    [Fact]
    public void RunningIntoASolidBoxStopsAtItsFaceAndTakesTheSpeedIntoItOut()
    {
        var wall = Make.Box(new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 10f), layer: WallLayer);
        var (motor, controller) = Spawn(Vector3.Zero);
        motor.SolidLayers = 1 << WallLayer;
        // Unhindered, one second would take it to x = 5, z = 1, well past the wall.
        controller.Wanted = new Vector3(5f, 0f, 1f);

        host.Seconds(1f);

        // Wall face at x = 2.5; the capsule's radius keeps it 0.5 away.
        Make.Close(2f, motor.TransientPosition.X, 1e-3f);
        // Only the speed into the wall is removed; the sideways speed of 1 goes on, so z gets
        // close to 1.
        Assert.True(motor.TransientPosition.Z > 0.9f, "the part along the wall is kept");
        // The reported normal points out of the wall, back at the character.
        Assert.Contains(controller.MovementHits, h => h.Collider == wall && Vector3.Distance(h.Normal, -Vector3.UnitX) < 1e-4f);
    }

    /// <summary>
    /// The first row has a willing controller but a wall on a layer outside the mask; the second
    /// has a wall on a solid layer that the controller refuses. Either is enough to let the
    /// character through.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, WallLayer)]
    public void CollidersTheControllerRefusesOrOnOtherLayersArePassedThrough(bool refuse, int wallLayer)
    {
        Make.Box(new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 10f), layer: wallLayer);
        var (motor, controller) = Spawn(Vector3.Zero);
        motor.SolidLayers = 1 << WallLayer;
        controller.RefuseCollisions = refuse;
        controller.Wanted = new Vector3(5f, 0f, 0f);

        host.Seconds(1f);

        // One second at speed 5 ends near x = 5, beyond the far face at 3.5.
        Assert.True(motor.TransientPosition.X > 4.9f);
        Assert.Empty(controller.MovementHits);
    }

    [Fact]
    public void ADirectionTangentToASlopeKeepsItsHeading()
    {
        var (motor, _) = Spawn(Vector3.Zero);
        var slope = Vector3.Normalize(new Vector3(0f, 1f, -1f)); // rising towards +z

        // Walking towards +z up a 45 degree slope tilts the direction up without turning it
        // sideways.
        Make.Close(Vector3.Normalize(new Vector3(0f, 1f, 1f)), motor.GetDirectionTangentToSurface(Vector3.UnitZ, slope));
        // A direction running across the slope already lies in its surface and stays as it is.
        Make.Close(Vector3.UnitX, motor.GetDirectionTangentToSurface(Vector3.UnitX, slope));
        // With no direction given there is no heading to keep, and zero comes back instead of NaN.
        Assert.Equal(Vector3.Zero, motor.GetDirectionTangentToSurface(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void TheDrawnPoseIsSmoothedBetweenStepsUnlessPlacingBypassesIt()
    {
        var (motor, controller) = Spawn(Vector3.Zero);
        controller.Wanted = new Vector3(10f, 0f, 0f);
        host.FrameTime = 0.03f;

        host.Frame(); // one step (0.2 units) and 0.01 s left over: halfway into the next

        Make.Close(0.2f, motor.TransientPosition.X);
        // The drawn position lies between the last two steps by the share of time left over: 0.01
        // / 0.02 is half of the way from 0 to 0.2. It therefore trails the simulated position.
        Make.Close(0.1f, motor.Transform.Position.X);

        // Bypassing moves the drawn pose at once; without it the character would be seen sliding
        // over from its old place.
        motor.SetPosition(new Vector3(-5f, 0f, 0f), bypassInterpolation: true);
        Assert.Equal(new Vector3(-5f, 0f, 0f), motor.Transform.Position);

        motor.SetRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), bypassInterpolation: true);
        Make.Close(Vector3.UnitX, motor.CharacterForward);
        Make.Close(Vector3.UnitX, motor.Transform.Forward);
    }

    [Fact]
    public void MovingTheTransformDirectlyTeleportsTheCharacter()
    {
        var (motor, _) = Spawn(Vector3.Zero);
        // This frame lets the motor run once at the origin, so the write below has to win over a
        // pose it already holds.
        host.Frame();

        motor.Transform.Position = new Vector3(7f, 0f, -3f);
        host.Frame();

        // Both poses have to agree: had the motor kept its own position, it would have pulled the
        // transform back.
        Assert.Equal(new Vector3(7f, 0f, -3f), motor.TransientPosition);
        Assert.Equal(new Vector3(7f, 0f, -3f), motor.Transform.Position);
    }

    [Fact]
    public void ADisabledMotorDoesNotMove()
    {
        var (motor, controller) = Spawn(Vector3.Zero);
        controller.Wanted = Vector3.UnitX;
        motor.Enabled = false;

        host.Frames(10);

        // Neither the position nor the list of calls changes, so a disabled motor leaves its
        // controller alone too.
        Assert.Equal(Vector3.Zero, motor.TransientPosition);
        Assert.Empty(controller.Calls);
    }

    /// <summary>
    /// The position is set before the motor is added, so the motor starts from there. Nothing links
    /// the two components by hand; sharing one game object is enough.
    /// </summary>
    private static (KinematicCharacterMotor Motor, RecordingController Controller) Spawn(Vector3 position)
    {
        var go = new GameObject("character");
        go.Transform.Position = position;
        var motor = go.AddComponent<KinematicCharacterMotor>();
        var controller = go.AddComponent<RecordingController>();
        return (motor, controller);
    }

    /// <summary>
    /// Stands in for a game's controller: it notes the calls it gets, steers by simple settings and
    /// can refuse all collisions.
    /// </summary>
    private sealed class RecordingController : BaseCharacterController
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Filled by Record alone, so it holds the step times of the update calls but nothing for
        /// hits.
        /// </summary>
        public List<float> DeltaTimes { get; } = new();

        public List<(Collider? Collider, Vector3 Normal)> MovementHits { get; } = new();

        public Vector3 Wanted { get; set; }

        public Vector3 Gravity { get; set; }

        public bool RefuseCollisions { get; set; }

        public override void UpdateRotation(ref Quaternion currentRotation, float deltaTime) => Record("UpdateRotation", deltaTime);

        /// <summary>
        /// Without Gravity, Wanted replaces the velocity in every step, so speed lost at a wall is
        /// asked for again in the next one. With Gravity, Wanted is ignored and the incoming
        /// velocity carries on.
        /// </summary>
        public override void UpdateVelocity(ref Vector3 currentVelocity, float deltaTime)
        {
            Record("UpdateVelocity", deltaTime);
            if (Gravity != Vector3.Zero)
            {
                currentVelocity += Gravity * deltaTime;
            }
            else
            {
                currentVelocity = Wanted;
            }
        }

        public override void BeforeCharacterUpdate(float deltaTime) => Record("BeforeCharacterUpdate", deltaTime);

        public override void PostGroundingUpdate(float deltaTime) => Record("PostGroundingUpdate", deltaTime);

        public override void AfterCharacterUpdate(float deltaTime) => Record("AfterCharacterUpdate", deltaTime);

        public override bool IsColliderValidForCollisions(Collider collider) => !RefuseCollisions;

        public override void OnGroundHit(Collider? hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport) =>
            Calls.Add("OnGroundHit");

        public override void OnMovementHit(Collider? hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport)
        {
            // Hits without a collider are left out, so an empty list does not rule those out.
            if (hitCollider is not null)
            {
                MovementHits.Add((hitCollider, hitNormal));
            }
        }

        public override void ProcessHitStabilityReport(
            Collider? hitCollider,
            Vector3 hitNormal,
            Vector3 hitPoint,
            Vector3 atCharacterPosition,
            Quaternion atCharacterRotation,
            ref HitStabilityReport hitStabilityReport)
        {
            // Notes a stability report only when it directly follows a ground hit. Reports that
            // come at other moments would make the expected call order depend on how often the
            // motor probes.
            if (Calls.Count > 0 && Calls[^1] == "OnGroundHit")
            {
                Calls.Add("ProcessHitStabilityReport");
            }
        }

        private void Record(string call, float deltaTime)
        {
            Calls.Add(call);
            DeltaTimes.Add(deltaTime);
        }
    }
}
