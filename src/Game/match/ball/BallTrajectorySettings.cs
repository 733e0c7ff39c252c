namespace OstrelVolley.Game.Match;

/// <summary>The input of one flight: where it starts, where it aims, how fast and how high.</summary>
public class BallTrajectorySettings
{
    /// <summary>Horizontal speed in units per second.</summary>
    public float projSpeed;

    /// <summary>Height of the arc at half the flight time above the higher of start and target.</summary>
    public float arcPeak;

    public Vector3 target;

    public Vector3 startingPos;

    public BallTrajectorySettings()
    {
    }

    public BallTrajectorySettings(float projSpeed, float arcPeak, Vector3 target, Vector3 startingPos)
    {
        this.projSpeed = projSpeed;
        this.arcPeak = arcPeak;
        this.target = target;
        this.startingPos = startingPos;
    }

    /// <summary>Takes over another flight's input (flights keep their own copy, so a caller may reuse its settings).</summary>
    public void CopyFrom(BallTrajectorySettings other)
    {
        projSpeed = other.projSpeed;
        arcPeak = other.arcPeak;
        target = other.target;
        startingPos = other.startingPos;
    }
}
