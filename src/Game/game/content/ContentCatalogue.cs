using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The designer content by identifier: characters, levels, environments, object templates and
/// opponent settings, filled from the packaged data and open to additions (the first entry under
/// an identifier wins), and the levels in the order of the level list.
/// </summary>
public sealed class ContentCatalogue
{
    private readonly Dictionary<string, CharacterData> characters = new();
    private readonly Dictionary<string, EnvironmentData> environments = new();
    private readonly Dictionary<string, AISettings> aiSettings = new();
    private Dictionary<string, LevelData> levels = new();
    private readonly Func<LevelList?> levelList;
    private Dictionary<string, PrefabDataScriptable> prefabs = new();

    /// <param name="levelList">The level order, asked for when it is needed (the data manager's list may be replaced).</param>
    public ContentCatalogue(Func<LevelList?> levelList) => this.levelList = levelList;

    public Dictionary<string, LevelData> Levels => levels;

    private LevelList? LevelList => levelList();

    /// <summary>Reads every character, level, environment, template entry and opponent setting of the packaged data.</summary>
    public void Load()
    {
        foreach (var asset in PackagedResources.LoadAll<CharacterDataScriptable>(GameDataLoader.CharactersFolder))
        {
            AddCharacterData(asset.characterData);
        }

        levels = LogicUtils.FillDictionary<string, LevelData>(GameDataLoader.LevelDataFolder, level => level.identifier);

        foreach (var asset in PackagedResources.LoadAll<EnvironmentDataScriptable>(GameDataLoader.EnvironmentDataFolder))
        {
            AddEnvironmentData(asset.environmentData);
        }

        prefabs = LogicUtils.FillDictionary<string, PrefabDataScriptable>(GameDataLoader.PrefabDataFolder, entry => entry.identifier);
        foreach (var entry in prefabs.Values)
        {
            if (entry.ResolvePrefabObject() is null)
            {
                Log.Warning("Object template table: no template named " + entry.prefabObjectName + " for " + entry.identifier);
            }
        }

        foreach (var asset in PackagedResources.LoadAll<AISettingsScriptable>(GameDataLoader.AISettingsFolder))
        {
            AddAISettings(asset.settings);
        }
    }

    /// <summary>The level at that index of the level list, or none (with an error line).</summary>
    public LevelData? GetLevelWithIndex(int index)
    {
        var identifiers = LevelList?.levelIdentifiers;
        if (identifiers is null || identifiers.Length == 0)
        {
            Log.Error("Missing level list");
            return null;
        }

        if (index < 0 || index >= identifiers.Length)
        {
            Log.Error("Level index out of range");
            return null;
        }

        var identifier = identifiers[index];
        if (identifier is null || !levels.TryGetValue(identifier, out var level))
        {
            Log.Error("No level exists with identifier: " + identifier + " in level list index: " + index);
            return null;
        }

        return level;
    }

    /// <summary>Every listed level that exists, in list order; none when there is no level list.</summary>
    public List<LevelData>? GetLevelDataList()
    {
        var identifiers = LevelList?.levelIdentifiers;
        if (identifiers is null || identifiers.Length == 0)
        {
            Log.Error("Missing level list");
            return null;
        }

        var list = new List<LevelData>(identifiers.Length);
        foreach (var identifier in identifiers)
        {
            if (identifier is not null && levels.TryGetValue(identifier, out var level))
            {
                list.Add(level);
            }
        }

        return list;
    }

    public CharacterData? GetCharacterDataWithIdentifier(string? identifier) => Find(characters, identifier);

    public ObjectTemplate? GetPrefabWithIdentifier(string? identifier) => Find(prefabs, identifier)?.ResolvePrefabObject();

    public EnvironmentData? GetEnvironmentDataWithIdentifier(string? identifier) => Find(environments, identifier);

    public AISettings? GetAISettingsWithIdentifier(string? identifier) => Find(aiSettings, identifier);

    /// <summary>Enters a character under its identifier as a shallow copy; the first record with an identifier wins.</summary>
    public bool AddCharacterData(CharacterData? characterData)
    {
        if (characterData is null || string.IsNullOrEmpty(characterData.identifier))
        {
            return false;
        }

        return characters.TryAdd(characterData.identifier, characterData.ShallowCopy());
    }

    /// <summary>Enters an environment under its identifier; the first one wins.</summary>
    public bool AddEnvironmentData(EnvironmentData? environmentData)
    {
        if (environmentData is null || string.IsNullOrEmpty(environmentData.identifier))
        {
            return false;
        }

        return environments.TryAdd(environmentData.identifier, environmentData);
    }

    /// <summary>Registers an object template under an identifier; the first one wins.</summary>
    public bool AddPrefab(string? identifier, ObjectTemplate? prefab)
    {
        if (string.IsNullOrEmpty(identifier) || prefab is null)
        {
            return false;
        }

        return prefabs.TryAdd(identifier, new PrefabDataScriptable(identifier, prefab));
    }

    /// <summary>Enters opponent settings under their identifier; the first one wins.</summary>
    public bool AddAISettings(AISettings? settings)
    {
        if (settings is null || string.IsNullOrEmpty(settings.identifier))
        {
            return false;
        }

        return aiSettings.TryAdd(settings.identifier, settings);
    }

    private static T? Find<T>(Dictionary<string, T> table, string? identifier)
        where T : class =>
        !string.IsNullOrEmpty(identifier) && table.TryGetValue(identifier, out var found) ? found : null;
}
