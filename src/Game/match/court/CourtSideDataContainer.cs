using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Randomness;

namespace OstrelVolley.Game.Match;

/// <summary>
/// One half of the court: the four designer boxes, stored relative to this component's position
/// (no rotation or scale applies), and the tests the match and the players ask of them.
/// </summary>
public class CourtSideDataContainer : Component
{
    public TeamSide.SideCodes side;

    /// <summary>A ball landing strictly inside this area is in.</summary>
    public Bounds courtSideArea;

    /// <summary>A jumping hit from inside this area is a spike.</summary>
    public Bounds spikeArea;

    /// <summary>Where this half's player may move during a rally.</summary>
    public Bounds courtMovementArea;

    /// <summary>Where this half's player may move while serving.</summary>
    public Bounds serveMovementArea;

    public bool debugDraw;
    public Color debugCourtAreaColor = Color.Red;
    public Color debugSpikeAreaColor = Color.Blue;
    public Color debugCourtMovementAreaColor = Color.Blue;
    public Color debugServeMovementAreaColor = Color.Blue;

    public Bounds WorldSpaceCourtSideArea => ToWorld(courtSideArea);

    public Bounds WorldSpaceSpikeArea => ToWorld(spikeArea);

    public Bounds WorldSpaceCourtMovementArea => ToWorld(courtMovementArea);

    public Bounds WorldSpaceServeMovementArea => ToWorld(serveMovementArea);

    public Vector3 Forward => TeamSide.GetSideForward(side);

    /// <summary>Strictly inside the court area in x and z; the height is ignored and a boundary point is outside.</summary>
    public bool CheckIfPointWithinCourtSideBounds(Vector3 position) => StrictlyInsideXZ(WorldSpaceCourtSideArea, position);

    public bool CheckIfPointWithinSpikeArea(Vector3 position) => StrictlyInsideXZ(WorldSpaceSpikeArea, position);

    /// <summary>
    /// Clamps a point into the court area, kept the given margins from its edges. Margins are seen
    /// by this half's player facing the net, so the same values mean the same on both halves.
    /// The result lies on the floor; a half without a real side answers the origin.
    /// </summary>
    public Vector3 ClampWithinCourtSideArea(Vector3 position, float paddingLeft, float paddingRight, float paddingFront, float paddingBack)
    {
        if (!TeamSide.IsRealSide(side))
        {
            return Vector3.Zero;
        }

        MirrorPaddings(ref paddingLeft, ref paddingRight, ref paddingFront, ref paddingBack);
        var area = WorldSpaceCourtSideArea;
        var min = area.Min;
        var max = area.Max;
        var x = Mathf.Clamp(position.X, min.X + paddingLeft, max.X - paddingRight);
        var z = Mathf.Clamp(position.Z, min.Z + paddingBack, max.Z - paddingFront);
        return new Vector3(x, 0f, z);
    }

    /// <summary>
    /// A uniform random point of the court area within the margins, pulled towards the centre by
    /// <paramref name="boundsMultiplier"/> (0 gives the centre). The height is the area centre's.
    /// </summary>
    public Vector3 GetRandomPositionWithinCourtSideArea(float paddingLeft, float paddingRight, float paddingFront, float paddingBack, float boundsMultiplier)
    {
        MirrorPaddings(ref paddingLeft, ref paddingRight, ref paddingFront, ref paddingBack);
        var extents = courtSideArea.Extents;
        var rx = 0f;
        var rz = 0f;
        if (TeamSide.IsRealSide(side))
        {
            rx = GameRandom.Range(paddingLeft - extents.X, extents.X - paddingRight);
            rz = GameRandom.Range(paddingBack - extents.Z, extents.Z - paddingFront);
        }

        var centre = WorldSpaceCourtSideArea.Center;
        return new Vector3(centre.X + rx * boundsMultiplier, centre.Y, centre.Z + rz * boundsMultiplier);
    }

    private static bool StrictlyInsideXZ(Bounds area, Vector3 position)
    {
        var min = area.Min;
        var max = area.Max;
        return min.X < position.X && position.X < max.X && min.Z < position.Z && position.Z < max.Z;
    }

    private Bounds ToWorld(Bounds local) => new(Transform.Position + local.Center, local.Size);

    // Side 2 faces -z with its right hand towards -x, so its left/right and front/back swap.
    private void MirrorPaddings(ref float left, ref float right, ref float front, ref float back)
    {
        if (side != TeamSide.SideCodes.SIDE2)
        {
            return;
        }

        (left, right) = (right, left);
        (front, back) = (back, front);
    }
}
