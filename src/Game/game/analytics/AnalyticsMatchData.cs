namespace OstrelVolley.Game.Game;

/// <summary>One booked match of the local play statistics.</summary>
public sealed class AnalyticsMatchData
{
    public enum Results
    {
        QUIT = 0,
        WIN = 1,
        LOSE = 2,
    }

    public int level;

    /// <summary>Unscaled running time of the application, in seconds.</summary>
    public float startTime;

    public float endTime;
    public int side1Score;
    public int side2Score;
    public Results result;

    /// <summary>Not stored: derived from the two times, never negative.</summary>
    public float PlayTime => MathF.Max(0f, endTime - startTime);
}
