using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Storage;

namespace OstrelVolley.Engine.Preferences;

/// <summary>
/// Key-value store of string, int and float preferences. Either in memory only or backed by a
/// file that is replaced through <see cref="AtomicFileWriter"/> on <see cref="Save"/>, so a crash
/// at any moment leaves the old or the new file whole. Values are typed: reading a key as another type
/// answers the default.
/// </summary>
public sealed class PreferencesStore
{
    private const string CorruptSuffix = ".corrupt-";

    private readonly Dictionary<string, PreferenceValue> values;

    // False when the file could be neither read nor moved aside: never overwrite what we could not keep.
    private readonly bool canWrite = true;

    private bool dirty;

    /// <summary>An empty store that lives in memory only (tests, tools).</summary>
    public PreferencesStore()
    {
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    private PreferencesStore(string path, bool saveOnEverySet)
    {
        FilePath = Path.GetFullPath(path);
        SaveOnEverySet = saveOnEverySet;
        RemoveStrayTempFile();
        values = Load(out canWrite);
    }

    /// <summary>The backing file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>When set, every change (set or delete) is saved at once.</summary>
    public bool SaveOnEverySet { get; set; }

    /// <summary>Whether there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>Called between writing the temporary file and renaming it; lets tests stage a crash there.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public static PreferencesStore InMemory() => new();

    /// <summary>
    /// Opens the store kept at path. A missing file is an empty store; a file that cannot be read
    /// is moved aside (never deleted) with a warning, and the store starts empty.
    /// </summary>
    public static PreferencesStore OpenFile(string path, bool saveOnEverySet = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new PreferencesStore(path, saveOnEverySet);
    }

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var value) ? value.Text : defaultValue;

    public void SetString(string key, string value) => Set(key, PreferenceValue.FromString(value ?? string.Empty));

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var value) ? value.Int : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.FromInt(value));

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var value) ? value.Float : defaultValue;

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.FromFloat(value));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
        {
            Changed();
        }
    }

    public void DeleteAll()
    {
        if (values.Count == 0)
        {
            return;
        }

        values.Clear();
        Changed();
    }

    /// <summary>
    /// Writes the store to its file if anything changed. Answers false (and logs an error) when the
    /// write failed; the old file is then untouched and the changes stay pending.
    /// </summary>
    public bool Save()
    {
        if (FilePath == null)
        {
            dirty = false;
            return true;
        }

        if (!dirty)
        {
            return true;
        }

        if (!canWrite)
        {
            return false;
        }

        try
        {
            AtomicFileWriter.Write(FilePath, PreferencesFile.Write(values), BeforeReplace);
            dirty = false;
            return true;
        }
        catch (AtomicWriteException e)
        {
            Log.Error($"Could not save preferences to \"{FilePath}\": {e.Reason}");
            return false;
        }
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        values[key] = value;
        Changed();
    }

    private void Changed()
    {
        dirty = true;
        if (SaveOnEverySet)
        {
            Save();
        }
    }

    /// <summary>A temporary file left by a save that never reached its rename; the real file is whole without it.</summary>
    private void RemoveStrayTempFile()
    {
        if (AtomicFileWriter.RemoveUnfinishedWrite(FilePath!))
        {
            Log.Info($"Removed unfinished preferences save \"{AtomicFileWriter.TemporaryPathFor(FilePath!)}\"");
        }
    }

    private Dictionary<string, PreferenceValue> Load(out bool writable)
    {
        writable = true;
        var path = FilePath!;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = MoveAside(path, e.Message);
            return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        }

        try
        {
            return PreferencesFile.Read(bytes);
        }
        catch (FormatException e)
        {
            writable = MoveAside(path, e.Message);
            return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        }
    }

    /// <summary>Keeps an unreadable file under a new name; false if even that failed.</summary>
    private static bool MoveAside(string path, string reason)
    {
        string asidePath;
        var n = 1;
        do
        {
            asidePath = path + CorruptSuffix + n;
            n++;
        }
        while (File.Exists(asidePath) || Directory.Exists(asidePath));

        try
        {
            File.Move(path, asidePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file \"{path}\" could not be read ({reason}) nor moved aside ({e.Message}); "
                + "using empty preferences and leaving the file untouched, changes will not be saved");
            return false;
        }

        Log.Warning($"Preferences file \"{path}\" could not be read ({reason}); moved it to \"{asidePath}\" and started with empty preferences");
        return true;
    }
}
