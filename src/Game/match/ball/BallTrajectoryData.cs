namespace OstrelVolley.Game.Match;

/// <summary>One computed flight: positions one physics step apart, ending where the ball touches the floor.</summary>
public class BallTrajectoryData
{
    public BallTrajectorySettings? trajectorySettings;

    public bool succeededInCreatingArc;

    public List<Vector3> trajectoryPoints = new();

    public Vector3 fireVelocity;

    /// <summary>Downward acceleration of this flight.</summary>
    public float gravity;

    /// <summary>Summed length of the segments after the first.</summary>
    public float totalDistance;

    public Vector3 LastTrajectoryPoint =>
        trajectoryPoints is null || trajectoryPoints.Count == 0 ? Vector3.Zero : trajectoryPoints[^1];

    /// <summary>Where the flight is aimed (its landing point); the last point when no settings are kept.</summary>
    public Vector3 TargetPoint => trajectorySettings?.target ?? LastTrajectoryPoint;
}
