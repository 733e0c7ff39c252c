namespace OstrelVolley.Game.Game;

/// <summary>One calendar day of <see cref="PlayStatisticsData"/>.</summary>
public sealed class StatisticsDay
{
    /// <summary>The day in the .NET binary date form.</summary>
    public long date;

    public int sessions;
    public int matchesStarted;
    public List<StatisticsMatch> matchStatList = new();

    public DateTime GetDateTime() => AnalyticsDayData.TryReadDate(date, out var value) ? value : DateTime.MinValue;

    public int GetMatchesCompleted() => matchStatList.Count(m => m is not null && m.result != StatisticsMatch.Results.QUIT);
}
