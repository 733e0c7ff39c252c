/*
 * Checks that ball settings survive being written to a key-value store as XML and read back, and
 * pins the element order of the stored document. A tuned settings object is saved, its text is
 * inspected, and the loaded copy is compared by re-serialising it and by sampling its curves.
 * Further tests cover a document with elements left out and the arithmetic of bounce factors.
 * xUnit builds a new instance per test, so the constructor redirects the static log into a fresh
 * capture and Dispose puts a console sink back.
 */
using System.Xml.Linq;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Tests.Game;

namespace OstrelVolley.Game.Tests.Match;

public sealed class BallSettingsDocumentTests : IDisposable
{
    private readonly CapturingLogSink log = new();

    public BallSettingsDocumentTests() => Log.SetSinks(log);

    public void Dispose() => Log.SetSinks(new ConsoleLogSink());

    private static BallSettings Tuned()
    {
        var settings = new BallSettings { gravity = 12.5f, basicBounceProperties = new BounceProperty(0.5f, 0.6f, 0.7f) };
        settings.ballDistanceCurveData.ballDistanceToHeightCurve = AnimationCurve.Linear(0f, 1f, 20f, 6f);
        // The tangents, the weights, the weighted mode and the loop wrap differ from a plain
        // linear curve, so a field lost in storage can show up in the round trip.
        settings.ballDistanceCurveData.ballDistanceToSpeedCurve = new AnimationCurve(
            new Keyframe(0f, 8f, 0f, 0.4f), new Keyframe(30f, 18f, 0.1f, 0f, 0.2f, 0.5f) { weightedMode = WeightedMode.Both })
        {
            PostWrapMode = CurveWrapMode.Loop,
        };
        return settings;
    }

    [Fact]
    public void StoredDocumentHasItsElementsInOrderAndReadsBackCleanly()
    {
        var store = new MemoryKeyValueStore();
        XMLManager.SaveToPlayerPrefs(store, Tuned(), "BallSettings");
        var text = store.GetString("BallSettings");

        var root = XDocument.Parse(text).Root!;
        Assert.Equal("BallSettings", root.Name.LocalName);
        // Sequence equality makes both the order and the absence of extra elements part of the
        // stored format.
        Assert.Equal(new[] { "ballDistanceCurveData", "basicBounceProperties", "gravity" }, root.Elements().Select(e => e.Name.LocalName));
        Assert.Equal(
            new[] { "ballDistanceToHeightCurve", "ballDistanceToSpeedCurve" },
            root.Element("ballDistanceCurveData")!.Elements().Select(e => e.Name.LocalName));
        Assert.Equal(
            new[] { "arcPeakMultiplier", "speedMultiplier", "distanceMultiplier" },
            root.Element("basicBounceProperties")!.Elements().Select(e => e.Name.LocalName));

        var loaded = StoredRecordLoader.LoadData(store, "BallSettings", new BallSettings());

        Assert.Empty(log.Texts(LogLevel.Warning));
        // Writing the loaded object again must give identical text, which covers stored fields
        // that the assertions below don't touch.
        Assert.Equal(text, XMLManager.ToXmlText(loaded));
        Assert.Equal(12.5f, loaded.gravity);
        var expected = Tuned().ballDistanceCurveData;
        // 45 lies beyond the last keys at 20 and 30, so it exercises the wrap modes as well as the
        // keys.
        foreach (var distance in new[] { 0f, 7.5f, 20f, 45f })
        {
            Assert.Equal(expected.ballDistanceToHeightCurve.Evaluate(distance), loaded.ballDistanceCurveData.ballDistanceToHeightCurve.Evaluate(distance));
            Assert.Equal(expected.ballDistanceToSpeedCurve.Evaluate(distance), loaded.ballDistanceCurveData.ballDistanceToSpeedCurve.Evaluate(distance));
        }
    }

    [Fact]
    public void DefaultsAndMissingElements()
    {
        // Missing elements still count as a clean read: the curve comes back without keys and the
        // factors as zeros.
        Assert.True(XMLManager.TryReadCleanly<BallSettings>("<BallSettings><gravity>3</gravity></BallSettings>", out var partial));

        Assert.Equal(3f, partial.gravity);
        Assert.Equal(0, partial.ballDistanceCurveData.ballDistanceToHeightCurve.Length);
        Assert.Equal((0f, 0f, 0f), (partial.basicBounceProperties.arcPeakMultiplier, partial.basicBounceProperties.speedMultiplier, partial.basicBounceProperties.distanceMultiplier));
        Assert.Equal(9.81f, new BallSettings().gravity);
    }

    [Fact]
    public void BouncePropertiesCombinePairwise()
    {
        var a = new BounceProperty(0.5f, 2f, 4f);
        var b = new BounceProperty(3f, 0.25f, 1.5f);

        var product = a * b;
        var sum = a + b;

        // Each factor meets its counterpart: 0.5 × 3 = 1.5, 2 × 0.25 = 0.5, 4 × 1.5 = 6.
        Assert.Equal((1.5f, 0.5f, 6f), (product.arcPeakMultiplier, product.speedMultiplier, product.distanceMultiplier));
        Assert.Equal((3.5f, 2.25f, 5.5f), (sum.arcPeakMultiplier, sum.speedMultiplier, sum.distanceMultiplier));
        // The operators must leave their operands unchanged.
        Assert.Equal((0.5f, 2f, 4f), (a.arcPeakMultiplier, a.speedMultiplier, a.distanceMultiplier));
    }
}
