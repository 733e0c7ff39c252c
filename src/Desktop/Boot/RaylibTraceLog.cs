using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using OstrelVolley.Engine.Logging;
using Raylib_cs;

namespace OstrelVolley.Desktop;

/// <summary>
/// raylib's own trace lines go to the game's log, warnings as warnings and errors as errors,
/// instead of straight to the console. Its note that a glyph is taller than the font's size is
/// left out: accented capitals and the like are, and the atlases are packed from every glyph's
/// own image, so nothing is cut off.
/// </summary>
public static unsafe class RaylibTraceLog
{
    private const string TallGlyphFormat = "FONT: Character [0x%08x] size is bigger than expected font size";
    private const int MessageCapacity = 1024;

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>The log level of a raylib trace level; none for the lines the game leaves out.</summary>
    public static LogLevel? LevelOf(int traceLevel, string format) =>
        format == TallGlyphFormat ? null
        : traceLevel >= (int)TraceLogLevel.Error ? LogLevel.Error
        : traceLevel == (int)TraceLogLevel.Warning ? LogLevel.Warning
        : LogLevel.Info;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int traceLevel, sbyte* format, sbyte* arguments)
    {
        try
        {
            var pattern = new string(format);
            if (LevelOf(traceLevel, pattern) is { } level)
            {
                Log.Write(level, Format(pattern, format, arguments));
            }
        }
        catch (Exception ex)
        {
            // Nothing may escape into native code.
            Console.Error.WriteLine("A raylib trace line could not be logged: " + ex.Message);
        }
    }

    private static string Format(string pattern, sbyte* format, sbyte* arguments)
    {
        if (!OperatingSystem.IsLinux())
        {
            return pattern;
        }

        var buffer = stackalloc byte[MessageCapacity];
        try
        {
            var length = FormatWithLibc(buffer, MessageCapacity, format, arguments);
            return length < 0 ? pattern : new string((sbyte*)buffer, 0, Math.Min(length, MessageCapacity - 1));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return pattern;
        }
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int FormatWithLibc(byte* buffer, nuint size, sbyte* format, sbyte* arguments);
}
