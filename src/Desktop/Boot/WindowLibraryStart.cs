using System.Runtime.InteropServices;
using Raylib_cs;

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
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow))
            {
                return 0;
            }

            Dl_info info;
            if (dladdr(initWindow, &info) == 0 || info.dli_fname == 0)
            {
                return 0;
            }

            var offsets = ElfSymbolTable.FindFunctions(
                Marshal.PtrToStringUTF8(info.dli_fname)!,
                new HashSet<string>(StringComparer.Ordinal) { "InitWindow", "glfwInit" });
            if (offsets.Count != 2)
            {
                return 0;
            }

            return (nint)((ulong)initWindow - offsets["InitWindow"] + offsets["glfwInit"]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return 0;
        }
    }

    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, Dl_info* info);

    [StructLayout(LayoutKind.Sequential)]
    private struct Dl_info
    {
        public nint dli_fname;
        public nint dli_fbase;
        public nint dli_sname;
        public nint dli_saddr;
    }
}
