namespace OstrelVolley.Leaderboard.Tests;

/// <summary>Marks a test class whose <see cref="StoreFactAttribute"/> tests need a real PostgreSQL.</summary>
public interface IUsesPostgres
{
}
