using System.Text.Json;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>
/// The synthesis presets of a data folder: one JSON file per sound, named by its file name
/// without the extension ("ballBounce.json" is the effect "ballBounce").
/// </summary>
public sealed class SynthLibrary
{
    /// <summary>Longest preset file read; anything larger is not a hand-written preset.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, SynthPatch> patches = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MusicLoop> loops = new(StringComparer.Ordinal);

    /// <summary>How preset files are read and written: camel-case names, enums as strings, unknown fields refused.</summary>
    public static JsonSerializerOptions JsonOptions => SynthJsonContext.Default.Options;

    public IReadOnlyDictionary<string, SynthPatch> Patches => patches;

    public IReadOnlyDictionary<string, MusicLoop> Loops => loops;

    public int Count => patches.Count + loops.Count;

    /// <summary>
    /// Reads every *.json file under <paramref name="folder"/> and its subfolders. A file that cannot be
    /// read, is not valid JSON, or holds parameters that cannot be rendered is logged and skipped.
    /// </summary>
    public static SynthLibrary LoadFolder(string folder)
    {
        var library = new SynthLibrary();
        if (!Directory.Exists(folder))
        {
            Log.Warning($"Synth preset folder \"{Path.GetFileName(Path.TrimEndingDirectorySeparator(folder))}\" does not exist; no presets loaded.");
            return library;
        }

        var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories);
        // Sorted so the outcome does not depend on the file system's listing order.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var label = Path.GetRelativePath(folder, file).Replace('\\', '/');
            var name = Path.GetFileNameWithoutExtension(file);
            if (library.patches.ContainsKey(name) || library.loops.ContainsKey(name))
            {
                Log.Warning($"Synth preset \"{label}\" skipped: the name \"{name}\" is already taken by another file.");
                continue;
            }

            string json;
            try
            {
                if (new FileInfo(file).Length > MaxFileBytes)
                {
                    Log.Warning($"Synth preset \"{label}\" skipped: the file is larger than {MaxFileBytes} bytes.");
                    continue;
                }

                json = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Synth preset \"{label}\" skipped: the file could not be read ({e.GetType().Name}).");
                continue;
            }

            var asset = Parse(json, out var problem);
            if (asset is null)
            {
                Log.Warning($"Synth preset \"{label}\" skipped: {problem}.");
                continue;
            }

            library.Add(name, asset);
        }

        return library;
    }

    /// <summary>Reads one preset document; answers null with the reason when it cannot be used.</summary>
    public static SynthAsset? Parse(string json, out string? problem)
    {
        problem = null;
        SynthAsset? asset;
        try
        {
            asset = JsonSerializer.Deserialize(json, SynthJsonContext.Default.SynthAsset);
        }
        catch (JsonException e)
        {
            problem = $"it is not a valid preset ({e.Message})";
            return null;
        }
        catch (NotSupportedException)
        {
            // The abstract base is only reachable without a usable discriminator.
            problem = "its \"kind\" must be \"effect\" or \"music\"";
            return null;
        }

        if (asset is null)
        {
            problem = "it is empty";
            return null;
        }

        if (asset.Validate() is { } invalid)
        {
            problem = invalid;
            return null;
        }

        return asset;
    }

    public void Add(string name, SynthAsset asset)
    {
        ArgumentNullException.ThrowIfNull(name);
        switch (asset)
        {
            case SynthPatch patch:
                loops.Remove(name);
                patches[name] = patch;
                break;
            case MusicLoop loop:
                patches.Remove(name);
                loops[name] = loop;
                break;
            default:
                throw new ArgumentException($"Unknown preset type {asset?.GetType().Name ?? "null"}.", nameof(asset));
        }
    }

    /// <summary>
    /// Renders every preset, keyed by name. Music may use a lower rate than effects: long loops
    /// are most of the work and lose little at 22050 Hz.
    /// </summary>
    public Dictionary<string, AudioClip> RenderAll(int sampleRate = AudioClip.DefaultSampleRate, int musicSampleRate = AudioClip.DefaultSampleRate)
    {
        var clips = new Dictionary<string, AudioClip>(Count, StringComparer.Ordinal);
        foreach (var (name, patch) in patches)
        {
            clips[name] = Synthesizer.Render(patch, name, sampleRate);
        }

        foreach (var (name, loop) in loops)
        {
            clips[name] = Synthesizer.Render(loop, name, musicSampleRate);
        }

        return clips;
    }
}
