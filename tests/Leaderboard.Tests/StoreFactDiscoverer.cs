/*
 * Yields one xunit test case per marked method, either a normal one or a skipped one that carries
 * the reason. The choice is made at discovery, so a skipped test's class is not run for it.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace OstrelVolley.Leaderboard.Tests;

/// <summary>Finds <see cref="StoreFactAttribute"/> tests; those of a class that needs PostgreSQL become skips where there is none.</summary>
public sealed class StoreFactDiscoverer : IXunitTestCaseDiscoverer
{
    private readonly IMessageSink diagnostics;

    public StoreFactDiscoverer(IMessageSink diagnosticMessageSink) => diagnostics = diagnosticMessageSink;

    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        var display = discoveryOptions.MethodDisplayOrDefault();
        var displayOptions = discoveryOptions.MethodDisplayOptionsOrDefault();
        // Looks at the concrete test class, so a contract method inherited by several classes is
        // decided separately for each.
        var needsPostgres = typeof(IUsesPostgres).IsAssignableFrom(testMethod.TestClass.Class.ToRuntimeType());
        if (needsPostgres && PostgresServer.UnavailableReason is { } reason)
        {
            yield return new XunitSkippedDataRowTestCase(diagnostics, display, displayOptions, testMethod, reason);
            yield break;
        }

        yield return new XunitTestCase(diagnostics, display, displayOptions, testMethod);
    }
}
