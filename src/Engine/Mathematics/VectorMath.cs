namespace OstrelVolley.Engine.Mathematics;

/// <summary>
/// Vector helpers the game needs beyond System.Numerics. Angles are in degrees; directions of
/// zero length never produce NaN.
/// </summary>
public static class VectorMath
{
    // Squared lengths below this count as zero: far below any distance the game works with,
    // far above where the square underflows.
    private const float ZeroLengthSquared = 1e-24f;

    /// <summary>
    /// Spherical interpolation: the direction turns along the great arc from a to b and the
    /// length changes linearly. t is clamped to 0..1. A zero vector at either end falls back
    /// to a straight lerp; opposite directions turn about an arbitrary perpendicular axis.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        var lengthA = a.Length();
        var lengthB = b.Length();
        if (lengthA * lengthA < ZeroLengthSquared || lengthB * lengthB < ZeroLengthSquared)
        {
            return Vector3.Lerp(a, b, t);
        }

        var dirA = a / lengthA;
        var dirB = b / lengthB;
        var cos = Math.Clamp(Vector3.Dot(dirA, dirB), -1f, 1f);
        var angle = MathF.Acos(cos);
        var length = Mathf.LerpUnclamped(lengthA, lengthB, t);
        if (angle < 1e-6f)
        {
            return Vector3.Normalize(Vector3.Lerp(dirA, dirB, t)) * length;
        }

        var axis = Vector3.Cross(dirA, dirB);
        if (axis.LengthSquared() < 1e-12f)
        {
            axis = AnyPerpendicular(dirA);
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t);
        return Vector3.Transform(dirA, turn) * length;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var distanceSquared = delta.LengthSquared();
        if (distanceSquared == 0f || (maxDistanceDelta >= 0f && distanceSquared <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }

        return current + delta / MathF.Sqrt(distanceSquared) * maxDistanceDelta;
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var distanceSquared = delta.LengthSquared();
        if (distanceSquared == 0f || (maxDistanceDelta >= 0f && distanceSquared <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }

        return current + delta / MathF.Sqrt(distanceSquared) * maxDistanceDelta;
    }

    /// <summary>The part of v along onNormal; zero when onNormal is zero.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        var normalSquared = onNormal.LengthSquared();
        if (normalSquared < ZeroLengthSquared)
        {
            return Vector3.Zero;
        }

        return onNormal * (Vector3.Dot(v, onNormal) / normalSquared);
    }

    /// <summary>v with its component along planeNormal removed; v itself when the normal is zero.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>Unsigned angle between two directions in degrees, 0..180; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        var cos = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Mathf.Rad2Deg;
    }

    public static float Angle(Vector2 from, Vector2 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        var cos = Math.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// Angle from one direction to another in degrees, positive when turning from -> to is a
    /// positive rotation about axis (about +y: +z towards +x is +90).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Signed 2D angle in degrees, positive counter-clockwise (+x towards +y).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        var angle = Angle(from, to);
        return from.X * to.Y - from.Y * to.X < 0f ? -angle : angle;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        var lengthSquared = v.LengthSquared();
        if (lengthSquared <= maxLength * maxLength)
        {
            return v;
        }

        return v / MathF.Sqrt(lengthSquared) * maxLength;
    }

    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        var lengthSquared = v.LengthSquared();
        if (lengthSquared <= maxLength * maxLength)
        {
            return v;
        }

        return v / MathF.Sqrt(lengthSquared) * maxLength;
    }

    /// <summary>v on the floor plane: y set to 0.</summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Unit vector along v, or zero for a zero (or non-finite) vector instead of NaN.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        var lengthSquared = v.LengthSquared();
        if (lengthSquared < ZeroLengthSquared || !float.IsFinite(lengthSquared))
        {
            return Vector3.Zero;
        }

        return v / MathF.Sqrt(lengthSquared);
    }

    public static Vector2 SafeNormalize(Vector2 v)
    {
        var lengthSquared = v.LengthSquared();
        if (lengthSquared < ZeroLengthSquared || !float.IsFinite(lengthSquared))
        {
            return Vector2.Zero;
        }

        return v / MathF.Sqrt(lengthSquared);
    }

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    public static Vector2 Scale(Vector2 a, Vector2 b) => a * b;

    /// <summary>Some unit vector perpendicular to the unit vector v.</summary>
    internal static Vector3 AnyPerpendicular(Vector3 v)
    {
        // Cross with the world axis least aligned with v, so the result is never degenerate.
        var reference = MathF.Abs(v.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(v, reference));
    }
}
