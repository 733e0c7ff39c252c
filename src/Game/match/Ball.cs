using OstrelVolley.Engine.Core;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Match;

/// <summary>
/// The ball. It follows a precomputed flight path one point per physics step; players read the
/// path to plan, and the match asks it to hang still where the human is about to hit it.
/// </summary>
public class Ball : Component
{
    public enum SlowdownStates
    {
        NONE = 0,
        REQUESTED = 1,
        ONGOING = 2,
        USED = 3,
    }

    public float ballRadius = 0.5f;

    /// <summary>The current flight, or none while the ball lies still.</summary>
    public BallTrajectoryData? trajectory;

    public int trajectoryPointIndex;

    public SlowdownStates slowdownState = SlowdownStates.NONE;
    public int slowdownStartIndex = -1;
    public int slowdownEndIndex = -1;

    public BallTrajectoryData? Trajectory => trajectory;

    public int TrajectoryPointIndex => trajectoryPointIndex;

    public SlowdownStates SlowdownState => slowdownState;

    public bool IsInSlowdown =>
        trajectory is not null
        && slowdownState == SlowdownStates.ONGOING
        && slowdownStartIndex <= trajectoryPointIndex
        && trajectoryPointIndex < slowdownEndIndex;

    /// <summary>
    /// Asks the ball to hang at point <paramref name="slowdownIndex"/> of its path. At most one
    /// slow-down per path, only ahead of the ball, and only while the data manager allows it.
    /// </summary>
    public virtual void RequestSlowdownBall(int slowdownIndex)
    {
        var data = DataManager.Instance;
        if (data is null || !data.slowdownBall || slowdownState != SlowdownStates.NONE || trajectory is null)
        {
            return;
        }

        var points = trajectory.trajectoryPoints;
        if (points is null || slowdownIndex < trajectoryPointIndex || slowdownIndex > points.Count - 1)
        {
            return;
        }

        slowdownState = SlowdownStates.REQUESTED;
        slowdownStartIndex = slowdownIndex;
        BallUtility.InsertSlowDown(trajectory, slowdownIndex, data.ballSlowdownDuration, out slowdownEndIndex);
    }

    /// <summary>Bounces off the floor or the net top from the current position into a new path.</summary>
    public virtual void Bounce()
    {
    }
}
