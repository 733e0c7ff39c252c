using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The court every environment plays on: the net on z = 0 along x, each half 9 wide and 9
/// deep, side 1 towards negative z. Boxes are relative to the court's origin; their height is
/// not used by the court tests, so the areas are flat.
/// </summary>
public static class CourtLayout
{
    public const float HalfWidth = 4.5f;
    public const float HalfDepth = 9f;

    /// <summary>Depth of the zone by the net from which a jumping hit is a spike.</summary>
    public const float SpikeDepth = 3f;

    /// <summary>How far a player may run outside the side lines and behind the baseline.</summary>
    public const float MovementMarginSide = 2f;
    public const float MovementMarginBack = 3f;

    /// <summary>Players keep this far from the net during a rally.</summary>
    public const float NetClearance = 0.5f;

    /// <summary>The server's box behind the baseline: its distance from the line, depth and width.</summary>
    public const float ServeGap = 0.25f;
    public const float ServeDepth = 2f;
    public const float ServeWidth = 8f;

    public const float FreeZoneHalfWidth = 10f;
    public const float FreeZoneHalfDepth = 15f;
    public const float FreeZoneHeight = 12f;

    /// <summary>Side 1's half is at negative z, side 2's at positive z.</summary>
    public static float Sign(TeamSide.SideCodes side) => side == TeamSide.SideCodes.SIDE1 ? -1f : 1f;

    public static Bounds FreeZone => new(new Vector3(0f, FreeZoneHeight / 2f, 0f), new Vector3(FreeZoneHalfWidth * 2f, FreeZoneHeight, FreeZoneHalfDepth * 2f));

    public static Bounds CourtSideArea(TeamSide.SideCodes side) =>
        new(new Vector3(0f, 0f, Sign(side) * HalfDepth / 2f), new Vector3(HalfWidth * 2f, 0f, HalfDepth));

    public static Bounds SpikeArea(TeamSide.SideCodes side) =>
        new(new Vector3(0f, 0f, Sign(side) * SpikeDepth / 2f), new Vector3(HalfWidth * 2f, 0f, SpikeDepth));

    public static Bounds CourtMovementArea(TeamSide.SideCodes side)
    {
        var near = NetClearance;
        var far = HalfDepth + MovementMarginBack;
        return new Bounds(
            new Vector3(0f, 0f, Sign(side) * (near + far) / 2f),
            new Vector3((HalfWidth + MovementMarginSide) * 2f, 0f, far - near));
    }

    public static Bounds ServeMovementArea(TeamSide.SideCodes side) =>
        new(new Vector3(0f, 0f, Sign(side) * (HalfDepth + ServeGap + ServeDepth / 2f)), new Vector3(ServeWidth, 0f, ServeDepth));
}
