using System.Xml;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Loads a record kept under a key of the preferences store, falling back to a default when it
/// is missing or cannot be read. Unreadable text (say from a newer version that added an element)
/// is first copied to a backup key, so falling back never destroys the player's progress.
/// </summary>
public static class StoredRecordLoader
{
    public const string UnreadableSuffix = ".unreadable";

    public static string BackupKeyFor(string key) => key + UnreadableSuffix;

    /// <summary>
    /// The stored record, or <paramref name="defaultData"/> (stored at once) when there is no
    /// record, it cannot be read cleanly, or <paramref name="forceInit"/> asks for a reset.
    /// </summary>
    public static T LoadData<T>(IKeyValueStore store, string key, T defaultData, bool forceInit = false)
        where T : class
    {
        var hasKey = store.HasKey(key);
        Log.Info((hasKey ? "DataManager, LoadData. Has prefs key: " : "DataManager, LoadData. NO prefs key: ") + key);

        if (hasKey && !forceInit)
        {
            try
            {
                if (XMLManager.LoadFromPlayerPrefs<T>(store, key, out var loaded))
                {
                    return loaded;
                }

                Log.Warning("There was a missmatch issue deserializing: " + key + ". Setting to default value");
            }
            catch (Exception e) when (e is InvalidOperationException or XmlException)
            {
                Log.Warning("There was an exception deserializing: " + key + ". Setting to default value");
            }

            KeepUnreadableText(store, key);
            XMLManager.SaveToPlayerPrefs(store, defaultData, key);
            return defaultData;
        }

        Log.Info("No saved data found with key: " + key + ". Setting to default");
        XMLManager.SaveToPlayerPrefs(store, defaultData, key);
        return defaultData;
    }

    // Written before the default replaces the text; the save of the default flushes both together.
    private static void KeepUnreadableText(IKeyValueStore store, string key)
    {
        var text = store.GetString(key);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var backupKey = BackupKeyFor(key);
        store.SetString(backupKey, text);
        Log.Info("Kept the unreadable stored text of " + key + " under key: " + backupKey);
    }
}
