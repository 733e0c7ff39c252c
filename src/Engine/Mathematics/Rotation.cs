namespace OstrelVolley.Engine.Mathematics;

/// <summary>
/// Quaternion helpers in the game's frame (y up, +z forward, +x right). System.Numerics formulas
/// apply unchanged: a positive turn about +y takes +z towards +x. Angles are in degrees.
/// </summary>
public static class Rotation
{
    public static Quaternion Identity => Quaternion.Identity;

    /// <summary>
    /// Rotation by Euler angles in degrees, applied about z first, then x, then y
    /// (x is pitch, y is yaw, z is roll).
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// The Euler angles (degrees, each in [0, 360)) that <see cref="Euler(float, float, float)"/>
    /// turns back into q. Straight up or down, roll is folded into yaw and reported as 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Normalize(q);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);

        var sinPitch = Math.Clamp(-forward.Y, -1f, 1f);
        var pitch = MathF.Asin(sinPitch);
        float yaw;
        float roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            // Gimbal lock: only yaw + roll is defined; the right vector is horizontal here.
            yaw = MathF.Atan2(-right.Z, right.X);
            roll = 0f;
        }
        else
        {
            yaw = MathF.Atan2(forward.X, forward.Z);
            roll = MathF.Atan2(right.Y, up.Y);
        }

        return new Vector3(
            Mathf.Repeat(pitch * Mathf.Rad2Deg, 360f),
            Mathf.Repeat(yaw * Mathf.Rad2Deg, 360f),
            Mathf.Repeat(roll * Mathf.Rad2Deg, 360f));
    }

    /// <summary>Rotation of <paramref name="degrees"/> about axis; identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var unit = VectorMath.SafeNormalize(axis);
        if (unit == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        return Quaternion.CreateFromAxisAngle(unit, degrees * Mathf.Deg2Rad);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The rotation that turns +z onto forward and whose up is as close to <paramref name="up"/>
    /// as possible. A zero forward gives identity; an up parallel to forward is replaced by the
    /// shortest turn from +z.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = VectorMath.SafeNormalize(forward);
        if (f == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            return FromToRotation(Vector3.UnitZ, f);
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);

        // Row vectors: the rows are where +x, +y and +z go.
        var basis = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>The shortest rotation taking direction from onto direction to; identity if either is zero.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = VectorMath.SafeNormalize(from);
        var b = VectorMath.SafeNormalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        var dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Opposite: half a turn about any axis perpendicular to from.
            return Quaternion.CreateFromAxisAngle(VectorMath.AnyPerpendicular(a), MathF.PI);
        }

        // Half-angle construction: q = (a x b, 1 + a.b), normalised.
        var axis = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }

    /// <summary>Spherical interpolation along the shorter arc; t clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(Normalize(a), Normalize(b), Mathf.Clamp01(t)));

    /// <summary>Turns from towards to by at most maxDegrees, never past to. Zero or less does not turn.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle == 0f || maxDegrees >= angle)
        {
            return Normalize(to);
        }

        if (maxDegrees <= 0f)
        {
            return Normalize(from);
        }

        return Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>The angle in degrees (0..180) of the turn between two orientations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // Angle of the relative turn a^-1 b; atan2 stays precise for tiny angles where acos does not.
        var relative = Quaternion.Conjugate(Normalize(a)) * Normalize(b);
        var sinHalf = new Vector3(relative.X, relative.Y, relative.Z).Length();
        return 2f * MathF.Atan2(sinHalf, MathF.Abs(relative.W)) * Mathf.Rad2Deg;
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    public static Vector3 Right(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    /// <summary>
    /// Unit quaternion along q. All-zero means "not set" (pooled objects pass it to keep the
    /// template's orientation) and gives identity, as does a non-finite quaternion.
    /// </summary>
    public static Quaternion Normalize(Quaternion q)
    {
        var lengthSquared = q.LengthSquared();
        if (lengthSquared < 1e-24f || !float.IsFinite(lengthSquared))
        {
            return Quaternion.Identity;
        }

        return Quaternion.Normalize(q);
    }
}
