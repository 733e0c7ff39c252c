namespace OstrelVolley.Engine.Input;

/// <summary>Gamepad axes; sticks run -1..1 with y up, triggers 0..1. Values are stored in replays: append only.</summary>
public enum PadAxis : byte
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
