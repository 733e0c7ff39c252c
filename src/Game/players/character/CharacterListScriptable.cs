namespace OstrelVolley.Game.Players;

/// <summary>The data asset holding the roster.</summary>
public class CharacterListScriptable
{
    public CharacterList characterList = new();
}
