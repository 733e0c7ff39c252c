/*
 * Pins the numbers produced when a ball bounces off a floor or a wall and when a shot's speed and
 * peak are read from distance curves. Tests build a synthetic straight flight, pass it with a
 * contact point and factors to the static ball utility, and compare the new start, target, speed
 * and peak with values worked out by hand. Steep surfaces take different paths depending on
 * whether the ball was rising or falling at the contact. The log is captured because shot
 * calculation can write to it through a static switch that Dispose turns off.
 */
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Tests.Match;

public sealed class BounceTests : IDisposable
{
    private static readonly BounceProperty Floor = new(0.5f, 0.8f, 0.5f);
    /// <summary>
    /// Targets pass through interpolation and scaling, so they are compared within 0.0001 instead
    /// of exactly.
    /// </summary>
    private static readonly VectorTolerance Close = new(1e-4f);
    private readonly CapturingLogSink log = new();

    public BounceTests()
    {
        // The instance is discarded; constructing it is what matters. The sink is set afterwards,
        // so nothing logged during construction lands in the capture.
        _ = new HeadlessHost();
        Log.SetSinks(log);
    }

    public void Dispose()
    {
        BallUtility.LogShotData = false;
        Log.SetSinks(new ConsoleLogSink());
    }

    /// <summary>A flight of the given settings with <paramref name="pointCount"/> points from start to target.</summary>
    private static BallTrajectoryData Flight(Vector3 start, Vector3 target, float speed = 10f, float peak = 2f, int pointCount = 40)
    {
        var flight = new BallTrajectoryData
        {
            succeededInCreatingArc = true,
            trajectorySettings = new BallTrajectorySettings(speed, peak, target, start),
        };
        for (var i = 0; i < pointCount; i++)
        {
            // The points lie on a straight line and ignore the peak, so whether the ball is rising
            // or falling depends only on the heights of start and target. The first point is the
            // start and the last the target; pointCount must be at least 2, as 1 would divide zero
            // by zero.
            flight.trajectoryPoints.Add(Vector3.Lerp(start, target, i / (float)(pointCount - 1)));
        }

        return flight;
    }

