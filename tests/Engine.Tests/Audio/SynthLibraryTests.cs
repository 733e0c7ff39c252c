/*
 * Checks that SynthLibrary loads a folder of JSON presets into effect patches and music loops, and
 * that a bad file costs a warning but not the rest of the folder. Each test writes its files into
 * a temporary folder of its own, loads it and compares the library and the captured log entries.
 * One test loads the presets in the repository instead and renders them all. The log sinks are
 * static, so Dispose puts the console sink back and deletes the folder.
 */
using System.Text.Json;
using OstrelVolley.Engine.Audio.Synthesis;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Engine.Tests.Audio;

public sealed class SynthLibraryTests : IDisposable
{
    private const string Effect = """
        { "kind": "effect", "layers": [ { "waveform": "Square", "startFrequency": 300, "endFrequency": 150, "sweep": "Exponential", "duration": 0.1 } ] }
        """;

    /// <summary>
    /// One bar of four beats at 120 BPM lasts 2 s, which is where the 44100 samples at 22050 Hz
    /// expected of menuMusic come from.
    /// </summary>
    private const string Music = """
        {
          "kind": "music", "tempo": 120, "bars": 1,
          "tracks": [ { "voice": { "waveform": "Triangle" }, "pattern": "C4 ~ E4 G4", "stepsPerBeat": 1 } ],
          "drums": [ { "sound": { "layers": [ { "waveform": "Noise", "duration": 0.05 } ] }, "pattern": "x ." } ]
        }
        """;

    private readonly CapturingLogSink log = new();
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("synth-presets-");

