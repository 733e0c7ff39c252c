using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Match;

/// <summary>
/// Stands behind and above the human's half looking across the net at a fixed pivot, keeps
/// the followed things in view, backs off when they spread apart and eases into place.
/// </summary>
public class MatchCamera : MatchComponent
{
    public Camera? mainCamera;
    public Bounds worldMovementBounds;

    /// <summary>Set by the match to the centre of side 2's court area.</summary>
    public Vector3 pivotPoint = Vector3.Zero;
    public bool clampPosition = true;
    public bool targetAdjustsDistance;
    public float targetPivotMinXZDistance = 10f;
    public float targetPivotMaxXZDistance = 20f;
    public float targetMinXZDistance = 10f;
    public float targetMaxXZDistance = 20f;
    public AnimationCurve targetPivotToCameraTargetXZDistanceCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float targetMinYDistance = 10f;
    public float targetMaxYDistance = 15f;
    public AnimationCurve cameraTargetXZDistanceToYDistanceCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float minCameraDistance = 10f;
    public float maxCameraDistance = 20f;
    public float movementSmoothingValue = 3f;
    public float rotationSmoothingValue = 5f;
    public bool debug;
    public Color debugColor = Color.Red;
    public Color debugTargetMinDistanceColor = Color.Red;
    public Color debugTargetMaxDistanceColor = Color.Blue;

    // The portrait screen the lens is measured on when the real one has no area.
    private static readonly Vector2 FallbackScreenSize = new(720f, 1280f);

    // The window shape the framing is designed for, and how far a wider window may zoom in.
    private const float DesignAspect = 9f / 16f;
    private const float MaxWideZoom = 1.4f;

    /// <summary>How long the jolt after a point the player won lasts, and how far it moves the view.</summary>
    public const float KickSeconds = 0.35f;
    public const float KickStrength = 0.28f;

    private float designFieldOfView;
    private Callback<Players.AbstractPlayer, int>? onPlayerScored;
    private Vector3 kickOffset;
    private float kickTimeLeft;
    private Vector2 measuredScreen;

    // Room for a rally's worth of points; the list is emptied at every serve and human hit.
    public readonly List<Vector3> pointsToFollow = new(8);
    public readonly List<Transform> transformsToFollow = new();

    public float aspectRatioVer;
    public float tanFovVer;
    public float horizontalFov;
    public float aspectRatioHor;
    public float tanFovHor;
    public Quaternion targetRotation = Quaternion.Identity;

    public Vector3 PivotPoint => pivotPoint;

    public IReadOnlyList<Vector3> PointsToFollow => pointsToFollow;

    public IReadOnlyList<Transform> TransformsToFollow => transformsToFollow;

    public void Initialize(Vector3 pivot) => pivotPoint = pivot;

    /// <summary>Adds the transform unless it is already followed.</summary>
    public void AddTransformToFollow(Transform transformToAdd)
    {
        if (!transformsToFollow.Contains(transformToAdd))
        {
            transformsToFollow.Add(transformToAdd);
        }
    }

    public void RemoveTransformFollow(Transform transformToRemove) => transformsToFollow.Remove(transformToRemove);

    public void ClearTransformFollows() => transformsToFollow.Clear();

    /// <summary>Appends the point; the same point twice weighs twice in the aim.</summary>
    public void AddPointToFollow(Vector3 point) => pointsToFollow.Add(point);

    public void ClearPointFollows() => pointsToFollow.Clear();

    /// <summary>Where a world point lies on the interface canvas, relative to the canvas centre.</summary>
    public Vector2 WorldPositionToCanvasPosition(Vector3 worldPosition)
    {
        var canvas = Context.ScreenCanvas?.RectTransform;
        return PositionUtils.WorldPositionToCanvasPosition(worldPosition, mainCamera, canvas?.SizeDelta ?? Vector2.Zero);
    }

    /// <summary>The aim: the pivot and the followed things averaged on the floor plane.</summary>
    public Vector3 GetAverageTargetPosition()
    {
        var sum = pivotPoint;
        var count = 1;
        for (var i = 0; i < transformsToFollow.Count; i++)
        {
            var p = transformsToFollow[i].Position;
            sum += new Vector3(p.X, 0f, p.Z);
            count++;
        }

        for (var i = 0; i < pointsToFollow.Count; i++)
        {
            var p = pointsToFollow[i];
            sum += new Vector3(p.X, 0f, p.Z);
            count++;
        }

        return sum / count;
    }

    /// <summary>The distance at which the spread of the pivot and the followed things fits the view.</summary>
    public float GetCameraDistance()
    {
        float minX = pivotPoint.X, maxX = pivotPoint.X, minZ = pivotPoint.Z, maxZ = pivotPoint.Z;
        for (var i = 0; i < transformsToFollow.Count; i++)
        {
            Spread(transformsToFollow[i].Position, ref minX, ref maxX, ref minZ, ref maxZ);
        }

        for (var i = 0; i < pointsToFollow.Count; i++)
        {
            Spread(pointsToFollow[i], ref minX, ref maxX, ref minZ, ref maxZ);
        }

        var zFit = (maxZ - minZ) * 0.5f / aspectRatioVer / tanFovVer;
        var xFit = (maxX - minX) * 0.5f * 0.5f / aspectRatioHor / tanFovHor;
        return MathF.Max(zFit, xFit);
    }

