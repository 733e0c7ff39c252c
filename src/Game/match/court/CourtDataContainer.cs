using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Game.Match;

/// <summary>
/// The whole court of a level: the free zone and the two halves. The net lies on the plane
/// z = this component's z; side 1 is the half with smaller z.
/// </summary>
public class CourtDataContainer : Component
{
    /// <summary>The whole space in which the ball may be played, beyond the lines; relative to this component.</summary>
    public Bounds freeZoneBounds;

    public CourtSideDataContainer? side1Court;
    public CourtSideDataContainer? side2Court;

    public bool debugDraw;
    public Color debugFreeZoneColor = Color.Blue;

    public Bounds WorldSpaceFreeZone => new(Transform.Position + freeZoneBounds.Center, freeZoneBounds.Size);

    /// <summary>The far back edge of the free zone behind the opponent of <paramref name="side"/>.</summary>
    public float GetFreeZoneBack(TeamSide.SideCodes side) =>
        side == TeamSide.SideCodes.SIDE1 ? WorldSpaceFreeZone.Max.Z : WorldSpaceFreeZone.Min.Z;

    public CourtSideDataContainer? GetCourtSideDataContainer(TeamSide.SideCodes side) =>
        side == TeamSide.SideCodes.SIDE1 ? side1Court : side2Court;

    public CourtSideDataContainer? GetOpposingCourtSideDataContainer(TeamSide.SideCodes side) =>
        side == TeamSide.SideCodes.SIDE1 ? side2Court : side1Court;

    /// <summary>Which half of the net plane a point is on; a point on the plane belongs to side 1.</summary>
    public bool CheckIfPointOnCourtSide(Vector3 position, TeamSide.SideCodes side)
    {
        var d = position.Z - Transform.Position.Z;
        return side switch
        {
            TeamSide.SideCodes.SIDE1 => d <= 0f,
            TeamSide.SideCodes.SIDE2 => d > 0f,
            _ => false,
        };
    }

    /// <summary>Strictly inside either half's court area.</summary>
    public bool CheckIfWithinCourt(Vector3 position) =>
        (side1Court is not null && side1Court.CheckIfPointWithinCourtSideBounds(position))
        || (side2Court is not null && side2Court.CheckIfPointWithinCourtSideBounds(position));
}
