/*
 * Checks that saved records and the backup of unreadable text are still there when the preferences
 * file is opened again. Reopening builds a new store on the same path, so it sees only what
 * reached the file. The constructor redirects the global log to a capturing sink, and Dispose puts
 * a console sink back and deletes the temporary directory.
 */
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.Game;

public sealed class PreferencesKeyValueStoreTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("prefs-records-");
    private readonly CapturingLogSink log = new();

    public PreferencesKeyValueStoreTests() => Log.SetSinks(log);

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        root.Delete(recursive: true);
    }

    [Fact]
    public void RecordsAndTheBackupOfUnreadableTextSurviveReopeningTheFile()
    {
        var path = Path.Combine(root.FullName, "prefs.dat");
        var store = new PreferencesKeyValueStore(PreferencesStore.OpenFile(path));
        var data = new SaveData { score = 40, Coins = 3f };
        XMLManager.SaveToPlayerPrefs(store, data, "saveData");
        store.SetString("analyticsData", "<AnalyticsData><fromTheFuture /></AnalyticsData>");

        var reopened = new PreferencesKeyValueStore(PreferencesStore.OpenFile(path));
        Assert.Equal(40, StoredRecordLoader.LoadData(reopened, "saveData", new SaveData()).score);
        // SetString alone does not reach the file, whereas SaveToPlayerPrefs did so for the save
        // record.
        Assert.False(reopened.HasKey("analyticsData"));

        store.Save();
        reopened = new PreferencesKeyValueStore(PreferencesStore.OpenFile(path));
        StoredRecordLoader.LoadData(reopened, "analyticsData", new AnalyticsData());
        // Opened without another Save call, so the backup and the default record must have been
        // written to the file by LoadData itself.
        var afterReset = new PreferencesKeyValueStore(PreferencesStore.OpenFile(path));

        Assert.Equal("<AnalyticsData><fromTheFuture /></AnalyticsData>", afterReset.GetString("analyticsData.unreadable"));
        Assert.True(XMLManager.LoadFromPlayerPrefs<AnalyticsData>(afterReset, "analyticsData", out var analytics));
        Assert.Equal(-1, analytics.firsLaunchDate);
        Assert.Equal(new[] { "There was a missmatch issue deserializing: analyticsData. Setting to default value" }, log.Texts(LogLevel.Warning));
    }
}
