using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Players;

/// <summary>
/// The touch-controlled player. Taps move (a quick second tap near the first dashes), forward
/// swipes become shots, and while the ball comes the character runs to the best meeting point
/// by itself; a swipe made on the way is queued until the ball is in reach.
/// </summary>
public partial class HumanPlayer : AbstractPlayer
{
    /// <summary>Squared distance within which a reached point counts as the remembered destination.</summary>
    public const float DestinationReachedSquaredDistance = 1e-4f;

    /// <summary>The gesture reader, set on the player's template.</summary>
    public TouchInput? touchInput;

    /// <summary>Carries a <see cref="MoveDestinationVisualization"/>.</summary>
    public ObjectTemplate? moveDestinationVisualizerPrefab;

    /// <summary>Game time of the previous tap; the first tap of a match never dashes.</summary>
    public float lastTapInputTime = float.NegativeInfinity;

    /// <summary>Court point of the previous tap, after clamping into the movement bounds.</summary>
    public Vector3 lastTapWorldPosition;

    /// <summary>A move ordered during an approach, carried out after the hit.</summary>
    public Vector3? lastMoveDestination;

    /// <summary>A swipe queued until the ball is in reach.</summary>
    public BallHitData? lastBallHitData;

    /// <summary>The path line, created under the character.</summary>
    public MoveDestinationVisualization? moveDestinationVisualizer;

    private HumanPlayerAbstractState? currentState;
    private HumanPlayer_IntroState introState = null!;
    private HumanPlayer_ServeState serveState = null!;
    private HumanPlayer_ServeReceiveState serveReceiveState = null!;
    private HumanPlayer_SendingState sendingState = null!;
    private HumanPlayer_WinState winState = null!;
    private HumanPlayer_LoseState loseState = null!;
    private HumanPlayer_ReceivingState receivingState = null!;
    // Refilled for every drag update, so aiming allocates nothing.
    private readonly BallHitData previewHit = new();

    // The shots swipes are written into, in turn: the one queued as the last hit stays whole while the next swipe is read.
    private readonly BallHitData[] swipeHits = [new(), new()];
    private readonly KeyboardPadControls keyboardPad = new();
    private CharacterMotorController? subscribedMotor;
    private TouchInput? subscribedTouchInput;

    public HumanPlayerAbstractState? CurrentState => currentState;

    /// <summary>Keyboard and gamepad play; its shot being aimed counts as a held drag.</summary>
    public KeyboardPadControls KeyboardPad => keyboardPad;

    /// <summary>A shot still being aimed: the finger's drag, else the keys' or the stick's.</summary>
    public DragInput? GetHeldDragInput() =>
        IsAlive(touchInput) && touchInput!.TryGetDragInput(out var drag) ? drag : keyboardPad.HeldDrag;

    /// <summary>A move from the keys or the stick: like a tap, clamped into the bounds, but never a dash.</summary>
    public void InputMove(Vector3 destination) => currentState?.InputMoveTo(movementBounds.ClosestPoint(destination));

    /// <summary>A dash from Shift or a shoulder button, clamped into the bounds.</summary>
    public void InputDash(Vector3 destination) => currentState?.InputDashTo(movementBounds.ClosestPoint(destination));

    public HumanPlayer_IntroState IntroState => introState;

    public HumanPlayer_ServeState ServeState => serveState;

    public HumanPlayer_ServeReceiveState ServeReceiveState => serveReceiveState;

    public HumanPlayer_SendingState SendingState => sendingState;

    public HumanPlayer_WinState WinState => winState;

    public HumanPlayer_LoseState LoseState => loseState;

    public HumanPlayer_ReceivingState ReceivingState => receivingState;

    /// <summary>The touch tuning in use: the data manager's, else what the reader took from its own asset.</summary>
    public TouchInputSettings? TouchSettings => Context.Tuning?.TouchInputSettings ?? touchInput?.Settings;

    public override void Initialize(CourtSideDataContainer courtSide, CharacterData? characterData)
    {
        if (IsAlive(touchInput))
        {
            touchInput!.Context = Context;
        }

        base.Initialize(courtSide, characterData);
        if (moveDestinationVisualizerPrefab is null || !IsAlive(character))
        {
            return;
        }

        var visualizer = moveDestinationVisualizerPrefab.Instantiate(character!.Transform);
        moveDestinationVisualizer = visualizer.GetComponent<MoveDestinationVisualization>();
    }

