using System.Text.Json.Serialization.Metadata;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;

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
    private static readonly List<(string Suffix, JsonTypeInfo AssetType)> SettingsKinds = new()
    {
        ("DataManagerSettings", GameDataJsonContext.Default.DataManagerSettings),
        ("BallSettings", GameDataJsonContext.Default.BallSettingsScriptable),
        ("TouchInputSettings", GameDataJsonContext.Default.TouchInputSettingsScriptable),
        ("ProductList", GameDataJsonContext.Default.ProductListScriptable),
        ("TrophyRoad", GameDataJsonContext.Default.TrophyRoadScriptable),
        ("UpgradeScales", GameDataJsonContext.Default.CharacterUpgradeDataScriptable),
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
        loaded += PackagedResources.LoadJsonFolder(dataRoot, CharactersFolder, GameDataJsonContext.Default.CharacterDataScriptable);
        loaded += PackagedResources.LoadJsonFolder(dataRoot, CharacterListFolder, GameDataJsonContext.Default.CharacterListScriptable);
        loaded += PackagedResources.LoadJsonFolder(dataRoot, LevelDataFolder, GameDataJsonContext.Default.LevelData);
        loaded += PackagedResources.LoadJsonFolder(dataRoot, LevelListFolder, GameDataJsonContext.Default.LevelListScriptable);
        loaded += PackagedResources.LoadJsonFolder(dataRoot, EnvironmentDataFolder, GameDataJsonContext.Default.EnvironmentDataScriptable);
        loaded += PackagedResources.LoadJsonFolder(dataRoot, AISettingsFolder, GameDataJsonContext.Default.AISettingsScriptable);
        loaded += PackagedResources.LoadJsonFolder(dataRoot, PrefabDataFolder, GameDataJsonContext.Default.PrefabDataScriptable);
        loaded += LoadSettingsFolder(dataRoot);
        loaded += PoolPrefabLoader.Load(dataRoot);

        foreach (var entry in PackagedResources.LoadAll<PrefabDataScriptable>(PrefabDataFolder))
        {
            entry.ResolvePrefabObject();
        }

        return loaded;
    }

    /// <summary>How a settings file is read, by the end of its name; none for a name of no known kind.</summary>
    public static JsonTypeInfo? SettingsAssetTypeFor(string fileNameWithoutExtension)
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

    /// <summary>Makes settings files whose names end in <paramref name="suffix"/> load through <paramref name="assetType"/>.</summary>
    public static void AddSettingsKind(string suffix, JsonTypeInfo assetType)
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
        PackagedResources.LoadJsonFolder(dataRoot, SettingsFolder, static relative =>
        {
            var assetType = SettingsAssetTypeFor(Path.GetFileNameWithoutExtension(relative));
            if (assetType is null)
            {
                Log.Warning("Skipping data file " + relative + ": its name does not end in a known settings kind");
            }

            return assetType;
        });
}
