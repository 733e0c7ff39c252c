namespace OstrelVolley.Engine.Input;

/// <summary>
/// The keys the game reads. Back is the device back key (Escape on the desktop). Values are
/// stored in replays: append only.
/// </summary>
public enum Key
{
    None,
    Back,
    Enter,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Tab,
    Space,
    Console,
    Paste,
    F1,
    F2,
    F3,

    /// <summary>Development aid: re-draws the ball's spin.</summary>
    T,
    W,
    A,
    S,
    D,
    Shift,
    F11,
    Alt,
}
