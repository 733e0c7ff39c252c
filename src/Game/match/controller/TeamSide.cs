namespace OstrelVolley.Game.Match;

/// <summary>
/// The two halves of the court. Side 1 is the human's half towards negative z, side 2 the
/// opponent's towards positive z; the net runs along x.
/// </summary>
public static class TeamSide
{
    public enum SideCodes
    {
        NONE = 0,
        SIDE1 = 1,
        SIDE2 = 2,
    }

    public static SideCodes GetOppositeSide(SideCodes side) => side switch
    {
        SideCodes.SIDE1 => SideCodes.SIDE2,
        SideCodes.SIDE2 => SideCodes.SIDE1,
        _ => SideCodes.NONE,
    };

    /// <summary>The direction in which that side's player faces the net.</summary>
    public static Vector3 GetSideForward(SideCodes side) => side switch
    {
        SideCodes.SIDE1 => new Vector3(0f, 0f, 1f),
        SideCodes.SIDE2 => new Vector3(0f, 0f, -1f),
        _ => Vector3.Zero,
    };

    /// <summary>That side's player's right hand while facing the net.</summary>
    public static Vector3 GetSideRight(SideCodes side) => side switch
    {
        SideCodes.SIDE1 => new Vector3(1f, 0f, 0f),
        SideCodes.SIDE2 => new Vector3(-1f, 0f, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>SIDE1 or SIDE2, the sides a player can stand on.</summary>
    public static bool IsRealSide(SideCodes side) => side is SideCodes.SIDE1 or SideCodes.SIDE2;
}
