using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Preferences;

/// <summary>
/// The game's preferences, reached statically. The host points <see cref="Current"/> at the
/// file-backed store at start; until then (and in tests) it is an in-memory store. Each world
/// has its own.
/// </summary>
public static class Preferences
{
    public static PreferencesStore Current
    {
        get => World.Current.Service<PreferencesSlot>().Store;
        set => World.Current.Service<PreferencesSlot>().Store = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static PreferencesStore current => Current;

    public static string GetString(string key, string defaultValue = "") => current.GetString(key, defaultValue);

    public static void SetString(string key, string value) => current.SetString(key, value);

    public static int GetInt(string key, int defaultValue = 0) => current.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => current.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => current.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => current.SetFloat(key, value);

    public static bool HasKey(string key) => current.HasKey(key);

    public static void DeleteKey(string key) => current.DeleteKey(key);

    public static void DeleteAll() => current.DeleteAll();

    public static bool Save() => current.Save();

    private sealed class PreferencesSlot
    {
        public PreferencesStore Store { get; set; } = new();
    }
}
