namespace OstrelVolley.Engine.Input;

/// <summary>What an input event reports. Values are stored in replays: append only.</summary>
public enum InputEventKind : byte
{
    PointerDown,
    PointerUp,
    PointerMove,
    Wheel,
    KeyDown,
    KeyUp,
    Character,
    PadButtonDown,
    PadButtonUp,
    PadAxis,
    Resize,
}