    /// <summary>Exits the current state, then enters the new one; none leaves no current state.</summary>
    public void ChangeState(HumanPlayerAbstractState? state)
    {
        CurrentBall?.HideLandingPreview();
        currentState?.Exit();
        currentState = state;
        state?.Enter();
    }

    public override void SetIntro() => ChangeState(introState);

    public override void SetServe()
    {
        base.SetServe();
        ChangeState(serveState);
    }

    public override void SetServeReceiving()
    {
        base.SetServeReceiving();
        ChangeState(serveReceiveState);
    }

    public override void SetSending() => ChangeState(sendingState);

    public override void SetReceiving() => ChangeState(receivingState);

    public override void Refresh() => currentState?.Refresh();

    public override void SetWin()
    {
        base.SetWin();
        ChangeState(winState);
    }

    public override void SetLose()
    {
        base.SetLose();
        ChangeState(loseState);
    }

    /// <summary>
    /// A tap: clamped into the movement bounds; a dash when it comes within the dash time and
    /// distance of the previous tap (both bounds inclusive), else a move.
    /// </summary>
    public void OnTap(Vector3 tapWorldPosition)
    {
        var point = movementBounds.ClosestPoint(tapWorldPosition);
        var now = Time.GameTime;
        var settings = TouchSettings;
        var dash = settings is not null
            && now - lastTapInputTime <= settings.dashInputDelay
            && Vector3.Distance(point, lastTapWorldPosition) <= settings.dashInputWorldMaxTresshold;

        if (currentState is not null)
        {
            if (dash)
            {
                currentState.InputDashTo(point);
            }
            else
            {
                currentState.InputMoveTo(point);
            }
        }

        lastTapInputTime = now;
        lastTapWorldPosition = point;
    }

    /// <summary>A finished swipe: a forward one becomes a shot for the current state.</summary>
    public void OnDragEnd(DragInput dragInput)
    {
        var hit = GetBallHitDataFromDragInput(dragInput);
        if (currentState is null)
        {
            return;
        }

        if (hit is not null)
        {
            currentState.InputHitBall(hit);
        }

        // The aim shown while dragging gives way to the shot, or goes when the swipe made none.
        currentState.PreviewHit(null);
    }

    /// <summary>A drag in progress: the current state may show where it would land if let go now.</summary>
    public void OnDragUpdate(DragInput dragInput) =>
        currentState?.PreviewHit(FillBallHitData(dragInput, previewHit) ? previewHit : null);

    /// <summary>Hides the path line once the remembered destination is reached.</summary>
    public void DestinationReached(Vector3 destination)
    {
        if (lastMoveDestination is { } remembered
            && Vector3.DistanceSquared(destination, remembered) <= DestinationReachedSquaredDistance
            && IsAlive(moveDestinationVisualizer))
        {
            moveDestinationVisualizer!.Hide();
        }
    }

    /// <summary>
    /// The shot a swipe describes, or none for a backward swipe or one without world movement:
    /// aimed along the swipe, with a speed and an arc from the swipe's speed (a swipe of no
    /// measurable duration counts as the fastest). Power scales only the part above the slowest shot.
    /// </summary>
    public BallHitData? GetBallHitDataFromDragInput(DragInput dragInput)
    {
        var hit = ReferenceEquals(lastBallHitData, swipeHits[0]) ? swipeHits[1] : swipeHits[0];
        return FillBallHitData(dragInput, hit) ? hit : null;
    }

    /// <summary>
    /// Writes the shot a swipe describes into <paramref name="hit"/>; false for a backward or
    /// empty swipe. The start is where the character would strike from (its serve point), which
    /// the hit itself replaces with the ball's position; it only sizes the landing marker.
    /// </summary>
    public bool FillBallHitData(DragInput dragInput, BallHitData hit)
    {
        var settings = TouchSettings;
        var delta = dragInput.WorldDelta;
        if (settings is null || delta.LengthSquared() <= 0f || !float.IsFinite(delta.LengthSquared()))
        {
            return false;
        }

        var direction = Vector3.Normalize(delta);
        if (Vector3.Dot(direction, TeamSide.GetSideForward(side)) < 0f)
        {
            return false;
        }

        // A swipe whose whole path arrived before any game time passed was faster than can be
        // measured: it is the fastest shot, not the slowest and not none.
        var speed = dragInput.duration > 0f ? dragInput.Speed : settings.maxSwipeSpeed;
        var multiplier = settings.GetSpeedMultiplier(speed);
        var minMultiplier = settings.GetMinSpeedMultiplier();
        var power = character?.characterData?.properties.power ?? CharacterData?.properties.power ?? 1f;
        var servePoint = character?.characterModel?.ballServeTransform;
        hit.hittingSide = side;
        hit.ballStartPosition = servePoint is not null && servePoint.Alive ? servePoint.Position : CharacterPosition;
        hit.ballDestination = CalculateAimingPointStyle2(CharacterPosition, dragInput);
        hit.speedMultiplier = power > 0f ? multiplier - minMultiplier + minMultiplier / power : multiplier;
        hit.heightMultiplier = 1f;
        hit.heightAddition = settings.GetHeightAddition(speed);
        return true;
    }

