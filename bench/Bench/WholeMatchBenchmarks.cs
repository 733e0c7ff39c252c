using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Bench;

/// <summary>
/// A fresh game booted, a level loaded and played to the result as fast as the host runs, the
/// human side served and returned by swipes through the touch reader. One match is one
/// invocation; the warm-up is a fixed number of whole matches (no pilot), so runs compare.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class WholeMatchBenchmarks
{
    [GlobalCleanup]
    public void Cleanup() => MatchSimulationBenchmarks.TearDown();

    /// <summary>Boot, level load and a whole match to the result panel.</summary>
    [Benchmark]
    public int FullMatch()
    {
        var game = MatchSimulationBenchmarks.BootToLevel(seed: 9);
        var result = 0;
        MessageSystem.AddListener<TeamSide.SideCodes, int, int>(MSMessages.hudShowResultPanel, (_, side1, side2) => result = side1 * 10 + side2);
        var driver = new MatchSimulationBenchmarks.SwipeDriver(game);
        for (var frame = 0; frame < 60 * 600 && result == 0; frame++)
        {
            driver.Frame();
        }

        MatchSimulationBenchmarks.TearDown();
        if (result == 0)
        {
            throw new InvalidOperationException("The match did not end");
        }

        return result;
    }

    /// <summary>Boot and level load alone, to tell them apart from the match in <see cref="FullMatch"/>.</summary>
    [Benchmark]
    public int BootAndLoadLevel()
    {
        MatchSimulationBenchmarks.BootToLevel(seed: 9);
        var count = SceneManager.SceneCount;
        MatchSimulationBenchmarks.TearDown();
        return count;
    }
}
