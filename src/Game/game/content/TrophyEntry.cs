namespace OstrelVolley.Game.Game;

/// <summary>A reward granted once the total score reaches <see cref="score"/>.</summary>
public class TrophyEntry
{
    public enum Type
    {
        CHARACTER = 0,
        ITEM = 1,
    }

    public int score;
    public string ID = string.Empty;
    public Type type = Type.CHARACTER;
}
