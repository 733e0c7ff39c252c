using System.Data.Common;

namespace OstrelVolley.Leaderboard;

/// <summary>
/// Reading table rows into entries, the same for every store: each store selects player, score,
/// seconds, date and short text in that order.
/// </summary>
internal static class ScoreRows
{
    public static ScoreEntry Entry(DbDataReader reader, long? rank) =>
        new(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetString(3), reader.GetString(4), rank);

    public static async Task<ScoreEntry?> ReadOne(DbCommand command, CancellationToken cancellationToken)
    {
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken) ? Entry(reader, null) : null;
    }

    /// <summary>Rows in rank order from <paramref name="firstRank"/>, counting by <paramref name="step"/> (-1 when read upwards).</summary>
    public static async Task<List<ScoreEntry>> ReadRanked(DbCommand command, long firstRank, int step, CancellationToken cancellationToken)
    {
        var rows = new List<ScoreEntry>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var rank = firstRank;
        while (await reader.ReadAsync(cancellationToken))
        {
            rows.Add(Entry(reader, rank));
            rank += step;
        }

        return rows;
    }
}
