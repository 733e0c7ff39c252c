namespace OstrelVolley.Leaderboard.Tests;

/// <summary>A test that needs a real PostgreSQL: skipped, with the reason, where none can be had.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute() => Skip = PostgresServer.UnavailableReason!;
}
