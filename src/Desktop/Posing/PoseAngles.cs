namespace OstrelVolley.Desktop.Posing;

/// <summary>
/// A model's pose as offsets from its built stance: limb and spine angles in radians (pitch
/// about the model's x axis, roll about its z axis) and a lift of the upper body in model units.
/// </summary>
public struct PoseAngles
{
    public float LeanPitch;
    public float LeanRoll;
    public float HeadPitch;
    public float ArmLeftPitch;
    public float ArmLeftRoll;
    public float ArmRightPitch;
    public float ArmRightRoll;
    public float LegLeftPitch;
    public float LegLeftRoll;
    public float LegRightPitch;
    public float LegRightRoll;
    public float Lift;

    public static PoseAngles Lerp(in PoseAngles a, in PoseAngles b, float t) => new()
    {
        LeanPitch = a.LeanPitch + (b.LeanPitch - a.LeanPitch) * t,
        LeanRoll = a.LeanRoll + (b.LeanRoll - a.LeanRoll) * t,
        HeadPitch = a.HeadPitch + (b.HeadPitch - a.HeadPitch) * t,
        ArmLeftPitch = a.ArmLeftPitch + (b.ArmLeftPitch - a.ArmLeftPitch) * t,
        ArmLeftRoll = a.ArmLeftRoll + (b.ArmLeftRoll - a.ArmLeftRoll) * t,
        ArmRightPitch = a.ArmRightPitch + (b.ArmRightPitch - a.ArmRightPitch) * t,
        ArmRightRoll = a.ArmRightRoll + (b.ArmRightRoll - a.ArmRightRoll) * t,
        LegLeftPitch = a.LegLeftPitch + (b.LegLeftPitch - a.LegLeftPitch) * t,
        LegLeftRoll = a.LegLeftRoll + (b.LegLeftRoll - a.LegLeftRoll) * t,
        LegRightPitch = a.LegRightPitch + (b.LegRightPitch - a.LegRightPitch) * t,
        LegRightRoll = a.LegRightRoll + (b.LegRightRoll - a.LegRightRoll) * t,
        Lift = a.Lift + (b.Lift - a.Lift) * t,
    };
}
