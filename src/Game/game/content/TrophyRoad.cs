namespace OstrelVolley.Game.Game;

/// <summary>The score trophies in the order they are checked.</summary>
public class TrophyRoad
{
    public List<TrophyEntry> Entries = new();
}
