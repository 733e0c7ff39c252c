using System.Runtime.InteropServices;

namespace OstrelVolley.Engine.Input;

/// <summary>
/// The player's input as events, in the order they happened, plus what they add up to. The
/// host feeds events before a frame (a desktop from its window's callbacks, a test or a replay
/// directly); during the frame readers walk <see cref="Events"/>, so a press and a release
/// that fall into one frame are both seen, or ask the summary (held keys, pointer position).
/// The frame's events and "this frame" flags clear when the frame ends. Screen positions are
/// pixels with the origin at the bottom-left corner, y up.
/// </summary>
public sealed class InputState
{
    private readonly List<InputEvent> events = new(32);
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();
    private readonly HashSet<Key> released = new();
    private readonly bool[] padHeld = new bool[Enum.GetValues<PadButton>().Length];
    private readonly bool[] padPressed = new bool[Enum.GetValues<PadButton>().Length];
    private readonly bool[] padReleased = new bool[Enum.GetValues<PadButton>().Length];
    private readonly float[] padAxes = new float[Enum.GetValues<PadAxis>().Length];
    private readonly System.Text.StringBuilder typed = new();

    // The state at the start of the frame, before its events: where a replay's match begins.
    private readonly HashSet<Key> heldAtFrameStart = new();
    private readonly bool[] padHeldAtFrameStart = new bool[Enum.GetValues<PadButton>().Length];
    private readonly float[] padAxesAtFrameStart = new float[Enum.GetValues<PadAxis>().Length];
    private Vector2 pointerAtFrameStart;
    private bool pointerHeldAtFrameStart;
    private Vector2 screenAtFrameStart = new(720, 1280);
    private string typedText = string.Empty;
    private bool typedTextStale;

    /// <summary>This frame's events in the order they happened; valid until the frame ends.</summary>
    public ReadOnlySpan<InputEvent> Events => CollectionsMarshal.AsSpan(events);

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    public Vector2 ScreenSize { get; private set; } = new(720, 1280);

    /// <summary>Whether the window has the keyboard focus; a game starts focused.</summary>
    public bool Focused { get; private set; } = true;

    /// <summary>1 while the primary pointer is down, as a single-touch screen reports it.</summary>
    public int TouchCount => PointerHeld || PointerPressed ? 1 : 0;

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText
    {
        get
        {
            if (typedTextStale)
            {
                typedText = typed.ToString();
                typedTextStale = false;
            }

            return typedText;
        }
    }

    /// <summary>Text that a paste would insert; the desktop fills it from the system clipboard.</summary>
    public Func<string>? ClipboardReader { get; set; }

    public bool GetKey(Key key) => held.Contains(key);

    public bool GetKeyDown(Key key) => pressed.Contains(key);

    public bool GetKeyUp(Key key) => released.Contains(key);

    public bool GetPadButton(PadButton button) => padHeld[(int)button];

    public bool GetPadButtonDown(PadButton button) => padPressed[(int)button];

    public bool GetPadButtonUp(PadButton button) => padReleased[(int)button];

    public float GetPadAxis(PadAxis axis) => padAxes[(int)axis];

    public void SetScreenSize(Vector2 size) => Apply(new InputEvent(InputEventKind.Resize, size));

    public void MovePointer(Vector2 position) => Apply(new InputEvent(InputEventKind.PointerMove, position));

    public void PressPointer(Vector2 position) => Apply(new InputEvent(InputEventKind.PointerDown, position));

    public void ReleasePointer(Vector2 position) => Apply(new InputEvent(InputEventKind.PointerUp, position));

    public void Scroll(Vector2 delta) => Apply(new InputEvent(InputEventKind.Wheel, delta));

    public void PressKey(Key key) => Apply(new InputEvent(InputEventKind.KeyDown, PointerPosition, key));

    /// <summary>A held key's auto-repeat, as the system reports it.</summary>
    public void RepeatKey(Key key) => Apply(new InputEvent(InputEventKind.KeyDown, PointerPosition, key, Repeat: true));

    public void ReleaseKey(Key key) => Apply(new InputEvent(InputEventKind.KeyUp, PointerPosition, key));

