namespace OstrelVolley.Desktop.Tests;

public sealed class BoxEdgeStripsTests
{
    [Theory]
    [InlineData(0f, 0f, 5f, 4, 0)] // one face seen: its rim is the outline
    [InlineData(5f, 3f, 0f, 6, 1)] // two faces: six outline edges and the seam between them
    [InlineData(5f, 4f, -3f, 6, 3)] // three faces: a hexagon and three seams
    [InlineData(0.1f, -0.2f, 0.3f, 0, 0)] // inside: nothing is seen
    public void OutlinesLieBetweenASeenAndAHiddenFaceAndSeamsBetweenTwoSeen(float x, float y, float z, int outlines, int seams)
    {
        var eye = new Vector3(x, y, z);
        Span<BoxEdge> edges = stackalloc BoxEdge[12];

        var count = BoxEdgeStrips.Edges(eye, edges);

        var seamCount = 0;
        foreach (var edge in edges[..count])
        {
            // The edge lies on both faces; the first is turned to the eye, the second only on a seam.
            foreach (var normal in (ReadOnlySpan<Vector3>)[edge.FirstNormal, edge.SecondNormal])
            {
                Assert.Equal(0.5f, Vector3.Dot(edge.From, normal), 5);
                Assert.Equal(0.5f, Vector3.Dot(edge.To, normal), 5);
            }

            Assert.True(Seen(edge.FirstNormal));
            Assert.Equal(edge.Seam, Seen(edge.SecondNormal));
            seamCount += edge.Seam ? 1 : 0;
        }

        Assert.Equal(outlines, count - seamCount);
        Assert.Equal(seams, seamCount);

        bool Seen(Vector3 normal) => Vector3.Dot(eye - (normal * 0.5f), normal) > 0f;
    }
}
