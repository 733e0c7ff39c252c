using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Motor;

namespace OstrelVolley.Game.Players;

/// <summary>
/// Ground movement of a character: runs or dashes to a commanded floor point, easing the
/// velocity towards the wanted one, and turns towards a look direction when one is given.
/// The motor on the same object calls it every physics step.
/// </summary>
public class CharacterMotorController : BaseCharacterController
{
    /// <summary>Running speed (units/s); overwritten from the character's properties.</summary>
    public float moveSpeed = 10f;

    /// <summary>Dashing speed; overwritten from the character's properties.</summary>
    public float dashSpeed = 20f;

    /// <summary>Rate at which the velocity approaches the wanted one while there is movement input.</summary>
    public float movementSharpness = 15f;

    /// <summary>The same rate while there is no movement input.</summary>
    public float stoppingSharpness = 15f;

    public float orientationSharpness = 10f;

    /// <summary>Units/s²; its y also sets the timing of the jump.</summary>
    public Vector3 gravity = new(0f, -30f, 0f);

    public Vector3 moveInput;

    /// <summary>Wanted facing; zero leaves the rotation as it is.</summary>
    public Vector3 lookDirection;

    public Vector3? targetPosition;

    public bool dashing;

    // Counts movement orders, so an order given from an arrival handler survives the arrival.
    private int orderCount;

    /// <summary>Raised with the target, as it was given, when the character gets there.</summary>
    public event Action<Vector3>? OnTargetReached;

    public Vector3? TargetPosition => targetPosition;

    public bool IsDashing => dashing;

    /// <summary>The motor's velocity divided by the run speed, per axis; longer than 1 while dashing.</summary>
    public Vector3 VelocityNormalized
    {
        get
        {
            var motor = Motor;
            if (motor is null || moveSpeed == 0f)
            {
                return Vector3.Zero;
            }

            return motor.BaseVelocity / moveSpeed;
        }
    }

    private float CurrentSpeed => dashing ? dashSpeed : moveSpeed;

    public void MoveToDestination(Vector3 destination)
    {
        targetPosition = destination;
        dashing = false;
        orderCount++;
    }

    public void DashToDestination(Vector3 destination)
    {
        targetPosition = destination;
        dashing = true;
        orderCount++;
    }

    public void ClearDestination()
    {
        moveInput = Vector3.Zero;
        targetPosition = null;
        dashing = false;
        orderCount++;
    }

    /// <summary>Clears the destination and halts at once.</summary>
    public void Stop()
    {
        ClearDestination();
        var motor = Motor;
        if (motor is not null)
        {
            motor.BaseVelocity = Vector3.Zero;
        }
    }

    public void SetLookDirection(Vector3 direction)
    {
        if (direction.LengthSquared() == 0f)
        {
            return;
        }

        lookDirection = Vector3.Normalize(direction);
    }

    public void SetPosition(Vector3 position)
    {
        Stop();
        Motor?.SetPosition(position, bypassInterpolation: true);
    }

    public void SetRotation(Quaternion rotation) => Motor?.SetRotation(rotation, bypassInterpolation: true);

    public override void UpdateRotation(ref Quaternion currentRotation, float deltaTime)
    {
        var motor = Motor;
        if (motor is null || lookDirection.LengthSquared() == 0f || orientationSharpness <= 0f)
        {
            return;
        }

        var t = 1f - MathF.Exp(-orientationSharpness * deltaTime);
        var forward = VectorMath.SafeNormalize(VectorMath.Slerp(motor.CharacterForward, lookDirection, t));
        currentRotation = Rotation.LookRotation(forward, motor.CharacterUp);
    }

    public override void UpdateVelocity(ref Vector3 currentVelocity, float deltaTime)
    {
        var motor = Motor;
        if (motor is null)
        {
            return;
        }

        FollowTarget(motor, deltaTime);

        var grounding = motor.GroundingStatus;
        var up = motor.CharacterUp;
        var hasInput = moveInput.LengthSquared() > 0f;
        if (grounding.IsStableOnGround)
        {
            var normal = grounding.GroundNormal;
            currentVelocity = motor.GetDirectionTangentToSurface(currentVelocity, normal) * currentVelocity.Length();

            var right = Vector3.Cross(moveInput, up);
            var wanted = VectorMath.SafeNormalize(Vector3.Cross(normal, right)) * CurrentSpeed;
            var sharpness = hasInput ? movementSharpness : stoppingSharpness;
            currentVelocity = Vector3.Lerp(currentVelocity, wanted, Mathf.Clamp01(1f - MathF.Exp(-sharpness * deltaTime)));
            return;
        }

        if (hasInput)
        {
            var wanted = moveInput;
            if (grounding.FoundAnyGround)
            {
                // On ground too steep to stand on, do not steer up the slope.
                var slopeNormal = VectorMath.SafeNormalize(Vector3.Cross(Vector3.Cross(up, grounding.GroundNormal), up));
                wanted = VectorMath.ProjectOnPlane(wanted, slopeNormal);
            }

            currentVelocity += VectorMath.ProjectOnPlane(wanted - currentVelocity, gravity) * deltaTime;
        }

        currentVelocity += gravity * deltaTime;
    }

    private void FollowTarget(KinematicCharacterMotor motor, float deltaTime)
    {
        if (targetPosition is not { } target)
        {
            return;
        }

        var position = motor.TransientPosition;
        var flat = target - position;
        flat.Y = 0f;
        if (flat.Length() < CurrentSpeed * 2f * deltaTime)
        {
            var order = orderCount;
            OnTargetReached?.Invoke(target);
            if (order == orderCount)
            {
                moveInput = Vector3.Zero;
                dashing = false;
                targetPosition = null;
            }

            return;
        }

        moveInput = VectorMath.SafeNormalize(target - position);
    }
}
