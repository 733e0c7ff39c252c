using System.Diagnostics;
using System.Globalization;

namespace OstrelVolley.Desktop.Benchmark;

/// <summary>
/// Where the time to the first presented frame goes: the runtime until Main, the window, the
/// renderers and fonts, the boot of what is shown, and the first frame.
/// </summary>
public static class StartupClock
{
    private static readonly long ProcessStartTicks = ProcessStart();
    private static long main;
    private static long window;
    private static long renderers;
    private static long booted;
    private static long drawn;
    private static long presented;
    private static long compiledMethods;
    private static TimeSpan compileTime;

    /// <summary>From the process's start to the first frame on screen, or 0 before that.</summary>
    public static double FirstFrameMilliseconds => presented == 0 ? 0 : Milliseconds(ProcessStartTicks, presented);

    public static void MainEntered() => main = Stopwatch.GetTimestamp();

    public static void WindowOpen() => window = Stopwatch.GetTimestamp();

    public static void Renderers() => renderers = Stopwatch.GetTimestamp();

    public static void Booted() => booted = Stopwatch.GetTimestamp();

    public static void FirstFrameDrawn() => drawn = Stopwatch.GetTimestamp();

    public static void FirstFramePresented()
    {
        presented = Stopwatch.GetTimestamp();

        // Methods without ahead-compiled code are compiled on their first call: start-up pays for them.
        compiledMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
        compileTime = System.Runtime.JitInfo.GetCompilationTime();
    }

    public static string Describe() => presented == 0
        ? "Start-up: no frame presented"
        : string.Format(
            CultureInfo.InvariantCulture,
            "Start-up: first frame presented {0:0} ms after the process started (runtime to Main {1:0}, window {2:0}, renderers and fonts {3:0}, boot {4:0}, first frame {5:0}, swap {6:0}); {7} methods compiled at run time, {8:0} ms on all threads",
            FirstFrameMilliseconds,
            Milliseconds(ProcessStartTicks, main),
            Milliseconds(main, window),
            Milliseconds(window, renderers),
            Milliseconds(renderers, booted),
            Milliseconds(booted, drawn),
            Milliseconds(drawn, presented),
            compiledMethods,
            compileTime.TotalMilliseconds);

    private static double Milliseconds(long from, long to) => from == 0 || to == 0 ? 0 : (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>The process's start on the stopwatch's scale (the system gives it as a wall-clock time).</summary>
    private static long ProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        var age = DateTime.Now - process.StartTime;
        return Stopwatch.GetTimestamp() - (long)(age.TotalSeconds * Stopwatch.Frequency);
    }
}
