using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Game;

/// <summary>The designer's content as the menus show it: characters, levels, models, upgrades, trophies and rewards.</summary>
public interface IGameContent
{
    CharacterList? CharacterList { get; }

    CharacterUpgradeDataScriptable? UpgradeScales { get; }

    TrophyRoadScriptable? TrophyRoad { get; }

    /// <summary>The bounds the character stats bars are drawn between.</summary>
    CharacterProperties MinProperties { get; }

    CharacterProperties MaxProperties { get; }

    CharacterData? GetCharacterDataWithIdentifier(string? identifier);

    List<LevelData>? GetLevelDataList();

    ObjectTemplate? GetPrefabWithIdentifier(string? identifier);

    /// <summary>The factors a won level's points and coins are multiplied by, for the newest level or one won before.</summary>
    (float Points, float Coins) WinRewardMultipliers(bool newestLevel);
}
