/*
 * Checks the court's geometry: which half a point belongs to, the limits of the areas, and the
 * clamped and random positions inside them. The constructor builds a court at (1, 0, 2) and hangs
 * two halves under it with MakeHalf, which leaves side 1 with z from −8 to 2 and side 2 with z
 * from 2 to 12, both with x from −3 to 5. The tests query these shared containers, and a few
 * change a half's side to NONE. Dispose resets the world that the objects were created in.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Randomness;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Tests.Match;

public sealed class CourtGeometryTests : IDisposable
{
    private readonly CourtDataContainer court;
    private readonly CourtSideDataContainer side1;
    private readonly CourtSideDataContainer side2;

    public CourtGeometryTests()
    {
        // The host is built for its effect on shared state and is not kept; it has to come before
        // the first GameObject.
        _ = new HeadlessHost(7);

        // The court sits off the origin so that every box must be moved into world space.
        var root = new GameObject("Court");
        root.Transform.Position = new Vector3(1f, 0f, 2f);
        // Has to be assigned before the halves are made, because MakeHalf parents them to it.
        court = root.AddComponent<CourtDataContainer>();
        court.freeZoneBounds = new Bounds(Vector3.Zero, new Vector3(20f, 10f, 30f));
        side1 = MakeHalf(TeamSide.SideCodes.SIDE1, -5f);
        side2 = MakeHalf(TeamSide.SideCodes.SIDE2, 5f);
        court.side1Court = side1;
        court.side2Court = side2;
    }

    public void Dispose() => World.Reset();

    /// <summary>
    /// The net plane lies at z = 2, the z of the court's root. A point exactly on it counts for
    /// side 1 and side 2 begins just beyond, so no point belongs to both; NONE owns no point.
    /// </summary>
    [Theory]
    [InlineData(2f, TeamSide.SideCodes.SIDE1, true)]
    [InlineData(2f, TeamSide.SideCodes.SIDE2, false)]
    [InlineData(2.001f, TeamSide.SideCodes.SIDE2, true)]
    [InlineData(2.001f, TeamSide.SideCodes.SIDE1, false)]
    [InlineData(-3f, TeamSide.SideCodes.SIDE1, true)]
    [InlineData(2f, TeamSide.SideCodes.NONE, false)]
    [InlineData(9f, TeamSide.SideCodes.NONE, false)]
    public void NetPlaneBelongsToSide1AndNeverToSide2(float z, TeamSide.SideCodes side, bool expected)
    {
        Assert.Equal(expected, court.CheckIfPointOnCourtSide(new Vector3(0f, 3f, z), side));
    }

    // Side 1's world area spans x in (-3, 5) and z in (-8, 2).
    [Theory]
    [InlineData(1f, -3f, true)]
    [InlineData(-3f, -3f, false)]
    [InlineData(5f, -3f, false)]
    [InlineData(1f, -8f, false)]
    [InlineData(1f, 2f, false)]
    [InlineData(4.999f, 1.999f, true)]
    public void CourtAreaTestIsStrictOnEveryBoundaryAndIgnoresHeight(float x, float z, bool expected)
    {
        Assert.Equal(expected, side1.CheckIfPointWithinCourtSideBounds(new Vector3(x, 50f, z)));
        Assert.Equal(expected, court.CheckIfWithinCourt(new Vector3(x, 0f, z)));
    }

    [Fact]
    public void BoxesAreStoredRelativeToTheirComponent()
    {
        Assert.Equal(new Vector3(1f, 0f, -3f), side1.WorldSpaceCourtSideArea.Center);
        Assert.Equal(new Vector3(8f, 0f, 10f), side1.WorldSpaceCourtSideArea.Size);
        Assert.Equal(new Vector3(1f, 0f, 2f), court.WorldSpaceFreeZone.Center);
        Assert.Equal(new Vector3(0f, 0f, -1f), side2.Forward);
    }

    /// <summary>
    /// The free zone is 30 deep around z = 2, so it runs from −13 to 17. Side 1 looks towards +z
    /// and gets the far end, 17; any other value gets −13.
    /// </summary>
    [Fact]
    public void FreeZoneBackIsBehindTheOpponent()
    {
        Assert.Equal(17f, court.GetFreeZoneBack(TeamSide.SideCodes.SIDE1));
        Assert.Equal(-13f, court.GetFreeZoneBack(TeamSide.SideCodes.SIDE2));
        Assert.Equal(-13f, court.GetFreeZoneBack(TeamSide.SideCodes.NONE));
    }

    [Fact]
    public void HalfLookupsGiveSide2ForAnythingButSide1()
    {
        Assert.Same(side1, court.GetCourtSideDataContainer(TeamSide.SideCodes.SIDE1));
        Assert.Same(side2, court.GetCourtSideDataContainer(TeamSide.SideCodes.NONE));
        Assert.Same(side2, court.GetOpposingCourtSideDataContainer(TeamSide.SideCodes.SIDE1));
        Assert.Same(side1, court.GetOpposingCourtSideDataContainer(TeamSide.SideCodes.NONE));
    }

    [Fact]
    public void FrontPaddingKeepsEitherPlayerAwayFromTheNet()
    {
        // Side 2's world area: z in (2, 12), its net end is the smallest z.
        var nearNet2 = side2.ClampWithinCourtSideArea(new Vector3(1f, 0f, 2.2f), 0f, 0f, 1f, 0f);
        var farBack2 = side2.ClampWithinCourtSideArea(new Vector3(1f, 0f, 40f), 0f, 0f, 1f, 0f);
        var nearNet1 = side1.ClampWithinCourtSideArea(new Vector3(1f, 0f, 1.8f), 0f, 0f, 1f, 0f);

        Assert.Equal(3f, nearNet2.Z);
        Assert.Equal(12f, farBack2.Z);
        Assert.Equal(1f, nearNet1.Z);
    }

    [Fact]
    public void LeftAndRightPaddingsAreSeenByTheHalfOwnPlayer()
    {
        // Side 2 faces -z, so its left hand points to +x.
        var side2Left = side2.ClampWithinCourtSideArea(new Vector3(100f, 0f, 5f), 2f, 0f, 0f, 0f);
        var side1Left = side1.ClampWithinCourtSideArea(new Vector3(-100f, 0f, -3f), 2f, 0f, 0f, 0f);

        Assert.Equal(3f, side2Left.X);
        Assert.Equal(-1f, side1Left.X);
    }

    [Fact]
    public void ClampPutsTheResultOnTheFloorAndAHalfWithoutSideAnswersTheOrigin()
    {
        Assert.Equal(0f, side1.ClampWithinCourtSideArea(new Vector3(1f, 7f, -3f), 0f, 0f, 0f, 0f).Y);

        side1.side = TeamSide.SideCodes.NONE;
        // Without a side there is no front or left to pad, and the answer is the world origin, not
        // the centre of the half.
        Assert.Equal(Vector3.Zero, side1.ClampWithinCourtSideArea(new Vector3(1f, 7f, -3f), 0f, 0f, 0f, 0f));
    }

    [Fact]
    public void RandomPositionWithMultiplier0IsTheWorldCentreOfTheArea()
    {
        Assert.Equal(side2.WorldSpaceCourtSideArea.Center, side2.GetRandomPositionWithinCourtSideArea(1f, 1f, 1f, 1f, 0f));

        side2.side = TeamSide.SideCodes.NONE;
        // A half without a side must answer without drawing: an extra draw would shift the later
        // values of a seeded random sequence.
        var draws = GameRandom.DrawCount;
        Assert.Equal(side2.WorldSpaceCourtSideArea.Center, side2.GetRandomPositionWithinCourtSideArea(1f, 1f, 1f, 1f, 1f));
        Assert.Equal(draws, GameRandom.DrawCount);
    }

    [Fact]
    public void RandomPositionsKeepTheMirroredPaddingsOnSide2()
    {
        // Front 3 on side 2 is the low-z end; right 2 is the low-x end.
        var area = side2.WorldSpaceCourtSideArea;
        // Random results are checked over many draws against the padded limits, z from 5 to 12 and
        // x from −1 to 5.
        for (var i = 0; i < 200; i++)
        {
            var p = side2.GetRandomPositionWithinCourtSideArea(0f, 2f, 3f, 0f, 1f);
            Assert.InRange(p.Z, area.Min.Z + 3f, area.Max.Z);
            Assert.InRange(p.X, area.Min.X + 2f, area.Max.X);
        }
    }

    private CourtSideDataContainer MakeHalf(TeamSide.SideCodes side, float centreZ)
    {
        var go = new GameObject(side.ToString());
        // With keepWorld false the new object's zero position is read relative to the court, so
        // the half lands at (1, 0, 2). Keeping the world position would leave it at the origin,
        // with side 1's area centred on z = −5 instead of −3.
        go.Transform.SetParent(court.Transform, keepWorld: false);
        var half = go.AddComponent<CourtSideDataContainer>();
        half.side = side;
        half.courtSideArea = new Bounds(new Vector3(0f, 0f, centreZ), new Vector3(8f, 0f, 10f));
        return half;
    }
}
