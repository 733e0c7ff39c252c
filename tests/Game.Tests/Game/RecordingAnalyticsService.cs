using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.Game;

/// <summary>Keeps every event sent, with a copy of its parameters.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    public List<(string Name, Dictionary<string, object> Parameters)> Sent { get; } = new();

    public IEnumerable<string> Names => Sent.Select(e => e.Name);

    public AnalyticsResult Send(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        Sent.Add((eventName, parameters is null ? new Dictionary<string, object>() : new Dictionary<string, object>(parameters)));
        return AnalyticsResult.Ok;
    }

    public Dictionary<string, object> Last(string name) => Sent.Last(e => e.Name == name).Parameters;
}
