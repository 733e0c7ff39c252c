namespace OstrelVolley.Game.Players;

/// <summary>
/// Where and when a player means to meet the ball: the result of planning an approach. A value,
/// so a plan kept by a state stays as it was made while the next one is planned.
/// </summary>
public struct PlayerTargetApproachData
{
    /// <summary>Score of the chosen trajectory point.</summary>
    public float targetScore;

    /// <summary>A target was found; always true in a produced record.</summary>
    public bool canGetToTarget;

    /// <summary>The score is positive: the player gets there before the ball does.</summary>
    public bool canReachTargetInTime;

    /// <summary>The chosen point on the floor (y = 0): where to run.</summary>
    public Vector3 targetFloorPosition;

    /// <summary>The trajectory point itself, at the ball's height.</summary>
    public Vector3 targetTruePosition;

    public int targetTrajectoryIndex;

    /// <summary>Kept with the record; planning never asks for a dash.</summary>
    public bool dashRequired;

    /// <summary>The target is above the character's standing reach.</summary>
    public bool jumpRequired;

    /// <summary>Target height above the character's preferred reach; not clamped.</summary>
    public float jumpHeight;

    /// <summary>How long to hang at the apex: the ball's slow-down when the target is reached in time, else 0.</summary>
    public float jumpHangDuration;

    /// <summary>Game time at which to take off so the apex meets the ball.</summary>
    public float jumpTime;

    public PlayerTargetApproachData()
    {
    }

    public PlayerTargetApproachData(
        float targetScore,
        bool canGetToTarget,
        bool canReachTargetInTime,
        Vector3 targetFloorPosition,
        Vector3 targetTruePosition,
        int targetTrajectoryIndex,
        bool dashRequired,
        bool jumpRequired,
        float jumpHeight,
        float jumpHangDuration,
        float jumpTime)
    {
        this.targetScore = targetScore;
        this.canGetToTarget = canGetToTarget;
        this.canReachTargetInTime = canReachTargetInTime;
        this.targetFloorPosition = targetFloorPosition;
        this.targetTruePosition = targetTruePosition;
        this.targetTrajectoryIndex = targetTrajectoryIndex;
        this.dashRequired = dashRequired;
        this.jumpRequired = jumpRequired;
        this.jumpHeight = jumpHeight;
        this.jumpHangDuration = jumpHangDuration;
        this.jumpTime = jumpTime;
    }
}
