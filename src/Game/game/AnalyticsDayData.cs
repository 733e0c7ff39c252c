namespace OstrelVolley.Game.Game;

/// <summary>The play statistics of one calendar day.</summary>
public sealed class AnalyticsDayData
{
    /// <summary>The day in the .NET binary date form (ticks plus kind, see DateTime.ToBinary).</summary>
    public long date;

    public int sessions;
    public int matchesStarted;
    public List<AnalyticsMatchData> matchDataList = new();
}
