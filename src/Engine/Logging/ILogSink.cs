/*
 * Receives each line that Log writes, synchronously on the caller's thread.
 */
namespace OstrelVolley.Engine.Logging;

public interface ILogSink
{
    void Write(LogLevel level, string text);
}
