using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Engine.Resources;

/// <summary>
/// The registry of packaged resources by path ("Data/Characters/Ostrich"), filled from the
/// JSON files under data/ and by code that registers templates. Loaded by folder or by path.
/// Each world has its own registry, filled when the game boots into it.
/// </summary>
public static class PackagedResources
{
    private static SortedDictionary<string, object> Assets => World.Current.Service<AssetTable>().Assets;

    public static int Count => Assets.Count;

    public static void Clear() => Assets.Clear();

    /// <summary>Registers an asset; a later registration under the same path replaces it.</summary>
    public static void Register(string path, object asset) => Assets[Normalize(path)] = asset;

    public static T? Load<T>(string path)
        where T : class => Assets.TryGetValue(Normalize(path), out var asset) ? asset as T : null;

    /// <summary>Every asset of type T under the folder (sub-folders included), in path order.</summary>
    public static List<T> LoadAll<T>(string folder)
        where T : class
    {
        var prefix = Normalize(folder);
        prefix = prefix.Length == 0 ? string.Empty : prefix + "/";
        var results = new List<T>();
        foreach (var (path, asset) in Assets)
        {
            if (asset is T typed && path.StartsWith(prefix, StringComparison.Ordinal))
            {
                results.Add(typed);
            }
        }

        return results;
    }

    /// <summary>
    /// Reads every *.json file under dataRoot/folder as T and registers it under folder/name.
    /// A file that cannot be read is logged by name and skipped; the rest still load.
    /// </summary>
    public static int LoadJsonFolder<T>(string dataRoot, string folder, JsonTypeInfo<T> typeInfo)
        where T : class => LoadJsonFolder(dataRoot, folder, _ => typeInfo);

    /// <summary>
    /// As <see cref="LoadJsonFolder{T}"/> for a folder of several kinds: <paramref name="assetTypeOf"/>
    /// answers how to read a file from its path relative to dataRoot, or null to skip it (saying why itself).
    /// </summary>
    public static int LoadJsonFolder(string dataRoot, string folder, Func<string, JsonTypeInfo?> assetTypeOf)
    {
        var directory = Path.Combine(dataRoot, folder);
        if (!Directory.Exists(directory))
        {
            Log.Warning("Data folder " + folder + " is missing; nothing loaded from it");
            return 0;
        }

        var files = Directory.GetFiles(directory, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var loaded = 0;
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(dataRoot, file).Replace('\\', '/');
            var key = relative[..^".json".Length];
            var assetType = assetTypeOf(relative);
            if (assetType is null)
            {
                continue;
            }

            try
            {
                var asset = JsonSerializer.Deserialize(File.ReadAllText(file), assetType);
                if (asset is null)
                {
                    Log.Warning("Skipping data file " + relative + ": it is empty");
                    continue;
                }

                if (asset is INamedAsset named)
                {
                    named.AssetName = Path.GetFileNameWithoutExtension(file);
                }

                Register(key, asset);
                loaded++;
            }
            catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException or InvalidOperationException or ArgumentException)
            {
                Log.Warning("Skipping malformed data file " + relative + ": " + ex.Message);
            }
        }

        return loaded;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private sealed class AssetTable
    {
        public SortedDictionary<string, object> Assets { get; } = new(StringComparer.Ordinal);
    }
}
