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
}
