/*
 * Keeps key-value pairs in a dictionary and copies them to Flushed on Save, so a test can tell
 * values that were only set from values that were also saved.
 */
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.Game;

/// <summary>A preferences store in memory that remembers what was flushed.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, string> values = new();

    public Dictionary<string, string> Flushed { get; } = new();

    public int SaveCount { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key) => values.TryGetValue(key, out var value) ? value : "";

    public void SetString(string key, string value) => values[key] = value;

    public IEnumerable<string> Keys => values.Keys;

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    public void Save()
    {
        SaveCount++;
        // Without this, keys deleted since the last save would stay in Flushed.
        Flushed.Clear();
        foreach (var pair in values)
        {
            Flushed[pair.Key] = pair.Value;
        }
    }
}