    [Fact]
    public void FloorBounceContinuesInTheOldDirectionScaledByTheFactors()
    {
        var landing = new Vector3(0f, 0.5f, 4f);

        // The old flight covered 4 in z, and half of that carries on from the landing point: 4 + 2
        // = 6. The speed becomes 10 × 0.8 = 8.
        var next = BallUtility.CalculateBounceTrajectorySettings(Flight(new Vector3(0f, 0.5f, 0f), landing, peak: -3f), landing, Floor)!;

        Assert.Equal(landing, next.startingPos);
        Assert.Equal(new Vector3(0f, 0.5f, 6f), next.target, Close);
        Assert.Equal(8f, next.projSpeed, 5);
        Assert.Equal(1.5f, next.arcPeak, 5); // |old peak| halved
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void FloorBounceOfAPathOfTwoPointsOrFewerMovesTheTargetOnAllThreeAxes(int pointCount)
    {
        var flight = Flight(new Vector3(0f, 3f, 0f), new Vector3(2f, 1f, 0f), pointCount: 2);
        // The flight is built with two valid points and then emptied for the zero case, which
        // keeps the helper from dividing by zero.
        flight.trajectoryPoints.RemoveRange(0, 2 - pointCount);
        var from = new Vector3(2f, 1f, 0f);

        var next = BallUtility.CalculateBounceTrajectorySettings(flight, from, Floor)!;

        // The full offset (2, −2, 0) is halved to (1, −1, 0) and added to the contact point, so
        // here the target's height changes too, unlike on longer paths.
        Assert.Equal(new Vector3(3f, 0f, 0f), next.target, Close);
    }

    [Theory]
    [InlineData(0.05f, 0f, false)]
    [InlineData(0f, 0.1f, true)] // exactly a tenth still bounces
    [InlineData(0f, 0f, false)]
    public void FloorBounceNeedsTheOldFlightToHaveCoveredATenthHorizontally(float dx, float dz, bool bounces)
    {
        var start = new Vector3(0f, 0.5f, 0f);
        // Height does not count: only the horizontal distance between start and target.
        var flight = Flight(start, start + new Vector3(dx, 4f, dz));

        var next = BallUtility.CalculateBounceTrajectorySettings(flight, start, Floor);

        Assert.Equal(bounces, next is not null);
    }

    [Fact]
    public void FloorBounceWithoutOldSettingsOrFactorsIsNone()
    {
        var flight = Flight(Vector3.Zero, new Vector3(0f, 0f, 4f));

        // The three calls lack, in turn, the flight, its settings and the factors; each gives null
        // instead of throwing.
        Assert.Null(BallUtility.CalculateBounceTrajectorySettings(null, Vector3.Zero, Floor));
        Assert.Null(BallUtility.CalculateBounceTrajectorySettings(new BallTrajectoryData(), Vector3.Zero, Floor));
        Assert.Null(BallUtility.CalculateBounceTrajectorySettings(flight, Vector3.Zero, null));
    }

    [Theory]
    [InlineData(0f, 0.6f, 0.8f, true)]
    [InlineData(0f, 1f, 0f, true)]
    [InlineData(0f, 0.5f, -0.8660254f, false)] // exactly 0.5 is already a wall
    [InlineData(0f, 0f, -1f, false)]
    public void SurfacesFacingMostlyUpBounceLikeTheFloor(float nx, float ny, float nz, bool floorLike)
    {
        var flight = Flight(new Vector3(0f, 3f, 0f), new Vector3(0f, 0.5f, 8f));
        // The floor bounce from the same contact point serves as the reference for deciding which
        // branch was taken.
        var floorBounce = BallUtility.CalculateBounceTrajectorySettings(flight, flight.trajectoryPoints[20], Floor)!;

        var next = BallUtility.CalculateReflectBounce(flight, 20, new Vector3(nx, ny, nz), Floor)!;

        // This flight falls, so a wall gives the flat 0.1 peak while the floor gives 2 × 0.5 = 1,
        // which tells the branches apart.
        Assert.Equal(floorLike, next.target == floorBounce.target && next.arcPeak == floorBounce.arcPeak);
    }

    [Fact]
    public void FallingOntoAWallSendsTheBallBackTheScaledOldReachOnAFlatArc()
    {
        // Aimed 4 units past the contact point in +z, falling there.
        var flight = Flight(new Vector3(0f, 4f, -6f), new Vector3(0f, 0.5f, 6f), pointCount: 13);
        // Point 8 of 13 is 8/12 of the way: z = −6 + 8 = 2 and y is about 1.67.
        var p = flight.trajectoryPoints[8];
        Assert.Equal(2f, p.Z, 4);

        var next = BallUtility.CalculateReflectBounce(flight, 8, new Vector3(0f, 0f, -1f), Floor)!;

        Assert.Equal(p, next.startingPos);
        Assert.Equal(0.1f, next.arcPeak);
        Assert.Equal(8f, next.projSpeed, 5);
        // 4·m back in −z; the old target's height is added to p's, not its difference.
        Assert.Equal(new Vector3(0f, p.Y + 0.5f, p.Z - 2f), next.target, Close);
    }

    [Fact]
    public void RisingIntoAWallMirrorsTheFloorBounceOffIt()
    {
        var flight = Flight(new Vector3(0f, 0.5f, 0f), new Vector3(4f, 6f, 4f));
        var p = flight.trajectoryPoints[10];

        // The normal is neither unit length nor level, yet the expected target keeps p's height
        // and a reach of exactly 2, so its length and upward tilt must not affect the result.
        var next = BallUtility.CalculateReflectBounce(flight, 10, new Vector3(-2f, 0.3f, 0f), Floor)!;

        // The x reach (2 after m = 0.5) turns back; z goes on.
        Assert.Equal(p, next.startingPos);
        Assert.Equal(new Vector3(p.X - 2f, p.Y, p.Z + 2f), next.target, Close);
        // A rising ball keeps the floor bounce's peak, 2 × 0.5 = 1, instead of the flat 0.1.
        Assert.Equal(1f, next.arcPeak, 5);
    }

    [Fact]
    public void RisingIntoAWallAfterAFlightTooShortToBounceIsNone()
    {
        var flight = Flight(new Vector3(0f, 0.5f, 0f), new Vector3(0.05f, 6f, 0f));

        // The horizontal distance is 0.05, below the tenth a floor bounce needs, and the mirrored
        // bounce has nothing to start from.
        Assert.Null(BallUtility.CalculateReflectBounce(flight, 10, new Vector3(-1f, 0f, 0f), Floor));
    }

    [Fact]
    public void ReflectBounceAtTheFirstPointCountsAsLevel()
    {
        var flight = Flight(new Vector3(0f, 2f, 0f), new Vector3(0f, 4f, 4f));

        // The flight climbs, but index 0 has no earlier point to compare with, so it takes the
        // same flat-arc branch as a falling ball. The target is z = 0 − 4 × 0.5 = −2 and y = 2 + 4
        // = 6.
        var next = BallUtility.CalculateReflectBounce(flight, 0, new Vector3(0f, 0f, -1f), Floor)!;

        Assert.Equal(0.1f, next.arcPeak);
        Assert.Equal(new Vector3(0f, 6f, -2f), next.target, Close);
    }

    [Fact]
    public void BounceFactorsCombinePairwise()
    {
        var product = Floor * new BounceProperty(2f, 0.5f, 4f);
        var sum = Floor + new BounceProperty(2f, 0.5f, 4f);

        Assert.Equal((1f, 0.4f, 2f), (product.arcPeakMultiplier, product.speedMultiplier, product.distanceMultiplier));
        Assert.Equal((2.5f, 1.3f, 4.5f), (sum.arcPeakMultiplier, sum.speedMultiplier, sum.distanceMultiplier));
    }

    /// <summary>
    /// Height is 1 + 0.2 × distance and speed 6 + 0.5 × distance, so a distance of 10 gives 3 and
    /// 11.
    /// </summary>
    private static BallDistanceCurveData Curves() => new()
    {
        ballDistanceToHeightCurve = AnimationCurve.Linear(0f, 1f, 20f, 5f),
        ballDistanceToSpeedCurve = AnimationCurve.Linear(0f, 6f, 20f, 16f),
    };

    [Theory]
    [InlineData(1.2f, 1f, 0.5f, 13.2f, 3.5f)]
    [InlineData(1f, 0f, 0f, 11f, 0f)] // hit while jumping: peak at the higher end
    [InlineData(1.5f, 0f, -1f, 16.5f, -1f)] // a spike
    [InlineData(0f, 1f, 0f, 0f, 3f)]
    public void ShotSettingsScaleTheCurvesAtTheStraightLineDistance(float speedMul, float heightMul, float heightAdd, float speed, float peak)
    {
        // 10 apart in a straight line, 8 horizontally.
        var start = new Vector3(0f, 6.5f, 0f);
        // The offset is 6 down and 8 along, a distance of 10. Using only the horizontal 8 would
        // give a base speed of 10 instead of 11 and fail the cases with a non-zero multiplier.
        var target = new Vector3(0f, 0.5f, 8f);

        var settings = BallUtility.CalculateBallTrajectorySettings(start, target, speedMul, heightMul, heightAdd, Curves());

        Assert.Equal(speed, settings.projSpeed, 4);
        // The peak is the curve height times the multiplier plus the addend: 3 × 1 + 0.5 = 3.5, or
        // 3 × 0 − 1 = −1 for the spike.
        Assert.Equal(peak, settings.arcPeak, 4);
        Assert.Equal(start, settings.startingPos);
        Assert.Equal(target, settings.target);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ShotLoggingWritesTheSpeedFiguresOnlyWhenSwitchedOn()
    {
        var start = new Vector3(0f, 1f, 0f);
        // The first call runs with the switch off and must write nothing, so the single line
        // expected below comes from the second call.
        BallUtility.CalculateBallTrajectorySettings(start, start + new Vector3(0f, 0f, 10f), 1.25f, 1f, 0f, Curves());
        Assert.Empty(log.Entries);

        BallUtility.LogShotData = true;
        BallUtility.CalculateBallTrajectorySettings(start, start + new Vector3(0f, 0f, 10f), 1.25f, 1f, 0f, Curves());

        Assert.Equal(new[] { "Hit end result Base speed: 11 base character speed multiplier: 1.25 total speed: 13.75" }, log.Texts(LogLevel.Info));
    }

    [Fact]
    public void ShotToItsOwnStartReadsTheCurvesAtZeroAndBuildsNoPath()
    {
        var start = new Vector3(1f, 1f, 1f);

        var settings = BallUtility.CalculateBallTrajectorySettings(start, start, 1f, 1f, 0f, Curves());

        // Distance zero reads the first keys, 6 and 1. The settings are still returned; it is the
        // arc calculation that reports failure.
        Assert.Equal(6f, settings.projSpeed);
        Assert.Equal(1f, settings.arcPeak);
        Assert.False(ArcMath.CalculateCompleteArc(settings, 0.5f).succeededInCreatingArc);
    }
}
