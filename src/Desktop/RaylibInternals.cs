using System.Runtime.InteropServices;
using Raylib_cs;

namespace OstrelVolley.Desktop;

/// <summary>
/// Functions compiled into raylib's native library that it does not export (those of the window
/// library inside it), and its own static state: their offsets come from the library's symbol
/// table, placed by where the exported InitWindow was loaded.
/// </summary>
public static unsafe class RaylibInternals
{
    /// <summary>The addresses of <paramref name="names"/>; none, with the reason, when any cannot be found.</summary>
    public static Dictionary<string, nint>? Find(IEnumerable<string> names, out string reason)
    {
        if (!TryLocate(out var file, out var initWindow, out reason))
        {
            return null;
        }

        var wanted = new HashSet<string>(names, StringComparer.Ordinal) { "InitWindow" };
        var offsets = ElfSymbolTable.FindFunctions(file, wanted);
        if (offsets.Count != wanted.Count)
        {
            reason = "the window library's functions are not listed in raylib's native library";
            return null;
        }

        var bias = (ulong)initWindow - offsets["InitWindow"];
        var addresses = new Dictionary<string, nint>(StringComparer.Ordinal);
        foreach (var (name, offset) in offsets)
        {
            addresses[name] = (nint)(bias + offset);
        }

        reason = string.Empty;
        return addresses;
    }

    /// <summary>The address and size in bytes of one of raylib's static variables; 0 with the reason when it cannot be found.</summary>
    public static nint FindState(string name, out ulong size, out string reason)
    {
        size = 0;
        if (!TryLocate(out var file, out var initWindow, out reason))
        {
            return 0;
        }

        var symbols = ElfSymbolTable.FindFunctionsAndObjects(file, new HashSet<string>(StringComparer.Ordinal) { "InitWindow", name });
        if (!symbols.TryGetValue("InitWindow", out var init) || !symbols.TryGetValue(name, out var state))
        {
            reason = name + " is not listed in raylib's native library";
            return 0;
        }

        size = state.Size;
        return (nint)((ulong)initWindow - init.Offset + state.Offset);
    }

    private static bool TryLocate(out string file, out nint initWindow, out string reason)
    {
        file = string.Empty;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library) || !NativeLibrary.TryGetExport(library, "InitWindow", out initWindow))
        {
            initWindow = 0;
            reason = "raylib's native library was not found";
            return false;
        }

        Dl_info info;
        if (dladdr(initWindow, &info) == 0 || info.dli_fname == 0)
        {
            reason = "raylib's native library file is unknown";
            return false;
        }

        file = Marshal.PtrToStringUTF8(info.dli_fname)!;
        reason = string.Empty;
        return true;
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
