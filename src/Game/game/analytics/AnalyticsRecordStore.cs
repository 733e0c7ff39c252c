using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The local play statistics the data manager holds, under the preferences key "analyticsData":
/// loaded on creation, and changed only through the counts below, each stored as soon as it is made.
/// </summary>
public sealed class AnalyticsRecordStore
{
    private readonly DataManager data;
    private readonly IKeyValueStore store;

    public AnalyticsRecordStore(DataManager data, IKeyValueStore store)
    {
        this.data = data;
        this.store = store;
    }

    public AnalyticsData Record => data.analyticsData;

    public void Load() => data.analyticsData = StoredRecordLoader.LoadData(store, DataManager.analyticsDataKey, new AnalyticsData());

    public void Save() => XMLManager.SaveToPlayerPrefs(store, data.analyticsData, DataManager.analyticsDataKey);

    /// <summary>A fresh record, stored.</summary>
    public void Reset() => data.analyticsData = StoredRecordLoader.LoadData(store, DataManager.analyticsDataKey, new AnalyticsData(), forceInit: true);

    /// <summary>Counts a game start; the first one (or one after an unreadable first launch date) dates the first launch.</summary>
    public void CountSession(DateTime now)
    {
        var record = Record;
        if (!record.IsFirstLaunchDateReadable())
        {
            if (record.IsFirstLaunchDateSet())
            {
                Log.Warning("AnalyticsManager: the stored first launch date is not a date; counting from today");
            }

            record.SetFirstLaunchDate(now);
        }

        record.IncreaseSessionCount();
        Save();
    }

    public void CountMatchStarted()
    {
        Record.IncreaseMatchesStarted();
        Save();
    }

    /// <summary>Books a copy of the match, so booking the same match again with another result never rewrites this entry.</summary>
    public void BookMatch(AnalyticsMatchData match)
    {
        Record.AddMatchData(match.level, match.startTime, match.endTime, match.side1Score, match.side2Score, match.result);
        Save();
    }
}
