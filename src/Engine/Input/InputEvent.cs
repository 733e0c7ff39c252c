namespace OstrelVolley.Engine.Input;

/// <summary>
/// One thing the player did, in the order it happened. Pointer events carry the pointer's
/// screen position; a wheel event its delta; a resize the new screen size; a character its
/// code point in <see cref="Code"/>; pad events the button or axis in <see cref="Code"/> and an
/// axis its value. A key held down repeats as further key-down events marked <see cref="Repeat"/>.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key = Key.None, int Code = 0, float Value = 0f, bool Repeat = false)
{
    public PadButton Button => (PadButton)Code;

    public PadAxis Axis => (PadAxis)Code;
}
