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

    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Current.SetString(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);

    public static bool HasKey(string key) => Current.HasKey(key);

    public static void DeleteKey(string key) => Current.DeleteKey(key);

    public static void DeleteAll() => Current.DeleteAll();

    public static bool Save() => Current.Save();

    private sealed class PreferencesSlot
    {
        public PreferencesStore Store { get; set; } = new();
    }
}
