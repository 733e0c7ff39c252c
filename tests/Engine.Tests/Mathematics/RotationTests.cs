/*
 * Checks quaternion helpers in a frame where forward is +z, right is +x and up is +y, with angles
 * in degrees. Tests build rotations from Euler angles, an axis, a look direction or a pair of
 * vectors, then compare either the directions they turn or the angle between two rotations.
 * Degenerate input, such as zero vectors, opposite vectors and gimbal lock, must still give a
 * usable rotation.
 */
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.Tests.Mathematics;

public class RotationTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Compares by the angle between the two, not by components, because q and -q are the same
    /// rotation.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual)
    {
        Assert.True(Rotation.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void YawOf90TurnsForwardToRight()
    {
        var q = Rotation.Euler(0f, 90f, 0f);
        // A quarter turn about +y carries +z to +x, and so +x to -z, while the axis itself stays
        // put.
        Near(Vector3.UnitX, Rotation.Forward(q));
        Near(-Vector3.UnitZ, Rotation.Right(q));
        Near(Vector3.UnitY, Rotation.Up(q));
    }

    [Fact]
    public void PositivePitchLooksDownAndPositiveRollTipsUpTowardsMinusX()
    {
        Near(-Vector3.UnitY, Rotation.Forward(Rotation.Euler(90f, 0f, 0f)));
        Near(-Vector3.UnitX, Rotation.Up(Rotation.Euler(0f, 0f, 90f)));
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // In a quaternion product the right-hand factor acts first, so this turns about z, then x,
        // then y.
        var composed = Rotation.AngleAxis(30f, Vector3.UnitY)
            * Rotation.AngleAxis(20f, Vector3.UnitX)
            * Rotation.AngleAxis(10f, Vector3.UnitZ);
        var v = new Vector3(0.3f, -0.4f, 0.8f);

        // The same three turns applied one at a time check the order without relying on the
        // product rule.
        var stepwise = Rotation.Rotate(Rotation.AngleAxis(10f, Vector3.UnitZ), v);
        stepwise = Rotation.Rotate(Rotation.AngleAxis(20f, Vector3.UnitX), stepwise);
        stepwise = Rotation.Rotate(Rotation.AngleAxis(30f, Vector3.UnitY), stepwise);

        SameRotation(composed, Rotation.Euler(20f, 30f, 10f));
        Near(stepwise, Rotation.Rotate(Rotation.Euler(20f, 30f, 10f), v));
    }

    /// <summary>
    /// Pitch stays within 90 degrees of level in these rows (350 counts as -10). Beyond that,
    /// another triple describes the same rotation, and comparing angle by angle would fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(20f, 30f, 10f)]
    [InlineData(350f, 200f, 45f)]
    [InlineData(80f, 10f, 300f)]
    [InlineData(0f, 270f, 0f)]
    public void ToEulerRoundTripsInZeroTo360(float x, float y, float z)
    {
        var euler = Rotation.ToEuler(Rotation.Euler(x, y, z));

        Assert.Equal(x, euler.X, 2);
        Assert.Equal(y, euler.Y, 2);
        Assert.Equal(z, euler.Z, 2);
    }

    [Fact]
    public void ToEulerMapsNegativeAnglesIntoRangeAndSurvivesGimbalLock()
    {
        var euler = Rotation.ToEuler(Rotation.Euler(-10f, -90f, 0f));
        Assert.Equal(350f, euler.X, 2);
        Assert.Equal(270f, euler.Y, 2);

        // At a pitch of 90, yaw and roll turn about the same line, so the two angles cannot be
        // told apart. The test therefore compares the rebuilt rotation and not the angles.
        var locked = Rotation.Euler(90f, 40f, 25f);
        SameRotation(locked, Rotation.Euler(Rotation.ToEuler(locked)));
    }

    [Fact]
    public void AngleAxisWithZeroAxisIsIdentity()
    {
        Assert.Equal(Quaternion.Identity, Rotation.AngleAxis(45f, Vector3.Zero));
        // The axis is 5 long and still gives a plain quarter turn, so its length must be divided
        // out.
        Near(Vector3.UnitX, Rotation.Rotate(Rotation.AngleAxis(90f, new Vector3(0f, 5f, 0f)), Vector3.UnitZ));
    }

    /// <summary>
    /// None of these directions is vertical, which keeps the projection of the up vector below from
    /// being zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-0.3f, -0.5f, 0.2f)]
    public void LookRotationPointsForwardAndKeepsUpAsUprightAsPossible(float x, float y, float z)
    {
        var forward = Vector3.Normalize(new Vector3(x, y, z));

        var q = Rotation.LookRotation(forward, Vector3.UnitY);

        Near(forward, Rotation.Forward(q));
        var up = Rotation.Up(q);
        Assert.Equal(0f, Vector3.Dot(up, forward), 4);
        // The best possible up is world up with its part along forward removed, scaled back to
        // length 1.
        Near(Vector3.Normalize(VectorMath.ProjectOnPlane(Vector3.UnitY, forward)), up);
        // A proper rotation: right = up x forward in this frame's formulas.
        Near(Vector3.Cross(up, forward), Rotation.Right(q));
    }

    [Fact]
    public void LookRotationEdgeCases()
    {
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero, Vector3.UnitY));
        SameRotation(Quaternion.Identity, Rotation.LookRotation(Vector3.UnitZ));
        SameRotation(Rotation.Euler(0f, 180f, 0f), Rotation.LookRotation(-Vector3.UnitZ));

        // Looking straight up: up cannot be honoured, forward still is.
        var q = Rotation.LookRotation(Vector3.UnitY, Vector3.UnitY);
        Near(Vector3.UnitY, Rotation.Forward(q));
        // Forward and up are parallel here, so their cross product is zero, and normalising it
        // unguarded would fill the quaternion with NaN.
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.W));
    }

    [Fact]
    public void FromToRotationMapsFromOntoToIncludingOpposites()
    {
        var from = new Vector3(1f, 2f, 3f);
        var to = new Vector3(-2f, 0.5f, 1f);
        // A rotation keeps length, and the two vectors differ in length, so only their directions
        // are compared.
        Near(Vector3.Normalize(to), Vector3.Normalize(Rotation.Rotate(Rotation.FromToRotation(from, to), from)));

        // Opposite vectors have no single turning axis; any one at right angles will do. Hence the
        // checks cover just the mapped vector and the 180 degree angle.
        var flip = Rotation.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ);
        Near(-Vector3.UnitZ, Rotation.Rotate(flip, Vector3.UnitZ));
        Assert.Equal(180f, Rotation.Angle(Quaternion.Identity, flip), 2);

        Assert.Equal(Quaternion.Identity, Rotation.FromToRotation(Vector3.Zero, Vector3.UnitX));
    }

    [Fact]
    public void AngleIgnoresTheSignOfTheQuaternionAndIsPreciseForSmallTurns()
    {
        var q = Rotation.Euler(0f, 70f, 0f);
        Assert.Equal(70f, Rotation.Angle(Quaternion.Identity, q), 3);
        Assert.Equal(0f, Rotation.Angle(q, Quaternion.Negate(q)), 3);
        // The cosine of so small a half angle rounds to 1 in float, so a formula through the arc
        // cosine alone would return 0 here.
        Assert.Equal(0.01f, Rotation.Angle(Quaternion.Identity, Rotation.Euler(0f, 0.01f, 0f)), 4);
    }

    [Fact]
    public void SlerpHalfwayAndClamped()
    {
        var a = Rotation.Euler(0f, 0f, 0f);
        var b = Rotation.Euler(0f, 90f, 0f);
        SameRotation(Rotation.Euler(0f, 45f, 0f), Rotation.Slerp(a, b, 0.5f));
        // The parameter is clamped to 0 to 1, so 3 gives the end and -1 the start.
        SameRotation(b, Rotation.Slerp(a, b, 3f));
        SameRotation(a, Rotation.Slerp(a, b, -1f));
    }

    [Fact]
    public void RotateTowardsLimitsTheStep()
    {
        var from = Quaternion.Identity;
        var to = Rotation.Euler(0f, 90f, 0f);

        SameRotation(Rotation.Euler(0f, 30f, 0f), Rotation.RotateTowards(from, to, 30f));
        // The limit of 200 exceeds the 90 degrees between the two, so the turn stops at the
        // target.
        SameRotation(to, Rotation.RotateTowards(from, to, 200f));
        SameRotation(from, Rotation.RotateTowards(from, to, 0f));
    }

    [Fact]
    public void NormalizeTreatsAllZeroAsIdentity()
    {
        Assert.Equal(Quaternion.Identity, Rotation.Normalize(new Quaternion(0f, 0f, 0f, 0f)));
        // A NaN component is treated like all zeros and gives identity, which keeps it from
        // spreading.
        Assert.Equal(Quaternion.Identity, Rotation.Normalize(new Quaternion(float.NaN, 0f, 0f, 1f)));
        // Scaled to length 1 this is about (0, 0.707, 0, 0.707), a yaw of 90.
        var scaled = new Quaternion(0f, 2f, 0f, 2f);
        Assert.Equal(1f, Rotation.Normalize(scaled).Length(), 5);
        SameRotation(Rotation.Euler(0f, 90f, 0f), Rotation.Normalize(scaled));
    }
}
