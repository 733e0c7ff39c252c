/*
 * Specifies how AnimationCurve evaluates and edits its keys, mostly with values that can be worked
 * out by hand. Evaluation is covered inside segments, at keys, outside the key range under each
 * wrap mode, and for degenerate input such as no keys, one key, coincident times, infinity and
 * NaN. The editing tests fix the rules that keys stay sorted by time, that a time already taken is
 * refused with -1, and that copies share nothing with their source. An integer third argument to
 * Assert.Equal is a number of decimal places.
 */
using OstrelVolley.Engine.Curves;

namespace OstrelVolley.Engine.Tests.Curves;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 5f)]
    [InlineData(2f, 10f)]
    [InlineData(0.4f, 2f)]
    public void LinearFollowsTheLine(float time, float expected)
    {
        // The line rises 10 over 2, a slope of 5, so time 0.4 gives 2.
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 2f, 10f).Evaluate(time), 4);
    }

    [Fact]
    public void EaseInOutIsHalfWayAtTheMiddleAndFlatAtTheEnds()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        // Smoothstep: 3s^2 - 2s^3.
        Assert.Equal(0.104f, curve.Evaluate(0.2f), 4);
        // The same formula gives 0.000298 at 0.01, where a straight line would give 0.01, so this
        // proves the flat start.
        Assert.True(curve.Evaluate(0.01f) < 0.001f);
    }

    [Fact]
    public void HermiteSegmentMatchesAHandComputedValue()
    {
        // Left key (1, 2) out-tangent 3; right key (3, 6) in-tangent -1; duration 2.
        // At t = 1.5: s = 0.25, h00 = 0.84375, h10 = 0.140625, h01 = 0.15625, h11 = -0.046875.
        // v = 0.84375*2 + 0.140625*2*3 + 0.15625*6 + (-0.046875)*2*(-1) = 3.5625.
        var curve = new AnimationCurve(new Keyframe(1f, 2f, 0f, 3f), new Keyframe(3f, 6f, -1f, 0f));

        Assert.Equal(3.5625f, curve.Evaluate(1.5f), 5);
        Assert.Equal(2f, curve.Evaluate(1f), 5);
        Assert.Equal(6f, curve.Evaluate(3f), 5);
    }

    [Fact]
    public void SegmentsUseTheLeftOutAndRightInTangents()
    {
        // The ignored tangents are extreme: if they leaked in, the middle value would be far off.
        var curve = new AnimationCurve(
            new Keyframe(0f, 0f, 1000f, 1f),
            new Keyframe(1f, 1f, 1f, -1000f));

        // The tangents that count are both 1, which makes the segment the straight line from (0,
        // 0) to (1, 1).
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
    }

    [Fact]
    public void MultiKeyCurvePicksTheRightSegment()
    {
        // Each segment's two inner tangents equal its own slope (1, -2, 2), so the segments are
        // straight lines. At 1.5 the second gives 1 - 2 * 0.5 = 0, and at 3 the third gives -1 + 2
        // * 1 = 1; a wrong segment would miss these values.
        var curve = new AnimationCurve(
            new Keyframe(0f, 0f, 1f, 1f),
            new Keyframe(1f, 1f, 1f, -2f),
            new Keyframe(2f, -1f, -2f, 2f),
            new Keyframe(4f, 3f, 2f, 2f));

        Assert.Equal(1f, curve.Evaluate(1f), 5);
        Assert.Equal(0f, curve.Evaluate(1.5f), 5);
        Assert.Equal(-1f, curve.Evaluate(2f), 5);
        Assert.Equal(1f, curve.Evaluate(3f), 5);
    }

    [Fact]
    public void NoKeysIsZeroAndOneKeyIsItsValueEverywhere()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));

        // One key spans no time, so looping has no period to divide by; the key's value must come
        // back regardless of mode and tangents.
        var single = new AnimationCurve(new Keyframe(2f, 7f, 5f, 5f)) { PostWrapMode = CurveWrapMode.Loop };
        Assert.Equal(7f, single.Evaluate(-10f));
        Assert.Equal(7f, single.Evaluate(2f));
        Assert.Equal(7f, single.Evaluate(10f));
    }

    [Theory]
    [InlineData(CurveWrapMode.Clamp, -1f, 0f)]
    [InlineData(CurveWrapMode.ClampForever, -1f, 0f)]
    [InlineData(CurveWrapMode.Loop, -0.25f, 3.75f)]
    [InlineData(CurveWrapMode.Loop, -2.5f, 2.5f)]
    [InlineData(CurveWrapMode.PingPong, -0.25f, 6.25f)]
    [InlineData(CurveWrapMode.PingPong, -2.5f, 2.5f)]
    public void PreWrapModes(CurveWrapMode mode, float time, float expected)
    {
        // Linear 0 -> 10 over 1..3 (slope 5); ping-pong mirrors about the start.
        var curve = AnimationCurve.Linear(1f, 0f, 3f, 10f);
        // The span is 2. Looping -0.25, which is 1.25 before the start, lands at 3 - 1.25 = 1.75,
        // giving 0.75 * 5 = 3.75. Ping-pong mirrors it to 1 + 1.25 = 2.25, giving 6.25. For -2.5
        // the distance is 3.5, and both modes land on 1.5, giving 2.5.
        curve.PreWrapMode = mode;
        curve.PostWrapMode = CurveWrapMode.Clamp;

        Assert.Equal(expected, curve.Evaluate(time), 4);
        // The far side must still clamp, so the two modes do not affect each other.
        Assert.Equal(10f, curve.Evaluate(100f), 4);
    }

    [Theory]
    [InlineData(CurveWrapMode.Clamp, 4f, 10f)]
    [InlineData(CurveWrapMode.ClampForever, 400f, 10f)]
    [InlineData(CurveWrapMode.Loop, 3.5f, 2.5f)]
    [InlineData(CurveWrapMode.Loop, 7.75f, 3.75f)]
    [InlineData(CurveWrapMode.PingPong, 3.5f, 7.5f)]
    [InlineData(CurveWrapMode.PingPong, 5.5f, 2.5f)]
    public void PostWrapModes(CurveWrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(1f, 0f, 3f, 10f);
        // Time 7.75 is 6.75 past the start; looping removes three spans of 2 and leaves 0.75,
        // giving 3.75. Ping-pong repeats after 4: time 3.5 is 2.5 past the start and is on its way
        // back at 4 - 2.5 = 1.5, giving 7.5.
        curve.PostWrapMode = mode;

        Assert.Equal(expected, curve.Evaluate(time), 4);
        // PreWrapMode is left at its default, which clamps to the first value.
        Assert.Equal(0f, curve.Evaluate(-100f), 4);
    }

    [Fact]
    public void WrappingSurvivesInfiniteAndNanTimes()
    {
        var curve = AnimationCurve.Linear(0f, 1f, 1f, 2f);
        curve.PreWrapMode = CurveWrapMode.Loop;
        curve.PostWrapMode = CurveWrapMode.PingPong;

        // A remainder of infinity or NaN would be NaN. Positive infinity gives the last key's
        // value instead, and negative infinity and NaN give the first's, although both modes would
        // normally wrap.
        Assert.Equal(2f, curve.Evaluate(float.PositiveInfinity));
        Assert.Equal(1f, curve.Evaluate(float.NegativeInfinity));
        Assert.Equal(1f, curve.Evaluate(float.NaN));
    }

    [Fact]
    public void SlightlyBeyondTheLastKeyClampsToItsValue()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(1f, curve.Evaluate(1.0001f));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void InfiniteTangentHoldsTheLeftValue(bool leftOutInfinite, bool rightInInfinite)
    {
        // One infinite tangent on either side is enough to make the segment a step: it holds 2
        // right up to 0.999 and jumps to 5 at the right key's own time.
        var curve = new AnimationCurve(
            new Keyframe(0f, 2f, 0f, leftOutInfinite ? float.PositiveInfinity : 0f),
            new Keyframe(1f, 5f, rightInInfinite ? float.NegativeInfinity : 0f, 0f));

        Assert.Equal(2f, curve.Evaluate(0f));
        Assert.Equal(2f, curve.Evaluate(0.5f));
        Assert.Equal(2f, curve.Evaluate(0.999f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void WeightedKeysWithAThirdMatchHermiteAndHeavierWeightsBendTheCurve()
    {
        var plain = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(2f, 1f, 0f, 0f));
        // A cubic Bezier whose handles reach a third of the duration is the same curve as the
        // Hermite segment, so weights of 1/3 must change nothing beyond rounding.
        var left = new Keyframe(0f, 0f, 0f, 4f, 1f / 3f, 1f / 3f) { weightedMode = WeightedMode.Out };
        var right = new Keyframe(2f, 1f, 0f, 0f, 1f / 3f, 1f / 3f) { weightedMode = WeightedMode.In };
        var weightedThird = new AnimationCurve(left, right);

        foreach (var t in new[] { 0.1f, 0.5f, 1f, 1.7f })
        {
            Assert.True(MathF.Abs(plain.Evaluate(t) - weightedThird.Evaluate(t)) < 1e-5f, $"t = {t}");
        }

        // A longer handle follows the left key's steep slope of 4 for longer, so the curve lies
        // higher early on, while the end values stay put.
        left.outWeight = 0.9f;
        var heavy = new AnimationCurve(left, right);
        Assert.True(heavy.Evaluate(0.5f) > plain.Evaluate(0.5f));
        Assert.Equal(0f, heavy.Evaluate(0f), 4);
        Assert.Equal(1f, heavy.Evaluate(2f), 4);
    }

    [Fact]
    public void KeysAreKeptSortedAndCopied()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 20f), new Keyframe(0f, 0f), new Keyframe(1f, 10f));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.time));

        // Keys hands out a copy, so writing to an element of it leaves the curve untouched.
        var keys = curve.Keys;
        keys[0].value = 99f;
        Assert.Equal(0f, curve[0].value);
    }

    [Fact]
    public void AddKeyMoveKeyRemoveKeyKeepOrder()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 2f, 2f);

        Assert.Equal(1, curve.AddKey(1f, 5f));
        // Time 1 is already taken: the call returns -1 and the value 5 stays. A successful add
        // returns the new key's index.
        Assert.Equal(-1, curve.AddKey(1f, 6f));
        Assert.Equal(3, curve.Length);
        Assert.Equal(5f, curve.Evaluate(1f));

        // The key leaves index 0 and is sorted in again at time 3, so its new index is 2.
        Assert.Equal(2, curve.MoveKey(0, new Keyframe(3f, 3f)));
        Assert.Equal(new[] { 1f, 2f, 3f }, curve.Keys.Select(k => k.time));
        // Another key holds time 2, so the move is refused and the moved key is not lost.
        Assert.Equal(-1, curve.MoveKey(0, new Keyframe(2f, 0f)));
        Assert.Equal(new[] { 1f, 2f, 3f }, curve.Keys.Select(k => k.time));

        curve.RemoveKey(1);
        Assert.Equal(new[] { 1f, 3f }, curve.Keys.Select(k => k.time));
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(5));
    }

    [Fact]
    public void ConstantHoldsItsValue()
    {
        var curve = AnimationCurve.Constant(0f, 1f, 4f);
        Assert.Equal(4f, curve.Evaluate(-1f));
        Assert.Equal(4f, curve.Evaluate(0.3f));
        Assert.Equal(4f, curve.Evaluate(7f));
    }

    [Fact]
    public void CoincidentEndTimesDoNotProduceNan()
    {
        // Both ends share time 1, so a slope would be 10 / 0 and the loop period 0. The curve acts
        // as a jump: 0 before time 1, 10 from there on.
        var curve = AnimationCurve.Linear(1f, 0f, 1f, 10f);
        curve.PostWrapMode = CurveWrapMode.Loop;
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(10f, curve.Evaluate(1f));
        Assert.Equal(10f, curve.Evaluate(2f));
    }

    [Fact]
    public void DeepCopyIsIndependentAndKeepsEveryField()
    {
        // The weights, tangents and mode are all set to distinct values, so a field left out of
        // the copy would show in the Keys comparison.
        var key = new Keyframe(0.5f, 2f, 1f, -1f, 0.2f, 0.7f) { weightedMode = WeightedMode.Both };
        var source = new AnimationCurve(new Keyframe(0f, 0f), key, new Keyframe(1f, 1f))
        {
            PreWrapMode = CurveWrapMode.PingPong,
            PostWrapMode = CurveWrapMode.Loop,
        };

        var copy = source.DeepCopy();

        Assert.Equal(source.Keys, copy.Keys);
        Assert.Equal(CurveWrapMode.PingPong, copy.PreWrapMode);
        Assert.Equal(CurveWrapMode.Loop, copy.PostWrapMode);

        // The copy and the source are both edited before either is checked, so sharing in either
        // direction would be noticed.
        copy.MoveKey(1, new Keyframe(0.5f, 9f));
        copy.PostWrapMode = CurveWrapMode.Clamp;
        source.AddKey(0.75f, 3f);

        Assert.Equal(2f, source[1].value);
        Assert.Equal(CurveWrapMode.Loop, source.PostWrapMode);
        // Still 3 although the source has gained a fourth key.
        Assert.Equal(3, copy.Length);
        Assert.Equal(9f, copy[1].value);
    }
}
