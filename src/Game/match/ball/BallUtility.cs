using System.Runtime.InteropServices;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Game.Match;

/// <summary>Shot settings from a hit, bounce settings from a finished or blocked flight, and slow-down insertion.</summary>
public static class BallUtility
{
    /// <summary>Flights that covered less than this horizontally do not bounce again: the ball rests.</summary>
    public const float MinBounceDistance = 0.1f;

    /// <summary>Normals steeper than this (y above it) count as floor; anything else is a wall.</summary>
    public const float FloorNormalY = 0.5f;

    /// <summary>Peak offset of the flat flight off a wall that the ball meets falling or level.</summary>
    public const float WallDropArcPeak = 0.1f;

    /// <summary>Developer switch: log every shot's speed figures. Set by the debug tools.</summary>
    public static bool LogShotData
    {
        get => World.Current.Service<Switches>().LogShotData;
        set => World.Current.Service<Switches>().LogShotData = value;
    }

    /// <summary>
    /// The flight settings of a hit: the designer curves give a base speed and height for the
    /// shot's distance, the hit scales them and adds to the height.
    /// </summary>
    public static BallTrajectorySettings CalculateBallTrajectorySettings(
        Vector3 startingPosition,
        Vector3 targetPosition,
        float speedMultiplier,
        float heightMultiplier,
        float heightAddition,
        BallDistanceCurveData? ballDistanceCurveData) =>
        CalculateBallTrajectorySettings(startingPosition, targetPosition, speedMultiplier, heightMultiplier, heightAddition, ballDistanceCurveData, new BallTrajectorySettings());

    /// <summary>The same settings written into <paramref name="into"/>, which is returned.</summary>
    public static BallTrajectorySettings CalculateBallTrajectorySettings(
        Vector3 startingPosition,
        Vector3 targetPosition,
        float speedMultiplier,
        float heightMultiplier,
        float heightAddition,
        BallDistanceCurveData? ballDistanceCurveData,
        BallTrajectorySettings into)
    {
        var distance = Vector3.Distance(startingPosition, targetPosition);
        // Missing curves give a base of 0; the arc builder then reports the speed.
        var baseHeight = ballDistanceCurveData?.ballDistanceToHeightCurve?.Evaluate(distance) ?? 0f;
        var baseSpeed = ballDistanceCurveData?.ballDistanceToSpeedCurve?.Evaluate(distance) ?? 0f;

        var settings = into;
        settings.projSpeed = baseSpeed * speedMultiplier;
        settings.arcPeak = (baseHeight * heightMultiplier) + heightAddition;
        settings.startingPos = startingPosition;
        settings.target = targetPosition;

        if (LogShotData)
        {
            Log.Info("Hit end result Base speed: " + baseSpeed + " base character speed multiplier: " + speedMultiplier + " total speed: " + settings.projSpeed);
        }

        return settings;
    }

    /// <summary>
    /// The flight after the ball comes down at <paramref name="startingPoint"/>: same direction,
    /// the old horizontal reach, speed and peak scaled by the bounce factors. None when the old
    /// flight covered less than <see cref="MinBounceDistance"/> horizontally, or there is none.
    /// </summary>
    public static BallTrajectorySettings? CalculateBounceTrajectorySettings(BallTrajectoryData? trajectory, Vector3 startingPoint, BounceProperty? bounceProperty) =>
        CalculateBounceTrajectorySettings(trajectory, startingPoint, bounceProperty, new BallTrajectorySettings());

    /// <summary>The same, written into <paramref name="into"/> (returned), which must not be the old flight's settings.</summary>
    public static BallTrajectorySettings? CalculateBounceTrajectorySettings(BallTrajectoryData? trajectory, Vector3 startingPoint, BounceProperty? bounceProperty, BallTrajectorySettings into)
    {
        var old = trajectory?.trajectorySettings;
        if (old is null || bounceProperty is null)
        {
            return null;
        }

        var delta = old.target - old.startingPos;
        if (new Vector2(delta.X, delta.Z).Length() < MinBounceDistance)
        {
            return null;
        }

        var m = bounceProperty.distanceMultiplier;
        var points = trajectory!.trajectoryPoints;
        var target = points is not null && points.Count > 2
            // A real flight: land again at the height it starts from.
            ? new Vector3(startingPoint.X + (delta.X * m), startingPoint.Y, startingPoint.Z + (delta.Z * m))
            : startingPoint + (delta * m);

        var arcPeak = MathF.Abs(old.arcPeak) * bounceProperty.arcPeakMultiplier;
        var projSpeed = old.projSpeed * bounceProperty.speedMultiplier;
        into.startingPos = startingPoint;
        into.arcPeak = arcPeak;
        into.projSpeed = projSpeed;
        into.target = target;
        return into;
    }

