namespace OstrelVolley.Game.Match;

/// <summary>One computed flight: positions one physics step apart, ending where the ball touches the floor.</summary>
public class BallTrajectoryData
{
    public BallTrajectorySettings? trajectorySettings;

    public bool succeededInCreatingArc;

    public List<Vector3> trajectoryPoints;

    public Vector3 fireVelocity;

    /// <summary>Downward acceleration of this flight.</summary>
    public float gravity;

    /// <summary>Summed length of the segments after the first.</summary>
    public float totalDistance;

    // Made with the flight, so a reused flight's first use allocates nothing either.
    private readonly BallTrajectorySettings ownSettings = new();

    public BallTrajectoryData()
        : this(0)
    {
    }

    /// <summary>A flight whose point list has room for <paramref name="capacity"/> points before it grows.</summary>
    public BallTrajectoryData(int capacity) => trajectoryPoints = new List<Vector3>(capacity);

    public Vector3 LastTrajectoryPoint =>
        trajectoryPoints is null || trajectoryPoints.Count == 0 ? Vector3.Zero : trajectoryPoints[^1];

    /// <summary>Where the flight is aimed (its landing point); the last point when no settings are kept.</summary>
    public Vector3 TargetPoint => trajectorySettings?.target ?? LastTrajectoryPoint;

    /// <summary>The settings object a reused flight copies its input into.</summary>
    internal BallTrajectorySettings OwnSettings => ownSettings;

    /// <summary>Empties the flight for the next one, keeping its point list (and the room in it) and its settings object.</summary>
    public void Clear()
    {
        succeededInCreatingArc = false;
        trajectoryPoints ??= new List<Vector3>();
        trajectoryPoints.Clear();
        fireVelocity = Vector3.Zero;
        gravity = 0f;
        totalDistance = 0f;
        trajectorySettings = null;
    }
}
