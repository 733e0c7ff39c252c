/*
 * Checks the ball's arc calculations: the launch solution, the complete stepped path, the
 * quadratic solver and the single step. Expected values come from closed formulas worked out in
 * the tests, or from the step rule applied once more. The constructor builds a HeadlessHost and
 * does not keep it, because the tests only need its effect on static engine state. The log sinks
 * are static as well, so the constructor installs a capturing one and Dispose puts a console sink
 * back.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Tests.Match;

public sealed class ArcMathTests : IDisposable
{
    private const float FloorY = 0.5f;
    private readonly CapturingLogSink log = new();

    public ArcMathTests()
    {
        _ = new HeadlessHost();
        Log.SetSinks(log);
    }

    /// <summary>
    /// Read at each use, so it is the value in force once the constructor has built the host.
    /// </summary>
    private static float Dt => Time.FixedDeltaTime;

    public void Dispose() => Log.SetSinks(new ConsoleLogSink());

    /// <summary>
    /// Three heights fix the parabola: the start, the higher end plus peak at half time, and the
    /// target. In the third row the flight lasts 5 / 15 s with heights 3, 1.5 and 0.5. The middle
    /// one lies under the straight line between the ends (1.75), so gravity comes out negative, at
    /// -18, and the path curves upwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, -6f, 1f, 0.5f, 6f, 8f, 3f)]
    [InlineData(-2f, 0.5f, 4f, 3f, 2.5f, -3f, 12f, 1f)]
    [InlineData(1f, 3f, 0f, 1f, 0.5f, 5f, 15f, -1.5f)] // a spike: mid-flight below the start
    public void SolutionIsTheParabolaThroughStartPeakAtHalfTimeAndTarget(
        float sx, float sy, float sz, float tx, float ty, float tz, float speed, float peak)
    {
        var start = new Vector3(sx, sy, sz);
        var target = new Vector3(tx, ty, tz);

        Assert.True(ArcMath.solve_ballistic_arc_lateral(start, speed, target, Vector3.Zero, peak, out var v, out var g, out var impact));

        // Speed is lateral only, so the flight time follows from the distance in X and Z, and the
        // height difference plays no part.
        var flat = new Vector2(tx - sx, tz - sz);
        var time = flat.Length() / speed;
        float Height(float t) => sy + (v.Y * t) - (0.5f * g * t * t);
        Assert.Equal(target, impact);
        Assert.Equal(speed, new Vector2(v.X, v.Z).Length(), 4);
        Assert.Equal(Vector2.Normalize(flat), Vector2.Normalize(new Vector2(v.X, v.Z)));
        Assert.Equal(sy, Height(0f), 4);
        Assert.Equal(MathF.Max(sy, ty) + peak, Height(time / 2f), 3);
        Assert.Equal(ty, Height(time), 3);
    }

    [Fact]
    public void PathFollowsTheStepRuleAndEndsOnTheFloorHeightBetweenTheLastTwoSteps()
    {
        var settings = new BallTrajectorySettings(8f, 3f, new Vector3(1f, FloorY, 6f), new Vector3(0f, 1.5f, -6f));
        // The complete arc must launch with exactly what the solver returns for the same input, so
        // both results are compared without a tolerance.
        ArcMath.solve_ballistic_arc_lateral(settings.startingPos, 8f, settings.target, Vector3.Zero, 3f, out var v, out var g, out _);

        var arc = ArcMath.CalculateCompleteArc(settings, FloorY);

        Assert.True(arc.succeededInCreatingArc);
        Assert.Same(settings, arc.trajectorySettings);
        Assert.Equal(v, arc.fireVelocity);
        Assert.Equal(g, arc.gravity);
        var points = arc.trajectoryPoints;
        Assert.Equal(settings.startingPos, points[0]);
        // Verlet from rest with the launch impulse: k steps of velocity, gravity summed over k(k+1)/2 steps.
        for (var k = 0; k < points.Count - 1; k++)
        {
            // Gravity adds up as 1 + 2 + ... + k: point 1 has dropped by g·dt² and point 3 by
            // 6·g·dt². The last point is left out because it is cut at the floor height and is not
            // a full step.
            var expected = settings.startingPos + (v * (k * Dt)) - new Vector3(0f, g * Dt * Dt * k * (k + 1) / 2f, 0f);
            Assert.True(Vector3.Distance(expected, points[k]) < 1e-3f, $"point {k}: {points[k]} vs {expected}");
        }

        var last = points[^1];
        var above = points[^2];
        // Repeats the step that went through the floor. The path does not hold this point, but its
        // last point must lie on the line towards it.
        var below = ArcMath.CalculateNewPosition(above, points[^3], g, Vector3.Zero);
        Assert.Equal(FloorY, last.Y, 4);
        Assert.True(above.Y >= FloorY && below.Y < FloorY);
        var along = (last - above) / (below - above).Length();
        Assert.True(Vector3.Distance(Vector3.Normalize(below - above), Vector3.Normalize(last - above)) < 1e-4f);
        Assert.InRange(along.Length(), 0f, 1f);
        // The discrete path sags by g·dt/2 per second against the ideal parabola: it comes down a little short.
        Assert.True(Vector3.Distance(settings.target, last) < 0.5f, $"landed at {last}");

        // The expected distance leaves out the segment from point 0 to point 1 and counts the last
        // step in full, down to the point under the floor. With five points it is 1-2, 2-3 and the
        // whole step that starts at point 3.
        var summed = 0f;
        for (var k = 1; k < points.Count - 2; k++)
        {
            summed += Vector3.Distance(points[k], points[k + 1]);
        }

        Assert.Equal(summed + Vector3.Distance(above, below), arc.totalDistance, 3);
    }

    /// <summary>
    /// Start, peak and target share the height 3, so nothing bends the path and it never meets the
    /// floor. The path also runs on past the target at Z 10 until the step limit ends it.
    /// </summary>
    [Fact]
    public void LevelFlightAtZeroPeakHasNoGravityAndStopsAfter300RepeatsInTheAir()
    {
        var start = new Vector3(0f, 3f, 0f);
        var arc = ArcMath.CalculateCompleteArc(new BallTrajectorySettings(5f, 0f, new Vector3(0f, 3f, 10f), start), FloorY);

        Assert.True(arc.succeededInCreatingArc);
        Assert.Equal(0f, arc.gravity);
        Assert.Equal(ArcMath.MaxArcSteps + 2, arc.trajectoryPoints.Count);
        Assert.All(arc.trajectoryPoints, p => Assert.Equal(3f, p.Y, 5));
        // The points are the start, one first step and the 300 repeats, so the last one has index
        // 301.
        Assert.Equal(new Vector3(0f, 3f, 5f * Dt * 301), arc.LastTrajectoryPoint, new VectorTolerance(1e-3f));
    }

    /// <summary>
    /// In the third row 2 + 1e-6 still differs from 2 in single precision, so the solver has to
    /// refuse very small distances and not just zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)] // straight above
    [InlineData(0f, -5f)] // straight below
    [InlineData(1e-6f, 0f)] // no horizontal distance to speak of
    public void TargetWithNoHorizontalDistanceHasNoSolution(float dx, float dy)
    {
        var start = new Vector3(2f, 6f, 1f);
        var settings = new BallTrajectorySettings(10f, 1f, start + new Vector3(dx, dy, 0f), start);

        var arc = ArcMath.CalculateCompleteArc(settings, FloorY);

        Assert.False(arc.succeededInCreatingArc);
        Assert.Same(settings, arc.trajectorySettings);
        Assert.Empty(arc.trajectoryPoints);
        Assert.Equal(Vector3.Zero, arc.fireVelocity);
        Assert.Equal(0f, arc.gravity);
        // The arc code itself logs nothing when there is no solution. The caller has to look at
        // succeededInCreatingArc.
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void FirstStepBelowTheFloorKeepsNothingOfTheAttempt()
    {
        // A spike from just above the floor height: driven down into it at once.
        var settings = new BallTrajectorySettings(10f, -4f, new Vector3(0f, FloorY, 5f), new Vector3(0f, FloorY + 0.01f, 0f));

        var arc = ArcMath.CalculateCompleteArc(settings, FloorY);

        Assert.False(arc.succeededInCreatingArc);
        // Here a launch solution exists but no path can be stepped from it, and even the settings
        // are dropped. When there is no solution at all, the settings are kept.
        Assert.Null(arc.trajectorySettings);
        Assert.Empty(arc.trajectoryPoints);
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(-2.5f, "-2.5")]
    public void NoLateralSpeedIsReportedAndPlayedAtSpeed11(float speed, string shown)
    {
        var start = new Vector3(0f, 1f, 0f);

        Assert.True(ArcMath.solve_ballistic_arc_lateral(start, speed, new Vector3(0f, 0.5f, 11f), Vector3.Zero, 2f, out var v, out _, out _));

        // The message is compared whole, including its two spaces before the number. The call
        // still succeeds in spite of the logged error.
        Assert.Equal(new[] { "ArcMath.solveBallisticArcLateral called with lateral speed  " + shown }, log.Texts(LogLevel.Error));
        Assert.Equal(11f, new Vector2(v.X, v.Z).Length(), 4);
    }

    /// <summary>
    /// c0 belongs to the square and c2 is the constant: 1, 0, -4 means x² - 4 = 0, with roots 2 and
    /// -2. The larger root comes first even when c0 is negative, as the second row shows. Roots
    /// that do not exist are NaN. The last row has exact roots of ±1e-5, but they are close enough
    /// to count as one root at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, -4, 2, 2, -2)]
    [InlineData(-4, 0, 16, 2, 2, -2)]
    [InlineData(1, -2, 1, 1, 1, double.NaN)]
    [InlineData(1, 0, 1, 0, double.NaN, double.NaN)]
    [InlineData(-100, 0, 1e-8, 1, 0, double.NaN)] // discriminant 1e-10: a double root
    public void QuadricRoots(double c0, double c1, double c2, int count, double s0, double s1)
    {
        Assert.Equal(count, ArcMath.SolveQuadric(c0, c1, c2, out var r0, out var r1));
        Assert.Equal(s0, r0, 9);
        Assert.Equal(s1, r1, 9);
    }

    [Fact]
    public void StepRuleContinuesTheLastMoveAndPullsDownByGravity()
    {
        var next = ArcMath.CalculateNewPosition(new Vector3(1f, 2f, 3f), new Vector3(0.5f, 1.5f, 3f), 10f, new Vector3(0f, 0f, 50f));

        // The last move was (0.5, 0.5, 0), so without forces the next point would be (1.5, 2.5,
        // 3). Gravity is scaled by dt², while the last argument acts as a velocity and is scaled
        // by dt once.
        Assert.Equal(new Vector3(1.5f, 2.5f - (10f * Dt * Dt), 3f + (50f * Dt)), next, new VectorTolerance(1e-6f));
    }
}
