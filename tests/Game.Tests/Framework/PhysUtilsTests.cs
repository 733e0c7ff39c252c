/*
 * Checks the jump-speed and speed-change formulas and the reading of a normalized curve, including
 * negative, zero and null input.
 */
using OstrelVolley.Engine.Curves;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Tests.Framework;

public class PhysUtilsTests
{
    /// <summary>
    /// The speed is sqrt(2 * |gravity| * height): sqrt(2 * 9.81 * 2) = sqrt(39.24), about 6.2642.
    /// </summary>
    [Theory]
    [InlineData(-9.81f, 2f, 6.2642f)]
    [InlineData(9.81f, 2f, 6.2642f)]
    [InlineData(-9.81f, 0f, 0f)]
    public void TheJumpSpeedIgnoresTheSignOfGravity(float gravity, float height, float expected) =>
        Assert.Equal(expected, PhysUtils.InitialSpeedForJump(gravity, height), 3);

    [Fact]
    public void ANegativeHeightHasNoJumpSpeed() => Assert.True(float.IsNaN(PhysUtils.InitialSpeedForJump(-9.81f, -1f)));

    [Theory]
    [InlineData(0f, 10f, 5f, 2f)]
    [InlineData(10f, 0f, 5f, -2f)]
    [InlineData(0f, 1f, 0f, float.PositiveInfinity)]
    public void TheSpeedChangeTimeIsAPlainDivision(float start, float end, float acceleration, float expected) =>
        Assert.Equal(expected, PhysUtils.SpeedChangeTime(start, end, acceleration));

    [Fact]
    public void ANormalizedCurveReadsOutInItsRange()
    {
        var curve = new NormalizedCurve { normalizedCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f), minValue = 2f, maxValue = 4f };

        // The curve value is mapped from 0..1 onto minValue..maxValue: 2 + 0.25 * (4 - 2) = 2.5.
        Assert.Equal(2.5f, curve.Evaluate(0.25f), 5);
        Assert.Equal(4f, curve.Evaluate(1f), 5);
        // With no range given the curve value comes back unchanged.
        Assert.Equal(0.25f, new NormalizedCurve { normalizedCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f) }.Evaluate(0.25f), 5);
        // A null curve reads as minValue instead of throwing.
        Assert.Equal(2f, new NormalizedCurve { normalizedCurve = null!, minValue = 2f, maxValue = 4f }.Evaluate(0.5f));
    }
}
