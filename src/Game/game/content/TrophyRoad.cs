namespace OstrelVolley.Game.Game;

/// <summary>The score trophies in the order they are checked.</summary>
public class TrophyRoad
{
    public List<TrophyEntry> Entries = new();

    /// <summary>The score at which the road grants the character, or none when it never does.</summary>
    public int? ScoreGranting(string? characterID)
    {
        foreach (var entry in Entries)
        {
            if (entry.type == TrophyEntry.Type.CHARACTER && entry.ID == characterID)
            {
                return entry.score;
            }
        }

        return null;
    }
}