    /// <summary>
    /// Screen and lens values; measured before the first frame and again whenever the window
    /// changes size. The framing is worked out for the portrait shape the match is designed for;
    /// a wider window narrows the lens by up to <see cref="MaxWideZoom"/>, so the court keeps
    /// filling the height instead of shrinking to a strip in the middle of the sand.
    /// </summary>
    public void MeasureLens()
    {
        // A screen without area (a minimised window) would make every distance NaN for good.
        var screen = GameInput.ScreenSize;
        if (!(screen.X > 0f && screen.Y > 0f))
        {
            screen = FallbackScreenSize;
        }

        measuredScreen = screen;
        if (designFieldOfView <= 0f)
        {
            designFieldOfView = mainCamera?.FieldOfView ?? 60f;
        }

        var verticalFov = designFieldOfView;
        var framedWidth = MathF.Min(screen.X, screen.Y * DesignAspect);
        aspectRatioVer = screen.Y / framedWidth;
        aspectRatioHor = framedWidth / screen.Y;
        tanFovVer = MathF.Tan(0.5f * verticalFov * Mathf.Deg2Rad);
        horizontalFov = 2f * MathF.Atan(tanFovVer * aspectRatioHor) * Mathf.Rad2Deg;
        tanFovHor = MathF.Tan(0.5f * horizontalFov * Mathf.Deg2Rad);
        if (mainCamera is not null)
        {
            var zoom = Math.Clamp(screen.X / framedWidth, 1f, MaxWideZoom);
            mainCamera.FieldOfView = 2f * MathF.Atan(tanFovVer / zoom) * Mathf.Rad2Deg;
        }
    }

    /// <summary>One easing step towards the framing of the followed things.</summary>
    public void UpdateCamera(float deltaTime)
    {
        var moved = mainCamera?.Transform ?? Transform;
        var target = GetAverageTargetPosition();
        var dir = VectorMath.SafeNormalize(pivotPoint - target);
        Vector3 destination;
        if (!targetAdjustsDistance)
        {
            destination = pivotPoint - dir * targetMaxXZDistance + new Vector3(0f, targetMaxYDistance, 0f);
        }
        else
        {
            var k = Mathf.Clamp01(((pivotPoint - target).Length() - targetPivotMinXZDistance) / (targetPivotMaxXZDistance - targetPivotMinXZDistance));
            var h = targetMinXZDistance + targetPivotToCameraTargetXZDistanceCurve.Evaluate(k) * (targetMaxXZDistance - targetMinXZDistance);
            var v = targetMinYDistance + cameraTargetXZDistanceToYDistanceCurve.Evaluate(k) * (targetMaxYDistance - targetMinYDistance);
            var forward = VectorMath.SafeNormalize(dir * h - new Vector3(0f, v, 0f));
            var distance = Math.Clamp(GetCameraDistance() + 10f, minCameraDistance, maxCameraDistance);
            destination = target - forward * distance;
            targetRotation = Rotation.LookRotation(forward, Vector3.UnitY);
        }

        var position = VectorMath.Slerp(moved.Position, destination, Mathf.Clamp01(movementSmoothingValue * deltaTime));
        if (clampPosition)
        {
            position = worldMovementBounds.ClosestPoint(position);
        }

        moved.Position = position;
        moved.Rotation = Rotation.Slerp(moved.Rotation, targetRotation, Mathf.Clamp01(rotationSmoothingValue * deltaTime));
    }

    protected override void Start()
    {
        targetRotation = (mainCamera?.Transform ?? Transform).Rotation;
        MeasureLens();
    }

    /// <summary>A brief jolt of the view, laid over the framing without changing it.</summary>
    public void Kick() => kickTimeLeft = KickSeconds;

    /// <summary>Where the jolt puts the view now, relative to where the framing has it.</summary>
    public Vector3 KickOffset => kickOffset;

    protected override void LateUpdate()
    {
        if (GameInput.ScreenSize != measuredScreen && GameInput.ScreenSize.X > 0f && GameInput.ScreenSize.Y > 0f)
        {
            MeasureLens();
        }

        // The framing eases on from where it stands itself; the jolt only sits on top of it.
        var moved = mainCamera?.Transform ?? Transform;
        moved.Position -= kickOffset;
        UpdateCamera(Time.DeltaTime);
        kickOffset = NextKickOffset(Time.DeltaTime);
        moved.Position += kickOffset;
    }

    protected override void OnEnable()
    {
        onPlayerScored ??= (player, _) =>
        {
            if (player.side == TeamSide.SideCodes.SIDE1)
            {
                Kick();
            }
        };
        MessageSystem.AddListener(MSMessages.playerScored, onPlayerScored);
    }

    protected override void OnDisable()
    {
        if (onPlayerScored is not null)
        {
            MessageSystem.RemoveListener(MSMessages.playerScored, onPlayerScored);
        }
    }

    /// <summary>A punch towards the court that shakes out: a few quick bounces, fading fast.</summary>
    private Vector3 NextKickOffset(float deltaTime)
    {
        if (kickTimeLeft <= 0f)
        {
            return Vector3.Zero;
        }

        kickTimeLeft = MathF.Max(0f, kickTimeLeft - deltaTime);
        var t = 1f - (kickTimeLeft / KickSeconds);
        var fade = (1f - t) * (1f - t);
        var shake = MathF.Sin(t * MathF.PI * 5f);
        return new Vector3(0f, shake * KickStrength * fade, KickStrength * fade);
    }

    private static void Spread(Vector3 p, ref float minX, ref float maxX, ref float minZ, ref float maxZ)
    {
        minX = MathF.Min(minX, p.X);
        maxX = MathF.Max(maxX, p.X);
        minZ = MathF.Min(minZ, p.Z);
        maxZ = MathF.Max(maxZ, p.Z);
    }
}
