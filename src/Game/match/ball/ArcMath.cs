using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Game.Match;

/// <summary>
/// Builds a ball flight as positions one physics step apart. The path is sampled with the
/// same fixed step that moves the ball, so the ball lands exactly where the path says.
/// </summary>
public static class ArcMath
{
    /// <summary>Steps after the first one before a flight that never comes down is cut off.</summary>
    public const int MaxArcSteps = 300;

    /// <summary>Discriminants this close to zero count as a double root.</summary>
    private const double QuadricEpsilon = 1e-9;

    /// <summary>Used when a shot asks for no horizontal speed at all.</summary>
    private const float FallbackLateralSpeed = 11f;

    /// <summary>Room for the longest flight and a slow-down in it, so a reused flight never grows.</summary>
    public const int FlightCapacity = MaxArcSteps + 2 + 128;

    /// <summary>
    /// The whole flight from the start down to <paramref name="floorY"/> (the ball passes its
    /// radius, so the path ends where the ball touches the floor). The last point of a landing
    /// path is interpolated onto <paramref name="floorY"/>.
    /// </summary>
    public static BallTrajectoryData CalculateCompleteArc(BallTrajectorySettings settings, float floorY)
    {
        var result = new BallTrajectoryData(MaxArcSteps + 2);
        Fill(result, settings, floorY, keep: false);
        return result;
    }

    /// <summary>
    /// The same flight built into <paramref name="into"/>, reusing its point list and its own
    /// copy of the settings, so a new flight allocates nothing.
    /// </summary>
    public static BallTrajectoryData CalculateCompleteArc(BallTrajectorySettings settings, float floorY, BallTrajectoryData into)
    {
        into.Clear();
        Fill(into, settings, floorY, keep: true);
        return into;
    }

    /// <summary>Fills an empty flight; <paramref name="keep"/> copies the settings into the flight's own object instead of keeping the caller's.</summary>
    private static void Fill(BallTrajectoryData result, BallTrajectorySettings settings, float floorY, bool keep)
    {
        var points = result.trajectoryPoints;
        if (!solve_ballistic_arc_lateral(settings.startingPos, settings.projSpeed, settings.target, Vector3.Zero, settings.arcPeak, out var fireVelocity, out var gravity, out _))
        {
            Keep(result, settings, keep);
            return;
        }

        points.Add(settings.startingPos);
        var first = CalculateNewPosition(settings.startingPos, settings.startingPos, gravity, fireVelocity);
        if (first.Y < floorY)
        {
            // Launched into the floor: nothing of this attempt is kept.
            points.Clear();
            return;
        }

        points.Add(first);
        result.succeededInCreatingArc = true;

        for (var i = 0; i < MaxArcSteps; i++)
        {
            var current = points[^1];
            var before = points[^2];
            var next = CalculateNewPosition(current, before, gravity, Vector3.Zero);
            result.totalDistance += Vector3.Distance(current, next);
            if (current.Y > next.Y && next.Y < floorY)
            {
                var drop = current.Y - next.Y;
                var fraction = (current.Y - floorY) / (drop == 0f ? 1e-7f : drop);
                points.Add(current - ((current - next) * fraction));
                break;
            }

            points.Add(next);
        }

        result.fireVelocity = fireVelocity;
        result.gravity = gravity;
        Keep(result, settings, keep);
    }

    private static void Keep(BallTrajectoryData result, BallTrajectorySettings settings, bool copy)
    {
        if (!copy)
        {
            result.trajectorySettings = settings;
            return;
        }

        var own = result.OwnSettings;
        if (!ReferenceEquals(own, settings))
        {
            own.CopyFrom(settings);
        }

        result.trajectorySettings = own;
    }

    /// <summary>
    /// One position-Verlet step with constant downward acceleration. With the last position equal
    /// to the current one and the launch velocity as impulse it makes the first step of a flight.
    /// </summary>
    public static Vector3 CalculateNewPosition(Vector3 curPos, Vector3 lastPos, float gravity, Vector3 impulse)
    {
        var dt = Time.FixedDeltaTime;
        return curPos + (curPos - lastPos) + (impulse * dt) - new Vector3(0f, gravity * dt * dt, 0f);
    }

