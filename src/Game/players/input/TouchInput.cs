using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Players;

/// <summary>
/// Turns the primary pointer into taps, drags in progress and finished drags (swipes), each
/// located on the court by a ray from the match camera. Distances are measured in canvas
/// units so the feel does not depend on the screen. One touch is followed at a time.
/// </summary>
public partial class TouchInput : MatchComponent
{
    /// <summary>Marks that no touch is tracked.</summary>
    public const int invalidTouchID = -1;

    /// <summary>Height of the game's reference canvas, used when there is no window manager to ask.</summary>
    public const float referenceCanvasHeight = 1920f;

    /// <summary>Camera of the location rays; replaced by the match camera's at start.</summary>
    public Camera? raycastCamera;

    /// <summary>Settings used when there is no data manager.</summary>
    public TouchInputSettingsScriptable? defaultSettings;

    /// <summary>When false the reader does nothing.</summary>
    public bool inputEnabled = true;

    /// <summary>Mask of the surfaces located on.</summary>
    public int layersToRaycast;

    public float rayDistance = 100f;

    /// <summary>Movement in canvas units beyond which a touch becomes a drag.</summary>
    public float minDragThresshold = 20f;

    /// <summary>Screen-to-canvas factor measured at start.</summary>
    public float screenMultiplier = 1f;

    /// <summary>This frame's touches; refilled every frame.</summary>
    public readonly List<Touch> touches = new(4);

    public Vector2 lastMousePos;

    public int trackedTouchID = invalidTouchID;

    /// <summary>Screen position where the tracked touch began.</summary>
    public Vector2 touchStartPosition;

    /// <summary>Court point under the start; zero when the ray found none.</summary>
    public Vector3 touchStartWorldPosition;

    public float touchStartTime;

    public float touchEndTime;

    public bool touchIsDrag;

    /// <summary>Raised with the court point of a tap.</summary>
    public event Action<Vector3>? OnTap;

    /// <summary>Raised once, when a touch first moves past the threshold.</summary>
    public event Action<DragInput>? OnDragStart;

    /// <summary>Raised every frame while a drag moves or rests.</summary>
    public event Action<DragInput>? OnDragUpdate;

    /// <summary>Raised with the whole drag when it is released.</summary>
    public event Action<DragInput>? OnDragEnd;

    /// <summary>The settings taken at start: the data manager's, else the component's own asset.</summary>
    public TouchInputSettings? Settings { get; private set; }

    public bool IsTracking => trackedTouchID != invalidTouchID;

    public void Initialize(float minDragTresshold, int layersToRaycast, float rayDistance, Camera? raycastCamera)
    {
        minDragThresshold = minDragTresshold;
        this.layersToRaycast = layersToRaycast;
        this.rayDistance = rayDistance;
        this.raycastCamera = raycastCamera;
    }

    /// <summary>While a tracked touch is a drag, the drag as of now; otherwise none.</summary>
    public DragInput? GetDragInput() => TryGetDragInput(out var drag) ? drag : null;

    /// <summary>While a tracked touch is a drag, answers it as of now and true.</summary>
    public bool TryGetDragInput(out DragInput drag)
    {
        drag = default;
        if (!IsTracking || !touchIsDrag)
        {
            return false;
        }

        FillDragInput(ref drag, GameInput.PointerPosition);
        return true;
    }

    /// <summary>Screen pixels to canvas units.</summary>
    public Vector2 GetCanvasScaledPosition(Vector2 screenPosition) => screenPosition * GetHeightAdjustedScreenMultiplier();

    /// <summary>
    /// Canvas units per screen pixel, by height: the root canvas's height over the screen's
    /// when the window manager is there, else the reference canvas height over the screen's.
    /// </summary>
    public float GetHeightAdjustedScreenMultiplier()
    {
        var screenHeight = GameInput.ScreenSize.Y;
        if (!(screenHeight > 0f))
        {
            return 1f;
        }

        var canvas = Context.ScreenCanvas;
        if (IsAlive(canvas))
        {
            var canvasHeight = canvas!.Size.Y;
            return canvasHeight > 0f ? canvasHeight / screenHeight : 1f;
        }

        return referenceCanvasHeight / screenHeight;
    }

