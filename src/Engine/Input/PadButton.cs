namespace OstrelVolley.Engine.Input;

/// <summary>Gamepad buttons by position, as on a common layout. Values are stored in replays: append only.</summary>
public enum PadButton : byte
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Back,
    Start,
    LeftStick,
    RightStick,
    DpadUp,
    DpadRight,
    DpadDown,
    DpadLeft,
}
