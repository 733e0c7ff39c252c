/*
 * Runs the inherited store contract against a SQLite file in a temporary folder, and adds a test
 * that opens a file with an older table layout. CreateStoreAsync builds stores over DatabasePath,
 * so the upgrade test can fill that file by hand before a store opens it.
 */
using Microsoft.Data.Sqlite;

namespace OstrelVolley.Leaderboard.Tests;

public sealed class SqliteScoreStoreTests : ScoreStoreContract
{
    private readonly string folder = Directory.CreateTempSubdirectory("ostrelvolley-store-").FullName;

    private string DatabasePath => Path.Combine(folder, "scores.db");

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        // Pooled connections keep the file open after they are disposed, which can make deleting
        // the folder fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task AFileOfTheFirstReleaseIsUpgradedKeepingItsRowsAndTheirOrder()
    {
        await using (var connection = new SqliteConnection("Data Source=" + DatabasePath))
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            // The two scores of 100 are inserted with the later date first, so the expected order
            // early, late shows that the date decides and not the insertion order.
            command.CommandText = """
                CREATE TABLE scores (player TEXT NOT NULL PRIMARY KEY, score INTEGER NOT NULL, seconds INTEGER NOT NULL,
                    short_text TEXT NOT NULL, date TEXT NOT NULL, key_hash TEXT NOT NULL);
                INSERT INTO scores VALUES ('late', 100, 1, 'L;c1', '2025-01-02T00:00:00.0000000Z', 'AAAA');
                INSERT INTO scores VALUES ('early', 100, 2, 'E;c1', '2025-01-01T00:00:00.0000000Z', 'AAAA');
                INSERT INTO scores VALUES ('best', 500, 3, 'B;c1', '2025-01-03T00:00:00.0000000Z', 'BBBB');
                """;
            await command.ExecuteNonQueryAsync();
        }

        SqliteConnection.ClearAllPools();
        var store = await OpenAsync(namesPerKey: 2);

        Assert.Equal(new[] { "best", "early", "late" }, (await store.TopAsync(10, 0, CancellationToken.None)).Select(e => e.Player));
        // The limit is 2 and the carried-over rows already hold two names under one key, so a
        // third is refused.
        Assert.Equal(SubmitOutcome.TooManyNames, (await store.SubmitAsync(new ScoreWrite("third", 1, 0, "x", KeyA), CancellationToken.None)).Outcome);

        // A new equal score ranks after the ones carried over.
        await Submit(store, "new", 100, key: KeyB);
        // One row with 500 and two with 100 come first, hence rank 4.
        Assert.Equal(4, (await store.FindAsync("new", CancellationToken.None))!.Rank);
    }

    protected override Task<IScoreStore> CreateStoreAsync(int namesPerKey) =>
        Task.FromResult<IScoreStore>(new SqliteScoreStore(DatabasePath, namesPerKey, Time));
}