    public SynthLibraryTests() => Log.SetSinks(log);

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        // The argument makes the delete recursive; without it a folder that still holds presets
        // would throw.
        folder.Delete(true);
    }

    [Fact]
    public void PresetsAreKeyedByFileNameFromEverySubfolder()
    {
        Write("hitBall.json", Effect);
        Write("music/menuMusic.json", Music);
        // A file that is not JSON is passed over without a warning, as the empty log below shows.
        Write("notes.txt", "not a preset");

        var library = SynthLibrary.LoadFolder(folder.FullName);

        Assert.Empty(log.Entries);
        // The key is the bare file name: neither the subfolder "music" nor the extension is part
        // of it.
        Assert.Equal(new[] { "hitBall" }, library.Patches.Keys);
        Assert.Equal(new[] { "menuMusic" }, library.Loops.Keys);
        Assert.Equal(Waveform.Square, library.Patches["hitBall"].Layers[0].Waveform);
        Assert.Equal(SweepCurve.Exponential, library.Patches["hitBall"].Layers[0].Sweep);
        var clips = library.RenderAll(22050, 22050);
        Assert.Equal(new[] { "hitBall", "menuMusic" }, clips.Keys.Order());
        Assert.Equal(44100, clips["menuMusic"].SampleCount);
    }

    /// <summary>
    /// These texts can be read as JSON but fail on a missing kind or on their values, so each has
    /// an exact reason. Layers and tracks count from 1 in the messages, and a track's name is
    /// quoted when it has one.
    /// </summary>
    [Theory]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [ { \"duration\": 0 } ] }", "layer 1: its duration must be above 0 s and at most 30 s")]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [] }", "it has no layers")]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [ { \"envelope\": { \"sustain\": 2 } } ] }", "layer 1: its envelope sustain must be between 0 and 1")]
    [InlineData("{ \"layers\": [ { \"duration\": 1 } ] }", "its \"kind\" must be \"effect\" or \"music\"")]
    [InlineData("null", "it is empty")]
    [InlineData("{ \"kind\": \"music\", \"tempo\": 120, \"tracks\": [ { \"name\": \"lead\", \"pattern\": \"C4 Q\" } ] }",
        "track 1 (\"lead\"): step 2 of its pattern (\"Q\") is not a note, \"~\" or \".\"")]
    [InlineData("{ \"kind\": \"music\", \"tempo\": 1000, \"drums\": [ { \"pattern\": \"x\" } ] }", "its tempo must be between 20 and 400 BPM")]
    [InlineData("{ \"kind\": \"music\", \"drums\": [ { \"sound\": { \"layers\": [ {} ] }, \"pattern\": \"x\", \"stepsPerBeat\": 0 } ] }",
        "drum track 1: its steps per beat must be 1..16")]
    public void PresetsThatCannotBeRenderedAreLoggedAndSkipped(string json, string reason)
    {
        // A valid neighbour shows that loading carries on past the bad file.
        Write("good.json", Effect);
        Write("bad.json", json);

        var library = SynthLibrary.LoadFolder(folder.FullName);

        // Single also proves that a bad preset gives one warning and not several.
        Assert.Equal($"Synth preset \"bad.json\" skipped: {reason}.", Assert.Single(log.Entries).Text);
        Assert.Equal(LogLevel.Warning, log.Entries[0].Level);
        Assert.Equal(new[] { "good" }, library.Patches.Keys);
        Assert.Empty(library.Loops);
    }

    /// <summary>
    /// These fail while the JSON is being read: text cut off, an unknown enum name, a misspelled
    /// property, an unknown kind and an empty file. A misspelling is refused, so it cannot silently
    /// leave a default value in place.
    /// </summary>
    [Theory]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [ { \"duration\": 0.1, } ")]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [ { \"waveform\": \"Wobble\" } ] }")]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [ { \"duratoin\": 0.1 } ] }")]
    [InlineData("{ \"kind\": \"sprite\" }")]
    [InlineData("")]
    public void MalformedJsonIsLoggedNamingTheFileAndSkipped(string json)
    {
        Write("sub/broken.json", json);
        Write("fine.json", Effect);

        var library = SynthLibrary.LoadFolder(folder.FullName);

        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // Just the start is compared, because the detail in the parentheses differs with each kind
        // of failure. The path is relative to the preset folder and uses forward slashes.
        Assert.StartsWith("Synth preset \"sub/broken.json\" skipped: it is not a valid preset (", warning.Text);
        Assert.Equal(new[] { "fine" }, library.Patches.Keys);
    }

    [Fact]
    public void ASecondFileWithTheSameNameIsSkipped()
    {
        Write("a/hit.json", Effect);
        // Effects and loops share one set of names, so a music file cannot reuse an effect's name.
        // The file in "a" is taken before the one in "b".
        Write("b/hit.json", Music);

        var library = SynthLibrary.LoadFolder(folder.FullName);

        Assert.Equal("Synth preset \"b/hit.json\" skipped: the name \"hit\" is already taken by another file.", Assert.Single(log.Entries).Text);
        Assert.True(library.Patches.ContainsKey("hit"));
        Assert.Empty(library.Loops);
    }

    [Fact]
    public void MissingFolderGivesAnEmptyLibrary()
    {
        // The temporary folder exists but this child does not; a missing folder is logged by its
        // last name and gives an empty library without an exception.
        var library = SynthLibrary.LoadFolder(Path.Combine(folder.FullName, "Synth"));

        Assert.Equal(0, library.Count);
        Assert.Equal("Synth preset folder \"Synth\" does not exist; no presets loaded.", Assert.Single(log.Entries).Text);
    }

    [Fact]
    public void PresetsRoundTripWithEnumsAsStrings()
    {
        // Serializing as the base type SynthAsset puts the "kind" into the text, and Parse needs
        // it to choose SynthPatch again.
        var json = JsonSerializer.Serialize<SynthAsset>(new SynthPatch { Layers = { new SynthLayer { Waveform = Waveform.Saw } } }, SynthLibrary.JsonOptions);

        Assert.Contains("\"kind\": \"effect\"", json);
        Assert.Contains("\"waveform\": \"Saw\"", json);
        var back = Assert.IsType<SynthPatch>(SynthLibrary.Parse(json, out var problem));
        Assert.Null(problem);
        Assert.Equal(Waveform.Saw, back.Layers[0].Waveform);
    }

    [Fact]
    public void TheGamesPresetsAllLoadAndRenderCleanly()
    {
        var library = SynthLibrary.LoadFolder(Path.Combine(RepositoryRoot(), "data", "Synth"));

        Assert.Empty(log.Entries);
        var effects = new List<string>
        {
            "startMatch", "ballBounce", "jump", "dash", "hitBall", "side1Score", "side2Score", "scoreCount",
            "unlockLevel", "TapForward", "TapBackward", "ui_gen_popup_open",
        };
        // Four sounds for each of c1 to c6 add 24 names to the 12 above.
        for (var c = 1; c <= 6; c++)
        {
            effects.AddRange(new[] { $"c{c}_hit_a", $"c{c}_hit_b", $"c{c}_jump_a", $"c{c}_defeat_a" });
        }

        // Except leaves the names that have no preset, so extra effects in the folder are allowed,
        // while the loops below must match exactly.
        Assert.Empty(effects.Except(library.Patches.Keys));
        Assert.Equal(new[] { "matchMusic", "menuMusic" }, library.Loops.Keys.Order());
        Assert.InRange(library.Loops["menuMusic"].Tempo, 90, 100);
        Assert.InRange(library.Loops["matchMusic"].Tempo, 125, 135);
        Assert.All(library.Loops.Values, loop => Assert.Equal(8, loop.Bars));

        foreach (var (name, clip) in library.RenderAll(22050, 22050))
        {
            // The lower bound catches presets that render but are practically silent.
            Assert.True(clip.Peak <= 1f && clip.Peak > 0.1f, $"{name} peaks at {clip.Peak}");
            if (library.Patches.TryGetValue(name, out var patch))
            {
                // Effects must begin and end on a zero sample, so that they do not click. Loops
                // are left out of this check, since they run from their end straight into their
                // start.
                Assert.Equal(0f, clip.ReadSamples()[0]);
                Assert.Equal(0f, clip.ReadSamples()[^1]);
                // Rounding to whole samples may shift the length, so one sample's duration is the
                // tolerance.
                Assert.Equal(patch.Duration, clip.LengthSeconds, 1f / 22050);
            }
            else
            {
                Assert.Equal((int)Math.Round(library.Loops[name].LengthSeconds * 22050), clip.SampleCount);
            }
        }
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(folder.FullName, relative);
        // Creates the subfolders of names such as "music/menuMusic.json"; for a folder that
        // already exists the call does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries towards the drive's root until a folder
        // holds the solution file, so the build's output depth does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "OstrelVolley.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("The test is not running inside the checkout.");
    }
}
