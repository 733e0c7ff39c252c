/*
 * Keeps the score table in one JSON file and holds no copy in memory, so each operation starts by
 * loading the whole file. Adding and deleting run on the thread pool, take the lock, call Read,
 * change the list and hand it to Write; downloading sorts what Read returned. Failures to read,
 * parse or save reach the caller as a LeaderboardClientException in the returned task. After
 * damage is found, Read renames the file and still fails that one call; the next call finds no
 * file and starts from an empty table.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using OstrelVolley.Engine.Storage;
using OstrelVolley.Engine.Timing;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The leaderboard kept on this device: a JSON file in the user's data folder, with the same
/// rules as the web service (one entry per player, the highest score kept, equal scores in the
/// order they were reached). A save writes a temporary file, flushes it and renames it over the
/// old one, so a crash leaves either table whole. A file that cannot be read is moved aside,
/// never overwritten.
/// </summary>
public sealed partial class LocalLeaderboardClient : ILeaderboardClient
{
    public const string DefaultFileName = "Leaderboard.json";

    /// <summary>
    /// Held across the whole read, change and write. Without it two submissions could load the same
    /// table, and the later write would drop the earlier player's score. It is an instance field,
    /// so calls are ordered only when they go through the same client.
    /// </summary>
    private readonly object gate = new();

    public LocalLeaderboardClient(string filePath)
    {
        // Resolved once, so a later change of the working directory cannot point the client at
        // another file.
        FilePath = Path.GetFullPath(filePath);
    }

    public string FilePath { get; }

    public Task AddScoreAsync(string playerName, int score, int seconds, string shortText, CancellationToken cancellationToken = default)
    {
        // Check returns null for an acceptable score and otherwise the reason, which ends up in
        // the message. It runs before any work is queued, so a refused score never touches the
        // file, and the refusal arrives as a failed task like the other errors.
        var refusal = LeaderboardRules.Check(playerName, score, seconds, shortText);
        if (refusal is not null)
        {
            return Task.FromException(new LeaderboardClientException("The local leaderboard refused the score: " + refusal));
        }

        // The game's clock, so tests can set the dates that order equal scores.
        var date = Clock.Current.UtcNow.ToString("O", CultureInfo.InvariantCulture);
        // The date is already fixed here, so waiting for a thread or for the lock does not change
        // who reached an equal score first. The token can only cancel work that has not started; a
        // running save goes through to its end.
        return Task.Run(
            () =>
            {
                lock (gate)
                {
                    var table = Read();
                    var index = table.FindIndex(s => s.player == playerName);
                    if (index < 0)
                    {
                        table.Add(new StoredScore { player = playerName, score = score, seconds = seconds, shortText = shortText, date = date });
                    }
                    else
                    {
                        var stored = table[index];
                        // Strictly greater, so repeating a best score keeps its older date and its
                        // place. With 500 stored, another 500 changes nothing here, while 501
                        // replaces score, seconds and date together.
                        if (score > stored.score)
                        {
                            stored.score = score;
                            stored.seconds = seconds;
                            stored.date = date;
                        }

                        // Name and character follow the latest submission even when the score does not.
                        stored.shortText = shortText;
                    }

                    // Written even when the score did not rise, because shortText may have
                    // changed.
                    Write(table);
                }
            },
            cancellationToken);
    }

    public Task DeleteScoreAsync(string playerName, CancellationToken cancellationToken = default) =>
        Task.Run(
            () =>
            {
                lock (gate)
                {
                    var table = Read();
                    // A player who is not in the table causes no write, and a missing file is not
                    // created.
                    if (table.RemoveAll(s => s.player == playerName) > 0)
                    {
                        Write(table);
                    }
                }
            },
            cancellationToken);

    public Task<IReadOnlyList<LeaderboardScore>> DownloadScoresAsync(CancellationToken cancellationToken = default) =>
        Task.Run<IReadOnlyList<LeaderboardScore>>(
            () =>
            {
                List<StoredScore> table;
                // Only the read needs the lock; the list belongs to this call, so sorting can
                // happen outside it.
                lock (gate)
                {
                    table = Read();
                }

                // The dates are round-trip UTC text of fixed width, so ordinal text order is also
                // time order. Scores of 700 at 10:00, 900, and 700 at 09:00 come out as 900, the
                // 09:00 entry, then the 10:00 entry. Equal dates fall back to the order in the
                // file.
                return table
                    .Select((s, index) => (s, index))
                    .OrderByDescending(e => e.s.score)
                    .ThenBy(e => e.s.date, StringComparer.Ordinal)
                    .ThenBy(e => e.index)
                    .Select(e => new LeaderboardScore(e.s.player, e.s.score, e.s.seconds, e.s.shortText, e.s.date))
                    .ToList();
            },
            cancellationToken);

    /// <summary>
    /// No file stays open between calls, so there is nothing to release.
    /// </summary>
    public void Dispose()
    {
    }

    /// <summary>
    /// Call with the lock held, since it may rename the file.
    /// </summary>
    private List<StoredScore> Read()
    {
        // A missing file is an empty table, not an error: it is the state before the first save
        // and after a damaged file was moved.
        if (!File.Exists(FilePath))
        {
            return new List<StoredScore>();
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be opened may still be intact, so unlike a damaged one it stays
            // where it is.
            throw new LeaderboardClientException("The local leaderboard could not be read: " + e.Message, e);
        }

        try
        {
            var document = JsonSerializer.Deserialize(bytes, StoredJsonContext.Default.StoredTable);
            var scores = document?.scores;
            // The deserializer can put null into fields declared non-nullable, so they are checked
            // here. One bad entry condemns the whole file, and the exception joins real syntax
            // errors in the catch below.
            if (scores is null || scores.Exists(s => s is null || !LeaderboardRules.IsValidPlayerName(s.player) || s.shortText is null || s.date is null))
            {
                throw new JsonException("entries are missing fields");
            }

            return scores;
        }
        catch (JsonException e)
        {
            // Moved before the error is reported, so the message can give the new name. If the
            // move fails, MoveAside throws its own error and the file stays in place.
            var aside = MoveAside();
            throw new LeaderboardClientException("The local leaderboard file was damaged (" + e.Message + "); it was moved to " + Path.GetFileName(aside) + " and a new table begins", e);
        }
    }

    private void Write(List<StoredScore> table)
    {
        try
        {
            AtomicFileWriter.WriteJson(FilePath, new StoredTable { scores = table }, StoredJsonContext.Default.StoredTable);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LeaderboardClientException("The local leaderboard could not be saved: " + e.Message, e);
        }
    }

    private string MoveAside()
    {
        // Takes the first free name: Leaderboard.json.damaged, then Leaderboard.json.damaged2,
        // then damaged3. Earlier damaged files are kept, and File.Move without overwrite fails if
        // the name is taken in the meantime.
        for (var n = 1; ; n++)
        {
            var aside = FilePath + ".damaged" + (n == 1 ? string.Empty : n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(aside))
            {
                continue;
            }

            try
            {
                File.Move(FilePath, aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new LeaderboardClientException("The local leaderboard file is damaged and could not be moved aside: " + e.Message, e);
            }
        }
    }

    // Generated at build time: no reflection when the table is first read.
    [JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata, WriteIndented = true)]
    [JsonSerializable(typeof(StoredTable))]
    internal sealed partial class StoredJsonContext : JsonSerializerContext
    {
    }

    internal sealed class StoredTable
    {
        /// <summary>
        /// System.Text.Json skips fields unless they are marked, and the field names are the names
        /// in the file, so renaming one changes the format.
        /// </summary>
        [JsonInclude]
        public int version = 1;

        [JsonInclude]
        public List<StoredScore>? scores = new();
    }

    internal sealed class StoredScore
    {
        [JsonInclude]
        public string player = string.Empty;

        [JsonInclude]
        public int score;

        [JsonInclude]
        public int seconds;

        [JsonInclude]
        public string shortText = string.Empty;

        [JsonInclude]
        public string date = string.Empty;
    }
}
