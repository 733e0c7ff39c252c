using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Players;

/// <summary>
/// The common base of every player on the court: its character, side, score and movement
/// bounds, the phase calls through which the match drives it, and the shared intelligence of
/// reading the ball's flight, choosing where to meet it, timing the jump and playing the hit.
/// </summary>
public abstract class AbstractPlayer : MatchComponent
{
    // Kept: a jump is timed for many flights of a rally.
    private readonly DelayedJump pendingJump;

    // Written afresh for each forced serve; nothing keeps a shot once it is played.
    private readonly BallHitData forcedServe = new();

    protected AbstractPlayer() => pendingJump = new DelayedJump(this);

    public enum PlayerType
    {
        HUMAN = 0,
        AI = 1,
        REMOTE = 2,
    }

    /// <summary>Below any real score, so the first candidate point always wins over it.</summary>
    public const float NoTargetScore = -2000f;

    /// <summary>Taken off a point the player cannot run to before the ball gets there.</summary>
    public const float UnreachablePenalty = 1000f;

    /// <summary>The share of the ball's height that a spike drives it down by.</summary>
    public const float SpikeHeightFactor = -0.4f;

    public const float SpikeSpeedFactor = 1.5f;

    /// <summary>The player's body, created by <see cref="Initialize"/>.</summary>
    public Character? character;

    /// <summary>Set by the match controller before <see cref="Initialize"/>.</summary>
    public TeamSide.SideCodes side;

    public PlayerType type = PlayerType.HUMAN;

    /// <summary>Points won in the current match; the match controller raises it.</summary>
    public int score;

    /// <summary>Where the player may move during the current phase; set by the match and tutorial phases.</summary>
    public Bounds movementBounds;

    /// <summary>A jump is timed and waits for its take-off.</summary>
    public bool JumpPending => pendingJump.IsRunning;

    public PlayerType Type => type;

    public int Score => score;

    public Bounds MovementBounds
    {
        get => movementBounds;
        set => movementBounds = value;
    }

    public Character? Character => character;

    /// <summary>The court half this player was set up on.</summary>
    public CourtSideDataContainer? CourtSide { get; private set; }

    /// <summary>The character this player plays.</summary>
    public CharacterData? CharacterData { get; private set; }

    /// <summary>The body on the court that moves, is placed and is followed by the camera.</summary>
    public virtual Transform CharacterTransform => IsAlive(character) ? character!.Transform : Transform;

    /// <summary>Where the character stands (the motor's simulated position), else this object's position.</summary>
    public Vector3 CharacterPosition => IsAlive(character) ? character!.Position : Transform.Position;

    /// <summary>The controller that created this player (handed over with its context), else the match being played.</summary>
    public AbstractMatchController? CurrentMatch
    {
        get
        {
            var handed = Context.Controller;
            if (IsAlive(handed))
            {
                return handed;
            }

            var owner = GetComponentInParent<AbstractMatchController>();
            if (IsAlive(owner))
            {
                return owner;
            }

            return Context.CurrentMatch;
        }
    }

    public Ball? CurrentBall
    {
        get
        {
            var ball = CurrentMatch?.CurrentBall;
            return IsAlive(ball) ? ball : null;
        }
    }

    public CourtDataContainer? Court => CurrentMatch?.Level?.courtDataContainer;

    public CharacterMotorController? Motor => IsAlive(character) && IsAlive(character!.motorController) ? character.motorController : null;

    /// <summary>
    /// Creates the character from the data manager's base character at the centre of the
    /// half's court area, facing the net, and gives it its character data.
    /// </summary>
    public virtual void Initialize(CourtSideDataContainer courtSide, CharacterData? characterData)
    {
        CourtSide = courtSide;
        CharacterData = characterData;

        var prefab = Context.Tuning?.BaseCharacterPrefab;
        if (prefab is null)
        {
            Log.Warning("Player " + GameObject.Name + " has no character: base character template missing");
            return;
        }

        var rotation = Rotation.LookRotation(TeamSide.GetSideForward(courtSide.side));
        var instance = prefab.Instantiate(courtSide.WorldSpaceCourtSideArea.Center, rotation, Transform);
        instance.Name = GameObject.Name + "_Character";
        character = instance.GetComponent<Character>();
        if (character is null)
        {
            Log.Error("Base character template " + prefab.Name + " has no Character");
            return;
        }

        if (characterData is null)
        {
            Log.Warning("Player " + GameObject.Name + " has no character data; its character keeps the template's defaults");
            return;
        }

        character.Context = Context;
        character.Initialize(characterData);
    }

