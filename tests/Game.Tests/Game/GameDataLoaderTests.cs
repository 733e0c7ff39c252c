/*
 * Writes small JSON files below a temporary root and checks what GameDataLoader.LoadAll registers
 * from them. The folder, or in Data/Settings the end of the file name, decides the asset type, and
 * the resource path is the relative path without its extension. PackagedResources and the log
 * sinks are static, so the constructor and Dispose both reset them around each test.
 */
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Game;

public sealed class GameDataLoaderTests : IDisposable
{
    private readonly CapturingLogSink log = new();
    /// <summary>
    /// Only a path: the folder comes into being with the first Write, and the test for a missing
    /// root relies on that.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "ostrel-data-" + Guid.NewGuid().ToString("N"));

    public GameDataLoaderTests()
    {
        PackagedResources.Clear();
        Log.SetSinks(log);
    }

    public void Dispose()
    {
        PackagedResources.Clear();
        Log.SetSinks(new ConsoleLogSink());
        // A test that wrote nothing has no folder, and Directory.Delete would throw on it.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private void Write(string relative, string json)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    [Fact]
    public void EachFolderLoadsAsItsAssetTypeAndBadFilesAreSkippedByName()
    {
        Write("Data/Characters/c1.json", """{ "characterData": { "identifier": "c1", "height": 1.8, "properties": { "moveSpeed": 5 } } }""");
        Write("Data/Characters/broken.json", """{ "characterData": { "identifier": "c2", """);
        // Well-formed JSON, but "identifer" is no member of the data type. It is skipped like the
        // truncated file above, so a misspelled name cannot pass unnoticed as a default value.
        Write("Data/Characters/typo.json", """{ "characterData": { "identifer": "c3" } }""");
        Write("Data/Levels/LevelData/L1.json", """{ "identifier": "L1", "matches": [ { "environmentID": "Beach", "rewardCoins": 12.5 } ] }""");
        Write("Data/AISettings/Easy.json", """{ "settings": { "identifier": "Easy", "playHitData": { "hitChance": 0.5 } } }""");
        Write("Data/Settings/TrophyRoad.json", """{ "TrophyEntries": { "Entries": [ { "score": 10, "ID": "c1", "type": "ITEM" } ] } }""");
        // The name only has to end in a known kind: HardBallSettings loads as ball settings, while
        // Notes below matches none.
        Write("Data/Settings/HardBallSettings.json", """{ "settings": { "gravity": 12 } }""");
        Write("Data/Settings/Notes.json", "{}");

        var loaded = GameDataLoader.LoadAll(root);

        // Eight files were written and three are refused (broken, typo and Notes), which leaves
        // five.
        Assert.Equal(5, loaded);
        Assert.Equal(5f, PackagedResources.Load<CharacterDataScriptable>("Data/Characters/c1")!.characterData.properties.moveSpeed);
        Assert.Equal(12.5f, PackagedResources.Load<LevelData>("Data/Levels/LevelData/L1")!.matches[0].rewardCoins);
        Assert.Equal(0.5f, PackagedResources.Load<AISettingsScriptable>("Data/AISettings/Easy")!.settings.playHitData.hitChance);
        Assert.Equal(TrophyEntry.Type.ITEM, PackagedResources.Load<TrophyRoadScriptable>("Data/Settings/TrophyRoad")!.TrophyEntries.Entries[0].type);
        Assert.Equal(12f, PackagedResources.Load<BallSettingsScriptable>("Data/Settings/HardBallSettings")!.settings.gravity);

        var warnings = log.Texts(LogLevel.Warning).ToList();
        Assert.Contains(warnings, w => w.StartsWith("Skipping malformed data file Data/Characters/broken.json", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("Skipping malformed data file Data/Characters/typo.json", StringComparison.Ordinal));
        Assert.Contains("Skipping data file Data/Settings/Notes.json: its name does not end in a known settings kind", warnings);
        // Asked for as object, so an entry of whatever type under that path would be found.
        Assert.Null(PackagedResources.Load<object>("Data/Characters/broken"));
    }

    [Fact]
    public void TemplateTableResolvesNamesRegisteredBeforeOrAfterLoading()
    {
        var ball = new ObjectTemplate("Ball", _ => { });
        PackagedResources.Register("Templates/Ball", ball);
        Write("Data/PrefabData/Ball.json", """{ "identifier": "Ball", "prefabObject": "Ball" }""");
        // The identifier differs from the file name on purpose: the resource path below follows
        // the file, Late, and not LateOne.
        Write("Data/PrefabData/Late.json", """{ "identifier": "LateOne", "prefabObject": "Late" }""");

        GameDataLoader.LoadAll(root);

        Assert.Same(ball, PackagedResources.Load<PrefabDataScriptable>("Data/PrefabData/Ball")!.prefabObject);
        var late = PackagedResources.Load<PrefabDataScriptable>("Data/PrefabData/Late")!;
        // A template unknown at load time leaves the field null without spoiling the entry;
        // ResolvePrefabObject finds it once it is registered.
        Assert.Null(late.prefabObject);
        var lateTemplate = new ObjectTemplate("Late", _ => { });
        PackagedResources.Register("Templates/Late", lateTemplate);
        Assert.Same(lateTemplate, late.ResolvePrefabObject());
    }

    [Fact]
    public void MissingDataRootIsAnError()
    {
        // A missing folder gives a count of zero and one logged error, not an exception.
        Assert.Equal(0, GameDataLoader.LoadAll(root));
        Assert.Equal(new[] { "Game data folder not found: " + root }, log.Texts(LogLevel.Error));
    }

    [Fact]
    public async Task ReadersPreparedOnAnotherThreadTouchNoWorldAndLoadTheSame()
    {
        Write("Data/Characters/c1.json", """{ "characterData": { "identifier": "c1", "height": 1.8 } }""");

        await Task.Run(GameJsonReaders.Prepare);

        // Preparing the readers must neither register nor log anything, as it may run beside the
        // main thread. The load afterwards then gives the usual result.
        Assert.Equal(0, PackagedResources.Count);
        Assert.Empty(log.Entries);
        Assert.Equal(1, GameDataLoader.LoadAll(root));
        Assert.Equal(1.8f, PackagedResources.Load<CharacterDataScriptable>("Data/Characters/c1")!.characterData.height);
    }
}
