using System.Globalization;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Storage;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Replays waiting to be sent to the leaderboard service, in the player's data folder
/// ("pending-000001.ovr" counting up). <see cref="SendPendingAsync"/> sends them oldest first and
/// removes each only once the service has taken it (or refused it for good), so nothing is lost
/// while the service is out of reach, and nothing is sent again once it is taken.
/// </summary>
public sealed class ReplayOutbox
{
    public const string Prefix = "pending-";

    private readonly Lock gate = new();

    public ReplayOutbox(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>The waiting files, oldest first.</summary>
    public IReadOnlyList<string> Pending()
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }

        return Directory.GetFiles(Folder, Prefix + "*" + ReplayLibrary.Extension)
            .Select(p => (Path: p, Sequence: SequenceOf(p)))
            .Where(p => p.Sequence > 0)
            .OrderBy(p => p.Sequence)
            .Select(p => p.Path)
            .ToList();
    }

    /// <summary>Puts a finished match's replay in line; none when it could not be written (logged).</summary>
    public string? Add(Replay replay)
    {
        lock (gate)
        {
            var pending = Pending();
            var next = pending.Count == 0 ? 1 : SequenceOf(pending[^1]) + 1;
            var path = Path.Combine(Folder, Prefix + next.ToString("D6", CultureInfo.InvariantCulture) + ReplayLibrary.Extension);
            try
            {
                AtomicFileWriter.Write(path, ReplayCodec.Write(replay));
                return path;
            }
            catch (AtomicWriteException e)
            {
                Log.Error("The replay could not be kept for sending: " + e.Message);
                return null;
            }
        }
    }

    /// <summary>
    /// Sends the waiting replays oldest first until one has to wait (the service out of reach or
    /// busy); answers how many were handed over or refused for good.
    /// </summary>
    public async Task<int> SendPendingAsync(IReplaySubmitter submitter, CancellationToken cancellationToken = default)
    {
        var done = 0;
        foreach (var path in Pending())
        {
            byte[] bytes;
            try
            {
                bytes = await File.ReadAllBytesAsync(path, cancellationToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("A waiting replay cannot be read and stays for later: " + e.Message);
                return done;
            }

            var read = ReplayCodec.Read(bytes);
            if (!read.Ok)
            {
                Log.Warning("A waiting replay is damaged and is dropped: " + read.Error);
                Remove(path);
                continue;
            }

            var (result, reason) = await submitter.SubmitReplayAsync(read.Replay!.PlayerName, read.Replay.DisplayName + ";" + read.Replay.Side1.Identifier, bytes, cancellationToken).ConfigureAwait(false);
            if (result == ReplaySendResult.RetryLater)
            {
                return done;
            }

            if (result == ReplaySendResult.Refused)
            {
                Log.Warning("The leaderboard service refused a replay: " + reason);
            }

            Remove(path);
            done++;
        }

        return done;
    }

    private static int SequenceOf(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        return name.StartsWith(Prefix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    private static void Remove(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("A sent replay could not be removed: " + e.Message);
        }
    }
}
