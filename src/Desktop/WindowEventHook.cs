/*
 * Chains five GLFW callbacks in front of the ones raylib registered and queues what they report as
 * RawWindowEvent values. TryInstall looks up the native functions, swaps in the callbacks and
 * keeps the old pointers; from then on each callback calls its predecessor first and then appends
 * to the shared Pending list. The callbacks are static and get no state of their own, so the list,
 * the old pointers and the last cursor position live in static fields. A consumer calls Drain to
 * move the queue into its own list. None of this takes a lock, so installing, polling and draining
 * belong on one thread.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace OstrelVolley.Desktop;

/// <summary>
/// Takes the window's pointer, key, character and wheel events as they arrive from the window
/// system, ahead of raylib's own per-frame sampling (which loses a press and release that fall
/// between two frames). It puts its callbacks in front of raylib's on the window library
/// compiled into the native raylib build, and passes every event on to raylib's, so raylib's
/// own state stays right. The events wait in order until <see cref="Drain"/>. Callbacks run on
/// the main thread, inside the frame's event poll.
/// </summary>
public static unsafe class WindowEventHook
{
    /// <summary>
    /// These three values are GLFW's own action codes, so they must keep these numbers.
    /// </summary>
    private const int Release = 0;
    private const int Press = 1;
    private const int Repeat = 2;

    private static readonly List<RawWindowEvent> Pending = new(64);
    /// <summary>
    /// Each previous pointer is null until TryInstall runs, and stays null if nothing was
    /// registered before, which is why every callback tests it before calling.
    /// </summary>
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previousMouseButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> previousCursor;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> previousKey;
    private static delegate* unmanaged[Cdecl]<nint, uint, void> previousChar;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> previousScroll;
    /// <summary>
    /// Button, key and character callbacks bring no position, so the last one seen is kept here and
    /// stamped on their events.
    /// </summary>
    private static double cursorX;
    private static double cursorY;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the current window; false (and raylib's sampling stays the only source) when its library cannot be reached.</summary>
    public static bool TryInstall(out string reason)
    {
        reason = string.Empty;
        // A second install would get this class's own callbacks back as the previous ones, and
        // each callback would then call itself without end.
        if (Installed)
        {
            return true;
        }

        if (!OperatingSystem.IsLinux())
        {
            reason = "window events are hooked on Linux only";
            return false;
        }

        try
        {
            var functions = RaylibInternals.Find(
                [
                    "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback",
                    "glfwSetKeyCallback", "glfwSetCharCallback", "glfwSetScrollCallback",
                ],
                out reason);
            if (functions is null)
            {
                return false;
            }

            nint At(string name) => functions[name];

            // GLFW returns the window whose context is current on the calling thread, so this has
            // to run on the thread that opened the window, after it was opened.
            var window = ((delegate* unmanaged[Cdecl]<nint>)At("glfwGetCurrentContext"))();
            if (window == 0)
            {
                reason = "no window is open";
                return false;
            }

            // Each GLFW setter returns the callback it replaces, and that result is the only
            // handle on raylib's handler. The casts spell out the native signature, so parameter
            // types and order must match GLFW's exactly; the compiler can't check them.
            previousMouseButton = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)At("glfwSetMouseButtonCallback"))(window, &OnMouseButton);
            previousCursor = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>>)At("glfwSetCursorPosCallback"))(window, &OnCursor);
            previousKey = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)At("glfwSetKeyCallback"))(window, &OnKey);
            previousChar = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, uint, void>, delegate* unmanaged[Cdecl]<nint, uint, void>>)At("glfwSetCharCallback"))(window, &OnChar);
            previousScroll = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>>)At("glfwSetScrollCallback"))(window, &OnScroll);
            // Seeds the position, so that a click or key arriving before the first move event
            // doesn't report 0, 0.
            var mouse = Raylib.GetMousePosition();
            cursorX = mouse.X;
            cursorY = mouse.Y;
            Installed = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = ex.Message;
            return false;
        }
    }

    /// <summary>Hands over the events since the last call, oldest first, and forgets them.</summary>
    public static void Drain(List<RawWindowEvent> into)
    {
        // Appends, so whatever the caller's list already holds stays in front; the caller clears
        // it if it wants only the new events.
        into.AddRange(Pending);
        Pending.Clear();
    }

    /// <summary>
    /// Native code calls this through its address, so it must stay static with blittable
    /// parameters, can't be called from C#, and must let no exception escape into the native
    /// caller.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (previousMouseButton != null)
        {
            previousMouseButton(window, button, action, mods);
        }

        // Only button 0, GLFW's left button, is queued; other buttons still reach raylib through
        // the call above.
        if (button == 0 && action is Press or Release)
        {
            Pending.Add(new RawWindowEvent(action == Press ? RawWindowEventKind.ButtonDown : RawWindowEventKind.ButtonUp, cursorX, cursorY, 0, mods));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(nint window, double x, double y)
    {
        if (previousCursor != null)
        {
            previousCursor(window, x, y);
        }

        // Stored before queuing, so events that follow in the same poll carry this position: a
        // move to 40, 25 and then a press gives a press at 40, 25.
        cursorX = x;
        cursorY = y;
        Pending.Add(new RawWindowEvent(RawWindowEventKind.Move, x, y, 0, 0));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (previousKey != null)
        {
            previousKey(window, key, scancode, action, mods);
        }

        // GLFW sends only the three actions, so the default arm stands for release.
        var kind = action switch
        {
            Press => RawWindowEventKind.KeyDown,
            Repeat => RawWindowEventKind.KeyRepeat,
            _ => RawWindowEventKind.KeyUp,
        };
        Pending.Add(new RawWindowEvent(kind, cursorX, cursorY, key, mods));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(nint window, uint codepoint)
    {
        if (previousChar != null)
        {
            previousChar(window, codepoint);
        }

        // The code point travels in the slot that holds the key code for key events, so a reader
        // must check the kind before using it. This callback receives no modifiers, hence the 0.
        Pending.Add(new RawWindowEvent(RawWindowEventKind.Character, cursorX, cursorY, (int)codepoint, 0));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        if (previousScroll != null)
        {
            previousScroll(window, x, y);
        }

        // For a wheel event the two coordinates are scroll offsets, not the cursor position.
        Pending.Add(new RawWindowEvent(RawWindowEventKind.Wheel, x, y, 0, 0));
    }
}
