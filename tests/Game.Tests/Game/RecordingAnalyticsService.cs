using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.Game;

/// <summary>Keeps every event sent, with a copy of its parameters.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    public List<(string Name, Dictionary<string, object> Parameters)> Sent { get; } = new();

    public IEnumerable<string> Names => Sent.Select(e => e.Name);

    public AnalyticsResult Send(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        // The game writes some values into kept boxes for the next event: the copy takes the values themselves.
        var copy = new Dictionary<string, object>();
        foreach (var (key, value) in parameters ?? new Dictionary<string, object>())
        {
            copy[key] = value is float f ? f : value;
        }

        Sent.Add((eventName, copy));
        return AnalyticsResult.Ok;
    }

    public Dictionary<string, object> Last(string name) => Sent.Last(e => e.Name == name).Parameters;
}
