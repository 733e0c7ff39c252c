using OstrelVolley.Engine.Resources;

namespace OstrelVolley.Game.Players;

/// <summary>What a player is made of: the template of its player component and its character.</summary>
public class PlayerData
{
    public ObjectTemplate? playerPrefab;
    public CharacterData? characterData;

    public PlayerData()
    {
    }

    public PlayerData(ObjectTemplate? playerPrefab, CharacterData? characterData)
    {
        this.playerPrefab = playerPrefab;
        this.characterData = characterData;
    }
}
