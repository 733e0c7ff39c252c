using System.Globalization;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Storage;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The replays kept in the player's data folder: the last <see cref="RecentCount"/> matches
/// ("replay-000001.ovr" counting up) and the best won match of each level
/// ("best-level-3.ovr": the widest winning margin, then the shortest). Every write replaces a
/// file whole; a file that cannot be read is skipped with a warning.
/// </summary>
public sealed class ReplayLibrary
{
    public const int RecentCount = 20;

    public const string Extension = ".ovr";

    private const string RecentPrefix = "replay-";
    private const string BestPrefix = "best-level-";

    private readonly Lock gate = new();
    private readonly ReplayWriteQueue writing;
    private int reserved;
    private int nextSequence;
    private string? nextPath;

    public ReplayLibrary(string folder)
    {
        Folder = folder;
        writing = new ReplayWriteQueue(WriteNow);
        writing.Enqueue(null, null);
    }

    public string Folder { get; }

    public static string BestFileName(int levelIndex) => BestPrefix + levelIndex.ToString(CultureInfo.InvariantCulture) + Extension;

    /// <summary>True when the first replay is a better win of its level than the second.</summary>
    public static bool IsBetter(Replay candidate, Replay? best)
    {
        if (!candidate.Outcome.Won)
        {
            return false;
        }

        if (best is null || !best.Outcome.Won)
        {
            return true;
        }

        var margin = candidate.Outcome.Side1Score - candidate.Outcome.Side2Score;
        var bestMargin = best.Outcome.Side1Score - best.Outcome.Side2Score;
        return margin != bestMargin ? margin > bestMargin : candidate.Seconds < best.Seconds;
    }

    /// <summary>
    /// Keeps a finished replay without holding up the frame: the file's name is chosen now and
    /// answered, the encoding and the writing (flushed to disk) happen on a worker, one write
    /// after another. The worker also finds the next free name, so the next match's end makes
    /// nothing new on the game's thread.
    /// </summary>
    public string? KeepInBackground(Replay replay)
    {
        string path;
        lock (gate)
        {
            if (nextPath is not null && nextSequence > reserved)
            {
                reserved = nextSequence;
                path = nextPath;
            }
            else
            {
                reserved = Math.Max(reserved, LastSequence()) + 1;
                path = RecentPath(reserved);
            }

            nextPath = null;
            writing.Enqueue(replay, path);
        }

        return path;
    }

    /// <summary>Waits for the replays still being written (tests, and before the game's world is put away).</summary>
    public void Flush() => writing.Flush();

    /// <summary>Keeps a finished replay; answers its file, or none when it could not be written (logged).</summary>
    public string? Keep(Replay replay)
    {
        Flush();
        if (Encode(replay) is not { } bytes)
        {
            return null;
        }

        string path;
        lock (gate)
        {
            reserved = Math.Max(reserved, LastSequence()) + 1;
            path = RecentPath(reserved);
        }

        return Store(replay, path, bytes) ? path : null;
    }

    private static byte[]? Encode(Replay replay)
    {
        try
        {
            return ReplayCodec.Write(replay);
        }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            Log.Error("The replay could not be encoded: " + e.Message);
            return null;
        }
    }

    /// <summary>On the worker: encodes and writes a replay kept in the background, then finds the next name.</summary>
    private void WriteNow(Replay? replay, string? path)
    {
        if (replay is not null && path is not null && Encode(replay) is { } bytes)
        {
            Store(replay, path, bytes);
        }

        FindNextPath();
    }

    /// <summary>The name the next replay is to take, found on the worker.</summary>
    private void FindNextPath()
    {
        int last;
        try
        {
            last = LastSequence();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next keep looks for itself and says why it cannot write.
            return;
        }

        lock (gate)
        {
            var sequence = Math.Max(reserved, last) + 1;
            nextSequence = sequence;
            nextPath = RecentPath(sequence);
        }
    }

    private string RecentPath(int sequence) => Path.Combine(Folder, RecentPrefix + sequence.ToString("D6", CultureInfo.InvariantCulture) + Extension);

    private bool Store(Replay replay, string path, byte[] bytes)
    {
        if (!TryWrite(path, bytes))
        {
            return false;
        }

        if (replay.Outcome.Won)
        {
            var bestPath = Path.Combine(Folder, BestFileName(replay.LevelIndex));
            if (IsBetter(replay, Load(bestPath)))
            {
                TryWrite(bestPath, bytes);
            }
        }

        Prune();
        return true;
    }

    /// <summary>The kept recent replays, newest first, as file paths.</summary>
    public IReadOnlyList<string> RecentFiles()
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }

        return Directory.GetFiles(Folder, RecentPrefix + "*" + Extension)
            .Select(p => (Path: p, Sequence: SequenceOf(p)))
            .Where(p => p.Sequence > 0)
            .OrderByDescending(p => p.Sequence)
            .Select(p => p.Path)
            .ToList();
    }

    /// <summary>The best replay of a level, when one is kept and readable.</summary>
    public Replay? Best(int levelIndex) => Load(Path.Combine(Folder, BestFileName(levelIndex)));

    public string BestPath(int levelIndex) => Path.Combine(Folder, BestFileName(levelIndex));

    /// <summary>Reads one replay file; a missing file is none, a damaged one is none and a warning.</summary>
    public static Replay? Load(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > ReplayCodec.MaxFileBytes)
            {
                Log.Warning("Replay " + Path.GetFileName(path) + " is skipped: it is larger than any replay");
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Replay " + Path.GetFileName(path) + " is skipped: it cannot be read (" + e.Message + ")");
            return null;
        }

        var result = ReplayCodec.Read(bytes);
        if (!result.Ok)
        {
            Log.Warning("Replay " + Path.GetFileName(path) + " is skipped: " + result.Error);
        }

        return result.Replay;
    }

    private static int SequenceOf(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        return name.StartsWith(RecentPrefix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(RecentPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    private static bool TryWrite(string path, byte[] bytes)
    {
        try
        {
            AtomicFileWriter.Write(path, bytes);
            return true;
        }
        catch (AtomicWriteException e)
        {
            Log.Error("The replay could not be kept: " + e.Message);
            return false;
        }
    }

    private int LastSequence()
    {
        var files = RecentFiles();
        return files.Count == 0 ? 0 : SequenceOf(files[0]);
    }

    private void Prune()
    {
        var files = RecentFiles();
        for (var i = RecentCount; i < files.Count; i++)
        {
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("An old replay could not be removed: " + e.Message);
            }
        }
    }
}
