namespace OstrelVolley.Desktop.Tests;

/// <summary>Tests that take over the process's console run alone: another test's log line would land in what they read.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessConsoleCollection
{
    public const string Name = "Process console";
}
