namespace OstrelVolley.Engine.Tests.Hosting;

/// <summary>
/// Tests that count the bytes the current thread allocates. With other tests running side by side
/// in the process the count now and then takes in a few kilobytes that the code under test never
/// allocated, so these run on their own, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountingCollection
{
    public const string Name = "Allocation counting";
}
