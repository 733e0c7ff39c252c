/*
 * Pins down the geometry helpers in PositionUtils: crossing of 2D segments, a segment passing
 * through an oriented rectangle, and interpolation along a polyline by length. The intersection
 * theories repeat each case with the arguments swapped, because the answer must not depend on
 * order or direction. Degenerate input is expected to give a plain value, not an exception or NaN.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Tests.Framework;

public class PositionUtilsTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Shared end points count as meeting. In the "past the ends" row the lines y = x and x + y = 3
    /// cross at (1.5, 1.5), beyond both segments.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 2, 0, 2, 2, 0, true)] // crossing diagonals
    [InlineData(0, 0, 1, 1, 1, 1, 2, 0, true)] // touching at an end
    [InlineData(0, 0, 1, 0, 0, 1, 1, 1, false)] // parallel
    [InlineData(0, 0, 1, 0, 2, 0, 3, 0, false)] // on one line, apart
    [InlineData(0, 0, 1, 1, 3, 0, 2, 1, false)] // would meet past the ends
    [InlineData(2, 2, 0, 0, 0, 2, 2, 0, true)] // reversed direction, negative denominator
    public void TwoSegmentsMeetOnlyWithinBoth(float a1x, float a1y, float a2x, float a2y, float b1x, float b1y, float b2x, float b2y, bool expected)
    {
        Assert.Equal(expected, PositionUtils.Line2DIntersect(new(a1x, a1y), new(a2x, a2y), new(b1x, b1y), new(b2x, b2y)));
        Assert.Equal(expected, PositionUtils.Line2DIntersect(new(b1x, b1y), new(b2x, b2y), new(a1x, a1y), new(a2x, a2y)));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)] // through the rectangle, above its middle line
    [InlineData(-1.5f, -0.8f, true)] // near a corner
    [InlineData(0f, 0f, true)]
    [InlineData(2.5f, 0f, false)] // beside it
    [InlineData(0f, 1.2f, false)] // above it
    public void ASegmentIsCaughtWhereItPassesThroughTheRectangle(float x, float y, bool expected)
    {
        // A 4 x 2 wall standing across the court at z = 3.
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(1f, 1f, 3f);

        // The segment drops 0.1 while crossing z = 3, so it meets the plane exactly at offset (x,
        // y) from the wall's centre. The sizes passed below are half extents: 2.5 misses because
        // it exceeds 2, and 1.2 because it exceeds 1.
        var from = new Vector3(1f + x, 1f + y + 0.05f, 2.9f);
        var to = new Vector3(1f + x, 1f + y - 0.05f, 3.1f);

        Assert.Equal(expected, PositionUtils.LinePlaneIntersect(from, to, 2f, 1f, wall.Transform));
        Assert.Equal(expected, PositionUtils.LinePlaneIntersect(to, from, 2f, 1f, wall.Transform));
    }

    [Fact]
    public void TheRectangleFollowsItsTransformAndASegmentShortOfItMisses()
    {
        // Turned to face +x: the rectangle now spans z, and the segment runs along x.
        var wall = new GameObject("Wall");
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        // With a half width of 1 along z, 0.9 hits and 1.1 misses. The third segment is in line
        // with the rectangle but ends at x = -0.1, before the plane at x = 0.
        Assert.True(PositionUtils.LinePlaneIntersect(new(-1f, 0.3f, 0.9f), new(1f, 0.3f, 0.9f), 1f, 1f, wall.Transform));
        Assert.False(PositionUtils.LinePlaneIntersect(new(-1f, 0.3f, 1.1f), new(1f, 0.3f, 1.1f), 1f, 1f, wall.Transform));
        Assert.False(PositionUtils.LinePlaneIntersect(new(-1f, 0.3f, 0f), new(-0.1f, 0.3f, 0f), 1f, 1f, wall.Transform));
        // A missing transform counts as no hit.
        Assert.False(PositionUtils.LinePlaneIntersect(Vector3.Zero, Vector3.One, 1f, 1f, null));
    }

    /// <summary>
    /// The two legs are 2 long each, 4 in total. At t = 0.75 the distance is 3: the whole first leg
    /// plus 1 of the second, giving (2, 0, 1). Values outside 0 to 1 are clamped to the end points.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 1f, 0f)]
    [InlineData(0.5f, 2f, 0f)]
    [InlineData(0.75f, 2f, 1f)]
    [InlineData(1f, 2f, 2f)]
    [InlineData(-3f, 0f, 0f)]
    [InlineData(7f, 2f, 2f)]
    public void APolyLineIsWalkedByLength(float t, float x, float z)
    {
        var points = new[] { Vector3.Zero, new Vector3(2, 0, 0), new Vector3(2, 0, 2) };
        Assert.Equal(new Vector3(x, 0, z), PositionUtils.LerpPolyLine(points, t));
    }

    [Fact]
    public void DegeneratePolyLinesAnswerAPointInsteadOfNan()
    {
        var same = new Vector3(1, 2, 3);
        // The total length is zero, so dividing by it would produce NaN.
        Assert.Equal(same, PositionUtils.LerpPolyLine(new[] { same, same, same }, 0.5f));
        Assert.Equal(same, PositionUtils.LerpPolyLine(new[] { same }, 0.5f));
        // The empty first leg adds no length: half of the total 2 lies 1 along the second leg.
        Assert.Equal(new Vector3(1, 0, 0), PositionUtils.LerpPolyLine(new[] { Vector3.Zero, Vector3.Zero, new Vector3(2, 0, 0) }, 0.5f));
        Assert.Equal(Vector3.Zero, PositionUtils.LerpPolyLine(null, 0.5f));
        Assert.Equal(Vector3.Zero, PositionUtils.LerpPolyLine(Array.Empty<Vector3>(), 0.5f));
    }
}