    /// <summary>The court point under a screen position; zero and false when the ray finds nothing.</summary>
    public bool GetRaycastedPosition(Vector2 screenPosition, out Vector3 position)
    {
        position = Vector3.Zero;
        var camera = RayCamera();
        if (camera is null)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(screenPosition);
        if (!Physics.Raycast(ray, out var hit, rayDistance, layersToRaycast))
        {
            return false;
        }

        position = hit.Point;
        return true;
    }

    /// <summary>
    /// Where a swipe ends: the court point under the screen position, else where the ray meets
    /// the floor plane, so a swipe that ends beyond the court keeps its direction. A ray that
    /// never comes down (above the horizon) ends at ray length straight ahead along its heading.
    /// </summary>
    public Vector3 GetSwipeEndPosition(Vector2 screenPosition)
    {
        if (GetRaycastedPosition(screenPosition, out var point))
        {
            return point;
        }

        var camera = RayCamera();
        if (camera is null)
        {
            return Vector3.Zero;
        }

        var ray = camera.ScreenPointToRay(screenPosition);
        if (ray.Direction.Y < 0f)
        {
            return ray.GetPoint(ray.Origin.Y / -ray.Direction.Y) with { Y = 0f };
        }

        var heading = new Vector2(ray.Direction.X, ray.Direction.Z);
        if (heading.LengthSquared() <= 0f)
        {
            return Vector3.Zero;
        }

        heading = Vector2.Normalize(heading) * rayDistance;
        return new Vector3(ray.Origin.X + heading.X, 0f, ray.Origin.Z + heading.Y);
    }

    protected override void Start()
    {
        screenMultiplier = GetHeightAdjustedScreenMultiplier();
        var handedOver = Context.Tuning?.TouchInputSettings;
        if (handedOver is not null)
        {
            ApplySettings(handedOver);
            var matchCamera = FindMatchRayCamera();
            if (matchCamera is not null)
            {
                raycastCamera = matchCamera;
            }
        }
        else if (defaultSettings?.settings is { } own)
        {
            ApplySettings(own);
        }
    }

    protected override void Update()
    {
        if (!inputEnabled)
        {
            return;
        }

        ReadTouches();
        if (touches.Count == 0)
        {
            trackedTouchID = invalidTouchID;
            return;
        }

        for (var i = 0; i < touches.Count; i++)
        {
            HandleTouch(touches[i]);
        }
    }

    /// <summary>A touch held while the reader is off must not turn into a gesture afterwards.</summary>
    protected override void OnDisable() => StopTracking();

    private void ApplySettings(TouchInputSettings settings)
    {
        Settings = settings;
        minDragThresshold = settings.minSwipeTresshold;
        layersToRaycast = settings.LayersToRaycastMask;
        rayDistance = settings.rayDistance;
    }

    private Camera? RayCamera()
    {
        if (!IsAlive(raycastCamera))
        {
            raycastCamera = FindMatchRayCamera();
        }

        return IsAlive(raycastCamera) ? raycastCamera : null;
    }

    private Camera? FindMatchRayCamera()
    {
        var match = GetComponentInParent<AbstractMatchController>();
        if (!IsAlive(match))
        {
            match = Context.CurrentMatch;
        }

        var matchCamera = IsAlive(match) ? match!.Level?.matchCamera : null;
        if (!IsAlive(matchCamera))
        {
            return null;
        }

        return IsAlive(matchCamera!.mainCamera) ? matchCamera.mainCamera : matchCamera.GetComponentInChildren<Camera>();
    }

    /// <summary>
    /// The primary pointer as the one finger, as a touch screen reports its first finger. The
    /// frame's pointer events are walked in order, so a press and a release inside one frame
    /// still make a whole tap, and a press after a release starts the next touch.
    /// </summary>
    private void ReadTouches()
    {
        touches.Clear();
        var events = GameInput.Events;
        var position = lastMousePos;
        var down = GameInput.PointerHeld;
        var sawPointerChange = false;
        for (var i = 0; i < events.Length; i++)
        {
            ref readonly var e = ref events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    touches.Add(new Touch(0, TouchPhase.Began, e.Position, e.Position - position));
                    position = e.Position;
                    sawPointerChange = true;
                    break;
                case InputEventKind.PointerUp:
                    touches.Add(new Touch(0, TouchPhase.Ended, e.Position, e.Position - position));
                    position = e.Position;
                    sawPointerChange = true;
                    break;
                case InputEventKind.PointerMove:
                    position = e.Position;
                    break;
            }
        }

