/*
 * Records log lines in arrival order in one growing list, which the query methods scan by level
 * and exact, case-sensitive text until Clear empties it.
 */
namespace OstrelVolley.Engine.Logging;

/// <summary>Keeps every line in memory so tests can assert on exact texts.</summary>
public sealed class CapturingLogSink : ILogSink
{
    public List<LogEntry> Entries { get; } = new();

    public void Write(LogLevel level, string text) => Entries.Add(new LogEntry(level, text));

    public bool Contains(LogLevel level, string text) => Entries.Exists(e => e.Level == level && e.Text == text);

    public int Count(LogLevel level, string text) => Entries.FindAll(e => e.Level == level && e.Text == text).Count;

    /// <summary>
    /// Evaluated lazily, so enumerate it before logging more or clearing.
    /// </summary>
    public IEnumerable<string> Texts(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Text);

    public void Clear() => Entries.Clear();
}
