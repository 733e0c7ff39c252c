namespace OstrelVolley.Engine.Motor;

/// <summary>The motor's verdict on one contact, which the controller may overrule.</summary>
public struct HitStabilityReport
{
    /// <summary>The character could stand on the surface hit (its slope is within the motor's limit).</summary>
    public bool IsStable;
}
