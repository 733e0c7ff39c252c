using OstrelVolley.Engine.Physics;

namespace OstrelVolley.Engine.Motor;

/// <summary>
/// What a <see cref="KinematicCharacterMotor"/> asks of its controller during each of its
/// steps, in this order: BeforeCharacterUpdate, grounding (OnGroundHit,
/// ProcessHitStabilityReport), PostGroundingUpdate, UpdateRotation, UpdateVelocity, movement
/// (IsColliderValidForCollisions, OnMovementHit, ProcessHitStabilityReport,
/// HandleMovementProjection), AfterCharacterUpdate.
/// </summary>
public interface ICharacterController
{
    void UpdateRotation(ref Quaternion currentRotation, float deltaTime);

    void UpdateVelocity(ref Vector3 currentVelocity, float deltaTime);

    void BeforeCharacterUpdate(float deltaTime);

    void PostGroundingUpdate(float deltaTime);

    void AfterCharacterUpdate(float deltaTime);

    /// <summary>Whether the motor should collide with this collider at all.</summary>
    bool IsColliderValidForCollisions(Collider collider);

    /// <summary>Ground was found below the character. The collider is null on the floor plane.</summary>
    void OnGroundHit(Collider? hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport);

    /// <summary>The character ran into a solid collider while moving.</summary>
    void OnMovementHit(Collider? hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport);

    /// <summary>Last word on whether a contact (ground or movement) counts as stable.</summary>
    void ProcessHitStabilityReport(
        Collider? hitCollider,
        Vector3 hitNormal,
        Vector3 hitPoint,
        Vector3 atCharacterPosition,
        Quaternion atCharacterRotation,
        ref HitStabilityReport hitStabilityReport);

    /// <summary>The character overlapped a collider it did not move into (it was placed there, or the collider moved).</summary>
    void OnDiscreteCollisionDetected(Collider hitCollider);

    /// <summary>Takes the part of the velocity that runs into an obstruction out of it.</summary>
    void HandleMovementProjection(ref Vector3 velocity, Vector3 obstructionNormal, bool stableOnHit);
}
