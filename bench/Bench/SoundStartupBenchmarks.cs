/*
 * Times the loading of the game's sounds into the packaged resources, once with the clips rendered
 * anew and once with rendered clips reused. Setup finds the data folder and does a full load,
 * which also leaves clips for AssetsOnly to reuse.
 */
using BenchmarkDotNet.Attributes;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Bench;

/// <summary>
/// The whole sound start-up: reading and rendering every synth preset, registering the clips and
/// reading the sound effect and music assets that name them. The music rate is the library's.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SoundStartupBenchmarks
{
    private string dataRoot = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataRoot = FindDataFolder();
        PackagedResources.Clear();
        SoundLibrary.Initialize(dataRoot, reuseRenderedClips: false);
        // An empty bank list stops the run here, so the benchmarks can't report the time of
        // loading nothing.
        if (PackagedResources.LoadAll<SoundEffectBankData>(SoundLibrary.SoundEffectsFolder).Count == 0)
        {
            throw new InvalidOperationException("The sound data was not found or did not load.");
        }
    }

    [Benchmark(Description = "sound start-up: synthesis, clips, sound and music assets")]
    public int ColdStartup()
    {
        // Emptied on each call, so the returned count covers only what this load registered.
        PackagedResources.Clear();
        SoundLibrary.Initialize(dataRoot, reuseRenderedClips: false);
        return PackagedResources.Count;
    }

    [Benchmark(Description = "sound assets only (clips already rendered)")]
    public int AssetsOnly()
    {
        PackagedResources.Clear();
        SoundLibrary.Initialize(dataRoot, reuseRenderedClips: true);
        return PackagedResources.Count;
    }

    private static string FindDataFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            // A data folder counts only when the solution file sits beside it; one without it is
            // passed over and the walk goes on to the parent.
            var candidate = Path.Combine(dir.FullName, "data");
            if (File.Exists(Path.Combine(dir.FullName, "OstrelVolley.slnx")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("No data folder above the benchmark's base directory.");
    }
}
