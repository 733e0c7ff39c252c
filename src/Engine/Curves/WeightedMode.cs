using System.Text.Json.Serialization;

namespace OstrelVolley.Engine.Curves;

/// <summary>Which of a key's tangent weights are in force; unweighted sides use a third of the segment.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<WeightedMode>))]
public enum WeightedMode
{
    None = 0,
    In = 1,
    Out = 2,
    Both = 3,
}
