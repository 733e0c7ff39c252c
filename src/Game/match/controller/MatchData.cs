using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Match;

/// <summary>One match of a level: which controller, environment and opponent, and what it pays.</summary>
public class MatchData
{
    public string? matchControllerPrefabID;
    public string? environmentID;
    public string? opponentPlayerPrefabID;
    public string? opponentCharacterID;

    /// <summary>Identifier of the computer opponent's settings.</summary>
    public string? aiSettings;

    /// <summary>When set, the opponent plays with <see cref="overrideOpponentProperties"/> instead of its character's own.</summary>
    public bool useOverrideOpponentProperties;

    public CharacterProperties overrideOpponentProperties = new();

    /// <summary>Kept with the level; the match plays to its controller's scoreToWin.</summary>
    public int pointsToWin = 5;

    public int rewardPoints;

    public float rewardCoins;

    public ObjectTemplate? GetMatchController() => Lookup(matchControllerPrefabID, static (d, id) => d.GetPrefabWithIdentifier(id));

    public EnvironmentData? GetEnvironmentData() => Lookup(environmentID, static (d, id) => d.GetEnvironmentDataWithIdentifier(id));

    public ObjectTemplate? GetOpponentPlayerPrefab() => Lookup(opponentPlayerPrefabID, static (d, id) => d.GetPrefabWithIdentifier(id));

    public CharacterData? GetOpponentCharacterData() => Lookup(opponentCharacterID, static (d, id) => d.GetCharacterDataWithIdentifier(id));

    /// <summary>
    /// The opponent's template with its own copy of the character, so the override properties
    /// never reach the shared definition that the shop and previews show.
    /// </summary>
    public PlayerData? GetOpponentPlayerData(string? playerCharacterID = null)
    {
        var prefab = GetOpponentPlayerPrefab();
        if (prefab is null)
        {
            return null;
        }

        var character = GetOpponentCharacterData(playerCharacterID)?.ShallowCopy();
        if (character is null)
        {
            return null;
        }

        if (useOverrideOpponentProperties)
        {
            // A copy too: the match's own record stays as the level defines it.
            character.properties = overrideOpponentProperties?.Copy() ?? new CharacterProperties();
        }

        return new PlayerData(prefab, character);
    }

    /// <summary>
    /// The opponent as a player of <paramref name="playerCharacterID"/> meets it. When both are
    /// the same character, the next character of the list stands in with its looks, name and
    /// voice, so no level makes the player face a copy of themselves; the level's opponent
    /// keeps its own body and attributes, so the match plays the same.
    /// </summary>
    public CharacterData? GetOpponentCharacterData(string? playerCharacterID)
    {
        var own = GetOpponentCharacterData();
        var data = DataManager.Instance;
        var list = data?.CharacterList;
        if (own is null || data is null || list is null || string.IsNullOrEmpty(playerCharacterID) || own.identifier != playerCharacterID)
        {
            return own;
        }

        var ids = new List<string>();
        if (!string.IsNullOrEmpty(list.defaultCharID))
        {
            ids.Add(list.defaultCharID);
        }

        ids.AddRange(list.charIDList);
        var start = Math.Max(ids.IndexOf(own.identifier), 0);
        for (var step = 1; step <= ids.Count; step++)
        {
            var id = ids[(start + step) % ids.Count];
            if (id == own.identifier || data.GetCharacterDataWithIdentifier(id) is not { } looks)
            {
                continue;
            }

            var standIn = own.ShallowCopy();
            standIn.identifier = looks.identifier;
            standIn.displayName = looks.displayName;
            standIn.modelPrefabID = looks.modelPrefabID;
            standIn.useCharacterColor = looks.useCharacterColor;
            standIn.color = looks.color;
            standIn.matchStartIcon = looks.matchStartIcon;
            standIn.matchStatusIcon = looks.matchStatusIcon;
            standIn.scoringPanelIcon = looks.scoringPanelIcon;
            standIn.opponentPreviewSprite = looks.opponentPreviewSprite;
            standIn.selectButtonIcon = looks.selectButtonIcon;
            standIn.sounds = looks.sounds;
            return standIn;
        }

        return own;
    }

    private static T? Lookup<T>(string? identifier, Func<DataManager, string, T?> lookup)
        where T : class
    {
        if (string.IsNullOrEmpty(identifier))
        {
            return null;
        }

        var data = DataManager.Instance;
        return data is null ? null : lookup(data, identifier);
    }
}
