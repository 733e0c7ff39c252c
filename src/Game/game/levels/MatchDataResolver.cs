using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Turns the identifiers of a level's match record into what the match is built from: the
/// controller template, the environment, the opponent and its settings.
/// </summary>
public static class MatchDataResolver
{
    public static ObjectTemplate? MatchController(DataManager data, MatchData match) =>
        Known(match.matchControllerPrefabID) ? data.GetPrefabWithIdentifier(match.matchControllerPrefabID) : null;

    public static EnvironmentData? Environment(DataManager data, MatchData match) =>
        Known(match.environmentID) ? data.GetEnvironmentDataWithIdentifier(match.environmentID) : null;

    public static ObjectTemplate? OpponentPlayerPrefab(DataManager data, MatchData match) =>
        Known(match.opponentPlayerPrefabID) ? data.GetPrefabWithIdentifier(match.opponentPlayerPrefabID) : null;

    public static CharacterData? OpponentCharacter(DataManager data, MatchData match) =>
        Known(match.opponentCharacterID) ? data.GetCharacterDataWithIdentifier(match.opponentCharacterID) : null;

    public static AISettings? OpponentSettings(DataManager data, MatchData match) => data.GetAISettingsWithIdentifier(match.aiSettings);

    /// <summary>
    /// The opponent's template with its own copy of the character, so the override properties
    /// never reach the shared definition that the shop and previews show.
    /// </summary>
    public static PlayerData? OpponentPlayer(DataManager data, MatchData match, string? playerCharacterID)
    {
        var prefab = OpponentPlayerPrefab(data, match);
        if (prefab is null)
        {
            return null;
        }

        var character = OpponentCharacter(data, match, playerCharacterID)?.ShallowCopy();
        if (character is null)
        {
            return null;
        }

        if (match.useOverrideOpponentProperties)
        {
            // A copy too: the match's own record stays as the level defines it.
            character.properties = match.overrideOpponentProperties?.Copy() ?? new CharacterProperties();
        }

        return new PlayerData(prefab, character);
    }

    /// <summary>
    /// The opponent as a player of <paramref name="playerCharacterID"/> meets it. When both are
    /// the same character, the next character of the list stands in with its looks, name and
    /// voice, so no level makes the player face a copy of themselves; the level's opponent
    /// keeps its own body and attributes, so the match plays the same.
    /// </summary>
    public static CharacterData? OpponentCharacter(DataManager data, MatchData match, string? playerCharacterID)
    {
        var own = OpponentCharacter(data, match);
        var list = data.CharacterList;
        if (own is null || list is null || string.IsNullOrEmpty(playerCharacterID) || own.identifier != playerCharacterID)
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

    private static bool Known(string? identifier) => !string.IsNullOrEmpty(identifier);
}
