/*
 * Checks how pool declarations become loadable prefabs: JSON files written under a temporary root
 * are read by PoolPrefabLoader.Load, then looked up through PackagedResources and the captured
 * log. The resource registry and log sinks are static, so the constructor clears and replaces them
 * before a test, and Dispose clears the registry, installs a console sink and deletes the folder.
 */
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Tests.Framework;

public sealed class PoolPrefabLoaderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("pool-loader-").FullName;
    private readonly CapturingLogSink log = new();

    public PoolPrefabLoaderTests()
    {
        _ = new HeadlessHost();
        PackagedResources.Clear();
        Log.SetSinks(log);
        Directory.CreateDirectory(Path.Combine(root, PoolPrefabLoader.FolderName));
    }

    public void Dispose()
    {
        PackagedResources.Clear();
        Log.SetSinks(new ConsoleLogSink());
        Directory.Delete(root, recursive: true);
    }

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(root, PoolPrefabLoader.FolderName, name + ".json"), json);

    [Fact]
    public void DeclarationsNameTheirTemplateAndUnknownNamesOrFieldsAreReported()
    {
        var marker = new ObjectTemplate("Marker", _ => { });
        PackagedResources.Register("Templates/Marker", marker);
        // The declaration names its template without the "Templates/" prefix under which the
        // marker was registered.
        Write("Marker", """{ "identifier": "Marker", "prefab": "Marker", "objectsToPreSpawn": 2, "groupIdentifiers": ["match"] }""");
        Write("Ghost", """{ "identifier": "Ghost", "prefab": "Ghost" }""");
        // Differs from the Marker declaration's field only by a lowercase s, which is enough to
        // have the whole file rejected.
        Write("Typo", """{ "identifier": "Typo", "prefab": "Marker", "objectsToPrespawn": 2 }""");

        // Marker and Ghost count, Typo does not: a missing template still yields a prefab with a
        // null template.
        Assert.Equal(2, PoolPrefabLoader.Load(root));

        var loaded = PackagedResources.Load<PoolPrefab>("PooledPrefabs/Marker")!;
        Assert.Same(marker, loaded.prefab);
        Assert.Equal(2, loaded.objectsToPreSpawn);
        Assert.Equal(new[] { "match" }, loaded.groupIdentifiers);
        Assert.Null(PackagedResources.Load<PoolPrefab>("PooledPrefabs/Ghost")!.prefab);
        Assert.Contains("Data names template Ghost, which is not registered", log.Texts(LogLevel.Warning));
        Assert.Contains(log.Texts(LogLevel.Warning), t => t.StartsWith("Skipping malformed data file PooledPrefabs/Typo.json", StringComparison.Ordinal));
    }
}
