namespace OstrelVolley.Game.Match;

/// <summary>
/// One hit or serve as the hitter describes it: where the ball starts, where it should land,
/// and how hard and how high it is played relative to the shot's distance curves.
/// </summary>
public class BallHitData
{
    /// <summary>Side of the hitter; set by the player when it hits or serves.</summary>
    public TeamSide.SideCodes hittingSide;

    public Vector3 ballStartPosition;

    /// <summary>The aimed landing point.</summary>
    public Vector3 ballDestination;

    /// <summary>Scales the base speed for the distance.</summary>
    public float speedMultiplier;

    /// <summary>Scales the base arc height for the distance (0 for a hit made in the air).</summary>
    public float heightMultiplier;

    /// <summary>Added to the arc height after scaling (negative for a spike).</summary>
    public float heightAddition;

    public BallHitData()
    {
    }

    public BallHitData(Vector3 ballDestination, float speedMultiplier, float heightMultiplier, float heightAddition)
    {
        this.ballDestination = ballDestination;
        this.speedMultiplier = speedMultiplier;
        this.heightMultiplier = heightMultiplier;
        this.heightAddition = heightAddition;
    }
}