    public abstract void SetIntro();

    /// <summary>Cancels a jump still pending from the last rally and puts the character back on its feet.</summary>
    public virtual void SetServe()
    {
        StopPendingJump();
        if (IsAlive(character))
        {
            character!.ResetCharacter();
        }
    }

    public virtual void SetServeReceiving()
    {
        StopPendingJump();
        if (IsAlive(character))
        {
            character!.ResetCharacter();
        }
    }

    public abstract void SetSending();

    public abstract void SetReceiving();

    /// <summary>The ball's flight has changed: plan the approach again.</summary>
    public abstract void Refresh();

    public virtual void SetWin()
    {
        if (IsAlive(character))
        {
            character!.RoundEnd(true, CurrentMatch?.IsMatchOver() ?? false);
        }
    }

    public virtual void SetLose()
    {
        if (IsAlive(character))
        {
            character!.RoundEnd(false, CurrentMatch?.IsMatchOver() ?? false);
        }
    }

    /// <summary>The character's pose for the result screen, once the match is over.</summary>
    public virtual void StartResultPose()
    {
        if (IsAlive(character))
        {
            character!.StartResultPose();
        }
    }

    public void AddScore(int amount) => score += amount;

    public virtual void SetPosition(Vector3 position)
    {
        if (IsAlive(character))
        {
            character!.SetPosition(position);
        }
        else
        {
            Transform.Position = position;
        }
    }

    public virtual void SetRotation(Quaternion rotation)
    {
        if (IsAlive(character))
        {
            character!.SetRotation(rotation);
        }
        else
        {
            Transform.Rotation = rotation;
        }
    }

    /// <summary>Places the character at the centre of the box.</summary>
    public void SetPositionWithinBounds(Bounds bounds) => SetPosition(bounds.Center);

    public void MoveToDestination(Vector3 destination)
    {
        if (IsAlive(character))
        {
            character!.MoveToDestination(destination);
        }
    }

    public void DashToDestination(Vector3 destination)
    {
        if (IsAlive(character))
        {
            character!.DashToDestination(destination);
        }
    }

    /// <summary>Serves the hit from the character's serve point and tells the match.</summary>
    public void ServeBall(BallHitData hitData, bool showBallDestination)
    {
        hitData.hittingSide = side;
        var ball = CurrentBall;
        if (!IsAlive(character) || ball is null)
        {
            Log.Warning("Player " + GameObject.Name + " cannot serve: character or ball missing");
            return;
        }

        character!.Serve(hitData, showBallDestination);
        MessageSystem.Broadcast(MSMessages.playerServedBall, ball, this);
    }

    /// <summary>Serves at the centre of the opposing court: for a player who has not served in time.</summary>
    public virtual void ForcedDefaultServe()
    {
        var opposing = Court?.GetOpposingCourtSideDataContainer(side);
        var destination = opposing is not null ? opposing.WorldSpaceCourtSideArea.Center : Vector3.Zero;
        forcedServe.hittingSide = side;
        forcedServe.ballStartPosition = Vector3.Zero;
        forcedServe.ballDestination = destination;
        forcedServe.speedMultiplier = 1f;
        forcedServe.heightMultiplier = 1f;
        forcedServe.heightAddition = 0f;
        ServeBall(forcedServe, false);
    }

    /// <summary>
    /// Plays the ball. In the air the arc is flattened; from inside the spike area it becomes a
    /// spike driven down from the contact point. Only a hit that reaches the ball is reported.
    /// </summary>
    public bool HitBall(BallHitData hitData, bool showBallDestination)
    {
        hitData.hittingSide = side;
        if (!IsAlive(character))
        {
            return false;
        }

        var jumping = character!.lerpJumping;
        if (IsAlive(jumping) && jumping!.JumpState != LerpJumping.JumpStates.ONGROUND)
        {
            hitData.heightMultiplier = 0f;
            var ownHalf = CourtSide ?? Court?.GetCourtSideDataContainer(side);
            var ball = CurrentBall;
            if (ownHalf is not null && ownHalf.CheckIfPointWithinSpikeArea(CharacterPosition))
            {
                hitData.heightAddition = SpikeHeightFactor * (ball?.Transform.Position.Y ?? 0f);
                hitData.speedMultiplier *= SpikeSpeedFactor;
            }
            else
            {
                hitData.heightAddition = 0f;
            }
        }

        if (!character.AttemptHitBall(hitData, showBallDestination))
        {
            return false;
        }

        var hitBall = CurrentBall;
        if (hitBall is not null)
        {
            MessageSystem.Broadcast(MSMessages.playerHitBall, hitBall, this);
        }

        return true;
    }