    /// <summary>
    /// The flight after the ball meets a surface with <paramref name="contactNormal"/> at path point
    /// <paramref name="currentTrajectoryIndex"/>. A surface facing mostly up bounces like the
    /// floor; a wall mirrors the horizontal direction of travel. None when nothing can follow.
    /// </summary>
    public static BallTrajectorySettings? CalculateReflectBounce(BallTrajectoryData? trajectory, int currentTrajectoryIndex, Vector3 contactNormal, BounceProperty? bounceProperty) =>
        CalculateReflectBounce(trajectory, currentTrajectoryIndex, contactNormal, bounceProperty, new BallTrajectorySettings());

    /// <summary>The same, written into <paramref name="into"/> (returned), which must not be the old flight's settings.</summary>
    public static BallTrajectorySettings? CalculateReflectBounce(BallTrajectoryData? trajectory, int currentTrajectoryIndex, Vector3 contactNormal, BounceProperty? bounceProperty, BallTrajectorySettings into)
    {
        var points = trajectory?.trajectoryPoints;
        var old = trajectory?.trajectorySettings;
        if (points is null || points.Count == 0 || old is null || bounceProperty is null)
        {
            return null;
        }

        var index = Math.Clamp(currentTrajectoryIndex, 0, points.Count - 1);
        var p = points[index];
        var previousHeight = index > 0 ? points[index - 1].Y : p.Y;

        if (contactNormal.Y > FloorNormalY)
        {
            return CalculateBounceTrajectorySettings(trajectory, p, bounceProperty, into);
        }

        var n = VectorMath.SafeNormalize(new Vector3(contactNormal.X, 0f, contactNormal.Z));

        if (p.Y - previousHeight > 0f)
        {
            // Rising into a wall: a floor-type bounce turned back off the wall.
            var rising = CalculateBounceTrajectorySettings(trajectory, p, bounceProperty, into);
            if (rising is null)
            {
                return null;
            }

            rising.target = rising.startingPos + Reflect(rising.target - rising.startingPos, n);
            return rising;
        }

        var m = bounceProperty.distanceMultiplier;
        var reach = new Vector3((old.target.X - p.X) * m, old.target.Y, (old.target.Z - p.Z) * m);
        var speed = old.projSpeed * bounceProperty.speedMultiplier;
        into.startingPos = p;
        into.arcPeak = WallDropArcPeak;
        into.projSpeed = speed;
        into.target = p + Reflect(reach, n);
        return into;
    }

    /// <summary>
    /// Makes the ball hang at point <paramref name="slowdownIndex"/> for <paramref name="slowdownTime"/>
    /// seconds by repeating that point once per physics step; the rest of the path is unchanged
    /// and lands that much later.
    /// </summary>
    public static void InsertSlowDown(BallTrajectoryData trajectory, int slowdownIndex, float slowdownTime, out int slowdownEndIndex)
    {
        var steps = (int)Math.Round(slowdownTime / Time.FixedDeltaTime, MidpointRounding.ToEven);
        slowdownEndIndex = slowdownIndex + steps;
        if (steps <= 0)
        {
            return;
        }

        // The point repeated in place, shifting the rest along (no temporary sequence).
        var points = trajectory.trajectoryPoints;
        var point = points[slowdownIndex];
        var oldCount = points.Count;
        for (var i = 0; i < steps; i++)
        {
            points.Add(point);
        }

        var span = CollectionsMarshal.AsSpan(points);
        span[slowdownIndex..oldCount].CopyTo(span[(slowdownIndex + steps)..]);
        span.Slice(slowdownIndex, steps).Fill(point);
    }

    private static Vector3 Reflect(Vector3 v, Vector3 n) => v - (2f * Vector3.Dot(v, n) * n);

    private sealed class Switches
    {
        public bool LogShotData { get; set; }
    }
}
