/*
 * Checks that an AnimationCurve survives XmlSerializer and System.Text.Json without losing keys,
 * weights, wrap modes or infinite tangents. Sample builds a curve with the awkward values and
 * SameCurve compares the original with what was read back, both as data and by evaluation. The
 * tests also assert fragments of the written text, so renaming a serialised member or changing its
 * spelling breaks them even if the round trip still works.
 */
using System.Text.Json;
using System.Xml.Serialization;
using OstrelVolley.Engine.Curves;

namespace OstrelVolley.Engine.Tests.Curves;

public class AnimationCurveSerializationTests
{
    /// <summary>A record that holds curves the way persisted settings do.</summary>
    public class CurveHolder
    {
        /// <summary>
        /// XmlSerializer handles public members and takes the element name from the field name,
        /// which the test below looks for in the text.
        /// </summary>
        public AnimationCurve ballDistanceToHeightCurve = new();

        public float gravity;
    }

    /// <summary>
    /// Mixes what a careless format would lose: a partly weighted key, a step with infinite
    /// tangents, a value needing full float precision and two different wrap modes.
    /// </summary>
    private static AnimationCurve Sample()
    {
        var weighted = new Keyframe(0.5f, 2f, 1.25f, -0.75f, 0.2f, 0.8f) { weightedMode = WeightedMode.Out };
        var step = new Keyframe(2f, 3f, float.PositiveInfinity, float.NegativeInfinity);
        return new AnimationCurve(new Keyframe(0f, 0.1f, 0f, 0.333333343f), weighted, step)
        {
            PreWrapMode = CurveWrapMode.PingPong,
            PostWrapMode = CurveWrapMode.Loop,
        };
    }

    private static void SameCurve(AnimationCurve expected, AnimationCurve actual)
    {
        Assert.Equal(expected.Keys, actual.Keys);
        Assert.Equal(expected.PreWrapMode, actual.PreWrapMode);
        Assert.Equal(expected.PostWrapMode, actual.PostWrapMode);
        // With keys at 0, 0.5 and 2, these times fall before the first key, inside both segments
        // and past the last key, so both wrap modes are exercised. The comparison has no tolerance
        // because a round trip must restore the same floats.
        foreach (var t in new[] { -1f, 0.3f, 1f, 1.9f, 2.5f })
        {
            Assert.Equal(expected.Evaluate(t), actual.Evaluate(t));
        }
    }

    [Fact]
    public void XmlRoundTripInsideARecordReadsBackCleanly()
    {
        var holder = new CurveHolder { ballDistanceToHeightCurve = Sample(), gravity = -30f };
        var serializer = new XmlSerializer(typeof(CurveHolder));
        using var writer = new StringWriter();
        serializer.Serialize(writer, holder);
        var xml = writer.ToString();

        var unknown = new List<string>();
        // XmlSerializer skips content it does not recognise without failing. These handlers must
        // be attached before Deserialize to turn such leftovers into something the test can assert
        // on.
        serializer.UnknownElement += (_, e) => unknown.Add(e.Element.Name);
        serializer.UnknownAttribute += (_, e) => unknown.Add(e.Attr.Name);
        serializer.UnknownNode += (_, e) => unknown.Add(e.Name);
        var back = (CurveHolder)serializer.Deserialize(new StringReader(xml))!;

        Assert.Empty(unknown);
        Assert.Contains("<ballDistanceToHeightCurve>", xml);
        Assert.Contains("<Keyframe>", xml);
        // XML Schema spells infinity as INF; this comes from the sample's step key.
        Assert.Contains("<inTangent>INF</inTangent>", xml);
        Assert.Contains("<PreWrapMode>PingPong</PreWrapMode>", xml);
        Assert.Contains("<weightedMode>Out</weightedMode>", xml);
        Assert.Equal(-30f, back.gravity);
        SameCurve(holder.ballDistanceToHeightCurve, back.ballDistanceToHeightCurve);
    }

    [Fact]
    public void XmlOfAnEmptyCurveRoundTrips()
    {
        var serializer = new XmlSerializer(typeof(AnimationCurve));
        using var writer = new StringWriter();
        serializer.Serialize(writer, new AnimationCurve());

        var back = (AnimationCurve)serializer.Deserialize(new StringReader(writer.ToString()))!;

        Assert.Equal(0, back.Length);
        // A curve with no keys evaluates to zero, also after being read back.
        Assert.Equal(0f, back.Evaluate(1f));
    }

    [Fact]
    public void JsonRoundTripKeepsKeysWrapModesAndStepTangents()
    {
        var curve = Sample();

        var json = JsonSerializer.Serialize(curve);
        var back = JsonSerializer.Deserialize<AnimationCurve>(json)!;

        Assert.Contains("\"PostWrapMode\":\"Loop\"", json);
        // JSON numbers cannot express infinity, so the tangent is written as a string.
        Assert.Contains("\"inTangent\":\"Infinity\"", json);
        // The key count follows from Keys, so it is not written as a value of its own.
        Assert.DoesNotContain("Length", json);
        SameCurve(curve, back);
    }

    [Fact]
    public void JsonWrittenByADesignerReadsWithDefaultsForOmittedFields()
    {
        // The keys are deliberately out of time order, and inTangent, the weights, weightedMode
        // and PreWrapMode are left out.
        const string json = """
            {
              "Keys": [
                { "time": 1, "value": 2, "outTangent": 1 },
                { "time": 0, "value": 1, "outTangent": 1 }
              ],
              "PostWrapMode": "PingPong"
            }
            """;

        var curve = JsonSerializer.Deserialize<AnimationCurve>(json)!;

        Assert.Equal(2, curve.Length);
        // The key written second has the earlier time, so index 0 shows that reading sorts the
        // keys.
        Assert.Equal(0f, curve[0].time);
        Assert.Equal(CurveWrapMode.Clamp, curve.PreWrapMode);
        Assert.Equal(CurveWrapMode.PingPong, curve.PostWrapMode);
        Assert.Equal(WeightedMode.None, curve[1].weightedMode);
        Assert.Equal(1f, curve.Evaluate(0f));
    }
}
