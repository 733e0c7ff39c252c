namespace OstrelVolley.Game.Game;

/// <summary>
/// The part of the preferences store the saved records need. The data manager hands in the
/// engine's store; tests use one in memory.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    /// <summary>The text under the key, or "" when there is none.</summary>
    string GetString(string key);

    void SetString(string key, string value);

    /// <summary>Stores text given as characters; a store that can keep them without a new string does.</summary>
    void SetString(string key, ReadOnlySpan<char> value) => SetString(key, value.ToString());

    /// <summary>Every key held, in no particular order.</summary>
    IEnumerable<string> Keys { get; }

    void DeleteKey(string key);

    /// <summary>Removes every key; lasting once <see cref="Save"/> runs.</summary>
    void DeleteAll();

    /// <summary>Writes every change made so far to lasting storage.</summary>
    void Save();

    /// <summary>The folder of the file the store is kept in; none for a store in memory.</summary>
    string? FolderPath => null;
}
