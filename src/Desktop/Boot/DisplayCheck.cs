using System.Runtime.InteropServices;

namespace OstrelVolley.Desktop;

/// <summary>
/// Whether a window can be opened at all. On Linux raylib's window layer crashes the process
/// natively when it finds no X display, so the display is opened (and closed) here first.
/// The packaged raylib draws through X11; Wayland desktops provide that through XWayland.
/// </summary>
public static partial class DisplayCheck
{
    public static bool TryFindDisplay(out string problem)
    {
        problem = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = string.IsNullOrEmpty(wayland)
                ? "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run the game in a desktop session, "
                    + "or under a virtual screen such as xvfb-run -a -s '-screen 0 1280x720x24'."
                : "No X display: WAYLAND_DISPLAY is set but DISPLAY is not; the game draws through X11, "
                    + "so it needs XWayland (DISPLAY) on a Wayland desktop.";
            return false;
        }

        try
        {
            var connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                problem = $"The X display '{display}' cannot be opened: is its server running, and may this user connect to it?";
                return false;
            }

            _ = XCloseDisplay(connection);
            return true;
        }
        catch (DllNotFoundException)
        {
            problem = "The X11 client library (libX11.so.6) is not installed, so no window can be opened.";
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
