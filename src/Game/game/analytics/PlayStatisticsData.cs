using OstrelVolley.Engine.Timing;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Play statistics that keep every day rather than only the current one. Not stored and not fed
/// by the game: the analytics record is what the game keeps.
/// </summary>
public sealed class PlayStatisticsData
{
    public List<StatisticsDay> dayStatList = new();

    /// <summary>The last day's entry; a new one dated now is added first when the last one is not of today.</summary>
    public StatisticsDay GetTodaysStats()
    {
        var now = Clock.Current.Now;
        var last = dayStatList.Count > 0 ? dayStatList[^1] : null;
        if (last is null || last.GetDateTime().Date != now.Date)
        {
            last = new StatisticsDay { date = now.ToBinary() };
            dayStatList.Add(last);
        }

        return last;
    }

    /// <summary>Completed (not quit) matches over all days.</summary>
    public int GetTotalMatchesCompleted() => dayStatList.Sum(d => d?.GetMatchesCompleted() ?? 0);

    /// <summary>Whole calendar days since the first entry's date; 0 without entries.</summary>
    public int GetDaysSinceFirstDay() =>
        dayStatList.Count == 0 || dayStatList[0] is null ? 0 : (Clock.Current.Now.Date - dayStatList[0].GetDateTime().Date).Days;
}
