using OstrelVolley.Engine.Input;
using Raylib_cs;

namespace OstrelVolley.Desktop;

/// <summary>
/// Feeds the window's input into the engine as events before each frame: the mouse as the
/// primary pointer (raylib's top-left, y-down pixels turned into the engine's bottom-left,
/// y-up ones), keys with their repeats, typed characters, the wheel, the first gamepad, the
/// window size and the clipboard. Pointer, key, character and wheel events come in the order
/// the window system sent them (<see cref="WindowEventHook"/>); where that hook cannot be set
/// up, raylib's per-frame state is read instead. A gamepad is polled: its buttons and axes
/// become events when they change.
/// </summary>
public sealed class DesktopInput
{
    private const int ControlModifier = 0x2;
    private const int SuperModifier = 0x8;

    private static readonly (KeyboardKey From, Key To)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Back),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Grave, Key.Console),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F2, Key.F2),
        (KeyboardKey.F3, Key.F3),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.LeftShift, Key.Shift),
        (KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.LeftAlt, Key.Alt),
        (KeyboardKey.RightAlt, Key.Alt),
    ];

    private static readonly (GamepadButton From, PadButton To)[] PadMap =
    [
        (GamepadButton.RightFaceDown, PadButton.South),
        (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West),
        (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftThumb, PadButton.LeftStick),
        (GamepadButton.RightThumb, PadButton.RightStick),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
    ];

    // Axis steps of 1/128 keep a resting stick from sending a stream of tiny changes.
    private const float AxisStep = 1f / 128f;

    private readonly List<RawWindowEvent> windowEvents = new(64);
    private bool padConnected;

    public DesktopInput()
    {
        Hooked = WindowEventHook.TryInstall(out var reason);
        if (!Hooked)
        {
            Console.Error.WriteLine($"Input is read once a frame ({reason}); very short clicks may be missed");
        }
    }

    public static void AttachClipboard(InputState input) => input.ClipboardReader = static () => Raylib.GetClipboardText_() ?? string.Empty;

    /// <summary>True when events come from the window system in order; false when raylib's frame state is sampled.</summary>
    public bool Hooked { get; }

    private bool seenFocus;

    /// <summary>Off while a script moves the pointer.</summary>
    public bool ReadsPointer { get; set; } = true;

    public void Update(InputState input)
    {
        var height = Raylib.GetScreenHeight();
        input.SetScreenSize(new Vector2(Raylib.GetScreenWidth(), height));
        if (Hooked)
        {
            FeedWindowEvents(input, height);
        }
        else
        {
            SampleFrame(input, height);
        }

        FeedGamepad(input);
        FeedFocus(input);
    }

    /// <summary>
    /// Focus changes once the window has had the focus at all: a window system that never
    /// gives it (a bare X server) must not pause every match.
    /// </summary>
    private void FeedFocus(InputState input)
    {
        // A scripted run (the benchmark) plays on whatever window has the focus.
        if (!ReadsPointer)
        {
            return;
        }

        var focused = Raylib.IsWindowFocused();
        seenFocus |= focused;
        if (seenFocus)
        {
            input.SetFocused(focused);
        }
    }

    private static Key MapKey(int code)
    {
        for (var i = 0; i < KeyMap.Length; i++)
        {
            if ((int)KeyMap[i].From == code)
            {
                return KeyMap[i].To;
            }
        }

        return Key.None;
    }

    private static float Quantize(float value) => MathF.Round(value / AxisStep) * AxisStep;

    private void FeedWindowEvents(InputState input, int height)
    {
        windowEvents.Clear();
        WindowEventHook.Drain(windowEvents);
        for (var i = 0; i < windowEvents.Count; i++)
        {
            var e = windowEvents[i];
            var pointer = new Vector2((float)e.X, height - (float)e.Y);
            switch (e.Kind)
            {
                case RawWindowEventKind.Move when ReadsPointer:
                    input.MovePointer(pointer);
                    break;
                case RawWindowEventKind.ButtonDown when ReadsPointer:
                    input.PressPointer(pointer);
                    break;
                case RawWindowEventKind.ButtonUp when ReadsPointer:
                    input.ReleasePointer(pointer);
                    break;
                case RawWindowEventKind.Wheel when ReadsPointer:
                    input.Scroll(new Vector2((float)e.X, (float)e.Y));
                    break;
                case RawWindowEventKind.Character:
                    input.TypeCharacter(e.Code);
                    break;
                case RawWindowEventKind.KeyDown:
                case RawWindowEventKind.KeyRepeat:
                case RawWindowEventKind.KeyUp:
                    FeedKey(input, e);
                    break;
            }
        }
    }

    private static void FeedKey(InputState input, in RawWindowEvent e)
    {
        // Control+V pastes; letting go of V always ends a paste, whatever the modifiers are by then.
        var paste = e.Code == (int)KeyboardKey.V && (e.Kind == RawWindowEventKind.KeyUp || (e.Modifiers & (ControlModifier | SuperModifier)) != 0);
        var key = paste ? Key.Paste : MapKey(e.Code);
        if (key == Key.None)
        {
            return;
        }

        switch (e.Kind)
        {
            case RawWindowEventKind.KeyDown:
                input.PressKey(key);
                break;
            case RawWindowEventKind.KeyRepeat:
                input.RepeatKey(key);
                break;
            default:
                input.ReleaseKey(key);
                break;
        }
    }

    private void SampleFrame(InputState input, int height)
    {
        if (ReadsPointer)
        {
            var mouse = Raylib.GetMousePosition();
            var pointer = new Vector2(mouse.X, height - mouse.Y);
            input.MovePointer(pointer);
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                input.PressPointer(pointer);
            }

            if (Raylib.IsMouseButtonReleased(MouseButton.Left) || (input.PointerHeld && !Raylib.IsMouseButtonDown(MouseButton.Left)))
            {
                input.ReleasePointer(pointer);
            }

            var wheel = Raylib.GetMouseWheelMoveV();
            if (wheel != Vector2.Zero)
            {
                input.Scroll(wheel);
            }
        }

        for (var i = 0; i < KeyMap.Length; i++)
        {
            var (from, to) = KeyMap[i];
            if (Raylib.IsKeyPressed(from))
            {
                input.PressKey(to);
            }
            else if (Raylib.IsKeyPressedRepeat(from))
            {
                input.RepeatKey(to);
            }
            else if (Raylib.IsKeyReleased(from))
            {
                input.ReleaseKey(to);
            }
        }

        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        if (control && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            input.PressKey(Key.Paste);
        }
        else if (Raylib.IsKeyReleased(KeyboardKey.V))
        {
            input.ReleaseKey(Key.Paste);
        }

        int codepoint;
        while ((codepoint = Raylib.GetCharPressed()) != 0)
        {
            input.TypeCharacter(codepoint);
        }
    }

    private void FeedGamepad(InputState input)
    {
        const int pad = 0;
        var connected = Raylib.IsGamepadAvailable(pad);
        if (!connected)
        {
            if (padConnected)
            {
                // A pad pulled out lets go of everything it held.
                for (var i = 0; i < PadMap.Length; i++)
                {
                    input.ReleasePadButton(PadMap[i].To);
                }

                foreach (var axis in Enum.GetValues<PadAxis>())
                {
                    input.MovePadAxis(axis, 0f);
                }
            }

            padConnected = false;
            return;
        }

        padConnected = true;
        for (var i = 0; i < PadMap.Length; i++)
        {
            var (from, to) = PadMap[i];
            if (Raylib.IsGamepadButtonDown(pad, from))
            {
                input.PressPadButton(to);
            }
            else
            {
                input.ReleasePadButton(to);
            }
        }

        input.MovePadAxis(PadAxis.LeftX, Quantize(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX)));
        input.MovePadAxis(PadAxis.LeftY, Quantize(-Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
        input.MovePadAxis(PadAxis.RightX, Quantize(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX)));
        input.MovePadAxis(PadAxis.RightY, Quantize(-Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY)));
        input.MovePadAxis(PadAxis.LeftTrigger, Quantize((Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f));
        input.MovePadAxis(PadAxis.RightTrigger, Quantize((Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) * 0.5f));
    }
}
