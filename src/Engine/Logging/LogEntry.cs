/*
 * Pairs a line's level with its text; two entries are equal when both match.
 */
namespace OstrelVolley.Engine.Logging;

public readonly record struct LogEntry(LogLevel Level, string Text);
