/*
 * These tests check that source-generated JSON metadata and the reflection serializer give the
 * same outcome for the game's data. The constructor fills the shared resource registry with
 * templates and clips, because the readers resolve names against it while they parse. Each
 * comparison goes through AssertSameOutcome, which runs both reads one after the other through Run
 * and compares failure text, log lines and then the resulting objects. One test walks the data
 * folder on disk, a second feeds short edge cases, and a third proves that the comparer can report
 * a difference at all. Registry and log sinks are static, so Dispose resets them after each test.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using OstrelVolley.Engine.Audio.Synthesis;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tutorial;

namespace OstrelVolley.Game.Tests.Game;

/// <summary>
/// The data files are read by generated readers; these tests read them again with the reflection
/// serializer under the options the game used before, and the two results must agree in every
/// field, and for broken files in the exception and the log lines.
/// </summary>
public sealed class GeneratedJsonParityTests : IDisposable
{
    /// <summary>
    /// Must match what GameDataJsonContext is generated with, or the tests compare two different
    /// rule sets. Disallow turns a misspelt field into an exception, the number handling accepts
    /// strings such as "-Infinity" for a float, and the enum converter reads both names and
    /// numbers.
    /// </summary>
    private static readonly JsonSerializerOptions DesignerReflection = Reflection(new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    });

    /// <summary>
    /// Differs from the designer options in having no named floating-point literals and no enum
    /// converter, so a string such as "NaN" is refused for a plain float here.
    /// </summary>
    private static readonly JsonSerializerOptions SoundReflection = Reflection(new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        WriteIndented = true,
    });

    /// <summary>
    /// The template converter is passed in the options, so a prefab is read from its name by a
    /// lookup under TemplateNameJsonConverter.TemplateFolder.
    /// </summary>
    private static readonly JsonSerializerOptions PoolReflection = Reflection(new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new TemplateNameJsonConverter() },
    });

    /// <summary>
    /// Case-insensitive names let "Layers" match a camel-case "layers". Out-of-order metadata lets
    /// the "kind" discriminator stand after other properties; by default the serializer wants it
    /// first and throws otherwise.
    /// </summary>
    private static readonly JsonSerializerOptions SynthReflection = Reflection(new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowOutOfOrderMetadataProperties = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        WriteIndented = true,
    });

    /// <summary>
    /// Unmapped members keep the serializer's default here, which is to skip them, and names are
    /// matched case-sensitively. IncludeFields is off too, unlike in the designer options.
    /// </summary>
    private static readonly JsonSerializerOptions ConfigurationReflection = Reflection(new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });

    /// <summary>
    /// Run empties this sink before each read, so its entries belong to one read only.
    /// </summary>
    private readonly CapturingLogSink log = new();

    /// <summary>
    /// The registry is cleared before anything is registered, and everything is registered before a
    /// test reads data, since a name that cannot be resolved changes the result and the log.
    /// </summary>
    public GeneratedJsonParityTests()
    {
        // Created only for what its constructor sets up; the instance itself is not needed.
        _ = new HeadlessHost();
        PackagedResources.Clear();
        Log.SetSinks(log);
        MatchTemplates.Register();
        PlayerTemplates.Register();
        TutorialTemplates.Register();
        foreach (var name in new[] { "Ball", "BallLandingSpot", "BallHitSpot", "HitEffect", "TapMarker", "MoveDestinationVisualizer" })
        {
            // Only names still missing get an empty template, so one registered by the three calls
            // above is kept.
            if (PackagedResources.Load<ObjectTemplate>(TemplateNameJsonConverter.TemplateFolder + name) is null)
            {
                PackagedResources.Register(TemplateNameJsonConverter.TemplateFolder + name, new ObjectTemplate(name, _ => { }));
            }
        }

        // Silent stand-ins for the rendered clips: the sound data only names them.
        foreach (var preset in Directory.GetFiles(Path.Combine(DataRoot, SoundLibrary.SynthFolder), "*.json", SearchOption.AllDirectories))
        {
            // The clip's name is the preset's file name without folder or extension, so
            // "a/b/hit.json" becomes "hit".
            SoundFixture.Clip(Path.GetFileNameWithoutExtension(preset));
        }
    }

    private static string DataRoot => SoundFixture.DataRoot;

    public void Dispose()
    {
        // Registry and sinks outlive the test object, so leftovers here would reach whichever test
        // runs next.
        PackagedResources.Clear();
        Log.SetSinks(new ConsoleLogSink());
    }

    [Fact]
    public void EveryShippedDataFileReadsTheSameBothWays()
    {
        // The game's own loaders run first. The objects they register later tell the loop which
        // type each file holds, and a warning from them fails the test before any comparison.
        GameDataLoader.LoadAll(DataRoot);
        SoundLibrary.Initialize(DataRoot);
        Assert.Empty(log.Texts(LogLevel.Warning));

        // Counts each comparison so that the last assertion can prove no file was passed over.
        var compared = 0;
        var configuration = File.ReadAllText(Path.Combine(DataRoot, GameConfiguration.ResourcePath + ".json"));
        AssertSameOutcome(GameConfiguration.ResourcePath, () => JsonSerializer.Deserialize(configuration, GameConfigurationJsonContext.Default.GameConfiguration), () => JsonSerializer.Deserialize<GameConfiguration>(configuration, ConfigurationReflection));
        compared++;

        // Looks up generated metadata for the type found at run time. GetTypeInfo throws for a
        // type the context does not know, so a data type missing from the context fails the test.
        Func<string, Type, JsonTypeInfo> designer = (_, type) => GameDataJsonContext.Default.Options.GetTypeInfo(type);
        Func<string, Type, JsonTypeInfo> sound = (_, type) => SoundDataJsonContext.Default.Options.GetTypeInfo(type);
        // One row for each folder, with the way to get the generated metadata and the reflection
        // options to hold against it. The settings row picks its metadata by file name, while the
        // reflection side still uses the loaded object's type. The pool row has one fixed type.
        var folders = new (string Folder, Func<string, Type, JsonTypeInfo> Generated, JsonSerializerOptions Reflection)[]
        {
            (GameDataLoader.CharactersFolder, designer, DesignerReflection),
            (GameDataLoader.CharacterListFolder, designer, DesignerReflection),
            (GameDataLoader.LevelDataFolder, designer, DesignerReflection),
            (GameDataLoader.LevelListFolder, designer, DesignerReflection),
            (GameDataLoader.EnvironmentDataFolder, designer, DesignerReflection),
            (GameDataLoader.AISettingsFolder, designer, DesignerReflection),
            (GameDataLoader.PrefabDataFolder, designer, DesignerReflection),
            (GameDataLoader.SettingsFolder, (file, _) => GameDataLoader.SettingsAssetTypeFor(Path.GetFileNameWithoutExtension(file))!, DesignerReflection),
            (PoolPrefabLoader.FolderName, (_, _) => PoolDataJsonContext.Default.PoolPrefab, PoolReflection),
            (SoundLibrary.SoundEffectsFolder, sound, SoundReflection),
            (SoundLibrary.MusicFolder, sound, SoundReflection),
        };
        foreach (var (folder, generated, reflection) in folders)
        {
            foreach (var file in DataFiles(folder))
            {
                // Registry keys are relative paths with forward slashes and no extension, so
                // "Folder\a.json" on Windows is looked up as "Folder/a".
                var relative = Path.GetRelativePath(DataRoot, file).Replace('\\', '/');
                var loaded = PackagedResources.Load<object>(relative[..^".json".Length]);
                Assert.True(loaded is not null, relative + " did not load");
                // The folder alone does not name the type, so it is taken from the object the
                // loader produced.
                var type = loaded!.GetType();
                var text = File.ReadAllText(file);
                AssertSameOutcome(relative, () => JsonSerializer.Deserialize(text, generated(file, type)), () => JsonSerializer.Deserialize(text, reflection.GetTypeInfo(type)));
                compared++;
            }
        }

        foreach (var file in DataFiles(SoundLibrary.SynthFolder))
        {
            var text = File.ReadAllText(file);
            // Both sides ask for the base type SynthAsset and leave it to the "kind" property to
            // choose the concrete one, so the discriminator is compared as well.
            AssertSameOutcome(file, () => JsonSerializer.Deserialize(text, SynthJsonContext.Default.SynthAsset), () => JsonSerializer.Deserialize<SynthAsset>(text, SynthReflection));
            compared++;
        }

        // A JSON file outside the folders handled above makes the left side larger and fails here.
        // A new data folder therefore needs its own row in the table.
        Assert.Equal(Directory.GetFiles(DataRoot, "*.json", SearchOption.AllDirectories).Length, compared);
    }

    /// <summary>
    /// Each row holds the key that picks the reader pair, a label used in failure messages, and the
    /// text to read. Not each row is an error: trailing commas, comments and enum numbers are read
    /// successfully under the designer options, and then the objects are compared instead of the
    /// exceptions.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles() => new()
    {
        { "Configuration", "configuration fields", """{ "companyUrl": "https://example.org/", "leaderboardTimeoutSeconds": 2.5, "unknown": 1, }""" },
        { "Configuration", "configuration wrong type", """{ "leaderboardTimeoutSeconds": "soon" }""" },
        { "Characters", "cut off", """{ "characterData": { "identifier": "c2", """ },
        { "Characters", "misspelt field", """{ "characterData": { "identifer": "c3" } }""" },
        { "Characters", "text for a number", """{ "characterData": { "height": "tall" } }""" },
        { "Characters", "named numbers and comments", """{ /* note */ "characterData": { "height": NaN, "properties": { "moveSpeed": "-Infinity", }, }, }""" },
        { "Characters", "null for a number", """{ "characterData": { "height": null } }""" },
        { "Characters", "a list for an object", """{ "characterData": [] }""" },
        { "Characters", "the same field twice", """{ "characterData": { "identifier": "a", "identifier": "b" } }""" },
        { "Characters", "empty", "" },
        { "Characters", "null", "null" },
        { "TrophyRoad", "unknown enum name", """{ "TrophyEntries": { "Entries": [ { "score": 10, "ID": "c1", "type": "NOPE" } ] } }""" },
        { "TrophyRoad", "enum by number and other case", """{ "TrophyEntries": { "Entries": [ { "type": 1 }, { "type": "item" } ] } }""" },
        { "Products", "product fields", """{ "Products": { "a": { "ID": "a", "Price": 5, "InventoryType": "Character", "OneTimePurchase": true }, "b": null } }""" },
        { "Products", "product misspelt", """{ "Products": { "a": { "Id": "a" } } }""" },
        { "DataManager", "curve keys", """{ "distanceScoringCurve": { "Keys": [ { "time": 0, "value": 1, "inTangent": "Infinity" } ], "PostWrapMode": "Loop" } }""" },
        { "Bank", "clip by number", """{ "soundEffectList": [ { "clipToPlay": 3 } ] }""" },
        { "Bank", "clip not loaded", """{ "soundEffectList": [ { "clipToPlay": "noSuchClip", "effectVolume": 0.5 }, { "clipToPlay": "" }, { "clipToPlay": null } ] }""" },
        { "Bank", "enum-free misspelt", """{ "soundEffectLists": [] }""" },
        { "Music", "music fields", """{ "identifier": "m", "clip": "noSuchClip", "volume": 0.25, "loop": false, }""" },
        { "Pool", "template by number", """{ "identifier": "p", "prefab": 5 }""" },
        { "Pool", "template not registered", """{ "identifier": "p", "prefab": "Nowhere", "groupIdentifiers": [ "a", "b" ] }""" },
        { "Pool", "template null", """{ "identifier": "p", "prefab": null, "objectsToPreSpawn": 2.5 }""" },
        { "Synth", "no kind", """{ "layers": [] }""" },
        { "Synth", "unknown kind", """{ "kind": "noise" }""" },
        { "Synth", "kind not first, other case", """{ "Layers": [ { "waveform": "saw" } ], "kind": "effect" }""" },
        { "Synth", "misspelt", """{ "kind": "effect", "layer": [] }""" },
        { "Synth", "music", """{ "kind": "music", "tempo": 120, "bars": 1 }""" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void EdgeCasesAndBrokenFilesFailAndLogTheSameBothWays(string kind, string what, string json)
    {
        PackagedResources.Register(TemplateNameJsonConverter.TemplateFolder + "Ball", new ObjectTemplate("Ball", _ => { }));
        // The cast in the "Synth" arm gives the switch its type. The other arms pair differently
        // typed JsonTypeInfo<T> values with a plain JsonTypeInfo, and the compiler needs one arm
        // that is already (JsonTypeInfo, JsonTypeInfo) to convert them to.
        var (generated, reflection) = kind switch
        {
            "Configuration" => (GameConfigurationJsonContext.Default.GameConfiguration, ConfigurationReflection.GetTypeInfo(typeof(GameConfiguration))),
            "Characters" => (GameDataJsonContext.Default.CharacterDataScriptable, DesignerReflection.GetTypeInfo(typeof(CharacterDataScriptable))),
            "TrophyRoad" => (GameDataJsonContext.Default.TrophyRoadScriptable, DesignerReflection.GetTypeInfo(typeof(TrophyRoadScriptable))),
            "Products" => (GameDataJsonContext.Default.ProductListScriptable, DesignerReflection.GetTypeInfo(typeof(ProductListScriptable))),
            "DataManager" => (GameDataJsonContext.Default.DataManagerSettings, DesignerReflection.GetTypeInfo(typeof(DataManagerSettings))),
            "Bank" => (SoundDataJsonContext.Default.SoundEffectBankData, SoundReflection.GetTypeInfo(typeof(SoundEffectBankData))),
            "Music" => (SoundDataJsonContext.Default.MusicTrackData, SoundReflection.GetTypeInfo(typeof(MusicTrackData))),
            "Pool" => (PoolDataJsonContext.Default.PoolPrefab, PoolReflection.GetTypeInfo(typeof(PoolPrefab))),
            "Synth" => ((JsonTypeInfo)SynthJsonContext.Default.SynthAsset, SynthReflection.GetTypeInfo(typeof(SynthAsset))),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

        AssertSameOutcome(what, () => JsonSerializer.Deserialize(json, generated), () => JsonSerializer.Deserialize(json, reflection));
    }

    /// <summary>
    /// Guards the other tests: a comparer that returned null for everything would let them pass
    /// whatever the readers did.
    /// </summary>
    [Fact]
    public void TheComparerSeesADifferenceDeepInside()
    {
        var first = JsonSerializer.Deserialize<CharacterDataScriptable>("""{ "characterData": { "properties": { "moveSpeed": 5 } } }""", DesignerReflection);
        var second = JsonSerializer.Deserialize<CharacterDataScriptable>("""{ "characterData": { "properties": { "moveSpeed": 6 } } }""", DesignerReflection);
        var negativeZero = JsonSerializer.Deserialize<CharacterDataScriptable>("""{ "characterData": { "properties": { "moveSpeed": -0.0 } } }""", DesignerReflection);

        // The message gives the path from the root "$", then the first value against the second,
        // which pins the argument order too.
        Assert.Equal("$.characterData.properties.moveSpeed: 5 against 6", FieldByFieldComparer.FirstDifference(first, second));
        // A moveSpeed left out of the file must not pass as equal to an explicit -0.0.
        Assert.NotNull(FieldByFieldComparer.FirstDifference(JsonSerializer.Deserialize<CharacterDataScriptable>("{}", DesignerReflection), negativeZero));
        // Values are compared, not their spelling: 5 and 5.0 read as the same number.
        Assert.Null(FieldByFieldComparer.FirstDifference(first, JsonSerializer.Deserialize<CharacterDataScriptable>("""{ "characterData": { "properties": { "moveSpeed": 5.0 } } }""", DesignerReflection)));
    }

    /// <summary>
    /// The resolver must be set before MakeReadOnly, which throws without one. Freezing the options
    /// keeps the shared static instances from being changed by a test.
    /// </summary>
    private static JsonSerializerOptions Reflection(JsonSerializerOptions options)
    {
        options.TypeInfoResolver = new DefaultJsonTypeInfoResolver();
        options.MakeReadOnly();
        return options;
    }

    private static string[] DataFiles(string folder)
    {
        var files = Directory.GetFiles(Path.Combine(DataRoot, folder), "*.json", SearchOption.AllDirectories);
        // GetFiles promises no order, so sorting makes the first reported failure the same on each
        // machine.
        Array.Sort(files, StringComparer.Ordinal);
        // Without this an empty folder would pass with nothing compared.
        Assert.NotEmpty(files);
        return files;
    }

    /// <summary>
    /// Failures are compared first, then log lines, then objects. When both reads throw, both
    /// results are null and the last check has nothing to find.
    /// </summary>
    private void AssertSameOutcome(string what, Func<object?> generated, Func<object?> reflection)
    {
        var (generatedResult, generatedFailure, generatedLog) = Run(generated);
        var (reflectionResult, reflectionFailure, reflectionLog) = Run(reflection);
        Assert.Equal(reflectionFailure, generatedFailure);
        Assert.Equal(reflectionLog, generatedLog);
        // No difference gives null and passes; otherwise the label is put in front, so the failed
        // assertion prints which file and which field disagree.
        Assert.Null(FieldByFieldComparer.FirstDifference(reflectionResult, generatedResult) is { } difference ? what + ": " + difference : null);
    }

    /// <summary>
    /// Turns a read into plain values that can be compared. An exception is caught whatever its
    /// type, because a failing read is an expected outcome here and its text is part of the result.
    /// </summary>
    private (object? Result, string? Failure, string[] Log) Run(Func<object?> read)
    {
        log.Clear();
        try
        {
            var result = read();
            // ToArray takes a copy at once, since the next Run clears the sink that the query
            // reads from.
            return (result, null, log.Entries.Select(e => e.Level + " " + e.Text).ToArray());
        }
        catch (Exception e)
        {
            // Type name and full message are both kept, so the two readers must agree in the
            // wording and in any position the message mentions. Lines logged before the throw
            // count as well.
            return (null, e.GetType().Name + ": " + e.Message, log.Entries.Select(e => e.Level + " " + e.Text).ToArray());
        }
    }
}
