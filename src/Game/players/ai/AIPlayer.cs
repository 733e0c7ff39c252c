using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Randomness;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Players;

/// <summary>
/// The computer opponent. It meets the ball as the human does (without ever slowing it down),
/// picks its own shots by weighted chance with an error that shrinks with its accuracy, may
/// decide not to hit at all, and shuffles about the middle of its court between rallies.
/// </summary>
public partial class AIPlayer : AbstractPlayer
{
    // Kept and started again at every serve.
    private readonly DelayedCall delayedServe;

    public AIPlayer() => delayedServe = new DelayedCall(() => ServeBall(GetHitData(settings.serveAimingData, settings.serveHitData), false));

    /// <summary>What a shot is aimed at.</summary>
    public enum AimType
    {
        AT_OPPONENT = 0,
        AWAY_FROM_OPPONENT = 1,
        RANDOM_POINT = 2,
    }

    /// <summary>Seconds between entering the serve phase and serving.</summary>
    public float serveDelay = 2f;

    /// <summary>Used when the level names no settings the data manager knows.</summary>
    public AISettingsScriptable? settingsScriptable;

    public StateMachine<AIPlayer> stateMachine = null!;

    public AISettings settings = new();

    public AISettings Settings => settings;

    // One object per phase, used again each time the phase begins: every phase sets itself up on entering.
    private readonly AIPlayer_IntroState introState = new();
    private readonly AIPlayer_ServeState serveState = new();
    private readonly AIPlayer_ServeReceiveState serveReceiveState = new();
    private readonly AIPlayer_SendingState sendingState = new();
    private readonly AIPlayer_ReceivingState receivingState = new();
    private readonly AIPlayer_WinState winState = new();
    private readonly AIPlayer_LoseState loseState = new();

    // The shot being picked, filled afresh each time: serving and hitting read it at once and keep nothing.
    private readonly BallHitData shot = new();

    /// <summary>Plays by the settings the level names, handed over with the match's context, else by its own.</summary>
    public override void Initialize(CourtSideDataContainer courtSide, CharacterData? characterData)
    {
        if (Context.LevelAISettings is { } levelSettings)
        {
            settings = levelSettings;
        }

        base.Initialize(courtSide, characterData);
    }

    public override void SetIntro() => stateMachine.ChangeState(introState);

    public override void SetServe()
    {
        base.SetServe();
        stateMachine.ChangeState(serveState);
    }

    public override void SetServeReceiving()
    {
        base.SetServeReceiving();
        stateMachine.ChangeState(serveReceiveState);
    }

    public override void SetSending() => stateMachine.ChangeState(sendingState);

    public override void SetReceiving() => stateMachine.ChangeState(receivingState);

    /// <summary>The computer keeps the plan it made when it started receiving, also after a net bounce.</summary>
    public override void Refresh()
    {
    }

    public override void SetWin()
    {
        base.SetWin();
        stateMachine.ChangeState(winState);
    }

    public override void SetLose()
    {
        base.SetLose();
        stateMachine.ChangeState(loseState);
    }

