using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The ball settings the data manager holds, under the preferences key "BallSettings": loaded on
/// creation with the designer asset's settings as default (once stored, the stored ones take
/// precedence), repaired where no flight could use them, saved and reset to the asset's.
/// </summary>
public sealed class BallSettingsStore
{
    private readonly DataManager data;
    private readonly IKeyValueStore store;

    public BallSettingsStore(DataManager data, IKeyValueStore store)
    {
        this.data = data;
        this.store = store;
    }

    /// <summary>
    /// Loads the stored settings (or stores the asset's). A record repaired from the asset is stored
    /// at once, so the repair is made and reported only once.
    /// </summary>
    public void Load()
    {
        var defaults = DefaultCopy();
        data.ballSettings = StoredRecordLoader.LoadData(store, DataManager.ballSettingsKey, DefaultCopy());
        if (BallSettingsRanges.Apply(data.ballSettings, defaults) > 0)
        {
            Save();
        }
    }

    public void Save() => XMLManager.SaveToPlayerPrefs(store, data.ballSettings, DataManager.ballSettingsKey);

    /// <summary>Back to the asset's settings, stored.</summary>
    public void Reset() => data.ballSettings = StoredRecordLoader.LoadData(store, DataManager.ballSettingsKey, DefaultCopy(), forceInit: true);

    // A copy, so that run-time changes to the ball settings never reach the asset a reset returns to.
    private BallSettings DefaultCopy()
    {
        var asset = data.defaultBallSettings?.settings;
        if (asset is null)
        {
            return new BallSettings();
        }

        return XMLManager.TryCopy(asset, out var copy) ? copy : new BallSettings();
    }
}