    /// <summary>
    /// Launch velocity and gravity that carry a projectile from <paramref name="proj_pos"/> at the
    /// horizontal speed <paramref name="lateral_speed"/> onto a target moving at
    /// <paramref name="target_velocity"/>, reaching <paramref name="max_height_offset"/> above the
    /// higher of start and impact at half the flight time. False (and zero outputs) when the
    /// target cannot be reached, e.g. when it lies straight above or below the start.
    /// </summary>
#pragma warning disable IDE1006 // the name the game's documents give it
    public static bool solve_ballistic_arc_lateral(
#pragma warning restore IDE1006
        Vector3 proj_pos,
        float lateral_speed,
        Vector3 target,
        Vector3 target_velocity,
        float max_height_offset,
        out Vector3 fire_velocity,
        out float gravity,
        out Vector3 impact_point)
    {
        if (lateral_speed <= 0f)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ArcMath.solveBallisticArcLateral called with lateral speed  {0}", lateral_speed));
            lateral_speed = FallbackLateralSpeed;
        }

        fire_velocity = Vector3.Zero;
        gravity = 0f;
        impact_point = Vector3.Zero;

        var targetVelXZ = new Vector3(target_velocity.X, 0f, target_velocity.Z);
        var diffXZ = target - proj_pos;
        diffXZ.Y = 0f;

        // Flight time: where the horizontal gap, closing at the lateral speed, becomes zero.
        var c0 = Vector3.Dot(targetVelXZ, targetVelXZ) - (lateral_speed * lateral_speed);
        var c1 = 2f * Vector3.Dot(diffXZ, targetVelXZ);
        var c2 = Vector3.Dot(diffXZ, diffXZ);
        var roots = SolveQuadric(c0, c1, c2, out var t0, out var t1);

        var valid0 = roots > 0 && t0 > 0;
        var valid1 = roots > 1 && t1 > 0;
        float t;
        if (!valid0 && !valid1)
        {
            return false;
        }
        else if (valid0 && valid1)
        {
            t = MathF.Min((float)t0, (float)t1);
        }
        else
        {
            t = valid0 ? (float)t0 : (float)t1;
        }

        impact_point = target + (target_velocity * t);

        var dir = impact_point - proj_pos;
        var flat = new Vector3(dir.X, 0f, dir.Z);
        var flatLength = flat.Length();
        fire_velocity = flatLength > 1e-5f ? flat / flatLength * lateral_speed : Vector3.Zero;

        // The height follows the parabola through a at launch, b at half time and c at impact.
        var a = proj_pos.Y;
        var b = MathF.Max(proj_pos.Y, impact_point.Y) + max_height_offset;
        var c = impact_point.Y;

        gravity = -4f * (a - (2f * b) + c) / (t * t);
        fire_velocity.Y = -((3f * a) - (4f * b) + c) / t;
        return true;
    }

    /// <summary>
    /// Real roots of c0·x² + c1·x + c2 = 0 (c0 not zero). Returns how many there are: 0, 1 for a
    /// double root in <paramref name="s0"/>, or 2 with the larger in <paramref name="s0"/>.
    /// Unused outputs are NaN.
    /// </summary>
    public static int SolveQuadric(double c0, double c1, double c2, out double s0, out double s1)
    {
        s0 = double.NaN;
        s1 = double.NaN;

        // Normal form x² + px + q = 0.
        var p = c1 / (2 * c0);
        var q = c2 / c0;
        var d = (p * p) - q;

        if (d > -QuadricEpsilon && d < QuadricEpsilon)
        {
            s0 = -p;
            return 1;
        }

        if (d < 0)
        {
            return 0;
        }

        var sqrtD = Math.Sqrt(d);
        s0 = sqrtD - p;
        s1 = -sqrtD - p;
        return 2;
    }
}
