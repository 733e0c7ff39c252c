using System.Text.Json.Serialization;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Tutorial;

/// <summary>The timing of a ball machine, in seconds.</summary>
public class BallMachineData
{
    /// <summary>Wait before the first shot.</summary>
    public float timeBeforeStarting;

    /// <summary>Wait between shots.</summary>
    public float shootBallInterval;

    /// <summary>A ball of the machine's own; kept with the data, the machine plays the match's ball.</summary>
    [JsonConverter(typeof(TemplateNameJsonConverter))]
    public ObjectTemplate? customBallPrefab;
}
