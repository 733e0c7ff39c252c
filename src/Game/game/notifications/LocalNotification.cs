using System.Text.Json.Serialization;

namespace OstrelVolley.Game.Game;

/// <summary>One scheduled notification: texts, the two icon names, the local fire time and the channel id.</summary>
public sealed class LocalNotification
{
    [JsonInclude]
    public string title = string.Empty;

    [JsonInclude]
    public string text = string.Empty;

    [JsonInclude]
    public string smallIcon = string.Empty;

    [JsonInclude]
    public string largeIcon = string.Empty;

    /// <summary>Local time; stored with its offset from UTC.</summary>
    [JsonInclude]
    public DateTime fireTime;

    [JsonInclude]
    public string channel = string.Empty;
}
