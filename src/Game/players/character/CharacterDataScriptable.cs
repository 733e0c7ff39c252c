namespace OstrelVolley.Game.Players;

/// <summary>The data asset of one character (a file under "Data/Characters").</summary>
public class CharacterDataScriptable
{
    public CharacterData characterData = new();
}
