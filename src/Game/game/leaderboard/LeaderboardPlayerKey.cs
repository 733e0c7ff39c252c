using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Game.Game;

/// <summary>
/// This device's secret for its entries on the leaderboard web service, made once from the
/// system's secure random source. It is kept with the preferences (so it is saved and kept aside
/// with them; a progress reset keeps it, as the device's claim on its name outlives a reset) and
/// mirrored to a file of its own, so that losing either one never makes a new key, which the
/// service would refuse for every name this device holds. The service keeps only its hash.
/// </summary>
public static class LeaderboardPlayerKey
{
    public const string FileName = "LeaderboardKey";

    /// <summary>Where the key is kept in the preferences.</summary>
    public const string PreferencesKey = "leaderboardPlayerKey";

    private const int KeyBytes = 32;

    private const string LogName = "Leaderboard: the player key";

    /// <summary>
    /// The stored key: the one in the preferences, else the one in the file (taken into the
    /// preferences), else a new one stored in both. A key that cannot be stored lasts for this run.
    /// </summary>
    public static string LoadOrCreate(IKeyValueStore? preferences, string folder)
    {
        var path = Path.Combine(folder, FileName);
        var inPreferences = preferences?.GetString(PreferencesKey).Trim();
        var inFile = ReadFile(path);

        string key;
        if (IsWellFormed(inPreferences))
        {
            key = inPreferences!;
        }
        else if (IsWellFormed(inFile))
        {
            key = inFile!;
            Log.Info("Leaderboard: the player key is taken from its file into the preferences");
        }
        else
        {
            key = Convert.ToHexString(SecureRandomBytes.Make(KeyBytes)).ToLowerInvariant();
        }

        if (preferences is not null && inPreferences != key)
        {
            preferences.SetString(PreferencesKey, key);
            preferences.Save();
        }

        // A different well-formed key in the file is left alone: it may still own older entries.
        if (!IsWellFormed(inFile))
        {
            KeptTextFile.Write(path, key, LogName);
        }
        else if (inFile != key)
        {
            Log.Warning("Leaderboard: the key file holds another key than the preferences; the preferences' key is used");
        }

        return key;
    }

    public static bool IsWellFormed(string? key) =>
        key is { Length: KeyBytes * 2 } && key.All(char.IsAsciiHexDigitLower);

    private static string? ReadFile(string path) => KeptTextFile.Read(path, LogName);
}
