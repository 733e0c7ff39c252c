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
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever a damaged text throws, the text is kept and play goes on with the default.
                Log.Warning("There was an exception deserializing: " + key + ". Setting to default value");
                Log.Info("Reading " + key + " failed with " + e.GetType().Name + ": " + e.Message);
            }

            KeepUnreadableText(store, key);
            XMLManager.SaveToPlayerPrefs(store, defaultData, key);
            return defaultData;
        }

        Log.Info("No saved data found with key: " + key + ". Setting to default");
        XMLManager.SaveToPlayerPrefs(store, defaultData, key);
        return defaultData;
    }

    /// <summary>How many kept copies of unreadable text one key keeps; older ones go first.</summary>
    public const int KeptCopies = 3;

    /// <summary>
    /// The keys of the kept copies, oldest first: the first copy under <see cref="BackupKeyFor"/>,
    /// later ones under it with ".2", ".3" and so on.
    /// </summary>
    public static List<string> BackupKeysOf(IKeyValueStore store, string key)
    {
        var copies = new List<(int Number, string Key)>();
        var first = BackupKeyFor(key);
        foreach (var stored in store.Keys)
        {
            if (CopyNumber(stored, first) is int number)
            {
                copies.Add((number, stored));
            }
        }

        copies.Sort((a, b) => a.Number.CompareTo(b.Number));
        return copies.ConvertAll(copy => copy.Key);
    }

    // Written before the default replaces the text; the save of the default flushes both together.
    // A new copy never overwrites an older one: it takes the next number, and only copies beyond
    // the newest few are let go.
    private static void KeepUnreadableText(IKeyValueStore store, string key)
    {
        var text = store.GetString(key);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var first = BackupKeyFor(key);
        var copies = BackupKeysOf(store, key);
        if (copies.Count > 0 && store.GetString(copies[^1]) == text)
        {
            return;
        }

        var next = copies.Count == 0 ? 1 : CopyNumber(copies[^1], first)!.Value + 1;
        var backupKey = next == 1 ? first : first + "." + next.ToString(System.Globalization.CultureInfo.InvariantCulture);
        store.SetString(backupKey, text);
        copies.Add(backupKey);
        Log.Info("Kept the unreadable stored text of " + key + " under key: " + backupKey);

        for (var i = 0; i < copies.Count - KeptCopies; i++)
        {
            store.DeleteKey(copies[i]);
            Log.Info("Let go of the oldest kept copy " + copies[i] + "; the newest " + KeptCopies + " are kept");
        }
    }

    private static int? CopyNumber(string stored, string first)
    {
        if (stored == first)
        {
            return 1;
        }

        if (stored.Length > first.Length + 1 && stored.StartsWith(first, StringComparison.Ordinal) && stored[first.Length] == '.'
            && int.TryParse(stored.AsSpan(first.Length + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number)
            && number >= 2)
        {
            return number;
        }

        return null;
    }
}