    /// <summary>
    /// Plans a way to meet the ball and sets off: asks the match for the slow-down when the
    /// target is reached in time, runs or dashes there and times the jump.
    /// </summary>
    public bool AttemptApproachBall(bool useDash, out PlayerTargetApproachData? approachData)
    {
        approachData = null;
        var match = CurrentMatch;
        if (match is null || !match.IsBallGoingWithinCourtSide(side))
        {
            // A jump still pending was timed for a ball coming here; this one is not.
            StopPendingJump();
            return false;
        }

        var motor = Motor;
        if (motor is null || (useDash && motor.IsDashing))
        {
            return false;
        }

        var playerSpeed = useDash ? motor.dashSpeed : motor.moveSpeed;
        if (!GetBallApproachData(playerSpeed, out approachData) || approachData is not { } plan)
        {
            return false;
        }

        // The jump timed for the flight this plan replaces would fire for a path that no longer exists.
        StopPendingJump();

        if (plan.canReachTargetInTime)
        {
            match.PlayerHeadingToHitBall(this, plan.targetTrajectoryIndex);
        }

        if (useDash)
        {
            DashToDestination(plan.targetFloorPosition);
        }
        else
        {
            MoveToDestination(plan.targetFloorPosition);
        }

        if (plan.canReachTargetInTime && plan.jumpRequired)
        {
            pendingJump.Start(plan.jumpTime - Time.GameTime, plan.jumpHeight, plan.jumpHangDuration);
        }

        return true;
    }

    /// <summary>Picks the best point of the ball's remaining flight and fills the approach from it.</summary>
    public bool GetBallApproachData(float playerSpeed, out PlayerTargetApproachData? approachData)
    {
        approachData = null;
        var ball = CurrentBall;
        var points = ball?.trajectory?.trajectoryPoints;
        var data = character?.characterData ?? CharacterData;
        if (ball is null || points is null || data is null)
        {
            return false;
        }

        // In or past its slow-down the ball's flight is committed.
        if (ball.slowdownState is Ball.SlowdownStates.ONGOING or Ball.SlowdownStates.USED)
        {
            return false;
        }

        if (!GetBestTargetPointInTrajectory(playerSpeed, out var bestTargetPoint, out var targetScore, out var targetIndex))
        {
            return false;
        }

        var truePosition = points[targetIndex];
        var canReachInTime = targetScore > 0f;
        var jumpHeight = truePosition.Y - data.PreferredVerticalReach;
        var gravity = Motor?.gravity.Y ?? -30f;

        // Rising jumpHeight takes v0 / g with v0 the take-off speed that just reaches it.
        var ascent = jumpHeight > 0f && gravity != 0f
            ? PhysUtils.InitialSpeedForJump(gravity, jumpHeight) / MathF.Abs(gravity)
            : 0f;
        var flightTime = Time.FixedDeltaTime * (targetIndex - ball.trajectoryPointIndex);

        approachData = new PlayerTargetApproachData(
            targetScore,
            canGetToTarget: true,
            canReachTargetInTime: canReachInTime,
            targetFloorPosition: bestTargetPoint,
            targetTruePosition: truePosition,
            targetTrajectoryIndex: targetIndex,
            dashRequired: false,
            jumpRequired: truePosition.Y > data.VerticalReach,
            jumpHeight: jumpHeight,
            jumpHangDuration: canReachInTime ? Context.Tuning?.BallSlowdownDuration ?? 0f : 0f,
            jumpTime: Time.GameTime + MathF.Max(flightTime - ascent, 0f));
        return true;
    }