    /// <summary>
    /// Where a swipe aims: along its direction from the starting position, from one unit past
    /// the net (shortest swipe) to the far end of the free zone (longest), cut off at the sides.
    /// </summary>
    public Vector3 CalculateAimingPointStyle2(Vector3 startingPosition, DragInput dragInput)
    {
        var court = Court;
        var settings = TouchSettings;
        if (court is null || settings is null)
        {
            return startingPosition;
        }

        var forward = TeamSide.GetSideForward(side);
        var delta = dragInput.WorldDelta;
        var v = new Vector2(delta.X, delta.Z);
        v = v.LengthSquared() > 0f ? Vector2.Normalize(v) : Vector2.Zero;
        v.Y = side == TeamSide.SideCodes.SIDE2 ? Mathf.Clamp(v.Y, -1f, 0f) : Mathf.Clamp(v.Y, 0f, 1f);
        v = v.LengthSquared() > 0f ? Vector2.Normalize(v) : Vector2.Zero;
        if (v.X == 0f)
        {
            v.X = float.Epsilon;
        }

        var slope = v.Y / v.X;
        if (slope == 0f)
        {
            slope = Mathf.Sign(v.X) * float.Epsilon;
        }

        var nearZ = court.Transform.Position.Z + forward.Z;
        var backZ = court.GetFreeZoneBack(side);
        var freeZone = court.WorldSpaceFreeZone;
        var minX = freeZone.Min.X;
        var maxX = freeZone.Max.X;
        var sideLimit = v.X >= 0f ? maxX : minX;

        var nearX = startingPosition.X + (nearZ - startingPosition.Z) / slope;
        if (!(minX < nearX && nearX < maxX))
        {
            return new Vector3(sideLimit, 0f, nearZ);
        }

        var backX = startingPosition.X + (backZ - startingPosition.Z) / slope;
        if (!(minX < backX && backX < maxX))
        {
            // The ray leaves the zone at the side before it reaches the back.
            backX = sideLimit;
            backZ = startingPosition.Z + slope * (backX - startingPosition.X);
        }

        var t = settings.GetNormalizedSwipeLength(dragInput.length);
        return Vector3.Lerp(new Vector3(nearX, 0f, nearZ), new Vector3(backX, 0f, backZ), t);
    }

    protected override void Awake()
    {
        type = PlayerType.HUMAN;
        introState = new HumanPlayer_IntroState(this);
        serveState = new HumanPlayer_ServeState(this);
        serveReceiveState = new HumanPlayer_ServeReceiveState(this);
        sendingState = new HumanPlayer_SendingState(this);
        winState = new HumanPlayer_WinState(this);
        loseState = new HumanPlayer_LoseState(this);
        receivingState = new HumanPlayer_ReceivingState(this);
    }

    protected override void Start()
    {
        if (IsAlive(touchInput))
        {
            subscribedTouchInput = touchInput;
            touchInput!.OnTap += OnTap;
            touchInput.OnDragUpdate += OnDragUpdate;
            touchInput.OnDragEnd += OnDragEnd;
        }

        var motor = Motor;
        if (motor is not null)
        {
            subscribedMotor = motor;
            motor.OnTargetReached += DestinationReached;
        }
    }

    protected override void Update()
    {
        // The keys and the pad play while the touch reader does: not in the intro or after a rally.
        keyboardPad.Update(this, TouchSettings, IsAlive(touchInput) && touchInput!.IsActiveAndEnabled && touchInput.inputEnabled);
        currentState?.Update();
    }

    protected override void OnDestroy()
    {
        if (subscribedTouchInput is not null)
        {
            subscribedTouchInput.OnTap -= OnTap;
            subscribedTouchInput.OnDragUpdate -= OnDragUpdate;
            subscribedTouchInput.OnDragEnd -= OnDragEnd;
            subscribedTouchInput = null;
        }

        if (subscribedMotor is not null)
        {
            subscribedMotor.OnTargetReached -= DestinationReached;
            subscribedMotor = null;
        }
    }
}
