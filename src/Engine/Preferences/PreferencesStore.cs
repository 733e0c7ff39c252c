using System.Buffers;
using System.Text.Json;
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

    /// <summary>Largest preferences file read; anything larger is no file this game wrote.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    // False when the file could be neither read nor kept aside: never overwrite what we could not keep.
    private bool canWrite = true;

    private bool dirty;

    // Kept from one save to the next: the file's bytes, its writer and the keys in file order.
    private readonly ArrayBufferWriter<byte> fileBuffer = new(4096);
    private readonly List<string> sortedKeys = new();
    private Utf8JsonWriter? fileWriter;

    /// <summary>An empty store that lives in memory only (tests, tools).</summary>
    public PreferencesStore()
    {
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    private PreferencesStore(string path, bool saveOnEverySet, Func<string, FileReadResult> read)
    {
        FilePath = Path.GetFullPath(path);
        SaveOnEverySet = saveOnEverySet;
        RemoveStrayTempFile();
        values = Load(read);
    }

    /// <summary>The backing file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>When set, every change (set or delete) is saved at once.</summary>
    public bool SaveOnEverySet { get; set; }

    /// <summary>Whether there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>How opening the file went; the game tells the player when it was anything but clean.</summary>
    public PreferencesLoadOutcome LoadOutcome { get; private set; }

    /// <summary>Why the file (or some of its entries) could not be read; empty after a clean load.</summary>
    public string LoadProblem { get; private set; } = string.Empty;

    /// <summary>Where the unreadable file (or a copy of it) was kept, if anywhere.</summary>
    public string? KeptCopyPath { get; private set; }

    /// <summary>False when the file found at start must not be overwritten: saves then keep changes in memory only.</summary>
    public bool CanSave => canWrite;

    /// <summary>Why the last save failed, in words for the player; null once a save went through.</summary>
    public string? LastSaveError { get; private set; }

    /// <summary>Raised with the reason whenever a save fails; the changes stay pending for the next save.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>Raised when a save goes through after one had failed.</summary>
    public event Action? SaveRecovered;

    /// <summary>Called between writing the temporary file and renaming it; lets tests stage a crash there.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public static PreferencesStore InMemory() => new();

    /// <summary>
    /// Opens the store kept at path. A missing file is an empty store; a file that cannot be read
    /// is moved aside (never deleted) with a warning, and the store starts empty.
    /// </summary>
    public static PreferencesStore OpenFile(string path, bool saveOnEverySet = false) =>
        OpenFile(path, saveOnEverySet, static file => BoundedFileReader.Read(file, MaxFileBytes));

    /// <summary>Opens the store with another reader; tests stand in for failures a test cannot stage on disk.</summary>
    internal static PreferencesStore OpenFile(string path, bool saveOnEverySet, Func<string, FileReadResult> read)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new PreferencesStore(path, saveOnEverySet, read);
    }

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var value) ? value.Text : defaultValue;

    public void SetString(string key, string value) => Set(key, PreferenceValue.FromString(value ?? string.Empty));

    /// <summary>
    /// Stores text given as characters. Setting a key this way again reuses its characters'
    /// buffer, so a record saved over and over makes no new string; one is made when it is read.
    /// </summary>
    public void SetString(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Kind == PreferenceKind.String)
        {
            if (old.Chars.SequenceEqual(value))
            {
                return;
            }

            if (old.Buffer is { } buffer && buffer.TryReplace(value))
            {
                Changed();
                return;
            }
        }

        values[key] = PreferenceValue.FromText(new StoredText(value));
        Changed();
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var value) ? value.Int : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.FromInt(value));

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var value) ? value.Float : defaultValue;

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.FromFloat(value));

    /// <summary>Every key held, in no particular order.</summary>
    public IEnumerable<string> Keys => values.Keys;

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
            PreferencesFile.Write(values, sortedKeys, fileBuffer, ref fileWriter);
            AtomicFileWriter.Write(FilePath, fileBuffer.WrittenSpan, BeforeReplace);
        }
        catch (AtomicWriteException e)
        {
            Log.Error($"Could not save preferences to \"{FilePath}\": {e.Reason}");
            LastSaveError = e.DiskFull ? "the disk is full"
                : e.NotWritable ? "the data folder may not be written"
                : "the data folder could not be written";
            SaveFailed?.Invoke(LastSaveError);
            return false;
        }

        dirty = false;
        if (LastSaveError is not null)
        {
            LastSaveError = null;
            Log.Info($"Preferences saved to \"{FilePath}\" again");
            SaveRecovered?.Invoke();
        }

        return true;
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.SameAs(value))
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

    private Dictionary<string, PreferenceValue> Load(Func<string, FileReadResult> read)
    {
        var path = FilePath!;
        var file = read(path);
        switch (file.Status)
        {
            case FileReadStatus.Read:
                break;
            case FileReadStatus.Missing:
                return Empty();
            case FileReadStatus.NotAFile or FileReadStatus.Denied:
                // Neither read nor moved: what is there may be the player's, and we cannot tell.
                LeaveUntouched(file.Status == FileReadStatus.Denied ? PreferencesLoadOutcome.NotPermitted : PreferencesLoadOutcome.NotAFile, file.Problem);
                return Empty();
            default:
                MoveAside(path, file.Problem);
                return Empty();
        }

        var dropped = new List<string>();
        Dictionary<string, PreferenceValue> loaded;
        try
        {
            loaded = PreferencesFile.Read(file.Bytes, dropped);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            MoveAside(path, e.Message);
            return Empty();
        }

        if (dropped.Count > 0)
        {
            KeepCopyOfDamagedFile(path, dropped);
        }

        return loaded;
    }

    private static Dictionary<string, PreferenceValue> Empty() => new(StringComparer.Ordinal);

    private void LeaveUntouched(PreferencesLoadOutcome outcome, string reason)
    {
        canWrite = false;
        LoadOutcome = outcome;
        LoadProblem = reason;
        Log.Error($"Preferences file \"{FilePath}\" cannot be read ({reason}); starting with default preferences, "
            + "leaving it untouched and saving nothing over it");
    }

    /// <summary>Keeps an unreadable file under a new name; when even that fails, it is left untouched and never overwritten.</summary>
    private void MoveAside(string path, string reason)
    {
        var asidePath = FreeAsidePath(path);
        try
        {
            File.Move(path, asidePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LeaveUntouched(PreferencesLoadOutcome.NotMovable, $"{reason}; moving it aside failed: {e.Message}");
            return;
        }

        LoadOutcome = PreferencesLoadOutcome.MovedAside;
        LoadProblem = reason;
        KeptCopyPath = asidePath;
        Log.Warning($"Preferences file \"{path}\" could not be read ({reason}); moved it to \"{asidePath}\" and started with empty preferences");
    }

    /// <summary>Some entries were dropped: the file as it was is copied aside before a save can replace it.</summary>
    private void KeepCopyOfDamagedFile(string path, List<string> dropped)
    {
        foreach (var reason in dropped)
        {
            Log.Warning($"Preferences file \"{path}\": dropped an entry that cannot be read: {reason}");
        }

        LoadOutcome = PreferencesLoadOutcome.EntriesDropped;
        LoadProblem = string.Join("; ", dropped);
        var asidePath = FreeAsidePath(path);
        if (SameAsNewestCopy(path, asidePath) is { } kept)
        {
            // Started again before any save replaced the file: the copy kept last time is this file.
            KeptCopyPath = kept;
            return;
        }

        try
        {
            File.Copy(path, asidePath);
            KeptCopyPath = asidePath;
            Log.Warning($"Kept the preferences file as it was in \"{asidePath}\"; the {dropped.Count} unreadable entr{(dropped.Count == 1 ? "y is" : "ies are")} in it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LeaveUntouched(PreferencesLoadOutcome.NotMovable, $"entries could not be read and no copy could be kept ({e.Message})");
        }
    }

    private static string? SameAsNewestCopy(string path, string freeAsidePath)
    {
        var number = int.Parse(freeAsidePath.AsSpan((path + CorruptSuffix).Length), System.Globalization.CultureInfo.InvariantCulture);
        if (number < 2)
        {
            return null;
        }

        var newest = path + CorruptSuffix + (number - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            var file = new FileInfo(path);
            var copy = new FileInfo(newest);
            return copy.Exists && copy.Length == file.Length && File.ReadAllBytes(newest).AsSpan().SequenceEqual(File.ReadAllBytes(path)) ? newest : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string FreeAsidePath(string path)
    {
        string asidePath;
        var n = 1;
        do
        {
            asidePath = path + CorruptSuffix + n;
            n++;
        }
        while (File.Exists(asidePath) || Directory.Exists(asidePath) || new FileInfo(asidePath).LinkTarget is not null);

        return asidePath;
    }
}
