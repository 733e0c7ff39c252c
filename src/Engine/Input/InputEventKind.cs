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

    /// <summary>The window gained (<see cref="InputEvent.Code"/> 1) or lost (0) the keyboard focus.</summary>
    Focus,
}
