using System.Text;
using OstrelVolley.Engine.Input;
using Raylib_cs;

namespace OstrelVolley.Desktop;

/// <summary>
/// Feeds raylib's input into the engine before each frame: the mouse as the primary pointer
/// (raylib's top-left, y-down pixels turned into the engine's bottom-left, y-up ones), keys,
/// typed characters, the wheel, the window size and the clipboard.
/// </summary>
public sealed class DesktopInput
{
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
    ];

    private readonly StringBuilder typed = new();

    public static void AttachClipboard(InputState input) => input.ClipboardReader = static () => Raylib.GetClipboardText_() ?? string.Empty;

    /// <summary>Off while a script moves the pointer.</summary>
    public bool ReadsPointer { get; set; } = true;

    public void Update(InputState input)
    {
        var height = Raylib.GetScreenHeight();
        input.SetScreenSize(new Vector2(Raylib.GetScreenWidth(), height));
        if (!ReadsPointer)
        {
            return;
        }

        var mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, height - mouse.Y);
        input.MovePointer(pointer);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.PressPointer(pointer);
        }

        // A quick click can press and release between two frames; both are reported.
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) || (input.PointerHeld && !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            input.ReleasePointer(pointer);
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            input.Scroll(wheel);
        }

        for (var i = 0; i < KeyMap.Length; i++)
        {
            var (from, to) = KeyMap[i];
            if (Raylib.IsKeyPressed(from))
            {
                input.PressKey(to);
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
            if (codepoint >= 32 && Rune.IsValid(codepoint))
            {
                typed.Append(new Rune(codepoint).ToString());
            }
        }

        if (typed.Length > 0)
        {
            input.TypeText(typed.ToString());
            typed.Clear();
        }
    }
}
