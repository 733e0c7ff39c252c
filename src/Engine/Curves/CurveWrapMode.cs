using System.Text.Json.Serialization;

namespace OstrelVolley.Engine.Curves;

/// <summary>How a curve continues before its first key and after its last.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<CurveWrapMode>))]
public enum CurveWrapMode
{
    /// <summary>Hold the end key's value.</summary>
    Clamp = 0,

    /// <summary>Repeat the keyed range.</summary>
    Loop = 1,

    /// <summary>Run the keyed range forwards and backwards in turn.</summary>
    PingPong = 2,

    /// <summary>Hold the end key's value (same as <see cref="Clamp"/>).</summary>
    ClampForever = 3,
}
