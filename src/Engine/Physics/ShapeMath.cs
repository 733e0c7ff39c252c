/*
 * Answers ray and overlap queries on WorldShape values and keeps no state between calls. Raycast
 * picks a routine by shape kind, and the capsule routine reuses the sphere one for its two ends.
 * The overlap tests treat spheres and capsules as a segment with a radius, so they reduce to
 * comparing a squared distance with a squared reach. Two boxes need a separating-axis test
 * instead. Box routines first project onto the box's axes, which must be unit length and
 * perpendicular.
 */
namespace OstrelVolley.Engine.Physics;

/// <summary>
/// Ray and overlap tests between world shapes. Rays take a unit direction. A ray whose origin is
/// strictly inside a shape does not hit it (as in common engines: a cast never reports the
/// collider it starts in); an origin on the surface heading inwards hits at distance 0.
/// </summary>
internal static class ShapeMath
{
    /// <summary>
    /// Below this a direction component counts as parallel to a slab, which avoids dividing by
    /// almost zero. RayCapsule scales it by the squared axis length.
    /// </summary>
    private const float ParallelEpsilon = 1e-9f;

    /// <summary>
    /// Callers must check the return value first: a hit beyond maxDistance returns false but still
    /// leaves its distance and normal in the out parameters.
    /// </summary>
    public static bool Raycast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var hit = shape.Kind switch
        {
            ShapeKind.Box => RayBox(shape, origin, direction, out distance, out normal),
            ShapeKind.Sphere => RaySphere(shape.Center, shape.Radius, origin, direction, out distance, out normal),
            _ => RayCapsule(shape.SegmentA, shape.SegmentB, shape.Radius, origin, direction, out distance, out normal),
        };
        // Inclusive, so a surface exactly at maxDistance is hit.
        return hit && distance <= maxDistance;
    }

    /// <summary>Whether two shapes overlap or touch.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Box)
        {
            return b.Kind == ShapeKind.Box ? BoxBox(a, b) : BoxRounded(a, b.SegmentA, b.SegmentB, b.Radius);
        }

        if (b.Kind == ShapeKind.Box)
        {
            // Overlap is symmetric, so the arguments are swapped to put the box first.
            return BoxRounded(b, a.SegmentA, a.SegmentB, a.Radius);
        }

        // A sphere's segment has zero length, so this covers every sphere and capsule pairing.
        // Radii 0.5 and 1 give reach 1.5, compared as 2.25 to avoid a square root.
        var reach = a.Radius + b.Radius;
        return SqDistanceSegmentSegment(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB) <= reach * reach;
    }

    /// <summary>Whether a shape overlaps or touches the sphere.</summary>
    public static bool OverlapSphere(in WorldShape shape, Vector3 center, float radius)
    {
        if (shape.Kind == ShapeKind.Box)
        {
            // A centre inside the box is its own closest point, so the distance is 0 and it
            // overlaps.
            return SqDistancePointBox(shape, center) <= radius * radius;
        }

        var reach = shape.Radius + radius;
        return SqDistancePointSegment(center, shape.SegmentA, shape.SegmentB) <= reach * reach;
    }

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // Both ends practically coincide, as for a sphere; dividing by the length would give NaN
        // or a wild parameter.
        if (lengthSquared <= 1e-12f)
        {
            return a;
        }

        // Projects p onto the line and clamps to the ends. With a = (0,0,0), b = (4,0,0), p =
        // (6,1,0): 24 / 16 = 1.5, clamped to 1, which gives b.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * t);
    }

    public static float SqDistancePointSegment(Vector3 p, Vector3 a, Vector3 b) => Vector3.DistanceSquared(p, ClosestPointOnSegment(p, a, b));

    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 p)
    {
        // Clamps the offset along each box axis, so a point inside comes back unchanged apart from
        // rounding. Half extents must not be negative, because Math.Clamp throws when min exceeds
        // max.
        var d = p - box.Center;
        var h = box.HalfExtents;
        return box.Center
            + (box.AxisX * Math.Clamp(Vector3.Dot(d, box.AxisX), -h.X, h.X))
            + (box.AxisY * Math.Clamp(Vector3.Dot(d, box.AxisY), -h.Y, h.Y))
            + (box.AxisZ * Math.Clamp(Vector3.Dot(d, box.AxisZ), -h.Z, h.Z));
    }

    public static float SqDistancePointBox(in WorldShape box, Vector3 p) => Vector3.DistanceSquared(p, ClosestPointOnBox(box, p));

    /// <summary>Squared distance between two segments (closest points by clamped parameters).</summary>
    public static float SqDistanceSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        const float eps = 1e-12f;
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        // Segments shorter than eps are handled as points, since the divisions by a and e below
        // need them to be nonzero.
        if (a <= eps && e <= eps)
        {
            return r.LengthSquared();
        }

        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = (a * e) - (b * b);
                // The denominator falls to zero for parallel segments, where many pairs are
                // equally close; s = 0 is then a valid start and t follows from it.
                s = denominator > eps ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // Once t is clamped to an end of the second segment, s must be recomputed for that
                // end. For (0,0,0)-(2,0,0) against (3,1,0)-(3,3,0), t = -0.5 becomes 0, s clamps
                // to 1, and the squared distance is 2.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.DistanceSquared(p1 + (d1 * s), p2 + (d2 * t));
    }

    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - center;
        // Solves t² + 2bt + c = 0, which holds only for a unit direction. c is negative strictly
        // inside the sphere and 0 on its surface.
        var c = m.LengthSquared() - (radius * radius);
        if (c < 0f)
        {
            return false;
        }

        var b = Vector3.Dot(m, direction);
        // The origin is not inside here, so moving away from the centre can never reach the
        // sphere.
        if (b > 0f)
        {
            return false;
        }

        var discriminant = (b * b) - c;
        if (discriminant < 0f)
        {
            return false;
        }

        // The smaller root is the entry point; Max removes a tiny negative from rounding. Radius 1
        // at the origin, seen from (-3,0,0) along +X: b = -3, c = 8, distance = 3 - 1 = 2.
        distance = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        normal = UnitOr(origin + (direction * distance) - center, -direction);
        return true;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - box.Center;
        var h = box.HalfExtents;
        var ox = Vector3.Dot(m, box.AxisX);
        var oy = Vector3.Dot(m, box.AxisY);
        var oz = Vector3.Dot(m, box.AxisZ);
        // Strict comparisons let an origin on a face go on to the slab test.
        if (MathF.Abs(ox) < h.X && MathF.Abs(oy) < h.Y && MathF.Abs(oz) < h.Z)
        {
            return false;
        }

        var dx = Vector3.Dot(direction, box.AxisX);
        var dy = Vector3.Dot(direction, box.AxisY);
        var dz = Vector3.Dot(direction, box.AxisZ);
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        // The ray is in the box where all three slab intervals overlap. A negative enter means the
        // box lies behind, or the origin is on a face and heading out; heading in gives enter = 0.
        if (!Slab(ox, dx, h.X, 0, ref enter, ref exit, ref enterAxis)
            || !Slab(oy, dy, h.Y, 1, ref enter, ref exit, ref enterAxis)
            || !Slab(oz, dz, h.Z, 2, ref enter, ref exit, ref enterAxis)
            || enterAxis < 0 || enter > exit || enter < 0f)
        {
            return false;
        }

        distance = enter;
        // The face entered looks against the ray: travelling towards +X strikes the -X face.
        normal = enterAxis switch
        {
            0 => dx > 0f ? -box.AxisX : box.AxisX,
            1 => dy > 0f ? -box.AxisY : box.AxisY,
            _ => dz > 0f ? -box.AxisZ : box.AxisZ,
        };
        return true;
    }

    /// <summary>Narrows [enter, exit] to one slab of a box; false when the ray runs beside it.</summary>
    private static bool Slab(float o, float d, float half, int axis, ref float enter, ref float exit, ref int enterAxis)
    {
        if (MathF.Abs(d) < ParallelEpsilon)
        {
            // A parallel ray never crosses these planes, so it is either between them for its
            // whole length or misses.
            return o >= -half && o <= half;
        }

        var inverse = 1f / d;
        var t1 = (-half - o) * inverse;
        var t2 = (half - o) * inverse;
        // A negative d reverses the order of the two planes. With o = 3, d = -1, half = 1: t1 = 4
        // and t2 = 2, so the ray enters at 2 and leaves at 4.
        var near = MathF.Min(t1, t2);
        // On a tie, as at an edge, the axis tested first keeps the normal.
        if (near > enter)
        {
            enter = near;
            enterAxis = axis;
        }

        exit = MathF.Min(exit, MathF.Max(t1, t2));
        return true;
    }

    private static bool RayCapsule(Vector3 a, Vector3 b, float radius, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (SqDistancePointSegment(origin, a, b) < radius * radius)
        {
            return false;
        }

        // The capsule is the union of its side and its two end spheres; the first entry into
        // any of them is the first entry into the capsule.
        var found = false;
        var ba = b - a;
        var baba = ba.LengthSquared();
        if (baba > 1e-12f)
        {
            var oa = origin - a;
            var bard = Vector3.Dot(ba, direction);
            var baoa = Vector3.Dot(ba, oa);
            var k2 = baba - (bard * bard);
            // k2 shrinks to zero as the ray lines up with the axis. Such a ray can only enter
            // through an end sphere, so the side is skipped.
            if (k2 > ParallelEpsilon * baba)
            {
                // Quadratic k2·t² + 2·k1·t + k0 = 0 for the endless cylinder, multiplied through
                // by baba to avoid normalising the axis. Axis (0,0,0)-(0,2,0), radius 0.5, ray
                // from (-3,1,0) along +X: k2 = 4, k1 = -12, k0 = 35, so t = 2.5.
                var k1 = (baba * Vector3.Dot(direction, oa)) - (baoa * bard);
                var k0 = (baba * (oa.LengthSquared() - (radius * radius))) - (baoa * baoa);
                var discriminant = (k1 * k1) - (k2 * k0);
                if (discriminant >= 0f)
                {
                    var t = (-k1 - MathF.Sqrt(discriminant)) / k2;
                    var y = baoa + (t * bard);
                    // y runs from 0 at a to baba at b; a hit outside that range is past the side
                    // and left to the end spheres.
                    if (t >= 0f && y >= 0f && y <= baba)
                    {
                        found = true;
                        distance = t;
                        var axisPoint = a + (ba * (y / baba));
                        normal = UnitOr(origin + (direction * t) - axisPoint, -direction);
                    }
                }
            }
        }

        if (RaySphere(a, radius, origin, direction, out var ta, out var na) && (!found || ta < distance))
        {
            found = true;
            distance = ta;
            normal = na;
        }

        // With a zero-length segment both ends are the same sphere, already tested above.
        if (baba > 1e-12f && RaySphere(b, radius, origin, direction, out var tb, out var nb) && (!found || tb < distance))
        {
            found = true;
            distance = tb;
            normal = nb;
        }

        return found;
    }

    /// <summary>Box against a sphere swept along a segment (a capsule, or a sphere when both ends meet).</summary>
    private static bool BoxRounded(in WorldShape box, Vector3 a, Vector3 b, float radius)
    {
        var radiusSquared = radius * radius;
        if (Vector3.DistanceSquared(a, b) <= 1e-12f)
        {
            return SqDistancePointBox(box, a) <= radiusSquared;
        }

        // In the box's own frame it is axis-aligned and centred at zero, so distances need only a
        // clamp.
        var la = ToBoxLocal(box, a);
        var lb = ToBoxLocal(box, b);
        var h = box.HalfExtents;
        if (SegmentTouchesBox(la, lb, h))
        {
            return true;
        }

        // Squared distance from the box to a point moving along the segment is convex in the
        // segment parameter, so a golden-section search finds its minimum.
        const float ratio = 0.618034f;
        float lo = 0f;
        float hi = 1f;
        // Starting from both ends lets the loop be skipped when either is already within the
        // radius.
        var best = MathF.Min(SqDistanceLocalBox(la, h), SqDistanceLocalBox(lb, h));
        var x1 = hi - (ratio * (hi - lo));
        var x2 = lo + (ratio * (hi - lo));
        var f1 = SqDistanceLocalBox(Vector3.Lerp(la, lb, x1), h);
        var f2 = SqDistanceLocalBox(Vector3.Lerp(la, lb, x2), h);
        // Each step keeps about 0.618 of the interval, and the search stops as soon as one point
        // is close enough, so best need not be the true minimum.
        for (var i = 0; i < 40 && best > radiusSquared; i++)
        {
            // The minimum lies in [lo, x2], and the old x1 lands on the new x2, so only one new
            // distance is computed: from [0, 1], hi becomes 0.618, x2 0.382 and x1 0.236.
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (ratio * (hi - lo));
                f1 = SqDistanceLocalBox(Vector3.Lerp(la, lb, x1), h);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (ratio * (hi - lo));
                f2 = SqDistanceLocalBox(Vector3.Lerp(la, lb, x2), h);
            }

            best = MathF.Min(best, MathF.Min(f1, f2));
        }

        return best <= radiusSquared;
    }

    private static Vector3 ToBoxLocal(in WorldShape box, Vector3 p)
    {
        var m = p - box.Center;
        return new Vector3(Vector3.Dot(m, box.AxisX), Vector3.Dot(m, box.AxisY), Vector3.Dot(m, box.AxisZ));
    }

    private static float SqDistanceLocalBox(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    private static bool SegmentTouchesBox(Vector3 a, Vector3 b, Vector3 h)
    {
        var d = b - a;
        // Limits the slab test to the segment itself, from a at 0 to b at 1. From x = -2 to 2
        // against half size 1, the interval narrows to 0.25-0.75.
        var tMin = 0f;
        var tMax = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = a[axis];
            var da = d[axis];
            var half = h[axis];
            if (MathF.Abs(da) < ParallelEpsilon)
            {
                if (o < -half || o > half)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-half - o) / da;
            var t2 = (half - o) / da;
            tMin = MathF.Max(tMin, MathF.Min(t1, t2));
            tMax = MathF.Min(tMax, MathF.Max(t1, t2));
            if (tMin > tMax)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Separating-axis test of two oriented boxes: 3 + 3 face axes and 9 edge crossings.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        // A small slack keeps near-parallel edge axes (crossings close to zero) from
        // separating boxes that touch.
        const float slack = 1e-6f;
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<Vector3> axesA = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> axesB = [b.AxisX, b.AxisY, b.AxisZ];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                // Row i is an axis of a, column j an axis of b; the tests below rely on this
                // layout.
                r[(i * 3) + j] = Vector3.Dot(axesA[i], axesB[j]);
                ar[(i * 3) + j] = MathF.Abs(r[(i * 3) + j]) + slack;
            }
        }

        var d = b.Center - a.Center;
        Span<float> t = [Vector3.Dot(d, a.AxisX), Vector3.Dot(d, a.AxisY), Vector3.Dot(d, a.AxisZ)];
        Span<float> ha = [a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z];
        Span<float> hb = [b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z];

        for (var i = 0; i < 3; i++)
        {
            // Half the width of b's shadow on this axis of a. Unrotated boxes of half size 1 whose
            // centres are 2.5 apart are separated, since 2.5 exceeds about 2.
            var rb = (hb[0] * ar[(i * 3) + 0]) + (hb[1] * ar[(i * 3) + 1]) + (hb[2] * ar[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ha[i] + rb)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var ra = (ha[0] * ar[j]) + (ha[1] * ar[3 + j]) + (ha[2] * ar[6 + j]);
            // t is in a's frame, so column j of r turns it onto b's axis.
            var distance = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            if (MathF.Abs(distance) > ra + hb[j])
            {
                return false;
            }
        }

        // Axis A_i x B_j, with (i1, i2) and (j1, j2) the other two indices of i and j.
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                // The axis is perpendicular to A_i and B_j, so those two extents add nothing. It
                // is not normalised, which is harmless because its length scales both sides alike.
                var ra = (ha[i1] * ar[(i2 * 3) + j]) + (ha[i2] * ar[(i1 * 3) + j]);
                var rb = (hb[j1] * ar[(i * 3) + j2]) + (hb[j2] * ar[(i * 3) + j1]);
                var distance = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(distance) > ra + rb)
                {
                    return false;
                }
            }
        }

        // Two convex boxes with none of the 15 axes separating them must overlap or touch.
        return true;
    }

    /// <summary>
    /// The fallback covers a vector too short to normalise, such as a hit on a sphere of radius 0.
    /// </summary>
    private static Vector3 UnitOr(Vector3 v, Vector3 fallback)
    {
        var lengthSquared = v.LengthSquared();
        return lengthSquared > 1e-20f ? v / MathF.Sqrt(lengthSquared) : fallback;
    }
}
