using Xunit.Sdk;

namespace OstrelVolley.Leaderboard.Tests;

/// <summary>A contract test run on every store; on a class that needs PostgreSQL it is skipped, with the reason, where none can be had.</summary>
[AttributeUsage(AttributeTargets.Method)]
[XunitTestCaseDiscoverer("OstrelVolley.Leaderboard.Tests.StoreFactDiscoverer", "OstrelVolley.Leaderboard.Tests")]
public sealed class StoreFactAttribute : FactAttribute
{
}
