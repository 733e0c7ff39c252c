using BenchmarkDotNet.Attributes;
using OstrelVolley.Engine.Audio;
using OstrelVolley.Engine.Audio.Synthesis;

namespace OstrelVolley.Bench;

/// <summary>
/// Cost of synthesising every sound preset at start-up. The budget for all of them together
/// (effects and both music loops) is 100 ms.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SynthesisBenchmarks
{
    private SynthLibrary library = null!;

    [GlobalSetup]
    public void Setup()
    {
        library = SynthLibrary.LoadFolder(FindSynthFolder());
        if (library.Loops.Count < 2 || library.Patches.Count == 0)
        {
            throw new InvalidOperationException("The synth presets were not found or did not load.");
        }
    }

    [Benchmark(Description = "all presets, 44.1 kHz")]
    public int RenderAll() => library.RenderAll().Count;

    [Benchmark(Description = "all presets, music at 22.05 kHz")]
    public int RenderAllMusicAtHalfRate() => library.RenderAll(AudioClip.DefaultSampleRate, 22050).Count;

    [Benchmark(Description = "effects only, 44.1 kHz")]
    public int RenderEffects()
    {
        var count = 0;
        foreach (var (name, patch) in library.Patches)
        {
            count += Synthesizer.Render(patch, name).SampleCount;
        }

        return count;
    }

    [Benchmark(Description = "menuMusic, 44.1 kHz")]
    public int RenderMenuMusic() => Synthesizer.Render(library.Loops["menuMusic"], "menuMusic").SampleCount;

    [Benchmark(Description = "matchMusic, 44.1 kHz")]
    public int RenderMatchMusic() => Synthesizer.Render(library.Loops["matchMusic"], "matchMusic").SampleCount;

    private static string FindSynthFolder()
    {
        // The benchmark runs from a generated folder deep under the build output; walk up to the checkout.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "data", "Synth");
            if (File.Exists(Path.Combine(dir.FullName, "OstrelVolley.slnx")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("No data/Synth folder above the benchmark's base directory.");
    }
}
