using System.Text.Json;
using System.Text.Json.Serialization;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Reads the designer data under the data folder into the packaged resources, one asset per
/// JSON file, registered as "&lt;folder&gt;/&lt;file name&gt;" ("Data/Characters/c1"). A file that cannot
/// be read is skipped with a warning naming it; the rest still load. Start-up registers the
/// object templates first, so the template table and the pool declarations resolve their names
/// as they load. The sound and music folders are read by the sound library.
/// </summary>
public static class GameDataLoader
{
    public const string CharactersFolder = "Data/Characters";
    public const string CharacterListFolder = "Data/CharacterList";
    public const string LevelDataFolder = "Data/Levels/LevelData";
    public const string LevelListFolder = "Data/Levels/LevelList";
    public const string EnvironmentDataFolder = "Data/Levels/EnvironmentData";
    public const string AISettingsFolder = "Data/AISettings";
    public const string PrefabDataFolder = "Data/PrefabData";
    public const string SettingsFolder = "Data/Settings";

    // The settings folder holds assets of several kinds; a file's name ends in the kind it holds
    // ("BallSettings.json", "HardBallSettings.json").
    // Layers above this one (the developer tools) add their kinds at start-up through
    // AddSettingsKind; the list only grows, and the same kind added again changes nothing.
    private static readonly List<(string Suffix, Type AssetType)> SettingsKinds = new()
    {
        ("DataManagerSettings", typeof(DataManagerSettings)),
        ("BallSettings", typeof(BallSettingsScriptable)),
        ("TouchInputSettings", typeof(TouchInputSettingsScriptable)),
        ("ProductList", typeof(ProductListScriptable)),
        ("TrophyRoad", typeof(TrophyRoadScriptable)),
        ("UpgradeScales", typeof(CharacterUpgradeDataScriptable)),
    };

    /// <summary>
    /// How designer files are read: names exactly as the fields are named, enums as their member
    /// names, comments and trailing commas allowed, and unknown members refused so that a typo
    /// shows up as a skipped file rather than a silently missing value.
    /// </summary>
    public static JsonSerializerOptions JsonOptions { get; } = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Loads every designer-data folder from <see cref="GamePaths.DataRoot"/>.</summary>
    public static int LoadAll() => LoadAll(GamePaths.DataRoot);

    /// <summary>Loads every designer-data folder under <paramref name="dataRoot"/>; answers how many assets were registered.</summary>
    public static int LoadAll(string dataRoot)
    {
        if (!Directory.Exists(dataRoot))
        {
            Log.Error("Game data folder not found: " + dataRoot);
            return 0;
        }

        var loaded = 0;
        loaded += PackagedResources.LoadJsonFolder<CharacterDataScriptable>(dataRoot, CharactersFolder, JsonOptions);
        loaded += PackagedResources.LoadJsonFolder<CharacterListScriptable>(dataRoot, CharacterListFolder, JsonOptions);
        loaded += PackagedResources.LoadJsonFolder<LevelData>(dataRoot, LevelDataFolder, JsonOptions);
        loaded += PackagedResources.LoadJsonFolder<LevelListScriptable>(dataRoot, LevelListFolder, JsonOptions);
        loaded += PackagedResources.LoadJsonFolder<EnvironmentDataScriptable>(dataRoot, EnvironmentDataFolder, JsonOptions);
        loaded += PackagedResources.LoadJsonFolder<AISettingsScriptable>(dataRoot, AISettingsFolder, JsonOptions);
        loaded += PackagedResources.LoadJsonFolder<PrefabDataScriptable>(dataRoot, PrefabDataFolder, JsonOptions);
        loaded += LoadSettingsFolder(dataRoot);
        loaded += PoolPrefabLoader.Load(dataRoot);

        foreach (var entry in PackagedResources.LoadAll<PrefabDataScriptable>(PrefabDataFolder))
        {
            entry.ResolvePrefabObject();
        }

        return loaded;
    }

    /// <summary>The asset type a settings file holds, by the end of its name; none for a name of no known kind.</summary>
    public static Type? SettingsAssetTypeFor(string fileNameWithoutExtension)
    {
        lock (SettingsKinds)
        {
            foreach (var (suffix, assetType) in SettingsKinds)
            {
                if (fileNameWithoutExtension.EndsWith(suffix, StringComparison.Ordinal))
                {
                    return assetType;
                }
            }
        }

        return null;
    }

    /// <summary>Makes settings files whose names end in <paramref name="suffix"/> load as <paramref name="assetType"/>.</summary>
    public static void AddSettingsKind(string suffix, Type assetType)
    {
        lock (SettingsKinds)
        {
            if (!SettingsKinds.Contains((suffix, assetType)))
            {
                SettingsKinds.Add((suffix, assetType));
            }
        }
    }

    private static int LoadSettingsFolder(string dataRoot) =>
        PackagedResources.LoadJsonFolder(dataRoot, SettingsFolder, JsonOptions, static relative =>
        {
            var assetType = SettingsAssetTypeFor(Path.GetFileNameWithoutExtension(relative));
            if (assetType is null)
            {
                Log.Warning("Skipping data file " + relative + ": its name does not end in a known settings kind");
            }

            return assetType;
        });
}
