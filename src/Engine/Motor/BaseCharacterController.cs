using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Physics;

namespace OstrelVolley.Engine.Motor;

/// <summary>
/// Base of the components that drive a <see cref="KinematicCharacterMotor"/> on the same
/// object. It finds the motor on creation and hands itself to it; the slot operations do
/// nothing, collide with everything and project the velocity along obstructions.
/// </summary>
public abstract class BaseCharacterController : Component, ICharacterController
{
    private KinematicCharacterMotor? motor;

    /// <summary>The motor on the same object, found on creation when not set; null without one.</summary>
    public KinematicCharacterMotor? Motor
    {
        get => motor ??= FindMotor();
        set
        {
            motor = value;
            if (value is not null)
            {
                value.CharacterController = this;
            }
        }
    }

    public abstract void UpdateRotation(ref Quaternion currentRotation, float deltaTime);

    public abstract void UpdateVelocity(ref Vector3 currentVelocity, float deltaTime);

    public virtual void BeforeCharacterUpdate(float deltaTime)
    {
    }

    public virtual void PostGroundingUpdate(float deltaTime)
    {
    }

    public virtual void AfterCharacterUpdate(float deltaTime)
    {
    }

    public virtual bool IsColliderValidForCollisions(Collider collider) => true;

    public virtual void OnGroundHit(Collider? hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport)
    {
    }

    public virtual void OnMovementHit(Collider? hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport)
    {
    }

    public virtual void ProcessHitStabilityReport(
        Collider? hitCollider,
        Vector3 hitNormal,
        Vector3 hitPoint,
        Vector3 atCharacterPosition,
        Quaternion atCharacterRotation,
        ref HitStabilityReport hitStabilityReport)
    {
    }

    public virtual void OnDiscreteCollisionDetected(Collider hitCollider)
    {
    }

    /// <summary>
    /// On stable ground the velocity keeps its speed and turns along the surface; otherwise only
    /// the part going into the obstruction is removed.
    /// </summary>
    public virtual void HandleMovementProjection(ref Vector3 velocity, Vector3 obstructionNormal, bool stableOnHit)
    {
        if (Vector3.Dot(velocity, obstructionNormal) >= 0f)
        {
            return;
        }

        if (stableOnHit && motor is not null && motor.GroundingStatus.IsStableOnGround)
        {
            velocity = motor.GetDirectionTangentToSurface(velocity, obstructionNormal) * velocity.Length();
            return;
        }

        velocity = VectorMath.ProjectOnPlane(velocity, obstructionNormal);
    }

    protected internal override void Awake() => motor ??= FindMotor();

    private KinematicCharacterMotor? FindMotor()
    {
        var found = GetComponent<KinematicCharacterMotor>();
        if (found is not null)
        {
            found.CharacterController ??= this;
        }

        return found;
    }
}
