using System.Text.Json.Serialization;

namespace OstrelVolley.Game.Game;

/// <summary>A notification channel as the game registers it: id, name, description and importance.</summary>
public sealed class LocalNotificationChannel
{
    /// <summary>The services' default importance.</summary>
    public const int DefaultImportance = 3;

    [JsonInclude]
    public string id = string.Empty;

    [JsonInclude]
    public string name = string.Empty;

    [JsonInclude]
    public string description = string.Empty;

    [JsonInclude]
    public int importance = DefaultImportance;
}
