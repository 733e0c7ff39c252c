namespace OstrelVolley.Game.Game;

/// <summary>The levels in play order; a level's index here is its level index.</summary>
public class LevelList
{
    public string[] levelIdentifiers = Array.Empty<string>();
}
