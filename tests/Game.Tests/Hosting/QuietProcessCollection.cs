namespace OstrelVolley.Game.Tests.Hosting;

/// <summary>
/// Tests that count the bytes a frame allocates while worker threads of the game (the
/// leaderboard's) may still answer: they run on their own, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietProcessCollection
{
    public const string Name = "Quiet process";
}
