namespace OstrelVolley.Desktop;

/// <summary>
/// Starts the window library compiled into raylib before raylib opens its window. raylib goes on
/// to set up drawing even when that start failed, and crashes natively; a display that went away
/// after <see cref="DisplayCheck"/> looked would do just that. Started here first, a failure is the
/// display message instead, and raylib's own start then finds the library already running and
/// holding its display connection.
/// </summary>
public static unsafe class WindowLibraryStart
{
    private const int GlfwTrue = 1;

    /// <summary>False with the display message when the window library cannot start; true when it did, or cannot be reached here.</summary>
    public static bool TryStart(out string problem)
    {
        problem = string.Empty;
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        var init = FindInit();
        if (init == 0)
        {
            return true;
        }

        if (((delegate* unmanaged[Cdecl]<int>)init)() == GlfwTrue)
        {
            return true;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        problem = $"The X display '{display}' cannot be opened: is its server running, and may this user connect to it?";
        return false;
    }

    private static nint FindInit()
    {
        try
        {
            return RaylibInternals.Find(["glfwInit"], out _) is { } functions ? functions["glfwInit"] : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return 0;
        }
    }
}
