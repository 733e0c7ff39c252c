using System.Runtime.InteropServices;

namespace OstrelVolley.Desktop;

/// <summary>
/// The C library's heap, which raylib, the OpenGL driver and the font rasteriser allocate from.
/// glibc keeps the pages of freed memory, in the main heap and in the heaps of the threads that
/// allocated alongside the window's thread; <see cref="Trim"/> gives them back.
/// </summary>
public static partial class NativeHeap
{
    private static bool available = OperatingSystem.IsLinux();

    /// <summary>
    /// Gives freed heap pages back to the system. For after the few moments that free much at
    /// once (start-up's end, an atlas uploaded, the partial blur's pictures given back): it walks
    /// every heap once.
    /// </summary>
    public static void Trim()
    {
        if (!available)
        {
            return;
        }

        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it has no such call and keeps little.
            available = false;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
