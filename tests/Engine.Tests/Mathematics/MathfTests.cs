/*
 * Checks the scalar helpers: blending, clamping, stepping, angle and range wrapping, sign,
 * near-equality and damped smoothing. Angles are in degrees. Most tests are tables of inputs with
 * the expected result, while the smoothing tests call SmoothDamp step by step and carry value and
 * velocity from one call to the next.
 */
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.Tests.Mathematics;

public class MathfTests
{
    [Theory]
    [InlineData(0f, 10f, -0.5f, 0f)]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, 1.5f, 10f)]
    [InlineData(10f, 0f, 0.25f, 7.5f)]
    public void LerpClampsItsParameter(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, Mathf.Lerp(a, b, t), 5);
    }

    [Fact]
    public void LerpUnclampedExtrapolates()
    {
        Assert.Equal(15f, Mathf.LerpUnclamped(0f, 10f, 1.5f), 5);
        Assert.Equal(-5f, Mathf.LerpUnclamped(0f, 10f, -0.5f), 5);
    }

    /// <summary>
    /// The result is (value - a) / (b - a), clamped to 0 to 1. It works for falling ranges as well:
    /// (2.5 - 10) / (0 - 10) = 0.75. Equal ends would divide by zero and give 0 instead.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -3f, 0f)]
    [InlineData(0f, 10f, 13f, 1f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(4f, 4f, 4f, 0f)]
    public void InverseLerpClampsAndSurvivesEqualEnds(float a, float b, float value, float expected)
    {
        Assert.Equal(expected, Mathf.InverseLerp(a, b, value), 5);
    }

    [Theory]
    [InlineData(5f, 0f, 3f, 3f)]
    [InlineData(-5f, 0f, 3f, 0f)]
    [InlineData(0.2f, 0f, 1f, 0.2f)]
    public void ClampFloat(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, Mathf.Clamp(value, min, max));
    }

    [Fact]
    public void ClampIntAndClamp01()
    {
        Assert.Equal(3, Mathf.Clamp(7, 0, 3));
        Assert.Equal(0, Mathf.Clamp(-7, 0, 3));
        Assert.Equal(1f, Mathf.Clamp01(2f));
        Assert.Equal(0f, Mathf.Clamp01(-2f));
    }

    /// <summary>
    /// A step longer than the gap lands on the target, and the sign of the step comes from the gap:
    /// 10 towards 0 by 4 gives 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    [InlineData(2f, 2f, 1f, 2f)]
    public void MoveTowardsNeverOvershoots(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, Mathf.MoveTowards(current, target, maxDelta), 5);
    }

    /// <summary>
    /// Results lie above -180 and up to 180. From 10 to 350 is 340, which wraps to -20; from 90 to
    /// -90 is -180, which is reported as +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(90f, -90f, 180f)]
    [InlineData(0f, -45f, -45f)]
    public void DeltaAngleIsTheShortWayRound(float current, float target, float expected)
    {
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 4);
    }

    [Fact]
    public void MoveTowardsAngleCrossesTheWrapAndStopsAtTarget()
    {
        // The short way is -15, so a step of 10 gives -5. The result is not wrapped back to 355.
        Assert.Equal(-5f, Mathf.MoveTowardsAngle(5f, 350f, 10f), 4);
        // The gap of 5 is within the step, so the target itself comes back.
        Assert.Equal(350f, Mathf.MoveTowardsAngle(355f, 350f, 10f), 4);
    }

    /// <summary>
    /// Negative input wraps upwards, so -1 in length 3 gives 2, where the % operator would give -1.
    /// Length 0 gives 0 rather than NaN.
    /// </summary>
    [Theory]
    [InlineData(7f, 3f, 1f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(-3f, 3f, 0f)]
    [InlineData(5f, 0f, 0f)]
    public void RepeatWrapsIntoZeroToLength(float t, float length, float expected)
    {
        Assert.Equal(expected, Mathf.Repeat(t, length), 5);
    }

    [Fact]
    public void RepeatOfATinyNegativeStaysBelowLength()
    {
        // Adding 360 to so small a negative number rounds to 360 exactly in float, which would
        // break the rule that the result stays below the length.
        var result = Mathf.Repeat(-1e-9f, 360f);
        Assert.InRange(result, 0f, 359.9999f);
    }

    /// <summary>
    /// The value runs up to the length and back, with a period of twice the length: 2.5 gives 4 -
    /// 2.5 = 1.5, and 4.5 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(2.5f, 2f, 1.5f)]
    [InlineData(4.5f, 2f, 0.5f)]
    [InlineData(-0.5f, 2f, 0.5f)]
    public void PingPongBounces(float t, float length, float expected)
    {
        Assert.Equal(expected, Mathf.PingPong(t, length), 5);
    }

    /// <summary>
    /// Zero gives 1, unlike MathF.Sign, which gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void SignCallsZeroPositive(float value, float expected)
    {
        Assert.Equal(expected, Mathf.Sign(value));
    }

    [Fact]
    public void ApproximatelyAbsorbsRoundingOnly()
    {
        Assert.True(Mathf.Approximately(0.1f + 0.2f, 0.3f));
        // The tolerance grows with the values: near one million, neighbouring floats are 0.0625
        // apart, so this pair differs by one step. Near zero, 1e-6 is already a real difference.
        Assert.True(Mathf.Approximately(1000000f, 1000000.06f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
        Assert.False(Mathf.Approximately(0f, 1e-6f));
    }

    [Fact]
    public void AngleConstantsConvert()
    {
        Assert.Equal(MathF.PI, 180f * Mathf.Deg2Rad, 5);
        Assert.Equal(90f, MathF.PI / 2f * Mathf.Rad2Deg, 4);
        // This is the smallest positive float, far too small to serve as a rounding tolerance.
        Assert.Equal(float.Epsilon, Mathf.Epsilon);
    }

    [Fact]
    public void SmoothDampConvergesWithoutOvershooting()
    {
        var value = 0f;
        var velocity = 0f;
        var maxSeen = 0f;
        // 200 steps of 1/60 s make about 3.3 s, roughly eleven times the smooth time, so the value
        // has settled by then.
        for (var i = 0; i < 200; i++)
        {
            value = Mathf.SmoothDamp(value, 10f, ref velocity, 0.3f, 1f / 60f);
            maxSeen = MathF.Max(maxSeen, value);
        }

        Assert.Equal(10f, value, 3);
        Assert.True(maxSeen <= 10f);
    }

    [Fact]
    public void SmoothDampTakesAboutSmoothTimeAndRespectsMaxSpeed()
    {
        // Critically damped: after one smoothTime most of the way (~60%) is covered.
        var value = 0f;
        var velocity = 0f;
        // 30 steps of 1/60 s make 0.5 s, exactly one smooth time.
        for (var i = 0; i < 30; i++)
        {
            value = Mathf.SmoothDamp(value, 1f, ref velocity, 0.5f, 1f / 60f);
        }

        Assert.InRange(value, 0.5f, 0.7f);

        var limited = 0f;
        var limitedVelocity = 0f;
        // The target is far off, so the speed limit of 2 units per second rules: one second covers
        // nearly 2 units, less a little for the start-up.
        for (var i = 0; i < 60; i++)
        {
            limited = Mathf.SmoothDamp(limited, 100f, ref limitedVelocity, 0.1f, 2f, 1f / 60f);
        }

        Assert.InRange(limited, 1.5f, 2.05f);
    }

    [Fact]
    public void SmoothDampWithNoTimePassingChangesNothing()
    {
        var velocity = 3f;
        // With no time passed the value stays and the velocity survives; dividing by the zero step
        // would spoil both.
        Assert.Equal(1f, Mathf.SmoothDamp(1f, 5f, ref velocity, 0.2f, 0f));
        Assert.Equal(3f, velocity);
    }
}
