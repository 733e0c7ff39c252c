using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Randomness;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Match;

/// <summary>
/// The ball. It follows a precomputed flight path one point per physics step; players read the
/// path to plan, and the match asks it to hang still where the human is about to hit it.
/// </summary>
public class Ball : MatchComponent, IPooledResettable
{
    public enum SlowdownStates
    {
        NONE = 0,
        REQUESTED = 1,
        ONGOING = 2,
        USED = 3,
    }

    /// <summary>Bounces this slow or slower land silently.</summary>
    public const float MinBounceSoundSpeed = 2f;

    public const string BounceSoundId = "ballBounce";

    /// <summary>A new path starting farther than the square root of this from the ball clears the trail.</summary>
    public const float TrailClearDistanceSquared = 0.1f;

    public TrailRenderer? trail;

    public float ballRadius = 0.5f;

    /// <summary>Layers of the colliders the ball hits.</summary>
    public int solidLayers;

    public PoolPrefab? landingSpotPoolPrefab;

    public PoolPrefab? hitSpotPoolPrefab;

    /// <summary>The current flight, or none while the ball lies still.</summary>
    public BallTrajectoryData? trajectory;

    public int trajectoryPointIndex;

    public SlowdownStates slowdownState = SlowdownStates.NONE;
    public int slowdownStartIndex = -1;
    public int slowdownEndIndex = -1;

    public GameObject? landingSpot;

    public GameObject? hitSpot;

    /// <summary>The visible ball, spun by <see cref="rotationSpeed"/>.</summary>
    public Transform? model;

    public float minRotationSpeed = 360f;

    public float maxRotationSpeed = 1800f;

    /// <summary>Spin about the model's own x, y and z axes in degrees per second.</summary>
    public Vector3 rotationSpeed;

    // Two flights, used in turn: a new one is built while the current one is still read (bounces).
    private readonly BallTrajectoryData[] flights = [new(ArcMath.FlightCapacity), new(ArcMath.FlightCapacity)];
    private readonly BallTrajectorySettings bounceSettings = new();

    // The floor's factors times a collidable's, worked out afresh at each touch.
    private readonly BounceProperty touchFactors = new();

    /// <summary>Raised whenever the ball starts a new path.</summary>
    public event Action? OnBallTrajectoryChanged;

    public BallTrajectoryData? Trajectory => trajectory;

    public int TrajectoryPointIndex => trajectoryPointIndex;

    public SlowdownStates SlowdownState => slowdownState;

    /// <summary>True while the landing marker shows a shot being aimed rather than one played.</summary>
    public bool IsShowingLandingPreview { get; private set; }

    public bool IsInSlowdown =>
        trajectory is not null
        && slowdownState == SlowdownStates.ONGOING
        && slowdownStartIndex <= trajectoryPointIndex
        && trajectoryPointIndex < slowdownEndIndex;

    /// <summary>
    /// Starts a new flight from the settings. Without settings the ball loses its path and stays
    /// where it is. Returns the path built (also when it failed), or none for no settings.
    /// </summary>
    public virtual BallTrajectoryData? SetNewTrajectory(BallTrajectorySettings? settings)
    {
        if (settings is null)
        {
            trajectory = null;
            return null;
        }

        var newTrajectory = ArcMath.CalculateCompleteArc(settings, ballRadius, ReferenceEquals(trajectory, flights[0]) ? flights[1] : flights[0]);
        var jumpSquared = Vector3.DistanceSquared(Transform.Position, settings.startingPos);

        if (newTrajectory.succeededInCreatingArc)
        {
            trajectoryPointIndex = 0;
            Transform.Position = settings.startingPos;
            trajectory = newTrajectory;
            Context.Diagnostics.ShowTrajectory(newTrajectory.trajectoryPoints);
            if (jumpSquared > TrailClearDistanceSquared && IsAlive(trail))
            {
                // A path starting elsewhere would otherwise draw a streak across the court.
                trail!.Clear();
            }

            OnBallTrajectoryChanged?.Invoke();
        }
        else
        {
            Context.Diagnostics.ClearTrajectory();
            trajectory = null;
            Log.Error("Something went wrong with ball calculation, could not get a complete arc!!");
        }

        ClearSlowdown();
        HideLandingSpot();
        HideHitPosition();
        DrawRotationSpeed();
        return newTrajectory;
    }

