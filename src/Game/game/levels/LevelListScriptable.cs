namespace OstrelVolley.Game.Game;

/// <summary>The data asset holding the level list.</summary>
public class LevelListScriptable
{
    public LevelList levelList = new();
}
