using OstrelVolley.Engine.Timing;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The local play statistics, stored as XML under "analyticsData". The member order is the
/// element order of the stored document.
/// </summary>
public sealed class AnalyticsData
{
    // The name is the stored element's; it cannot be corrected without losing old records.
    public long firsLaunchDate = -1;

    public float totalPlayTime;
    public int totalSessions;
    public int totalMatchesStarted;
    public int totalMatchesQuit;
    public int totalMatchesWon;
    public int totalMatchesLost;
    public int totalMatchesCompleted;
    public AnalyticsDayData currentDayData = new();

    public void SetFirstLaunchDate(DateTime currentDate) => firsLaunchDate = currentDate.ToBinary();

    public bool IsFirstLaunchDateSet() => firsLaunchDate != -1;

    /// <summary>Whether the stored first-launch date is set and is a date at all (a damaged record may hold any number).</summary>
    public bool IsFirstLaunchDateReadable() => IsFirstLaunchDateSet() && AnalyticsDayData.TryReadDate(firsLaunchDate, out _);

    /// <summary>The first launch in local time; now when it is not set or cannot be read.</summary>
    public DateTime GetFirstLaunchDateTime() =>
        IsFirstLaunchDateSet() && AnalyticsDayData.TryReadDate(firsLaunchDate, out var date) ? date : Clock.Current.Now;

    /// <summary>Whole calendar days from the first launch's local date to today's; 0 on the first day.</summary>
    public int GetDaysSinceFirstLaunch() => (Clock.Current.Now.Date - GetFirstLaunchDateTime().Date).Days;

    public void IncreaseSessionCount()
    {
        totalSessions++;
        GetTodaysDayData().sessions++;
    }

    public void IncreaseMatchesStarted()
    {
        totalMatchesStarted++;
        GetTodaysDayData().matchesStarted++;
    }

    public void AddMatchData(int level, float startTime, float endTime, int side1Score, int side2Score, AnalyticsMatchData.Results result) =>
        AddMatchData(new AnalyticsMatchData
        {
            level = level,
            startTime = startTime,
            endTime = endTime,
            side1Score = side1Score,
            side2Score = side2Score,
            result = result,
        });

    /// <summary>Books a match into today's list and the totals.</summary>
    public void AddMatchData(AnalyticsMatchData matchData)
    {
        var today = GetTodaysDayData();
        (today.matchDataList ??= new List<AnalyticsMatchData>()).Add(matchData);
        totalPlayTime += matchData.PlayTime;
        switch (matchData.result)
        {
            case AnalyticsMatchData.Results.LOSE:
                totalMatchesLost++;
                totalMatchesCompleted++;
                break;
            case AnalyticsMatchData.Results.WIN:
                totalMatchesWon++;
                totalMatchesCompleted++;
                break;
            case AnalyticsMatchData.Results.QUIT:
                totalMatchesQuit++;
                break;
        }
    }

    /// <summary>
    /// Today's record. A record of another day is replaced by a fresh one dated now, so the first
    /// count of a new day starts it; the old day's counts live on only in the totals.
    /// </summary>
    public AnalyticsDayData GetTodaysDayData()
    {
        if (!CheckIfDayDataIsFresh())
        {
            currentDayData = new AnalyticsDayData();
            currentDayData.SetDate(Clock.Current.Now);
        }

        return currentDayData;
    }

    /// <summary>Whether the day record exists and is dated today (local calendar date).</summary>
    public bool CheckIfDayDataIsFresh() =>
        currentDayData is not null
        && AnalyticsDayData.TryReadDate(currentDayData.date, out var date)
        && date.Date == Clock.Current.Now.Date;
}
