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

    /// <summary>Room in today's list for the match just started, so booking it at its end does not grow the list then.</summary>
    public void MakeRoomForAMatch()
    {
        var list = Record.GetTodaysDayData().matchDataList;
        list?.EnsureCapacity(list.Count + 1);
    }

    /// <summary>Books the match's record itself, which the statistics keep from then on: the caller changes it no more.</summary>
    public void BookEntry(AnalyticsMatchData entry)
    {
        Record.AddMatchData(entry);
        Save();
    }
}