    /// <summary>
    /// A shot into the back half of the opposing court: at the opponent, away from it or at a
    /// random point by the weights, missed by up to (1 - accuracy) × errorMargin in x and z.
    /// </summary>
    public BallHitData GetHitData(AIAimingData aimingData, AIHitData hitData)
    {
        var targetSide = TeamSide.GetOppositeSide(side);
        var targetHalf = Court?.GetCourtSideDataContainer(targetSide);
        var destination = Vector3.Zero;
        if (targetHalf is not null)
        {
            var area = targetHalf.WorldSpaceCourtSideArea;
            var halfDepth = area.Extents.Z;
            var total = aimingData.aimTypeAtOpponentWeight + aimingData.aimTypeAwayFromOpponentWeight + aimingData.aimTypeRandomPointWeight;
            var aim = GetAimType(GameRandom.Range(0f, total), aimingData);
            var opponent = CurrentMatch?.GetPlayer(targetSide);
            if (opponent is not null && aim == AimType.AT_OPPONENT)
            {
                destination = targetHalf.ClampWithinCourtSideArea(opponent.CharacterPosition, 1f, 1f, halfDepth, 1f);
            }
            else if (opponent is not null && aim == AimType.AWAY_FROM_OPPONENT)
            {
                var awayPoint = GetCourtPositionAwayFromPoint(targetSide, opponent.CharacterPosition);
                destination = targetHalf.ClampWithinCourtSideArea(awayPoint, 1f, 1f, halfDepth, 1f);
            }
            else
            {
                destination = targetHalf.GetRandomPositionWithinCourtSideArea(1f, 1f, halfDepth, 1f, 1f);
            }

            destination.Y = 0f;
        }

        var error = (1f - Mathf.Clamp01(aimingData.accuracy)) * aimingData.errorMargin;
        destination.X += GameRandom.Range(-error, error);
        destination.Z += GameRandom.Range(-error, error);

        var speedMultiplier = GameRandom.Range(hitData.minSpeedMultiplier, hitData.maxSpeedMultiplier);
        var heightAddition = GameRandom.Range(hitData.minHeightAddition, hitData.maxHeightAddition);
        shot.hittingSide = default;
        shot.ballStartPosition = Vector3.Zero;
        shot.ballDestination = destination;
        shot.speedMultiplier = speedMultiplier;
        shot.heightMultiplier = 1f;
        shot.heightAddition = heightAddition;
        return shot;
    }

    /// <summary>
    /// The aim for a draw in [0, at + away + random]: at the opponent up to and including the
    /// first weight, away from it below the sum of the first two, a random point from there on.
    /// </summary>
    public static AimType GetAimType(float draw, AIAimingData aimingData)
    {
        var at = aimingData.aimTypeAtOpponentWeight;
        var away = aimingData.aimTypeAwayFromOpponentWeight;
        if (draw <= at)
        {
            return AimType.AT_OPPONENT;
        }

        return draw < at + away ? AimType.AWAY_FROM_OPPONENT : AimType.RANDOM_POINT;
    }

    /// <summary>A random point in the outer quarter of the half, on the far side in x from the avoided point.</summary>
    public Vector3 GetCourtPositionAwayFromPoint(TeamSide.SideCodes courtSide, Vector3 avoidPoint)
    {
        var half = Court?.GetCourtSideDataContainer(courtSide);
        if (half is null)
        {
            return Vector3.Zero;
        }

        var area = half.WorldSpaceCourtSideArea;
        var centre = area.Center;
        var extents = area.Extents;
        var x = avoidPoint.X > centre.X
            ? GameRandom.Range(area.Min.X, centre.X - extents.X * 0.5f)
            : GameRandom.Range(centre.X + extents.X * 0.5f, area.Max.X);
        var z = GameRandom.Range(area.Min.Z, area.Max.Z);
        return new Vector3(x, 0f, z);
    }

    /// <summary>Runs to a random point around the middle of the movement bounds.</summary>
    public void MoveToRandomMiddlePosition()
    {
        var movement = settings.middleCourtMovement;
        var centre = movementBounds.Center;
        var half = movementBounds.Extents;
        var fx = GameRandom.Range(movement.minAreaMovement, movement.maxAreaMovement);
        var sx = GameRandom.Range(-1f, 1f) >= 0f ? 1f : -1f;
        var fz = GameRandom.Range(movement.minAreaMovement, movement.maxAreaMovement);
        var sz = GameRandom.Range(-1f, 1f) >= 0f ? 1f : -1f;
        MoveToDestination(new Vector3(centre.X + half.X * fx * sx, centre.Y, centre.Z + half.Z * fz * sz));
    }

    /// <summary>Serves after the delay, wherever the character has got to by then; a serve still waiting is replaced.</summary>
    public void StartDelayedServe(float delay) => delayedServe.Start(this, delay);

    /// <summary>A serve still waiting never comes.</summary>
    public void StopDelayedServe() => delayedServe.Stop();

    protected override void Awake()
    {
        type = PlayerType.AI;
        stateMachine = new StateMachine<AIPlayer>(this);
        settings = settingsScriptable?.settings ?? new AISettings();
    }

    protected override void Update() => stateMachine.Update();
}
