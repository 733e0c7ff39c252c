namespace OstrelVolley.Game.Game;

/// <summary>The data asset holding the trophy road.</summary>
public class TrophyRoadScriptable
{
    public TrophyRoad TrophyEntries = new();
}
