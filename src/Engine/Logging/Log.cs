namespace OstrelVolley.Engine.Logging;

/// <summary>
/// The log. Sinks belong to the flow of execution that set them (a thread and the tasks it
/// starts), so tests running side by side each capture their own lines; without any set, lines
/// go to the console.
/// </summary>
public static class Log
{
    private static readonly ILogSink[] consoleOnly = { new ConsoleLogSink() };
    private static readonly AsyncLocal<ILogSink[]?> sinks = new();

    private static ILogSink[] Sinks => sinks.Value ?? consoleOnly;

    // The arrays are replaced, never changed, so a flow that inherited them is not disturbed.
    public static void SetSinks(params ILogSink[] newSinks) => sinks.Value = (ILogSink[])newSinks.Clone();

    public static void AddSink(ILogSink sink) => sinks.Value = [.. Sinks, sink];

    public static void RemoveSink(ILogSink sink)
    {
        var current = Sinks;
        var index = Array.IndexOf(current, sink);
        if (index >= 0)
        {
            sinks.Value = [.. current[..index], .. current[(index + 1)..]];
        }
    }

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var current = Sinks;
        for (var i = 0; i < current.Length; i++)
        {
            current[i].Write(level, text);
        }
    }
}
