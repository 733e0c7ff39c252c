/*
 * Prints info lines unprefixed to standard output, and warnings, errors and other levels to
 * standard error, prefixing only the first two.
 */
namespace OstrelVolley.Engine.Logging;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string text)
    {
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(level switch
        {
            LogLevel.Warning => "[warning] " + text,
            LogLevel.Error => "[error] " + text,
            _ => text,
        });
    }
}
