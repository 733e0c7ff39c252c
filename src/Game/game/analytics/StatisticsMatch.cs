namespace OstrelVolley.Game.Game;

/// <summary>One match of <see cref="PlayStatisticsData"/>.</summary>
public sealed class StatisticsMatch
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

    public float PlayTime => MathF.Max(0f, endTime - startTime);
}
