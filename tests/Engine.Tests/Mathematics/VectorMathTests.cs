/*
 * Checks vector helpers in 3D and 2D: turning and stepping between vectors, projection, angles,
 * length limits and normalising. Angles are in degrees. Zero vectors have no direction, so several
 * tests pin what comes back for them, and inputs at the edge of a formula must give finite
 * results.
 */
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.Tests.Mathematics;

public class VectorMathTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void SlerpTurnsAlongTheArcAndLerpsTheLength()
    {
        // The two are at right angles with lengths 2 and 4, so halfway is 45 degrees round with
        // length 3. A straight blend would give (2, 0, 1), only about 2.24 long.
        var a = new Vector3(0f, 0f, 2f);
        var b = new Vector3(4f, 0f, 0f);

        var mid = VectorMath.Slerp(a, b, 0.5f);

        Assert.Equal(3f, mid.Length(), 4);
        Assert.Equal(45f, VectorMath.Angle(a, mid), 3);
        Assert.Equal(45f, VectorMath.Angle(mid, b), 3);
        Near(a, VectorMath.Slerp(a, b, -1f));
        Near(b, VectorMath.Slerp(a, b, 2f));
    }

    [Fact]
    public void SlerpHandlesZeroAndOppositeVectors()
    {
        // The zero vector borrows the direction of the other one, so only the length is blended:
        // half of 2 is 1.
        Near(new Vector3(0f, 0f, 1f), VectorMath.Slerp(Vector3.Zero, new Vector3(0f, 0f, 2f), 0.5f));

        // Many arcs join opposite vectors, so the test asks for a right angle, unit length and
        // finite parts, not for one particular direction.
        var half = VectorMath.Slerp(Vector3.UnitZ, -Vector3.UnitZ, 0.5f);
        Assert.Equal(1f, half.Length(), 4);
        Assert.Equal(90f, VectorMath.Angle(Vector3.UnitZ, half), 3);
        Assert.True(float.IsFinite(half.X) && float.IsFinite(half.Y) && float.IsFinite(half.Z));
    }

    [Fact]
    public void MoveTowardsStepsAndStopsAtTarget()
    {
        Near(new Vector3(3f, 0f, 0f), VectorMath.MoveTowards(Vector3.Zero, new Vector3(10f, 0f, 0f), 3f));
        Near(new Vector3(10f, 0f, 0f), VectorMath.MoveTowards(Vector3.Zero, new Vector3(10f, 0f, 0f), 30f));
        Assert.Equal(new Vector2(0f, 4f), VectorMath.MoveTowards(Vector2.Zero, new Vector2(0f, 5f), 4f));
        Assert.Equal(new Vector2(0f, 5f), VectorMath.MoveTowards(Vector2.Zero, new Vector2(0f, 5f), 6f));
    }

    [Fact]
    public void ProjectAndProjectOnPlaneSplitAVector()
    {
        var v = new Vector3(3f, 4f, 5f);
        // The axis is 2 long but the result is still the full y part of 4, so the axis length is
        // divided out.
        Near(new Vector3(0f, 4f, 0f), VectorMath.Project(v, new Vector3(0f, 2f, 0f)));
        Near(new Vector3(3f, 0f, 5f), VectorMath.ProjectOnPlane(v, Vector3.UnitY));
        // With no axis the projection is zero and the plane part is all of v, so the two parts
        // still add up to v.
        Assert.Equal(Vector3.Zero, VectorMath.Project(v, Vector3.Zero));
        Assert.Equal(v, VectorMath.ProjectOnPlane(v, Vector3.Zero));
    }

    /// <summary>
    /// The last row has a zero vector and gives 0, where dividing by its length would give NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -3f, 180f)]
    [InlineData(1f, 0f, 0f, 2f, 0f, 2f, 45f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void AngleIsUnsignedDegrees(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        Assert.Equal(expected, VectorMath.Angle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz)), 3);
    }

    [Fact]
    public void SignedAngleAboutUpIsPositiveFromForwardToRight()
    {
        // Left-handed frame: a positive turn about +y takes +z (forward) to +x (right).
        Assert.Equal(90f, VectorMath.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, VectorMath.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
        // Turning the axis over flips the sign for the same pair of vectors.
        Assert.Equal(-90f, VectorMath.SignedAngle(Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY), 3);
        // A turn of 0.5 radians built by the platform's own quaternion ties the sign convention to
        // System.Numerics.
        var turned = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        Assert.Equal(0.5f * Mathf.Rad2Deg, VectorMath.SignedAngle(Vector3.UnitZ, turned, Vector3.UnitY), 3);
    }

    [Fact]
    public void SignedAngle2dIsCounterClockwisePositive()
    {
        // In 2D there is no axis to pass; the turn from +x to +y is the positive one.
        Assert.Equal(90f, VectorMath.SignedAngle(Vector2.UnitX, Vector2.UnitY), 3);
        Assert.Equal(-90f, VectorMath.SignedAngle(Vector2.UnitY, Vector2.UnitX), 3);
        Assert.Equal(45f, VectorMath.Angle(new Vector2(1f, 1f), Vector2.UnitX), 3);
    }

    [Fact]
    public void ClampMagnitudeShortensOnlyLongVectors()
    {
        Near(new Vector3(0f, 0f, 2f), VectorMath.ClampMagnitude(new Vector3(0f, 0f, 5f), 2f));
        // A vector within the limit must come back exactly as it was, hence the exact comparison.
        Assert.Equal(new Vector3(1f, 0f, 0f), VectorMath.ClampMagnitude(new Vector3(1f, 0f, 0f), 2f));
        // (3, 4) has length 5 and is cut to 2.
        Assert.Equal(2f, VectorMath.ClampMagnitude(new Vector2(3f, 4f), 2f).Length(), 4);
    }

    [Fact]
    public void SafeNormalizeKeepsZeroZero()
    {
        Assert.Equal(Vector3.Zero, VectorMath.SafeNormalize(Vector3.Zero));
        Assert.Equal(Vector2.Zero, VectorMath.SafeNormalize(Vector2.Zero));
        // Even a length of 1e-8 counts as a direction; a coarse cutoff for near-zero vectors would
        // fail here.
        Near(Vector3.UnitY, VectorMath.SafeNormalize(new Vector3(0f, 1e-8f, 0f)));
        Near(new Vector3(0.6f, 0f, 0.8f), VectorMath.SafeNormalize(new Vector3(3f, 0f, 4f)));
    }

    [Fact]
    public void FlatAndScale()
    {
        Assert.Equal(new Vector3(1f, 0f, 3f), VectorMath.Flat(new Vector3(1f, 2f, 3f)));
        // Scaling multiplies component by component: 3 times -4 is -12.
        Assert.Equal(new Vector3(2f, 6f, -12f), VectorMath.Scale(new Vector3(1f, 2f, 3f), new Vector3(2f, 3f, -4f)));
    }
}
