using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Rendering;

namespace OstrelVolley.Game.Framework;

/// <summary>Geometric tests and conversions: a segment against a rectangle, two 2D segments, a point along a poly-line.</summary>
public static class PositionUtils
{
    /// <summary>
    /// Whether the segment passes through the rectangle of the given half sizes centred on the
    /// transform and spanned by its right and up axes. Tested in two of the plane's 2D frames
    /// that share the forward axis, so both look at the same crossing point: within the height
    /// in (forward, up), and within the width in (right, forward).
    /// </summary>
    public static bool LinePlaneIntersect(Vector3 lineStart, Vector3 lineEnd, float planeHalfWidth, float planeHalfHeight, Transform? planeTransform)
    {
        if (planeTransform is null || !EngineObject.IsAlive(planeTransform))
        {
            return false;
        }

        var origin = planeTransform.Position;
        var forward = planeTransform.Forward;
        var up = planeTransform.Up;
        var right = planeTransform.Right;
        var d1 = lineStart - origin;
        var d2 = lineEnd - origin;

        var acrossHeight = Line2DIntersect(
            new Vector2(Vector3.Dot(forward, d1), Vector3.Dot(up, d1)),
            new Vector2(Vector3.Dot(forward, d2), Vector3.Dot(up, d2)),
            new Vector2(0f, planeHalfHeight),
            new Vector2(0f, -planeHalfHeight));
        // Measured against forward, not up: against up the test would only see segments that
        // cross the rectangle's middle line.
        var acrossWidth = Line2DIntersect(
            new Vector2(Vector3.Dot(right, d1), Vector3.Dot(forward, d1)),
            new Vector2(Vector3.Dot(right, d2), Vector3.Dot(forward, d2)),
            new Vector2(-planeHalfWidth, 0f),
            new Vector2(planeHalfWidth, 0f));
        return acrossHeight && acrossWidth;
    }

    /// <summary>Whether segments a1-a2 and b1-b2 meet; touching ends count, parallel segments never do.</summary>
    public static bool Line2DIntersect(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2)
    {
        var den = ((a2.Y - a1.Y) * (b1.X - b2.X)) - ((a2.X - a1.X) * (b1.Y - b2.Y));
        if (den == 0f)
        {
            return false;
        }

        var s = ((a2.X - a1.X) * (a1.Y - b1.Y)) - ((a2.Y - a1.Y) * (a1.X - b1.X));
        var t = ((a1.X - b1.X) * (b1.Y - b2.Y)) - ((a1.Y - b1.Y) * (b1.X - b2.X));
        return den > 0f
            ? s >= 0f && s <= den && t >= 0f && t <= den
            : s <= 0f && s >= den && t <= 0f && t >= den;
    }

    /// <summary>The point at fraction t (clamped to 0..1) of the poly-line's length; zero for no points.</summary>
    public static Vector3 LerpPolyLine(IReadOnlyList<Vector3>? points, float t)
    {
        if (points is null || points.Count == 0)
        {
            return Vector3.Zero;
        }

        t = Mathf.Clamp01(t);
        var total = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            total += Vector3.Distance(points[i - 1], points[i]);
        }

        var target = t * total;
        var running = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            var length = Vector3.Distance(points[i - 1], points[i]);
            if (target <= running + length)
            {
                // A zero-length segment would divide 0 by 0; its start is the answer.
                var fraction = length > 0f ? Mathf.Clamp01((target - running) / length) : 0f;
                return Vector3.Lerp(points[i - 1], points[i], fraction);
            }

            running += length;
        }

        return points[0];
    }

    /// <summary>A world point on the interface canvas, relative to the canvas centre; zero without a camera.</summary>
    public static Vector2 WorldPositionToCanvasPosition(Vector3 worldPosition, Camera? camera, Vector2 canvasSizeDelta)
    {
        if (camera is null || !EngineObject.IsAlive(camera))
        {
            return Vector2.Zero;
        }

        var v = camera.WorldToViewportPoint(worldPosition);
        return new Vector2(
            canvasSizeDelta.X * v.X - canvasSizeDelta.X * 0.5f,
            canvasSizeDelta.Y * v.Y - canvasSizeDelta.Y * 0.5f);
    }
}