    /// <summary>
    /// Scores every falling point of the ball's remaining flight that the character can reach
    /// and that lies off the opposing half; the best (the later one on a tie) wins.
    /// </summary>
    public bool GetBestTargetPointInTrajectory(float playerSpeed, out Vector3 bestTargetPoint, out float targetScore, out int targetTrajectoryIndex)
    {
        bestTargetPoint = Vector3.Zero;
        targetScore = NoTargetScore;
        targetTrajectoryIndex = -1;

        var ball = CurrentBall;
        var points = ball?.trajectory?.trajectoryPoints;
        var data = character?.characterData ?? CharacterData;
        var court = Court;
        if (ball is null || points is null || points.Count == 0 || data is null || court is null)
        {
            return false;
        }

        var opposingSide = TeamSide.GetOppositeSide(side);
        var maxReach = data.properties.reach + ball.ballRadius;
        var reachWithJump = data.VerticalReachWithJump;
        var from = CharacterPosition;
        var previousHeight = points[0].Y;
        for (var i = Math.Max(ball.trajectoryPointIndex, 0); i < points.Count; i++)
        {
            var p = points[i];
            var candidate = p.Y <= previousHeight && p.Y <= reachWithJump && !court.CheckIfPointOnCourtSide(p, opposingSide);
            previousHeight = p.Y;
            if (!candidate)
            {
                continue;
            }

            // The index counts from the start of the flight, as the time the ball has been given.
            var maxDistance = Time.FixedDeltaTime * i * playerSpeed;
            var dx = p.X - from.X;
            var dz = p.Z - from.Z;
            var distance = MathF.Sqrt(dx * dx + dz * dz);
            var pointScore = GetDestinationScore(maxDistance, maxReach, distance, p.Y, 0f);
            if (distance > maxDistance + maxReach)
            {
                pointScore -= UnreachablePenalty;
            }

            if (pointScore >= targetScore)
            {
                targetScore = pointScore;
                bestTargetPoint = new Vector3(p.X, 0f, p.Z);
                targetTrajectoryIndex = i;
            }
        }

        return targetTrajectoryIndex >= 0;
    }

    /// <summary>
    /// How good a point is to meet the ball at: near points score by the distance curve, and
    /// every point by how close its height is to where the character likes to hit.
    /// </summary>
    public float GetDestinationScore(float playerMaxDistanceInAvailableTime, float playerMaxReach, float distance, float height, float availableTime)
    {
        var data = character?.characterData ?? CharacterData;
        if (data is null)
        {
            return 0f;
        }

        var tuning = Context.Tuning;
        var maxScoringDistance = tuning?.AutoMoveMaxScoringDistance ?? 11f;
        var distanceWeight = tuning?.DistanceScoreWeight ?? 1f;
        var heightWeight = tuning?.HeightScoreWeight ?? 1f;

        var distanceScore = 0f;
        if (distance < playerMaxDistanceInAvailableTime + playerMaxReach)
        {
            distanceScore = Evaluate(tuning?.DistanceScoringCurve, Mathf.InverseLerp(0f, maxScoringDistance, distance)) * 100f;
        }

        var preferred = data.PreferredVerticalReach;
        var heightScore = height >= preferred
            ? Evaluate(tuning?.HeightScoringCurve, Mathf.InverseLerp(preferred, data.VerticalReachWithJump, height))
            : Mathf.InverseLerp(0f, preferred, height);

        return distanceScore * distanceWeight + heightScore * 100f * heightWeight;
    }

    private static float Evaluate(AnimationCurve? curve, float t) => curve?.Evaluate(t) ?? 0f;

    private void StopPendingJump() => pendingJump.Stop();

    /// <summary>Waits, then jumps: the approach times it so the apex meets the ball.</summary>
    private sealed class DelayedJump(AbstractPlayer player) : RestartableRoutine
    {
        private readonly WaitForSeconds wait = new(0f);
        private float jumpDelay;
        private float jumpHeight;
        private float hangDuration;

        public void Start(float jumpDelay, float jumpHeight, float hangDuration)
        {
            this.jumpDelay = jumpDelay;
            this.jumpHeight = jumpHeight;
            this.hangDuration = hangDuration;
            StartOn(player);
        }

        protected override object? Step(int index)
        {
            if (index == 0)
            {
                return wait.For(MathF.Max(jumpDelay, 0f));
            }

            if (IsAlive(player.character))
            {
                player.character!.AttemptJump(jumpHeight, hangDuration);
            }

            return Finished;
        }
    }
}
