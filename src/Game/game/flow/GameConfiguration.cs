using System.Text.Json;
using System.Text.Json.Serialization;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Addresses and service keys of the build, read from Data/Configuration/GameConfiguration.json
/// (beside the designer settings, whose folder holds only the kinds the data loader knows).
/// The attribution developer key is a credential: the shipped file leaves it empty and the
/// build machine supplies it through <see cref="AttributionDevKeyVariable"/>.
/// </summary>
public sealed class GameConfiguration
{
    public const string ResourcePath = "Data/Configuration/GameConfiguration";

    /// <summary>Environment variable that carries the attribution developer key.</summary>
    public const string AttributionDevKeyVariable = "OSTRELVOLLEY_ATTRIBUTION_DEV_KEY";

    /// <summary>Environment variable that names the leaderboard service's address, over the file's.</summary>
    public const string LeaderboardServerUrlVariable = "OSTRELVOLLEY_LEADERBOARD_URL";

    /// <summary>The terms page's web address; empty opens the page shipped with the game (<see cref="ShippedPages"/>).</summary>
    [JsonInclude]
    public string termsOfServiceUrl = string.Empty;

    /// <summary>The privacy page's web address; empty opens the shipped page.</summary>
    [JsonInclude]
    public string privacyPolicyUrl = string.Empty;

    /// <summary>The maker's web address; empty opens the shipped page.</summary>
    [JsonInclude]
    public string companyUrl = string.Empty;

    [JsonInclude]
    public string attributionAppId = "com.ostrelvolley.game";

    [JsonInclude]
    public string attributionDevKey = string.Empty;

    /// <summary>The leaderboard web service's root address; empty keeps the table on this device.</summary>
    [JsonInclude]
    public string leaderboardServerUrl = string.Empty;

    /// <summary>How long a leaderboard call may take before it counts as failed.</summary>
    [JsonInclude]
    public float leaderboardTimeoutSeconds = 5f;

    /// <summary>
    /// Reads the configuration under <paramref name="dataRoot"/>. A missing or unreadable file
    /// keeps the built-in addresses, with a warning.
    /// </summary>
    public static GameConfiguration Load(string dataRoot)
    {
        var path = Path.Combine(dataRoot, ResourcePath + ".json");
        var configuration = new GameConfiguration();
        try
        {
            configuration = JsonSerializer.Deserialize(File.ReadAllText(path), GameConfigurationJsonContext.Default.GameConfiguration) ?? configuration;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("Game configuration could not be read, using the built-in addresses: " + e.Message);
        }

        var key = Environment.GetEnvironmentVariable(AttributionDevKeyVariable);
        if (!string.IsNullOrEmpty(key))
        {
            configuration.attributionDevKey = key;
        }

        var leaderboardUrl = Environment.GetEnvironmentVariable(LeaderboardServerUrlVariable);
        if (!string.IsNullOrWhiteSpace(leaderboardUrl))
        {
            configuration.leaderboardServerUrl = leaderboardUrl.Trim();
        }

        return configuration;
    }
}
