/*
 * Severity that Log hands to its sinks, numbered upward from Info at 0, the default.
 */
namespace OstrelVolley.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
