/*
 * Exercises the static helper class: weighted picks, lookup tables, components, null checks,
 * hierarchy walks, text and colour conversion, dates, locales and curves. xUnit builds a new
 * instance for each test case, so each starts with a freshly seeded host, an empty resource
 * registry and its own log sink. Many tests read that sink after the call, either to find an exact
 * error or to prove that a quiet fallback logged nothing. The resource registry, random generator
 * and environment variables are static or process-wide, so tests that change them depend on the
 * clearing, reseeding or restoring done here.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Randomness;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Tests.Framework;

public sealed class LogicUtilsTests : IDisposable
{
    /// <summary>
    /// Compared with the logged text character by character, so the spelling has to stay equal to
    /// that of the helper's message.
    /// </summary>
    private const string FallbackError = "Logic failure happened somewhere! ChooseWeighedRandomIndexFromList should never come here!";

    /// <summary>
    /// The fixed seed makes the draws repeatable. The generator test below reseeds with the same 7
    /// to replay the sequence from its start, so the two numbers must change together.
    /// </summary>
    private readonly HeadlessHost host = new(seed: 7);
    private readonly CapturingLogSink log = new();

    public LogicUtilsTests()
    {
        PackagedResources.Clear();
        Log.SetSinks(log);
    }

    public void Dispose() => PackagedResources.Clear();

    [Theory]
    [InlineData(new[] { 1f, 3f }, new[] { 0.25, 0.75 })]
    [InlineData(new[] { 0f, 5f }, new[] { 0.0, 1.0 })]
    [InlineData(new[] { 2f, 0f, 2f }, new[] { 0.5, 0.0, 0.5 })]
    public void WeightedIndicesComeInProportionToTheirWeights(float[] weights, double[] expected)
    {
        // With 8000 draws the share of a weight expected at 0.5 has a standard deviation of about
        // 0.0056, so the tolerance of 0.02 leaves more than three deviations of room.
        const int draws = 8000;
        var counts = new int[weights.Length];
        for (var i = 0; i < draws; i++)
        {
            counts[LogicUtils.ChooseWeighedRandomIndexFromList(weights)]++;
        }

        for (var i = 0; i < weights.Length; i++)
        {
            Assert.InRange(counts[i] / (double)draws, expected[i] - 0.02, expected[i] + 0.02);
            // The tolerance alone would let a zero weight through up to 160 times in 8000 draws,
            // so its count is also checked exactly.
            if (expected[i] == 0)
            {
                Assert.Equal(0, counts[i]);
            }
        }

        Assert.Empty(log.Entries);
    }

    [Fact]
    public void WeightsThatAreAllZeroTakeTheErrorPathToIndexZero()
    {
        // A total of zero leaves nothing to draw in proportion to, so the helper logs its error
        // and still returns a usable index.
        Assert.Equal(0, LogicUtils.ChooseWeighedRandomIndexFromList([0f, 0f, 0f]));
        Assert.Equal(new[] { FallbackError }, log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new float[0])]
    [InlineData(new[] { 4f })]
    public void FewerThanTwoWeightsGiveIndexZeroWithoutDrawing(float[]? weights)
    {
        // Index 0 could also be the outcome of a draw, so the draw counter is compared to show
        // that the random sequence was left where it was.
        var draws = GameRandom.DrawCount;
        Assert.Equal(0, LogicUtils.ChooseWeighedRandomIndexFromList(weights));
        Assert.Equal(draws, GameRandom.DrawCount);
    }

    [Fact]
    public void AWeightedItemNeedsMatchingNonEmptyLists()
    {
        // Three items against two weights is a mismatch and gives null, as do empty and null
        // lists. None of these refusals may log, which the last assertion covers.
        Assert.Null(LogicUtils.GetWeighedRandom(["a", "b", "c"], [1f, 1f]));
        Assert.Null(LogicUtils.GetWeighedRandom(Array.Empty<string>(), Array.Empty<float>()));
        Assert.Null(LogicUtils.GetWeighedRandom<string>(null, [1f]));
        Assert.Null(LogicUtils.GetWeighedRandom(["a"], null));
        // With weights 0 and 1 the result is certain, whatever the generator returns.
        Assert.Equal("b", LogicUtils.GetWeighedRandom(["a", "b"], [0f, 1f]));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ATableFromPackagedResourcesKeepsTheFirstItemOfEachKeyInLoadOrder()
    {
        // The entry at path b is registered before the one at path a, yet a's value 1 must win the
        // shared key, so load order follows the path and not the registration. The null key at d,
        // the string at e and the entry in another folder must all stay out of the table without
        // an error.
        PackagedResources.Register("Data/Things/b", new Thing("dup", 2));
        PackagedResources.Register("Data/Things/a", new Thing("dup", 1));
        PackagedResources.Register("Data/Things/c", new Thing("solo", 3));
        PackagedResources.Register("Data/Things/d", new Thing(null, 4));
        PackagedResources.Register("Data/Things/e", "not a thing");
        PackagedResources.Register("Data/Other/f", new Thing("elsewhere", 5));

        var table = LogicUtils.FillDictionary<string, Thing>("Data/Things", t => t.Id!);

        Assert.Equal(new[] { "dup", "solo" }, table.Keys.Order());
        Assert.Equal(1, table["dup"].Value);
        Assert.Empty(LogicUtils.FillDictionary<string, Thing>("Data/Missing", t => t.Id!));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ATableFromAListSkipsMissingAndDestroyedItems()
    {
        var kept = new GameObject("Kept");
        var destroyed = new GameObject("Destroyed");
        EngineObject.DestroyImmediate(destroyed);

        // The key function would throw on the null entry, so missing items have to be skipped
        // before their key is read. Two live objects are named Kept, and the first one stays.
        var table = LogicUtils.FillDictionaryWithList<string, GameObject>(new GameObject?[] { null, destroyed, kept, new GameObject("Kept") }, g => g.Name);

        Assert.Same(kept, Assert.Single(table).Value);
        Assert.Empty(LogicUtils.FillDictionaryWithList<string, GameObject>(null, g => g.Name));
    }

    [Fact]
    public void GetOrAddComponentAddsOnlyWhenMissing()
    {
        var go = new GameObject("Holder");
        var added = LogicUtils.GetOrAddComponent<KeepAcrossScenesProbe>(go);
        Assert.Same(added, LogicUtils.GetOrAddComponent<KeepAcrossScenesProbe>(go));
        Assert.Single(go.GetComponents<KeepAcrossScenesProbe>());
        Assert.Null(LogicUtils.GetOrAddComponent<KeepAcrossScenesProbe>(null));
    }

    [Fact]
    public void RandomEnumValuesAndStringsComeFromTheSeededGenerator()
    {
        var first = Enumerable.Range(0, 200).Select(_ => LogicUtils.RandomEnumValue<PoolManager.UsageLoggingStyle>()).ToList();
        var firstString = LogicUtils.RandomString();
        // Returns the generator to the host's starting state. The replay then has to make the same
        // draws in the same order, 200 enum values and then one string, for both comparisons to
        // hold.
        GameRandom.InitState(7);
        var second = Enumerable.Range(0, 200).Select(_ => LogicUtils.RandomEnumValue<PoolManager.UsageLoggingStyle>()).ToList();

        Assert.Equal(first, second);
        // 200 draws are enough for each value of the enum to turn up, so a value the helper can't
        // reach shows here.
        Assert.Equal(Enum.GetValues<PoolManager.UsageLoggingStyle>().Order(), first.Distinct().Order());
        Assert.Equal(firstString, LogicUtils.RandomString());
        Assert.Matches("^[a-z0-9]{11}$", firstString);
    }

    [Fact]
    public void NullChecksLogOneErrorForTheFirstMissingReference()
    {
        var owner = new GameObject("Owner").AddComponent<KeepAcrossScenesProbe>();
        var gone = new GameObject("Gone");
        EngineObject.DestroyImmediate(gone);

        // The first check passes and logs nothing, and the three that follow log one line each.
        // With an owner the message names its object; without one it names the type of the checked
        // value, or says empty component when that is null too.
        Assert.True(LogicUtils.NullCheck("present", owner));
        Assert.False(LogicUtils.NullCheck(gone, owner));
        Assert.False(LogicUtils.NullCheck("present", null));
        Assert.False(LogicUtils.NullCheck(null, null));
        Assert.Equal(
            new[] { "Missing reference on Owner", "Null check without an owner, checking: String", "Null check without an owner, checking: empty component" },
            log.Texts(LogLevel.Error));

        log.Clear();
        Assert.True(LogicUtils.MultiNullCheck(owner, "a", 1, owner));
        // Two arguments are null but one error is expected, so the check has to stop at the first.
        Assert.False(LogicUtils.MultiNullCheck(owner, "a", null, null));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void PlayerAndEnemyAreToldByTag()
    {
        var player = new GameObject("P") { Tag = "Player" }.AddComponent<KeepAcrossScenesProbe>();
        var enemy = new GameObject("E") { Tag = "Enemy" }.AddComponent<KeepAcrossScenesProbe>();

        Assert.True(LogicUtils.IsPlayer(player));
        Assert.False(LogicUtils.IsEnemy(player));
        Assert.True(LogicUtils.IsEnemy(enemy));
        Assert.False(LogicUtils.IsPlayer(null));
        Assert.False(LogicUtils.IsEnemy(null));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(float.NegativeInfinity, false)]
    public void HasValueRejectsNanAndInfinity(float value, bool expected) => Assert.Equal(expected, LogicUtils.HasValue(value));

    [Fact]
    public void AllChildrenComeDepthFirstInPreOrder()
    {
        var root = new GameObject("Root");
        GameObject Child(string name, GameObject parent)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent.Transform);
            return go;
        }

        // A holds A1 and A1b, A2 sits below A1b, and B holds B1. Pre-order lists a parent before
        // its children and finishes A's whole branch before B. B is switched off to show that
        // inactive objects and their children are still listed.
        var a = Child("A", root);
        Child("A1", a);
        Child("A2", Child("A1b", a));
        var b = Child("B", root);
        Child("B1", b);
        b.SetActive(false);

        Assert.Equal(new[] { "A", "A1", "A1b", "A2", "B", "B1" }, LogicUtils.GetAllChildrenOf(root.Transform).Select(g => g.Name));
        Assert.Empty(LogicUtils.GetAllChildrenOf(null));
    }

    [Fact]
    public void HexStringsAndPackedColoursConvertAsDocumented()
    {
        Assert.Equal("0a1b", LogicUtils.ToHexString(new byte[] { 0x0A, 0x1B }));
        Assert.Equal("1bff", LogicUtils.ToHexString(new byte[] { 0x0A, 0x1B, 0xFF }, 1, 2));
        // A count of 9 from index 1 runs past the end of the two bytes, so it is cut to the one
        // byte that is left.
        Assert.Equal("ff", LogicUtils.ToHexString(new byte[] { 0x0A, 0xFF }, 1, 9));
        Assert.Equal(string.Empty, LogicUtils.ToHexString(null));
        Assert.Equal("000000FF", LogicUtils.ToHexString(new Color(0f, 0f, 0f, 1f)));
        // 0.5 * 255 is 127.5 and must come out as 80, which is 128, so the channel is rounded;
        // truncation would give 7F.
        Assert.Equal("FF8000FF", LogicUtils.ToHexString(new Color(1f, 0.5f, 0f, 1f)));
        // The packed value is read from its top byte down as alpha, red, green, blue: FF, 33, 66,
        // 99.
        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 1f), LogicUtils.FromU32(0xFF336699));
    }

    /// <summary>
    /// The negative case lies a day and a second before the epoch, and 4102444800 is too large for
    /// a signed 32-bit integer, so the conversion has to keep its sign and use 64 bits.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(1700000000L)]
    [InlineData(-86401L)]
    [InlineData(4102444800L)]
    public void UnixTimestampsSurviveTheRoundTripThroughLocalTime(long timestamp)
    {
        var date = LogicUtils.UnixTimestampToDate(timestamp);

        Assert.Equal(DateTimeKind.Local, date.Kind);
        Assert.Equal(DateTime.UnixEpoch.AddSeconds(timestamp), date.ToUniversalTime());
        Assert.Equal(timestamp, LogicUtils.DateToUnixTimestamp(date));
    }

    [Fact]
    public void DateToTimestampTruncatesTowardZeroAndExtremeStampsSaturate()
    {
        var utc = DateTime.SpecifyKind(DateTime.UnixEpoch, DateTimeKind.Utc);
        Assert.Equal(1, LogicUtils.DateToUnixTimestamp(utc.AddSeconds(1.9)));
        // Rounding down would give -2 here; cutting the fraction off gives -1.
        Assert.Equal(-1, LogicUtils.DateToUnixTimestamp(utc.AddSeconds(-1.9)));
        // This stamp is far outside the range of DateTime, so the helper has to clamp it, as a
        // plain addition of seconds would throw.
        Assert.Equal(DateTime.MaxValue.Year, LogicUtils.UnixTimestampToDate(long.MaxValue).Year);
    }

    /// <summary>
    /// Encoding, modifier and region are cut off, so fr_FR.UTF-8 gives fr. Chinese keeps a regional
    /// code, with TW and Hant going to zh-TW, and some languages map to another code, such as he to
    /// iw. C, POSIX, unknown languages and an empty name give null.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "fr")]
    [InlineData("de_DE@euro", "de")]
    [InlineData("en", "en")]
    [InlineData("pt-BR", "pt")]
    [InlineData("zh_CN.UTF-8", "zh-CN")]
    [InlineData("zh", "zh-CN")]
    [InlineData("zh_TW", "zh-TW")]
    [InlineData("zh-Hant-HK", "zh-TW")]
    [InlineData("he_IL", "iw")]
    [InlineData("sr_RS", "sh")]
    [InlineData("nb_NO", "no")]
    [InlineData("id_ID", "id")]
    [InlineData("C", null)]
    [InlineData("POSIX", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("xx_YY", null)]
    [InlineData("", null)]
    public void LocaleNamesMapToTheGameLanguageCodes(string locale, string? expected) =>
        Assert.Equal(expected, LogicUtils.LanguageCodeFromLocale(locale));

    [Fact]
    public void TheSystemLanguageIsReadFromTheLocaleVariables()
    {
        // These variables belong to the whole process, so their values are kept and put back in
        // the finally block even when an assertion fails.
        var saved = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.ToDictionary(v => v, Environment.GetEnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable("LC_ALL", null);
            Environment.SetEnvironmentVariable("LC_MESSAGES", null);
            Environment.SetEnvironmentVariable("LANG", "sv_SE.UTF-8");
            Assert.Equal("sv", LogicUtils.GetSystemLanguage());

            // LANG still holds the Swedish locale at this point, so the Japanese result shows that
            // LC_ALL takes precedence.
            Environment.SetEnvironmentVariable("LC_ALL", "ja_JP.UTF-8");
            Assert.Equal("ja", LogicUtils.GetSystemLanguage());

            Environment.SetEnvironmentVariable("LC_ALL", null);
            Environment.SetEnvironmentVariable("LANG", null);
            Assert.Null(LogicUtils.GetSystemLanguage());
        }
        finally
        {
            foreach (var (name, value) in saved)
            {
                Environment.SetEnvironmentVariable(name, value);
            }
        }
    }

    [Fact]
    public void ACopiedCurveKeepsKeysAndWrapModesAndIsIndependent()
    {
        var source = new AnimationCurve(new Keyframe(0f, 0f, 0.5f, 1f, 0.2f, 0.4f) { weightedMode = WeightedMode.Both }, new Keyframe(1f, 2f))
        {
            PreWrapMode = CurveWrapMode.PingPong,
            PostWrapMode = CurveWrapMode.Loop,
        };

        var copy = LogicUtils.DeepCopyAnimationCurve(source)!;
        // Both curves are changed after the copy, in different ways. The new key lands between the
        // source's two, which moves its last key to index 2, still with value 2; the copy keeps
        // two keys and only its own last one changes to -1.
        source.AddKey(0.5f, 9f);
        copy.MoveKey(1, new Keyframe(1f, -1f));

        Assert.Equal(new[] { new Keyframe(0f, 0f, 0.5f, 1f, 0.2f, 0.4f) { weightedMode = WeightedMode.Both }, new Keyframe(1f, -1f) }, copy.Keys);
        Assert.Equal(3, source.Length);
        Assert.Equal(2f, source.Keys[2].value);
        Assert.Equal((CurveWrapMode.PingPong, CurveWrapMode.Loop), (copy.PreWrapMode, copy.PostWrapMode));
        Assert.Null(LogicUtils.DeepCopyAnimationCurve(null));
    }

    private sealed record Thing(string? Id, int Value);

    /// <summary>
    /// Has no behaviour of its own; it gives the tests a component type to add, find and use as an
    /// owner.
    /// </summary>
    private sealed class KeepAcrossScenesProbe : Component
    {
    }
}