    public void TypeText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var code = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
                ? char.ConvertToUtf32(c, text[++i])
                : c;
            TypeCharacter(code);
        }
    }

    public void TypeCharacter(int codePoint) => Apply(new InputEvent(InputEventKind.Character, PointerPosition, Code: codePoint));

    public void PressPadButton(PadButton button) => Apply(new InputEvent(InputEventKind.PadButtonDown, PointerPosition, Code: (int)button));

    public void ReleasePadButton(PadButton button) => Apply(new InputEvent(InputEventKind.PadButtonUp, PointerPosition, Code: (int)button));

    public void MovePadAxis(PadAxis axis, float value) => Apply(new InputEvent(InputEventKind.PadAxis, PointerPosition, Code: (int)axis, Value: value));

    public void SetFocused(bool focused) => Apply(new InputEvent(InputEventKind.Focus, PointerPosition, Code: focused ? 1 : 0));

    public string ReadClipboard() => ClipboardReader?.Invoke() ?? string.Empty;

    /// <summary>
    /// Takes one event: updates what the input adds up to and appends it to this frame's
    /// events. An event that changes nothing (a press of a held button, a move to where the
    /// pointer is, an unknown code) is dropped, so readers and replays see only real changes.
    /// </summary>
    public void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                if (e.Position == PointerPosition)
                {
                    return;
                }

                PointerPosition = e.Position;
                break;
            case InputEventKind.PointerDown:
                if (PointerHeld)
                {
                    return;
                }

                PointerPosition = e.Position;
                PointerHeld = true;
                PointerPressed = true;
                break;
            case InputEventKind.PointerUp:
                if (!PointerHeld)
                {
                    return;
                }

                PointerPosition = e.Position;
                PointerHeld = false;
                PointerReleased = true;
                break;
            case InputEventKind.Wheel:
                if (e.Position == Vector2.Zero)
                {
                    return;
                }

                ScrollDelta += e.Position;
                break;
            case InputEventKind.Resize:
                if (e.Position == ScreenSize || !(e.Position.X > 0f) || !(e.Position.Y > 0f))
                {
                    return;
                }

                ScreenSize = e.Position;
                break;
            case InputEventKind.KeyDown:
                if (e.Repeat ? !held.Contains(e.Key) : !held.Add(e.Key))
                {
                    return;
                }

                if (!e.Repeat)
                {
                    pressed.Add(e.Key);
                }

                break;
            case InputEventKind.KeyUp:
                if (!held.Remove(e.Key))
                {
                    return;
                }

                released.Add(e.Key);
                break;
            case InputEventKind.Character:
                if (e.Code < 32 || !System.Text.Rune.IsValid(e.Code))
                {
                    return;
                }

                typed.Append(new System.Text.Rune(e.Code).ToString());
                typedTextStale = true;
                break;
            case InputEventKind.PadButtonDown:
                if ((uint)e.Code >= (uint)padHeld.Length || padHeld[e.Code])
                {
                    return;
                }

                padHeld[e.Code] = true;
                padPressed[e.Code] = true;
                break;
            case InputEventKind.PadButtonUp:
                if ((uint)e.Code >= (uint)padHeld.Length || !padHeld[e.Code])
                {
                    return;
                }

                padHeld[e.Code] = false;
                padReleased[e.Code] = true;
                break;
            case InputEventKind.Focus:
                if ((e.Code != 0) == Focused)
                {
                    return;
                }

                Focused = e.Code != 0;
                break;
            case InputEventKind.PadAxis:
                var value = float.IsFinite(e.Value) ? Math.Clamp(e.Value, -1f, 1f) : 0f;
                if ((uint)e.Code >= (uint)padAxes.Length || padAxes[e.Code] == value)
                {
                    return;
                }

                padAxes[e.Code] = value;
                events.Add(e with { Value = value });
                return;
            default:
                return;
        }

        events.Add(e);
    }

    /// <summary>The input as it stood when this frame began, before any of its events.</summary>
    public InputSnapshot CaptureFrameStart()
    {
        var keys = new Key[heldAtFrameStart.Count];
        heldAtFrameStart.CopyTo(keys);
        Array.Sort(keys);
        return new InputSnapshot(pointerAtFrameStart, pointerHeldAtFrameStart, screenAtFrameStart, keys, (bool[])padHeldAtFrameStart.Clone(), (float[])padAxesAtFrameStart.Clone());
    }

    /// <summary>
    /// Puts the input back to a captured frame start and forgets this frame's events and flags;
    /// the frame's recorded events are applied after it.
    /// </summary>
    public void RestoreFrameStart(InputSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        ClearFrame();
        PointerPosition = snapshot.PointerPosition;
        PointerHeld = snapshot.PointerHeld;
        ScreenSize = snapshot.ScreenSize;

        // A match is started by a click, so a recorded one always begins with the window focused.
        Focused = true;
        held.Clear();
        held.UnionWith(snapshot.HeldKeys);
        Array.Clear(padHeld);
        Array.Copy(snapshot.PadHeld, padHeld, Math.Min(snapshot.PadHeld.Length, padHeld.Length));
        Array.Clear(padAxes);
        Array.Copy(snapshot.PadAxes, padAxes, Math.Min(snapshot.PadAxes.Length, padAxes.Length));
        RememberFrameStart(keysChanged: true);
    }

    /// <summary>Ends the frame: its events and "this frame" flags go. The world calls it; a host that reads an input of its own does too.</summary>
    public void EndFrame()
    {
        var keysChanged = pressed.Count > 0 || released.Count > 0;
        ClearFrame();
        RememberFrameStart(keysChanged);
    }

    private void RememberFrameStart(bool keysChanged)
    {
        pointerAtFrameStart = PointerPosition;
        pointerHeldAtFrameStart = PointerHeld;
        screenAtFrameStart = ScreenSize;
        if (keysChanged)
        {
            heldAtFrameStart.Clear();
            heldAtFrameStart.UnionWith(held);
        }

        Array.Copy(padHeld, padHeldAtFrameStart, padHeld.Length);
        Array.Copy(padAxes, padAxesAtFrameStart, padAxes.Length);
    }

    private void ClearFrame()
    {
        events.Clear();
        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = Vector2.Zero;
        if (pressed.Count > 0)
        {
            pressed.Clear();
        }

        if (released.Count > 0)
        {
            released.Clear();
        }

        Array.Clear(padPressed);
        Array.Clear(padReleased);

        // Text nobody read this frame must not turn up in a later one.
        if (typed.Length > 0)
        {
            typed.Clear();
            typedText = string.Empty;
            typedTextStale = false;
        }
    }
}
