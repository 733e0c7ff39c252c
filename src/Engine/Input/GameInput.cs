/*
 * Lets game code read input without holding a world: each member forwards to the InputState of
 * World.Current and stores nothing itself. Input is changed through InputState, not here.
 */
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Input;

/// <summary>Read access to the current world's input.</summary>
public static class GameInput
{
    /// <summary>
    /// Looked up on every access, so reads follow whichever world is current at that moment.
    /// </summary>
    private static InputState State => World.Current.Input;

    /// <summary>This frame's events in the order they happened.</summary>
    public static ReadOnlySpan<InputEvent> Events => State.Events;

    public static Vector2 PointerPosition => State.PointerPosition;

    public static bool PointerHeld => State.PointerHeld;

    /// <summary>
    /// A press and release within one frame leave this and PointerReleased true while PointerHeld
    /// is already false.
    /// </summary>
    public static bool PointerPressed => State.PointerPressed;

    public static bool PointerReleased => State.PointerReleased;

    public static int TouchCount => State.TouchCount;

    public static Vector2 ScrollDelta => State.ScrollDelta;

    public static Vector2 ScreenSize => State.ScreenSize;

    public static bool Focused => State.Focused;

    public static string TypedText => State.TypedText;

    public static bool GetKey(Key key) => State.GetKey(key);

    /// <summary>
    /// Auto-repeat does not set this; only the initial press does.
    /// </summary>
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static bool GetPadButton(PadButton button) => State.GetPadButton(button);

    public static bool GetPadButtonDown(PadButton button) => State.GetPadButtonDown(button);

    public static bool GetPadButtonUp(PadButton button) => State.GetPadButtonUp(button);

    public static float GetPadAxis(PadAxis axis) => State.GetPadAxis(axis);
}
