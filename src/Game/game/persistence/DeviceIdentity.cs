using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Game.Game;

/// <summary>
/// This device's identifier, the player's name on the online leaderboard: made once from the
/// system's secure random source and kept in the preferences. Where the preferences live in a file,
/// the identifier is also mirrored to a file of its own beside it, so a preferences file that had
/// to be put aside does not cost the player their leaderboard row (and with it the score the
/// leaderboard gives back).
/// </summary>
public sealed class DeviceIdentity
{
    /// <summary>Where the identifier is kept in the preferences.</summary>
    public const string PreferencesKey = "deviceUniqueId";

    public const string FileName = "DeviceId";

    private const string LogName = "DataManager: the device identifier";

    private readonly IKeyValueStore store;
    private readonly string? filePath;
    private string? id;

    /// <param name="mirrorFolder">The folder of the mirror file; none keeps the identifier in the preferences only.</param>
    public DeviceIdentity(IKeyValueStore store, string? mirrorFolder)
    {
        this.store = store;
        filePath = string.IsNullOrEmpty(mirrorFolder) ? null : Path.Combine(mirrorFolder, FileName);
    }

    /// <summary>The identifier: the stored one, else the mirrored one, else a new one; kept in both places.</summary>
    public string Id => id ??= LoadOrCreate();

    /// <summary>
    /// Deletes every key of the preferences store but the ones that belong to the device rather than
    /// to the progress (this identifier and the leaderboard key): the online entries are keyed by them.
    /// </summary>
    public void ClearStoreKeepingDeviceKeys()
    {
        var kept = new[] { PreferencesKey, LeaderboardPlayerKey.PreferencesKey }
            .Select(key => (key, value: store.GetString(key)))
            .Where(pair => !string.IsNullOrEmpty(pair.value))
            .ToList();
        store.DeleteAll();
        foreach (var (key, value) in kept)
        {
            store.SetString(key, value);
        }

        store.Save();
    }

    private string LoadOrCreate()
    {
        var stored = store.GetString(PreferencesKey);
        var mirrored = ReadMirror();
        if (LeaderboardRules.IsValidPlayerName(stored))
        {
            if (mirrored != stored)
            {
                WriteMirror(stored);
            }

            return stored;
        }

        // A damaged identifier could never be posted under; a new one can.
        if (!string.IsNullOrEmpty(stored))
        {
            Log.Warning("DataManager: the stored device identifier is no usable leaderboard name (" + stored.Length + " characters); made a new one");
        }

        string made;
        if (LeaderboardRules.IsValidPlayerName(mirrored))
        {
            made = mirrored!;
            Log.Info("DataManager: the device identifier is taken from its file into the preferences");
        }
        else
        {
            made = Convert.ToHexString(SecureRandomBytes.Make(16)).ToLowerInvariant();
            WriteMirror(made);
        }

        store.SetString(PreferencesKey, made);
        store.Save();
        return made;
    }

    private string? ReadMirror()
    {
        if (filePath is null)
        {
            return null;
        }

        var text = KeptTextFile.Read(filePath, LogName);
        if (text is not null && !LeaderboardRules.IsValidPlayerName(text))
        {
            Log.Warning("DataManager: the device identifier file holds no usable identifier; it is written anew");
            return null;
        }

        return text;
    }

    private void WriteMirror(string value)
    {
        if (filePath is null)
        {
            return;
        }

        // Should it fail, the preferences still hold the identifier; only the second copy is missing.
        KeptTextFile.Write(filePath, value, LogName);
    }
}
