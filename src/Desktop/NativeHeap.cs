using System.Runtime.InteropServices;

namespace OstrelVolley.Desktop;

/// <summary>
/// The C library's heap, which raylib, the OpenGL driver and the font rasteriser allocate from.
/// By default glibc gives every thread that allocates at the same time as another a heap of its
/// own (the driver's and the runtime's threads make dozens) and keeps freed pages of all of
/// them; both only cost memory here, where the window's thread does nearly all the allocating.
/// </summary>
public static partial class NativeHeap
{
    private const int ArenaMaxOption = -8;

    /// <summary>Heaps at most: the main one and one for the threads that happen to allocate alongside it.</summary>
    private const int Arenas = 2;

    private static bool available = OperatingSystem.IsLinux();

    /// <summary>Limits the number of heaps; called first thing, before the window's threads start.</summary>
    public static void Limit()
    {
        if (available)
        {
            Call(() => mallopt(ArenaMaxOption, Arenas));
        }
    }

    /// <summary>
    /// Gives freed heap pages back to the system. For after the few moments that free much at
    /// once (start-up, an atlas uploaded): it walks every heap, a fraction of a millisecond.
    /// </summary>
    public static void Trim()
    {
        if (available)
        {
            Call(() => malloc_trim(0));
        }
    }

    private static void Call(Func<int> call)
    {
        try
        {
            _ = call();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it has neither call and needs neither.
            available = false;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int option, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
