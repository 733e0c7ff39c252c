using System.Runtime.InteropServices;

namespace OstrelVolley.Desktop;

/// <summary>
/// The C library's heap, which raylib, the OpenGL driver and the font rasteriser allocate from.
/// glibc keeps the pages of freed memory, in the main heap and in the heaps of the threads that
/// allocated alongside the window's thread; <see cref="Trim"/> gives them back.
/// </summary>
public static partial class NativeHeap
{
    // mallopt's parameter for the most heaps (arenas) the C library makes.
    private const int ArenaMaximum = -8;

    private static bool available = OperatingSystem.IsLinux();

    /// <summary>
    /// One heap for every thread: glibc gives each thread that allocates alongside another a heap
    /// of its own (up to eight per core), and each keeps what its thread freed (the font and
    /// sound workers', the compiler thread's): about 3 MiB resident by the end of a match. The
    /// game's threads seldom allocate at the same moment, so sharing costs no measurable time.
    /// Called before the window opens and the thread pool's threads exist.
    /// </summary>
    public static void UseOneHeap()
    {
        if (!available)
        {
            return;
        }

        try
        {
            _ = mallopt(ArenaMaximum, 1);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            available = false;
        }
    }

    /// <summary>
    /// Gives freed heap pages back to the system. For after the few moments that free much at
    /// once (start-up's end, an atlas uploaded): it walks every heap once.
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

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
