/*
 * Checks ShapeMath.Overlap against answers worked out in a slower, independent way. Random boxes
 * come from RandomBox and random points from RandomPoint, both fed by a seeded generator. Box
 * pairs are judged by clipping the edges of one box against the other, box and capsule pairs by
 * sampling the capsule's segment, and sphere and capsule pairs by hand-picked distances. Overlap
 * must match the reference's yes or no for each compared pair.
 */
using OstrelVolley.Engine.Physics;

namespace OstrelVolley.Engine.Tests.Physics;

/// <summary>The exact overlap tests against slow references on many random pairs.</summary>
public class ShapeOverlapTests
{
    [Fact]
    public void BoxAgainstBoxAgreesWithAnEdgeCrossingReference()
    {
        // The fixed seed repeats the same pairs on each run, so the pair number in a failure
        // message is enough to find the case again.
        var random = new Random(7);
        var overlapping = 0;
        for (var i = 0; i < 3000; i++)
        {
            var a = RandomBox(random);
            var b = RandomBox(random);
            var expected = BoxesTouchByEdges(a, b);
            overlapping += expected ? 1 : 0;
            Assert.True(expected == ShapeMath.Overlap(a, b), $"pair {i}: expected {expected}");
            Assert.True(expected == ShapeMath.Overlap(b, a), $"pair {i} swapped: expected {expected}");
        }

        // Both outcomes must be well represented for the comparison to mean anything.
        Assert.InRange(overlapping, 600, 2400);
    }

    [Fact]
    public void BoxAgainstCapsuleAgreesWithASampledDistance()
    {
        var random = new Random(11);
        var compared = 0;
        for (var i = 0; i < 3000; i++)
        {
            var box = RandomBox(random);
            var a = RandomPoint(random, 3);
            var b = RandomPoint(random, 3);
            var radius = 0.05f + (random.NextSingle() * 0.8f);
            var capsule = WorldShape.Capsule(a, b, radius);

            // The segment's ends lie in a cube from -3 to 3, so it is at most about 10.4 long and
            // the samples at most 0.0052 apart. The sampled minimum thus exceeds the true one by
            // at most about 0.0026, well inside the 0.01 margin skipped below.
            var nearest = float.MaxValue;
            for (var s = 0; s <= 2000; s++)
            {
                var p = Vector3.Lerp(a, b, s / 2000f);
                nearest = MathF.Min(nearest, MathF.Sqrt(ShapeMath.SqDistancePointBox(box, p)));
            }

            // Skip the razor-thin cases the sampling cannot settle.
            if (MathF.Abs(nearest - radius) < 0.01f)
            {
                continue;
            }

            compared++;
            Assert.True((nearest <= radius) == ShapeMath.Overlap(box, capsule), $"pair {i}: nearest {nearest}, radius {radius}");
        }

        // Guards the skip above: the test fails if 500 or more of the 3000 pairs were left out.
        Assert.True(compared > 2500);
    }

    /// <summary>
    /// With radius 1 the limit is 2 from the segment: y = 2.9 is 1.9 from its upper end and
    /// touches, y = 3.1 is 2.1 away and does not. The point (1.5, 1.5, 0) is 1.58 from that end,
    /// within 1 + 1 but beyond 1 + 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, true)]
    [InlineData(2.2f, 0, 0, 1, false)]
    [InlineData(0, 2.9f, 0, 1, true)]
    [InlineData(0, 3.1f, 0, 1, false)]
    [InlineData(1.5f, 1.5f, 0, 1, true)]
    [InlineData(1.5f, 1.5f, 0, 0.5f, false)]
    public void SpheresAndCapsulesMeetAtTheSumOfTheirRadii(float x, float y, float z, float radius, bool touching)
    {
        // Upright capsule of radius 1 from y = -1 to 1 (height 4).
        var capsule = WorldShape.Capsule(new Vector3(0, -1, 0), new Vector3(0, 1, 0), 1);
        var sphere = WorldShape.Sphere(new Vector3(x, y, z), radius);
        Assert.Equal(touching, ShapeMath.Overlap(capsule, sphere));
        Assert.Equal(touching, ShapeMath.Overlap(sphere, capsule));
    }

    private static WorldShape RandomBox(Random random)
    {
        // The small offset keeps a draw of exactly zero from being normalized into NaN.
        var axis = Vector3.Normalize(RandomPoint(random, 1) + new Vector3(0.01f));
        var rotation = Quaternion.CreateFromAxisAngle(axis, random.NextSingle() * MathF.Tau);
        var half = new Vector3(0.1f + random.NextSingle(), 0.1f + random.NextSingle(), 0.1f + random.NextSingle());
        WorldShape.Box(RandomPoint(random, 1.2f), rotation, half, out var box);
        return box;
    }

    private static Vector3 RandomPoint(Random random, float spread) =>
        new((random.NextSingle() * 2 - 1) * spread, (random.NextSingle() * 2 - 1) * spread, (random.NextSingle() * 2 - 1) * spread);

    /// <summary>Two convex solids meet exactly when an edge of one touches the other.</summary>
    private static bool BoxesTouchByEdges(in WorldShape a, in WorldShape b) => AnyEdgeTouches(a, b) || AnyEdgeTouches(b, a);

    /// <summary>
    /// Must be asked in both directions: when a small box lies wholly inside a large one, the large
    /// box's edges miss it and only the small box's edges find the overlap.
    /// </summary>
    private static bool AnyEdgeTouches(in WorldShape from, in WorldShape into)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        // Each bit of the index picks the sign along one axis: corner 5 (binary 101) is +X, -Y,
        // +Z.
        for (var i = 0; i < 8; i++)
        {
            corners[i] = from.Center
                + (from.AxisX * from.HalfExtents.X * ((i & 1) == 0 ? -1 : 1))
                + (from.AxisY * from.HalfExtents.Y * ((i & 2) == 0 ? -1 : 1))
                + (from.AxisZ * from.HalfExtents.Z * ((i & 4) == 0 ? -1 : 1));
        }

        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                // Going only from a clear bit to a set one visits each of the 12 edges once, for
                // example 5 to 7 but not 7 to 5.
                if ((i & bit) == 0 && ClipsBox(corners[i], corners[i | bit], into))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Narrows the part of the segment p to q, as fractions 0 to 1, that lies between each pair of
    /// opposite faces. A segment wholly inside keeps 0 to 1 and so counts as touching.
    /// </summary>
    private static bool ClipsBox(Vector3 p, Vector3 q, in WorldShape box)
    {
        var enter = 0f;
        var leave = 1f;
        Span<Vector3> axes = [box.AxisX, box.AxisY, box.AxisZ];
        Span<float> half = [box.HalfExtents.X, box.HalfExtents.Y, box.HalfExtents.Z];
        for (var k = 0; k < 3; k++)
        {
            var start = Vector3.Dot(p - box.Center, axes[k]);
            var step = Vector3.Dot(q - p, axes[k]);
            // A segment parallel to this pair of faces would divide by almost zero; it either
            // misses the box outright or leaves the range unchanged.
            if (MathF.Abs(step) < 1e-9f)
            {
                if (MathF.Abs(start) > half[k])
                {
                    return false;
                }

                continue;
            }

            // With start -2, step 4 and half 1 the range is 0.25 to 0.75. A negative step swaps t1
            // and t2, hence the Min and Max below.
            var t1 = (-half[k] - start) / step;
            var t2 = (half[k] - start) / step;
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            leave = MathF.Min(leave, MathF.Max(t1, t2));
        }

        return enter <= leave;
    }
}
