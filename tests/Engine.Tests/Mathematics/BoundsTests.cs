/*
 * Checks an axis-aligned box held as centre and size: its derived corners, point and box queries,
 * growth, ray hits and XML form. Most tests share one Box, spanning x -1 to 3, y 1 to 3 and z 0 to
 * 6. Tests that grow or resize a box work on a local b and rely on Box keeping its values.
 */
using System.Xml.Serialization;
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.Tests.Mathematics;

public class BoundsTests
{
    private static readonly Bounds Box = new(new Vector3(1f, 2f, 3f), new Vector3(4f, 2f, 6f));

    [Fact]
    public void DerivedCornersAndExtents()
    {
        Assert.Equal(new Vector3(2f, 1f, 3f), Box.Extents);
        Assert.Equal(new Vector3(-1f, 1f, 0f), Box.Min);
        Assert.Equal(new Vector3(3f, 3f, 6f), Box.Max);

        // The corners are mixed up on purpose: y runs from 1 to 3, but x and z run backwards.
        // FromMinMax has to sort each axis by itself.
        var fromCorners = Bounds.FromMinMax(new Vector3(3f, 1f, 6f), new Vector3(-1f, 3f, 0f));
        Assert.Equal(Box, fromCorners);

        var b = Box;
        // Extents are half the size, so setting them to 1 gives a size of 2.
        b.Extents = new Vector3(1f);
        Assert.Equal(new Vector3(2f), b.Size);
    }

    [Theory]
    [InlineData(1f, 2f, 3f, true)]
    [InlineData(3f, 3f, 6f, true)]
    [InlineData(-1f, 1f, 0f, true)]
    [InlineData(3.001f, 2f, 3f, false)]
    [InlineData(1f, 0.99f, 3f, false)]
    public void ContainsIncludesTheSurface(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, Box.Contains(new Vector3(x, y, z)));
    }

    [Fact]
    public void ClosestPointClampsOntoTheBox()
    {
        // Each axis is clamped alone: x 10 to 3, y 2 stays, z -5 to 0.
        Assert.Equal(new Vector3(3f, 2f, 0f), Box.ClosestPoint(new Vector3(10f, 2f, -5f)));
        Assert.Equal(new Vector3(0f, 2f, 1f), Box.ClosestPoint(new Vector3(0f, 2f, 1f)));
        // The nearest point is on the face at x = 3, 7 away, and 7 squared is 49.
        Assert.Equal(49f, Box.SqrDistance(new Vector3(10f, 2f, 3f)), 4);
    }

    [Fact]
    public void EncapsulateGrowsToIncludePointsAndBoxes()
    {
        // A zero-sized box still holds its centre, so the origin stays inside as the box grows.
        var b = new Bounds(Vector3.Zero, Vector3.Zero);
        b.Encapsulate(new Vector3(2f, -1f, 0f));
        Assert.Equal(new Vector3(0f, -1f, 0f), b.Min);
        Assert.Equal(new Vector3(2f, 0f, 0f), b.Max);

        b.Encapsulate(Box);
        Assert.Equal(new Vector3(-1f, -1f, 0f), b.Min);
        Assert.Equal(new Vector3(3f, 3f, 6f), b.Max);
    }

    /// <summary>
    /// A box of size 2 centred at x = 4 begins at 3, right on the face, and counts; at 4.01 it
    /// begins at 3.01 and misses.
    /// </summary>
    [Theory]
    [InlineData(4f, 2f, 3f, 2f, true)]
    [InlineData(4.01f, 2f, 3f, 2f, false)]
    [InlineData(1f, 2f, 3f, 0.1f, true)]
    [InlineData(1f, 10f, 3f, 2f, false)]
    public void IntersectsCountsTouching(float cx, float cy, float cz, float size, bool expected)
    {
        Assert.Equal(expected, Box.Intersects(new Bounds(new Vector3(cx, cy, cz), new Vector3(size))));
    }

    [Fact]
    public void ExpandGrowsTheSize()
    {
        var b = Box;
        // The amount is added to the whole size, not to each side: 4 + 2 = 6 along x.
        b.Expand(2f);
        Assert.Equal(new Vector3(6f, 4f, 8f), b.Size);
        Assert.Equal(Box.Center, b.Center);
        b.Expand(new Vector3(0f, 1f, 0f));
        Assert.Equal(new Vector3(6f, 5f, 8f), b.Size);
    }

    [Fact]
    public void IntersectRayIsAnUnboundedRay()
    {
        Assert.True(Box.IntersectRay(new Vector3(1f, 2f, -10f), Vector3.UnitZ, out var distance));
        Assert.Equal(10f, distance, 4);

        // Far beyond the segment end still hits: it is a ray.
        Assert.True(Box.IntersectRay(new Vector3(1f, 2f, -100f), new Vector3(0f, 0f, 0.1f), out distance));
        // The direction is only 0.1 long, yet the distance is 100 and not 1000, so it is measured
        // in world units.
        Assert.Equal(100f, distance, 3);

        Assert.False(Box.IntersectRay(new Vector3(1f, 2f, -10f), -Vector3.UnitZ, out _));
        Assert.False(Box.IntersectRay(new Vector3(10f, 2f, -10f), Vector3.UnitZ, out _));
        // A ray that starts inside hits at distance 0.
        Assert.True(Box.IntersectRay(Box.Center, Vector3.UnitX, out distance));
        Assert.Equal(0f, distance);
    }

    [Fact]
    public void XmlRoundTripKeepsCentreAndSizeOnly()
    {
        var serializer = new XmlSerializer(typeof(Bounds));
        using var writer = new StringWriter();
        serializer.Serialize(writer, Box);
        var xml = writer.ToString();

        Assert.Contains("<Center>", xml);
        Assert.Contains("<Size>", xml);
        // Extents follow from Size; writing them too would store the same fact twice.
        Assert.DoesNotContain("Extents", xml);

        var back = (Bounds)serializer.Deserialize(new StringReader(xml))!;
        Assert.Equal(Box, back);
    }
}
