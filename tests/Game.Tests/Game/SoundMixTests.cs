/*
 * Measures loudness, true peak, offset and spectrum of the rendered clips and holds them to fixed
 * bands and limits. Two static tables, built on first use, feed the tests: the clips themselves
 * and the volumes read from the JSON data. Both are keyed by clip name, so a name in the mix table
 * must be in each of them or the lookup throws. Bands turns the mix table into one theory case per
 * clip, while other tests compare whole roles through the same Loudness helper.
 */
using System.Text.Json;
using OstrelVolley.Engine.Audio;
using OstrelVolley.Engine.Audio.Analysis;
using OstrelVolley.Engine.Audio.Synthesis;
using OstrelVolley.Game.Game;
using Xunit.Abstractions;

namespace OstrelVolley.Game.Tests.Game;

/// <summary>
/// The mix table held against the shipped sounds: every clip rendered as the game renders it at
/// start, read at the volume it is played at. The table lives in data/SoundEffects/README.md.
/// </summary>
public sealed class SoundMixTests
{
    // Loudness bands in LUFS: music integrated, effects by their loudest 400 ms.
    private static readonly (string Role, double Low, double High, string[] Names)[] MixTable =
    [
        ("music", -23.0, -21.0, ["menuMusic", "matchMusic"]),
        ("score jingle", -16.5, -13.5, ["side1Score", "side2Score"]),
        ("hit", -18.5, -15.5, ["hitBall"]),
        ("key effect", -19.5, -16.0, ["startMatch", "ballBounce"]),
        ("character hit", -23.0, -19.0, ["c1_hit_a", "c1_hit_b", "c2_hit_a", "c2_hit_b", "c3_hit_a", "c3_hit_b", "c4_hit_a", "c4_hit_b", "c5_hit_a", "c5_hit_b", "c6_hit_a", "c6_hit_b"]),
        ("defeat", -22.0, -18.0, ["c1_defeat_a", "c2_defeat_a", "c3_defeat_a", "c4_defeat_a", "c5_defeat_a", "c6_defeat_a"]),
        ("movement", -26.0, -21.0, ["jump", "dash", "c1_jump_a", "c2_jump_a", "c3_jump_a", "c4_jump_a", "c5_jump_a", "c6_jump_a"]),
        ("interface", -20.0, -16.0, ["TapForward", "TapBackward", "ui_gen_popup_open", "unlockLevel"]),
        ("counter tick", -30.0, -24.0, ["scoreCount"]),
    ];

    /// <summary>Highest true peak of any clip at the loudest volume its variation can draw.</summary>
    private const double TruePeakCeiling = -1.0;

    /// <summary>Largest mean a clip may keep: a thousandth of full scale.</summary>
    private const double MaxOffset = 1e-3;

    /// <summary>
    /// Static and lazy, so the rendering is done once and shared; xUnit makes a new instance per
    /// case, and an instance field would render again each time.
    /// </summary>
    private static readonly Lazy<Dictionary<string, AudioClip>> Clips = new(() =>
        SoundLibrary.Render(SynthLibrary.LoadFolder(Path.Combine(SoundFixture.DataRoot, SoundLibrary.SynthFolder))));

    /// <summary>
    /// Typical is the volume loudness is measured at, Loudest the one the peak is measured at. They
    /// differ only for bank effects that have a spread.
    /// </summary>
    private static readonly Lazy<Dictionary<string, (float Typical, float Loudest)>> Volumes = new(ReadPlayedVolumes);

    private readonly ITestOutputHelper output;

    public SoundMixTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// One case per clip, so a failure names the clip. The order role, name, low, high has to match
    /// the parameters of the theory, and differs from the order in the table, where the names come
    /// last.
    /// </summary>
    public static TheoryData<string, string, double, double> Bands()
    {
        var data = new TheoryData<string, string, double, double>();
        foreach (var (role, low, high, names) in MixTable)
        {
            foreach (var name in names)
            {
                data.Add(role, name, low, high);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Bands))]
    public void EachClipSitsInItsRolesBandPeaksUnderTheCeilingAndCarriesNoOffset(string role, string name, double low, double high)
    {
        var clip = Clips.Value[name];
        var (typical, loudest) = Volumes.Value[name];
        var loudness = Loudness(role, clip, typical);
        var peak = LoudnessMeter.TruePeakDb(clip.ReadSamples(), loudest);
        var offset = LoudnessMeter.DcOffset(clip.ReadSamples());
        // Written before the assertions, so a failing case has its measurements in the output too.
        output.WriteLine($"{role,-14} {name,-18} {loudness,7:0.0} LUFS  true peak {peak,6:0.0} dBTP  offset {offset,8:0.00000}  at volume {typical:0.00}");

        Assert.InRange(loudness, low, high);
        Assert.True(peak <= TruePeakCeiling, $"{name} peaks at {peak:0.0} dBTP");
        Assert.True(Math.Abs(offset) < MaxOffset, $"{name} has an offset of {offset:0.0000}");
    }

    [Fact]
    public void EverySoundTheGamePlaysHasARoleAndNoEffectIsLouderThanTheScoreJingles()
    {
        var inTable = MixTable.SelectMany(row => row.Names).ToHashSet();
        // Catches a rendered clip that has no row in the table. The reverse, a row without a clip,
        // fails as a missing key when the clip is looked up.
        Assert.DoesNotContain(Clips.Value.Keys, name => !inTable.Contains(name));

        // The quieter jingle sets the bar: if the two measure -14.0 and -15.0, an effect has to
        // stay strictly below -15.0.
        var quietestJingle = MixTable.Single(row => row.Role == "score jingle").Names
            .Min(name => Loudness("score jingle", Clips.Value[name], Volumes.Value[name].Typical));
        // Music is left out because Loudness measures it integrated over the clip rather than by
        // its loudest moment, so the figures would not be comparable.
        foreach (var (role, _, _, names) in MixTable.Where(row => row.Role is not "music" and not "score jingle"))
        {
            foreach (var name in names)
            {
                Assert.True(Loudness(role, Clips.Value[name], Volumes.Value[name].Typical) < quietestJingle, name + " is louder than a score jingle");
            }
        }
    }