    /// <summary>
    /// Bounces off the floor or the net top from the current position into a new path. A flight
    /// too short to bounce again leaves the ball lying still.
    /// </summary>
    public virtual void Bounce()
    {
        var settings = BallUtility.CalculateBounceTrajectorySettings(trajectory, Transform.Position, BasicBounceProperties, bounceSettings);
        SetNewTrajectory(settings);
        if (settings is not null && settings.projSpeed > MinBounceSoundSpeed)
        {
            Context.Sounds?.PlaySoundEffect(BounceSoundId, Transform.Position);
        }
    }

    /// <summary>
    /// Asks the ball to hang at point <paramref name="slowdownIndex"/> of its path. At most one
    /// slow-down per path, only ahead of the ball, and only while the data manager allows it.
    /// </summary>
    public virtual void RequestSlowdownBall(int slowdownIndex)
    {
        var tuning = Context.Tuning;
        if (tuning is null || !tuning.SlowdownBall || slowdownState != SlowdownStates.NONE || trajectory is null)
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
        BallUtility.InsertSlowDown(trajectory, slowdownIndex, tuning.BallSlowdownDuration, out slowdownEndIndex);
    }

    /// <summary>
    /// A settings object the hit code may fill for the ball's next flight instead of making one
    /// (the flight copies what it needs).
    /// </summary>
    public BallTrajectorySettings NextFlightSettings { get; } = new();

    /// <summary>Shows the landing marker where the current path is aimed.</summary>
    public void ShowBallLandingPosition()
    {
        if (trajectory is not null)
        {
            ShowBallLandingPosition(trajectory.TargetPoint, 0f);
        }
    }

    /// <summary>
    /// Shows the landing marker at <paramref name="position"/> as a flat disc that covers every
    /// spot the ball may come down on when the landing is scattered by up to <paramref name="radius"/>.
    /// </summary>
    public void ShowBallLandingPosition(Vector3 position, float radius)
    {
        IsShowingLandingPreview = false;
        if (!IsAlive(landingSpot))
        {
            return;
        }

        var diameter = (2f * radius) + (2f * ballRadius);
        landingSpot!.SetActive(true);
        landingSpot.Transform.Position = position;
        landingSpot.Transform.LocalScale = new Vector3(diameter, 0f, diameter);
    }

    /// <summary>
    /// Shows the landing marker for a shot still being aimed; it stays until the shot replaces
    /// it or <see cref="HideLandingPreview"/> takes it away.
    /// </summary>
    public void ShowLandingPreview(Vector3 position, float radius)
    {
        ShowBallLandingPosition(position, radius);
        IsShowingLandingPreview = IsAlive(landingSpot);
    }

    /// <summary>Hides the marker only while it shows an aim, never the landing of a shot already played.</summary>
    public void HideLandingPreview()
    {
        if (IsShowingLandingPreview)
        {
            HideLandingSpot();
        }
    }

    public void HideLandingSpot()
    {
        IsShowingLandingPreview = false;
        if (IsAlive(landingSpot))
        {
            landingSpot!.SetActive(false);
        }
    }

    public void ShowBallHitPosition(Vector3 position)
    {
        if (!IsAlive(hitSpot))
        {
            return;
        }

        hitSpot!.SetActive(true);
        hitSpot.Transform.Position = position;
    }

    public void HideHitPosition()
    {
        if (IsAlive(hitSpot))
        {
            hitSpot!.SetActive(false);
        }
    }

