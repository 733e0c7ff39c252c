/*
 * Sets up and tears down the state that sound tests share: a headless host, the static resource
 * registry and the static log sinks. The constructor clears the registry, so it has to run before
 * the static helpers, which build clips and sound data and register them under the paths the game
 * loads from. Dispose clears the registry again and restores console logging.
 */
using OstrelVolley.Engine.Audio;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.Game;

/// <summary>
/// A fresh world at 0.1 s frames with an empty resource registry, short clips at 1000 Hz
/// registered by name (so lengths read as samples ÷ 1000), and the log captured.
/// </summary>
public sealed class SoundFixture : IDisposable
{
    public SoundFixture(int seed = 7)
    {
        Host = new HeadlessHost(seed) { FrameTime = 0.1f };
        PackagedResources.Clear();
        // LogSink is set by its property initializer, which runs before this body, so it already
        // exists here.
        Log.SetSinks(LogSink);
    }

    public HeadlessHost Host { get; }

    public CapturingLogSink LogSink { get; } = new();

    public AudioMixer Mixer => Host.World.Audio.Mixer;

    public static string DataRoot
    {
        get
        {
            // Walks up from the test binaries until a folder holds the solution file, and throws
            // once the root has no parent.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "OstrelVolley.slnx")))
                {
                    return Path.Combine(dir.FullName, "data");
                }
            }

            throw new DirectoryNotFoundException("The test is not running inside the checkout.");
        }
    }

    /// <summary>A silent clip of the given length in seconds, registered under its name.</summary>
    public static AudioClip Clip(string name, float seconds = 0.5f)
    {
        // At 1000 Hz the default 0.5 s becomes 500 samples. Rounding keeps float error from
        // dropping a sample.
        var clip = new AudioClip(name, (int)Math.Round(seconds * 1000), 1000);
        SoundLibrary.RegisterClip(clip);
        return clip;
    }

    public static SoundEffect Variant(AudioClip? clip, float weight = 1f, float volume = 1f, float pitchDiff = 0f, float volumeDiff = 0f) => new()
    {
        clipToPlay = clip,
        randomSelectionWeight = weight,
        effectVolume = volume,
        pitchDiffMaxToRandomize = pitchDiff,
        volumeDiffMaxToRandomize = volumeDiff,
    };

    public static SoundEffectBankData Bank(string name, params SoundEffect[] variants)
    {
        var bank = new SoundEffectBankData { clipIdentifier = name, soundEffectList = variants.ToList() };
        // The registry hands out this same object, so a test can still change the returned bank's
        // settings.
        PackagedResources.Register("SoundEffects/Banks/" + name, bank);
        return bank;
    }

    public static SoundEffectData Single(string name, AudioClip? clip, float volume = 1f)
    {
        var data = new SoundEffectData { clipIdentifier = name, clipToPlay = clip, effectVolume = volume };
        PackagedResources.Register("SoundEffects/Clips/" + name, data);
        return data;
    }

    public static MusicTrackData Track(string name, float seconds, float volume = 1f, bool loop = true)
    {
        // Also registers a clip under the track's name, so it replaces or clashes with no
        // separately made clip only if names differ.
        var track = new MusicTrackData { identifier = name, clip = Clip(name, seconds), volume = volume, loop = loop };
        PackagedResources.Register("Music/" + name, track);
        return track;
    }

    public void Dispose()
    {
        PackagedResources.Clear();
        Log.SetSinks(new ConsoleLogSink());
    }
}