    [Fact]
    public void HitsLeadTheMovementSounds()
    {
        var hit = Loudness("hit", Clips.Value["hitBall"], Volumes.Value["hitBall"].Typical);
        foreach (var name in MixTable.Single(row => row.Role == "movement").Names)
        {
            // LUFS is a decibel scale, so the gap is a plain subtraction: with the hit at -17.0 a
            // movement sound may reach -20.0. The bands alone do not ensure this, as a hit at
            // -18.5 and a movement sound at -21.0 are both in range but only 2.5 dB apart.
            Assert.True(Loudness("movement", Clips.Value[name], Volumes.Value[name].Typical) <= hit - 3.0, name + " is not at least 3 dB under the hit");
        }
    }

    [Fact]
    public void TheStartWhistleNoLongerSitsWhereTheEarIsMostSensitive()
    {
        var clip = Clips.Value["startMatch"];
        // The share between 2 and 5 kHz is the difference of two cumulative shares: 0.9 below 5000
        // Hz and 0.6 below 2000 Hz leave 0.3. The higher limit must come first, or the result
        // would be negative and pass for any clip.
        var presence = LoudnessMeter.EnergyShareBelow(clip.ReadSamples(), clip.SampleRate, 5000) - LoudnessMeter.EnergyShareBelow(clip.ReadSamples(), clip.SampleRate, 2000);

        Assert.True(presence < 0.5, $"{presence:P0} of the whistle lies between 2 and 5 kHz");
    }

    [Theory]
    [InlineData("menuMusic")]
    [InlineData("matchMusic")]
    public void TheMusicLoopsCarryOnSmallSpeakers(string name)
    {
        var clip = Clips.Value[name];
        // No volume is passed here: a share of energy is a ratio, which scaling the whole clip
        // leaves unchanged.
        var share = LoudnessMeter.EnergyShareBelow(clip.ReadSamples(), clip.SampleRate, 100);
        output.WriteLine($"{name}: {share:P0} of its energy below 100 Hz");
        Assert.True(share < 0.35, $"{name} has {share:P0} of its energy below 100 Hz");
    }

    /// <summary>
    /// The role string picks the measure. Anything other than exactly "music" is read by its
    /// loudest moment, so a renamed music role in the table has to be renamed here as well.
    /// </summary>
    private static double Loudness(string role, AudioClip clip, float volume) =>
        role == "music"
            ? LoudnessMeter.Integrated(clip.ReadSamples(), clip.SampleRate, volume)
            : LoudnessMeter.MomentaryMax(clip.ReadSamples(), clip.SampleRate, volume);

    /// <summary>Each clip's volume as the designer data plays it: typical and the loudest its variation draws.</summary>
    private static Dictionary<string, (float Typical, float Loudest)> ReadPlayedVolumes()
    {
        // A later entry for the same clip replaces an earlier one, so a clip named both in a clip
        // file and in a bank keeps the bank's volumes. Ordinal keys keep names that differ only in
        // case apart.
        var volumes = new Dictionary<string, (float, float)>(StringComparer.Ordinal);
        var root = SoundFixture.DataRoot;
        foreach (var file in Directory.GetFiles(Path.Combine(root, SoundLibrary.SoundEffectClipsFolder), "*.json"))
        {
            using var doc = Parse(file);
            // A missing volume counts as 1, but a missing clipToPlay throws. Lazy keeps that
            // exception, so one such file fails every test that reads Volumes.
            var volume = doc.RootElement.TryGetProperty("effectVolume", out var v) ? v.GetSingle() : 1f;
            volumes[doc.RootElement.GetProperty("clipToPlay").GetString()!] = (volume, volume);
        }

        foreach (var file in Directory.GetFiles(Path.Combine(root, SoundLibrary.SoundEffectBanksFolder), "*.json"))
        {
            using var doc = Parse(file);
            foreach (var effect in doc.RootElement.GetProperty("soundEffectList").EnumerateArray())
            {
                var volume = effect.TryGetProperty("effectVolume", out var v) ? v.GetSingle() : 1f;
                var spread = effect.TryGetProperty("volumeDiffMaxToRandomize", out var d) ? d.GetSingle() : 0f;
                // The loudest draw is the volume plus the whole spread, capped at 1: 0.5 with a
                // spread of 0.2 gives 0.7, and 0.9 with 0.2 gives 1.
                volumes[effect.GetProperty("clipToPlay").GetString()!] = (volume, Math.Min(1f, volume + spread));
            }
        }

        foreach (var file in Directory.GetFiles(Path.Combine(root, SoundLibrary.MusicFolder), "*.json"))
        {
            using var doc = Parse(file);
            var volume = doc.RootElement.TryGetProperty("volume", out var v) ? v.GetSingle() : 1f;
            volumes[doc.RootElement.GetProperty("clip").GetString()!] = (volume, volume);
        }

        return volumes;
    }

    /// <summary>
    /// Comments and trailing commas are errors to JsonDocument by default, so a data file using
    /// them would fail without these options. The caller has to dispose the document.
    /// </summary>
    private static JsonDocument Parse(string file) =>
        JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
}
