/*
 * Runs the tests inherited from ScoreStoreContract on PostgresScoreStore and adds one for stores
 * that migrate at the same time.
 */
namespace OstrelVolley.Leaderboard.Tests;

public sealed class PostgresScoreStoreTests : ScoreStoreContract, IUsesPostgres
{
    private string? connectionString;

    [StoreFact]
    public async Task InstancesStartingTogetherMigrateOnce()
    {
        var stores = new List<IScoreStore>();
        for (var i = 0; i < 4; i++)
        {
            var store = await CreateStoreAsync(5);
            Track(store);
            stores.Add(store);
        }

        await Task.WhenAll(stores.Select(s => s.MigrateAsync(CancellationToken.None)));

        await Submit(stores[0], "p", 5);
        Assert.Equal(5, (await stores[3].FindAsync("p", CancellationToken.None))!.Score);
    }

    protected override async Task<IScoreStore> CreateStoreAsync(int namesPerKey)
    {
        // The database is made once per test instance, so stores[3] can find what stores[0] wrote.
        connectionString ??= await PostgresServer.CreateDatabaseAsync();
        return new PostgresScoreStore(connectionString, namesPerKey, Time);
    }
}
