using OstrelVolley.Engine.Audio;
using OstrelVolley.Engine.Audio.Synthesis;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The game's sounds at start-up: every synth preset under data/Synth is rendered once and
/// registered as a clip under "Audio/&lt;preset name&gt;", then the sound effect assets
/// (data/SoundEffects/Clips, data/SoundEffects/Banks) and the music tracks (data/Music) are
/// read, their clip names resolved against those clips. Call <see cref="Initialize"/> before the
/// sound and music managers are created.
/// </summary>
public static class SoundLibrary
{
    public const string SynthFolder = "Synth";
    public const string ClipFolder = "Audio";
    public const string SoundEffectsFolder = "SoundEffects";
    public const string SoundEffectClipsFolder = SoundEffectsFolder + "/Clips";
    public const string SoundEffectBanksFolder = SoundEffectsFolder + "/Banks";
    public const string MusicFolder = "Music";

    public const int EffectSampleRate = AudioClip.DefaultSampleRate;

    /// <summary>Full rate as well: rendering the loops at half of it saved only about 3 ms of some 50.</summary>
    public const int MusicSampleRate = AudioClip.DefaultSampleRate;

    // Rendering is the expensive part of start-up; a second start in the same process (tests, a
    // restarted world) reuses the clips rendered from the same folder.
    private static readonly Dictionary<string, Dictionary<string, AudioClip>> renderedByFolder = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers every clip (rendering them the first time for this folder) and loads the sound
    /// effect and music assets from <paramref name="dataRoot"/>. Files that cannot be read are
    /// logged and skipped; the rest still load.
    /// </summary>
    public static void Initialize(string dataRoot, bool reuseRenderedClips = true)
    {
        RegisterClips(dataRoot, reuseRenderedClips, RenderInBackground);
        PackagedResources.LoadJsonFolder(dataRoot, SoundEffectClipsFolder, SoundDataJsonContext.Default.SoundEffectData);
        PackagedResources.LoadJsonFolder(dataRoot, SoundEffectBanksFolder, SoundDataJsonContext.Default.SoundEffectBankData);
        PackagedResources.LoadJsonFolder(dataRoot, MusicFolder, SoundDataJsonContext.Default.MusicTrackData);
    }

    /// <summary>
    /// Set by a host with a window: the clips are rendered on a few background threads while the
    /// game starts and become audible as each is finished (<see cref="AudioClip.IsReady"/>).
    /// Headless hosts and tests render before going on.
    /// </summary>
    public static bool RenderInBackground { get; set; }

    /// <summary>The last rendering started by <see cref="RenderLater"/>; done when nothing renders.</summary>
    public static Task BackgroundRendering { get; private set; } = Task.CompletedTask;

    /// <summary>Renders the presets under dataRoot/Synth and registers the clips; answers how many.</summary>
    public static int RegisterClips(string dataRoot, bool reuseRenderedClips = true, bool inBackground = false)
    {
        var folder = Path.GetFullPath(Path.Combine(dataRoot, SynthFolder));
        Dictionary<string, AudioClip>? clips;
        lock (renderedByFolder)
        {
            if (!reuseRenderedClips || !renderedByFolder.TryGetValue(folder, out clips))
            {
                var library = SynthLibrary.LoadFolder(folder);
                clips = inBackground ? RenderLater(library) : Render(library);
                renderedByFolder[folder] = clips;
            }
        }

        foreach (var clip in clips.Values)
        {
            RegisterClip(clip);
        }

        return clips.Count;
    }

    /// <summary>
    /// Renders every preset of the library. The synthesiser keeps no state between renders, so the
    /// presets are rendered side by side; the clips are the same as one after another.
    /// </summary>
    public static Dictionary<string, AudioClip> Render(SynthLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var jobs = new List<(string Name, SynthAsset Asset)>(library.Count);
        foreach (var (name, loop) in library.Loops)
        {
            // The long loops first, so they do not start last and hold up the rest.
            jobs.Add((name, loop));
        }

        foreach (var (name, patch) in library.Patches)
        {
            jobs.Add((name, patch));
        }

        var rendered = new AudioClip[jobs.Count];
        Parallel.For(0, jobs.Count, i =>
        {
            var (name, asset) = jobs[i];
            rendered[i] = asset is MusicLoop loop
                ? Synthesizer.Render(loop, name, MusicSampleRate)
                : Synthesizer.Render((SynthPatch)asset, name, EffectSampleRate);
        });

        var clips = new Dictionary<string, AudioClip>(jobs.Count, StringComparer.Ordinal);
        foreach (var clip in rendered)
        {
            clips[clip.Name] = clip;
        }

        return clips;
    }

    /// <summary>
    /// The clips of every preset at their full length, silent and not ready, rendered on a few
    /// background threads (the window's software rasteriser keeps the rest of the cores).
    /// </summary>
    public static Dictionary<string, AudioClip> RenderLater(SynthLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var jobs = new List<(SynthAsset Asset, AudioClip Clip)>(library.Count);
        var clips = new Dictionary<string, AudioClip>(library.Count, StringComparer.Ordinal);
        foreach (var (name, loop) in library.Loops)
        {
            jobs.Add((loop, Synthesizer.CreateClip(loop, name, MusicSampleRate)));
        }

        foreach (var (name, patch) in library.Patches)
        {
            jobs.Add((patch, Synthesizer.CreateClip(patch, name, EffectSampleRate)));
        }

        foreach (var (_, clip) in jobs)
        {
            clips[clip.Name] = clip;
        }

        // A few workers taking the next clip in turn (the parallel loop library would be loaded for this alone).
        var workers = new Task[Math.Min(jobs.Count, Math.Max(1, Environment.ProcessorCount / 4))];
        var next = -1;
        for (var w = 0; w < workers.Length; w++)
        {
            workers[w] = Task.Run(() =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < jobs.Count)
                {
                    var (asset, clip) = jobs[i];
                    try
                    {
                        if (asset is MusicLoop loop)
                        {
                            Synthesizer.RenderInto(loop, clip);
                        }
                        else
                        {
                            Synthesizer.RenderInto((SynthPatch)asset, clip);
                        }
                    }
                    catch (Exception e)
                    {
                        // The clip stays silent; the game goes on.
                        Log.Error("The sound " + clip.Name + " could not be rendered: " + e.Message);
                    }
                }
            });
        }

        BackgroundRendering = Task.WhenAll(workers);

        return clips;
    }

    /// <summary>Makes a clip known by its name to the sound data loaded after it.</summary>
    public static void RegisterClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        PackagedResources.Register(ClipFolder + "/" + clip.Name, clip);
    }

    public static AudioClip? GetClip(string? name) =>
        string.IsNullOrEmpty(name) ? null : PackagedResources.Load<AudioClip>(ClipFolder + "/" + name);
}