        if (down)
        {
            // The frame's moves add up to one move of the held finger, after its press if it began now.
            var last = sawPointerChange ? touches[^1].Position : lastMousePos;
            var delta = position - last;
            if (!sawPointerChange || delta.LengthSquared() > 1f)
            {
                touches.Add(new Touch(0, delta.LengthSquared() > 1f ? TouchPhase.Moved : TouchPhase.Stationary, position, delta));
            }
        }

        lastMousePos = GameInput.PointerPosition;
    }

    private void HandleTouch(in Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Begin(touch);
                break;
            case TouchPhase.Moved:
                if (touch.FingerId == trackedTouchID)
                {
                    var moved = Vector2.Distance(touch.Position, touchStartPosition) * GetHeightAdjustedScreenMultiplier();
                    if (!touchIsDrag && moved > minDragThresshold)
                    {
                        touchIsDrag = true;
                        RaiseDrag(OnDragStart, touch.Position);
                    }

                    if (touchIsDrag)
                    {
                        RaiseDrag(OnDragUpdate, touch.Position);
                    }
                }

                break;
            case TouchPhase.Stationary:
                if (touch.FingerId == trackedTouchID && touchIsDrag)
                {
                    RaiseDrag(OnDragUpdate, touch.Position);
                }

                break;
            case TouchPhase.Ended:
                if (touch.FingerId == trackedTouchID)
                {
                    touchEndTime = Time.GameTime;
                    if (touchIsDrag)
                    {
                        FinishDrag(touch.Position);
                    }
                    else
                    {
                        MakeTap(touch.Position);
                    }

                    StopTracking();
                }

                break;
            case TouchPhase.Canceled:
                if (touch.FingerId == trackedTouchID)
                {
                    touchEndTime = Time.GameTime;
                    StopTracking();
                }

                break;
        }
    }

    private void Begin(in Touch touch)
    {
        if (IsTracking)
        {
            return;
        }

        // A press on a button belongs to the interface, not to the court.
        if (EventSystem.Current is { IsPointerOverUi: true })
        {
            return;
        }

        trackedTouchID = touch.FingerId;
        touchStartPosition = touch.Position;
        touchStartTime = Time.GameTime;
        touchIsDrag = false;
        GetRaycastedPosition(touch.Position, out touchStartWorldPosition);
    }

    private void MakeTap(Vector2 screenPosition)
    {
        if (GetRaycastedPosition(screenPosition, out var point))
        {
            OnTap?.Invoke(point);
        }
    }

    private void FinishDrag(Vector2 screenPosition)
    {
        var drag = default(DragInput);
        FillDragInput(ref drag, screenPosition);
        if (Context.Diagnostics.LogsTouchInput)
        {
            Log.Info("World start: " + drag.worldStartPosition + ", end: " + drag.worldEndPosition);
            Log.Info("Swipe length: " + drag.length);
            Log.Info("Swipe duration: " + drag.duration);
            Log.Info("Swipe speed: " + drag.Speed);
        }

        OnDragEnd?.Invoke(drag);
    }

    private void RaiseDrag(Action<DragInput>? handler, Vector2 screenPosition)
    {
        if (handler is null)
        {
            return;
        }

        var drag = default(DragInput);
        FillDragInput(ref drag, screenPosition);
        handler(drag);
    }

    private void FillDragInput(ref DragInput drag, Vector2 screenPosition)
    {
        var multiplier = GetHeightAdjustedScreenMultiplier();
        drag.canvasStartPosition = touchStartPosition * multiplier;
        drag.canvasEndPosition = screenPosition * multiplier;
        drag.length = Vector2.Distance(drag.canvasStartPosition, drag.canvasEndPosition);
        drag.duration = Time.GameTime - touchStartTime;
        drag.worldStartPosition = touchStartWorldPosition;
        drag.worldEndPosition = GetSwipeEndPosition(screenPosition);
    }

    private void StopTracking()
    {
        trackedTouchID = invalidTouchID;
        touchIsDrag = false;
        touchStartPosition = Vector2.Zero;
        touchStartWorldPosition = Vector3.Zero;
    }
}
