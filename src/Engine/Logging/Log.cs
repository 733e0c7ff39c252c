namespace OstrelVolley.Engine.Logging;

/// <summary>The one log of the process. Sinks are swapped by the host and by tests.</summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = new() { new ConsoleLogSink() };

    public static void SetSinks(params ILogSink[] newSinks)
    {
        sinks.Clear();
        sinks.AddRange(newSinks);
    }

    public static void AddSink(ILogSink sink) => sinks.Add(sink);

    public static void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        for (var i = 0; i < sinks.Count; i++)
        {
            sinks[i].Write(level, text);
        }
    }
}
