namespace OstrelVolley.Leaderboard;

/// <summary>
/// Where the table lives. One row per player name: the best score with its seconds and date,
/// the latest short text, and the hash of the key that claimed the name. Rank order is score
/// highest first, equal scores in the order they were reached. A deleted entry leaves the
/// name claimed by its key. Every implementation keeps these rules under concurrent callers,
/// also when several service instances share one database.
/// </summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>What the store is, for the start-up log line: never a password.</summary>
    string Description { get; }

    /// <summary>Brings the schema up to date; safe when several instances start together.</summary>
    Task MigrateAsync(CancellationToken cancellationToken);

    /// <summary>
    /// Keeps the higher of the stored and the written score (with its seconds and date) and the
    /// written short text. A name not yet claimed is claimed for the write's key, within the
    /// store's bound of names per key. The stored entry comes back without its rank.
    /// </summary>
    Task<(SubmitOutcome Outcome, ScoreEntry? Entry)> SubmitAsync(ScoreWrite write, CancellationToken cancellationToken);

    /// <summary>
    /// Books a verified match in one transaction: refuses another key's name (or a new name over
    /// the key's bound) and a match counted before; otherwise hands the player's stored
    /// progression (none at first) to <paramref name="derive"/>, stores the progression it
    /// returns and keeps the higher of the stored and the derived total, as a submission does.
    /// Concurrent calls for one player run one after another, so each derives from the last.
    /// </summary>
    Task<(VerifiedOutcome Outcome, ScoreEntry? Entry)> ApplyVerifiedAsync(VerifiedMatch match, Func<string?, DerivedScore> derive, CancellationToken cancellationToken);

    /// <summary>The player's stored progression, or none.</summary>
    Task<string?> ProgressAsync(string player, CancellationToken cancellationToken);

    /// <summary>Entries in rank order from place <paramref name="offset"/> + 1, at most <paramref name="limit"/>, each with its rank.</summary>
    Task<IReadOnlyList<ScoreEntry>> TopAsync(int limit, int offset, CancellationToken cancellationToken);

    /// <summary>The player's entry with its rank, or none.</summary>
    Task<ScoreEntry?> FindAsync(string player, CancellationToken cancellationToken);

    /// <summary>Up to <paramref name="count"/> entries above the player, the player's, and up to <paramref name="count"/> below, with ranks; empty when the player has no entry.</summary>
    Task<IReadOnlyList<ScoreEntry>> AroundAsync(string player, int count, CancellationToken cancellationToken);

    /// <summary>Removes the entry and its progression; the name stays claimed by its key, and matches counted stay counted.</summary>
    Task<DeleteOutcome> DeleteAsync(string player, string keyHash, CancellationToken cancellationToken);

    /// <summary>Whether the database answers.</summary>
    Task<bool> IsHealthyAsync(CancellationToken cancellationToken);
}
