using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Owns the designer data that the rest of the game looks up by identifier: characters,
/// environments and object templates, and the ball's slow-down tuning.
/// </summary>
public class DataManager : MonoSingleton<DataManager>
{
    /// <summary>How long the ball hangs where the human is about to hit it, in seconds.</summary>
    public float ballSlowdownDuration = 0.5f;

    /// <summary>Whether the ball hangs at all.</summary>
    public bool slowdownBall = true;

    private readonly Dictionary<string, CharacterData> characterDataDictionary = new();
    private readonly Dictionary<string, EnvironmentData> environmentDictionary = new();
    private readonly Dictionary<string, ObjectTemplate> prefabDataDictionary = new();

    /// <summary>
    /// Enters a character under its identifier as a shallow copy, so the game can change the
    /// copy without touching the definition. The first record with an identifier wins.
    /// </summary>
    public bool AddCharacterData(CharacterData? characterData)
    {
        if (characterData is null || string.IsNullOrEmpty(characterData.identifier))
        {
            return false;
        }

        return characterDataDictionary.TryAdd(characterData.identifier, characterData.ShallowCopy());
    }

    /// <summary>Enters an environment under its identifier; the first one wins.</summary>
    public bool AddEnvironmentData(EnvironmentData? environmentData)
    {
        if (environmentData is null || string.IsNullOrEmpty(environmentData.identifier))
        {
            return false;
        }

        return environmentDictionary.TryAdd(environmentData.identifier, environmentData);
    }

    /// <summary>Registers an object template under an identifier; the first one wins.</summary>
    public bool AddPrefab(string? identifier, ObjectTemplate? prefab)
    {
        if (string.IsNullOrEmpty(identifier) || prefab is null)
        {
            return false;
        }

        return prefabDataDictionary.TryAdd(identifier, prefab);
    }

    public CharacterData? GetCharacterDataWithIdentifier(string? identifier) => Find(characterDataDictionary, identifier);

    public EnvironmentData? GetEnvironmentDataWithIdentifier(string? identifier) => Find(environmentDictionary, identifier);

    public ObjectTemplate? GetPrefabWithIdentifier(string? identifier) => Find(prefabDataDictionary, identifier);

    private static T? Find<T>(Dictionary<string, T> table, string? identifier)
        where T : class =>
        !string.IsNullOrEmpty(identifier) && table.TryGetValue(identifier, out var found) ? found : null;
}
