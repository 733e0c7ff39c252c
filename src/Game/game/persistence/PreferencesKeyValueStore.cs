using OstrelVolley.Engine.Preferences;

namespace OstrelVolley.Game.Game;

/// <summary>The engine's preferences store seen as the key-value store the saved records use.</summary>
public sealed class PreferencesKeyValueStore : IKeyValueStore
{
    private readonly PreferencesStore store;

    public PreferencesKeyValueStore(PreferencesStore store) => this.store = store;

    public bool HasKey(string key) => store.HasKey(key);

    public string GetString(string key) => store.GetString(key);

    public void SetString(string key, string value) => store.SetString(key, value);

    public void SetString(string key, ReadOnlySpan<char> value) => store.SetString(key, value);

    public IEnumerable<string> Keys => store.Keys;

    public void DeleteKey(string key) => store.DeleteKey(key);

    public void DeleteAll() => store.DeleteAll();

    public string? FolderPath => store.FilePath is { } path ? Path.GetDirectoryName(Path.GetFullPath(path)) : null;

    // Write failures are reported by the engine store itself; the records do not retry.
    public void Save() => store.Save();
}
