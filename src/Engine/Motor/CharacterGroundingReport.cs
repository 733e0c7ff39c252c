using OstrelVolley.Engine.Physics;

namespace OstrelVolley.Engine.Motor;

/// <summary>What the motor found under the character at the start of its last step.</summary>
public struct CharacterGroundingReport
{
    /// <summary>Some ground lies within the probe distance below the capsule.</summary>
    public bool FoundAnyGround;

    /// <summary>That ground is flat enough to stand on (and the controller agreed).</summary>
    public bool IsStableOnGround;

    /// <summary>Unit normal of the ground found; the motor's up when nothing was found.</summary>
    public Vector3 GroundNormal;

    public Vector3 GroundPoint;

    /// <summary>The collider stood on; null on the floor plane or with no ground.</summary>
    public Collider? GroundCollider;
}
