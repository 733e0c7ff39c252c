/*
 * Checks when a trail adds and drops points as its object moves. The trail samples the object's
 * position while a frame runs, so each step sets the position first and then calls Frame. Index 0
 * is the oldest point and the last index the newest.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Rendering;

namespace OstrelVolley.Engine.Tests.Rendering;

public class TrailRendererTests
{
    private readonly HeadlessHost host = new() { FrameTime = 0.05f };

    [Fact]
    public void PointsOlderThanTheTrailTimeAreDropped()
    {
        var go = new GameObject("ball");
        var trail = go.AddComponent<TrailRenderer>();
        // 0.52 lies between 10 and 11 frame steps (0.5 and 0.55 s), so rounding in the summed ages
        // cannot change the count.
        trail.Time = 0.52f;
        trail.MinVertexDistance = 0.01f;

        for (var i = 0; i < 40; i++)
        {
            go.Transform.Position = new Vector3(i, 0, 0);
            host.Frame();
        }

        // 0.52 s at 0.05 s a frame: the points of the last 11 frames (ages 0 .. 0.5).
        Assert.Equal(11, trail.PointCount);
        Assert.Equal(new Vector3(29, 0, 0), trail.GetPoint(0));
        Assert.Equal(new Vector3(39, 0, 0), trail.GetPoint(trail.PointCount - 1));
        Assert.True(trail.GetPointAge(0) <= trail.Time + 1e-4f);

        // Standing still adds nothing, so the trail runs out.
        host.Frames(12);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void SmallMovesAddNoPointsAndClearOrStoppingEmissionEmptiesTheTrail()
    {
        var go = new GameObject("ball");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 10f;
        trail.MinVertexDistance = 0.5f;

        for (var i = 0; i < 10; i++)
        {
            go.Transform.Position = new Vector3(i * 0.2f, 0, 0);
            host.Frame();
        }

        // Points at 0, 0.6, 1.2, 1.8 (each at least 0.5 from the one before).
        Assert.Equal(4, trail.PointCount);

        trail.Clear();
        Assert.Equal(0, trail.PointCount);

        trail.Emitting = false;
        // A jump far beyond the minimum distance would add a point if emission were on.
        go.Transform.Position = new Vector3(50, 0, 0);
        host.Frame();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void ALongTrailKeepsEveryPointInOrderPastItsFirstCapacity()
    {
        var go = new GameObject("ball");
        var trail = go.AddComponent<TrailRenderer>();
        // The 200 frames last 4 s, so nothing expires, and a zero minimum distance keeps a point
        // per frame. The index check then catches points lost or reordered as the storage grows.
        trail.Time = 100f;
        trail.MinVertexDistance = 0f;
        host.FrameTime = 0.02f;

        for (var i = 0; i < 200; i++)
        {
            go.Transform.Position = new Vector3(i, 0, 0);
            host.Frame();
        }

        Assert.Equal(200, trail.PointCount);
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(i, trail.GetPoint(i).X);
        }
    }
}