    /// <summary>
    /// In the server's hand before the serve: no flight and no spin, shown where it is held.
    /// The old flight is dropped, so the rally before never bounces on.
    /// </summary>
    public void HoldAt(Vector3 position)
    {
        if (trajectory is not null)
        {
            trajectory = null;
            ClearSlowdown();
        }

        rotationSpeed = Vector3.Zero;
        Transform.Position = position;
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
            if (IsAlive(trail))
            {
                trail!.Clear();
            }
        }
    }

    /// <summary>Back to a fresh ball when it returns to its pool.</summary>
    public void ResetSettings()
    {
        if (IsAlive(trail))
        {
            trail!.Clear();
        }

        HideLandingSpot();
        HideHitPosition();
        ClearSlowdown();
    }

    protected override void Awake()
    {
        var pools = Context.Pools;
        if (landingSpotPoolPrefab is not null && IsAlive(pools))
        {
            landingSpot = pools!.GetPooledObject(landingSpotPoolPrefab.identifier);
            landingSpot?.SetActive(false);
        }

        if (hitSpotPoolPrefab is not null && IsAlive(pools))
        {
            hitSpot = pools!.GetPooledObject(hitSpotPoolPrefab.identifier);
            if (hitSpot is not null)
            {
                hitSpot.Transform.LocalScale = Vector3.One * (2f * ballRadius);
                hitSpot.SetActive(false);
            }
        }

        DrawRotationSpeed();
    }

    protected override void FixedUpdate()
    {
        var points = trajectory?.trajectoryPoints;
        if (points is not null && points.Count > 0)
        {
            if (trajectoryPointIndex < points.Count - 1)
            {
                trajectoryPointIndex++;
            }
            else
            {
                // The match sees the ball at its landing point before the bounce moves it on.
                MessageSystem.Broadcast(MSMessages.ballFloorCollision, this);
                Bounce();
            }
        }

        points = trajectory?.trajectoryPoints;
        if (points is not null && points.Count > 0)
        {
            Transform.Position = points[Math.Clamp(trajectoryPointIndex, 0, points.Count - 1)];
        }

        UpdateSlowdown();
        CheckCollisions();
    }

    protected override void Update()
    {
        if (GameInput.GetKeyDown(Key.T))
        {
            DrawRotationSpeed();
        }

        if (IsAlive(model))
        {
            model!.LocalRotation *= Rotation.Euler(rotationSpeed * Time.DeltaTime);
        }
    }

    protected override void OnDestroy()
    {
        // The markers belong to their pools, not to this ball.
        ReturnMarker(ref landingSpot);
        ReturnMarker(ref hitSpot);
    }

    private BounceProperty? BasicBounceProperties => Context.Tuning?.BasicBounceProperties;

    private static void ReturnMarker(ref GameObject? marker)
    {
        if (IsAlive(marker) && !marker!.DestroyRequested)
        {
            PoolManager.ReturnObjectToPoolOrDestroyIt(marker);
        }

        marker = null;
    }

    private void UpdateSlowdown()
    {
        if (slowdownState == SlowdownStates.ONGOING && trajectoryPointIndex == slowdownEndIndex)
        {
            slowdownState = SlowdownStates.USED;
            MessageSystem.Broadcast(MSMessages.ballSlowDownEnded);
        }
        else if (slowdownState == SlowdownStates.REQUESTED && trajectoryPointIndex == slowdownStartIndex)
        {
            slowdownState = SlowdownStates.ONGOING;
            MessageSystem.Broadcast(MSMessages.ballSlowDownStarted);
        }
    }

    /// <summary>Casts along the segment just flown, one radius beyond the ball, for what it hits.</summary>
    private void CheckCollisions()
    {
        var points = trajectory?.trajectoryPoints;
        if (points is null || points.Count == 0)
        {
            return;
        }

        var index = Math.Clamp(trajectoryPointIndex, 0, points.Count - 1);
        var from = points[index > 0 ? index - 1 : 0];
        var position = Transform.Position;
        var direction = VectorMath.SafeNormalize(position - from);
        if (!Physics.Linecast(from, position + (direction * ballRadius), out var hit, solidLayers, QueryTriggers.Collide))
        {
            return;
        }

        var collidable = hit.Collider!.GetComponent<BallCollidable>();
        if (collidable is null)
        {
            return;
        }

        var collider = IsAlive(collidable.myCollider) ? collidable.myCollider! : hit.Collider;
        if (!collider.IsTrigger)
        {
            var bounce = BasicBounceProperties is { } basic && collidable.bounceProperties is not null
                ? touchFactors.SetToProduct(basic, collidable.bounceProperties)
                : null;
            SetNewTrajectory(BallUtility.CalculateReflectBounce(trajectory, trajectoryPointIndex, hit.Normal, bounce, bounceSettings));
        }

        MessageSystem.Broadcast(MSMessages.ballCollidableCollision, this, collidable, hit);
    }

    private void ClearSlowdown()
    {
        if (slowdownState == SlowdownStates.ONGOING)
        {
            MessageSystem.Broadcast(MSMessages.ballSlowDownCanceled);
        }

        slowdownState = SlowdownStates.NONE;
        slowdownStartIndex = -1;
        slowdownEndIndex = -1;
    }

    private void DrawRotationSpeed()
    {
        rotationSpeed = new Vector3(
            CosmeticRandom.Range(minRotationSpeed, maxRotationSpeed),
            CosmeticRandom.Range(minRotationSpeed, maxRotationSpeed),
            CosmeticRandom.Range(minRotationSpeed, maxRotationSpeed));
    }
}
