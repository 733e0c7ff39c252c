using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Randomness;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Players;

/// <summary>
/// A player's body on the court: carries one character, shows its model, runs and dashes to
/// the points it is sent to, jumps and strikes the ball with the character's power and
/// accuracy. It decides nothing; the player logic tells it what to do.
/// </summary>
public class Character : MatchComponent
{
    // The pools copy a request, so one kept request serves every hit, also two close together.
    private readonly PoolObjectSettings hitEffectRequest = new();

    public const string DashSound = "dash";
    public const string JumpSound = "jump";
    public const string HitBallSound = "hitBall";
    public const string HitEffectPoolName = "HitEffect";

    /// <summary>Delay between the end of a round and the end pose.</summary>
    public const float EndPoseDelay = 0.25f;

    private const float FullTurn = 6.2831855f;

    // Kept end poses, one per round end still waiting (rounds rarely end closer together than the delay).
    private readonly RoutinePool<EndPose> endPoses;

    public Character() => endPoses = new RoutinePool<EndPose>(() => new EndPose(this));

    public CharacterData? characterData;

    /// <summary>Parent of the model; its height is the base of the vertical reach, so the jump raises it.</summary>
    public Transform? modelRoot;

    public CharacterMotorController? motorController;

    public LerpJumping? lerpJumping;

    /// <summary>Reach indicator, scaled to the reach diameter.</summary>
    public Transform? reachVisual;

    public GameObject? modelObject;

    public CharacterModel? characterModel;

    private Action<Vector3>? onTargetReached;
    private Action? onApex;
    private Action? onLanded;

    public CharacterModel? CharacterModel => characterModel;

    /// <summary>Where the character stands: the motor's simulated position, ahead of the drawn one by at most a step.</summary>
    public Vector3 Position
    {
        get
        {
            var motor = motorController?.Motor;
            return motor is not null ? motor.TransientPosition : Transform.Position;
        }
    }

    private Ball? CurrentBall => Context.CurrentBall;

    /// <summary>Takes the character on: its model, speeds and reach.</summary>
    public void Initialize(CharacterData characterData)
    {
        this.characterData = characterData;
        SetModel(Context.Tuning?.GetPrefabWithIdentifier(characterData.modelPrefabID));

        var properties = characterData.properties;
        if (motorController is not null)
        {
            motorController.moveSpeed = properties.moveSpeed;
            motorController.dashSpeed = properties.dashSpeed;
        }

        if (reachVisual is not null)
        {
            reachVisual.LocalScale = new Vector3(properties.reach * 2f);
        }

        Log.Info(characterData.displayName + " properties: " + properties.DebugText());
    }

    /// <summary>Replaces the model with a new copy of the template, tinted when the character asks for it.</summary>
    public void SetModel(ObjectTemplate? modelPrefab)
    {
        if (EngineObject.IsAlive(modelObject))
        {
            // Hidden now, gone at the end of the frame.
            modelObject!.SetActive(false);
            Destroy(modelObject);
        }

        modelObject = null;
        characterModel = null;
        if (modelPrefab is null)
        {
            Log.Error("Character model prefab is missing for " + (characterData?.displayName ?? GameObject.Name));
            return;
        }

        var parent = modelRoot ?? Transform;
        modelObject = modelPrefab.Instantiate(parent);
        modelObject.Transform.LocalPosition = Vector3.Zero;
        modelObject.Transform.LocalRotation = Quaternion.Identity;

        characterModel = modelObject.GetComponent<CharacterModel>();
        if (characterModel is null)
        {
            Log.Error("Character model prefab " + modelPrefab.Name + " does not have a CharacterModel script");
            return;
        }

        var animator = characterModel.characterAnimator;
        if (animator is not null)
        {
            animator.motorController = motorController;
            animator.jumping = lerpJumping;
        }

        if (characterData is not null && characterData.useCharacterColor)
        {
            characterModel.SetColor(characterData.color);
        }
    }

    public void SetPosition(Vector3 position)
    {
        if (motorController is null)
        {
            return;
        }

        motorController.Stop();
        motorController.Motor?.SetPosition(position, bypassInterpolation: true);
    }

    public void SetRotation(Quaternion rotation)
    {
        if (motorController is null)
        {
            return;
        }

        motorController.Motor?.SetRotation(rotation, bypassInterpolation: true);
    }

    public void MoveToDestination(Vector3 destination) => motorController?.MoveToDestination(destination);

    public void DashToDestination(Vector3 destination)
    {
        if (motorController is null)
        {
            return;
        }

        if (!motorController.IsDashing)
        {
            PlaySound(DashSound);
        }

        motorController.DashToDestination(destination);
    }

    public bool AttemptJump(float height, float hangDuration)
    {
        Jump(height, hangDuration);
        return true;
    }

    /// <summary>Jumps at most the character's highest jump; a negative hang waits at the top until released.</summary>
    public void Jump(float height, float hangDuration)
    {
        var maxHeight = characterData?.properties.maxjumpHeight ?? 0f;
        height = Mathf.Clamp(height, 0f, maxHeight);
        var gravity = motorController is not null ? -motorController.gravity.Y : 30f;
        lerpJumping?.Jump(height, gravity, hangDuration);
        PlaySound(JumpSound);
        PlaySound(characterData?.sounds.jump_SoundBankID);
    }

    /// <summary>Ends a hang at the top of the jump at once.</summary>
    public void ClearJumpPause() => lerpJumping?.CompleteHang();

    /// <summary>Strikes the ball from the model's serve point.</summary>
    public void Serve(BallHitData hitData, bool showBallDestination)
    {
        var servePoint = characterModel?.ballServeTransform;
        if (servePoint is not null && servePoint.Alive)
        {
            hitData.ballStartPosition = servePoint.Position;
        }
        else if (CurrentBall is { } ball)
        {
            // A model without a serve point serves from wherever the ball was placed.
            hitData.ballStartPosition = ball.Transform.Position;
        }

        HitBall(hitData, showBallDestination);
    }

    /// <summary>
    /// Whether the ball is inside the upright cylinder of reach around the character: within
    /// reach plus the ball's radius horizontally, from the model root up to body height plus
    /// reach above it, boundaries included.
    /// </summary>
    public bool CheckForBallInReach()
    {
        var ball = CurrentBall;
        if (ball is null || characterData is null)
        {
            return false;
        }

        var ballPosition = ball.Transform.Position;
        var position = Position;
        var dx = ballPosition.X - position.X;
        var dz = ballPosition.Z - position.Z;
        var horizontalReach = characterData.properties.reach + ball.ballRadius;
        if ((dx * dx) + (dz * dz) > horizontalReach * horizontalReach)
        {
            return false;
        }

        var rootHeight = (modelRoot ?? Transform).Position.Y;
        if (ballPosition.Y < rootHeight)
        {
            return false;
        }

        return !(ballPosition.Y > rootHeight + characterData.height + characterData.properties.reach);
    }

    /// <summary>Hits the ball when it is in reach; otherwise swings at it and misses.</summary>
    public bool AttemptHitBall(BallHitData hitData, bool showBallDestination)
    {
        var ball = CurrentBall;
        if (ball is null)
        {
            return false;
        }

        if (CheckForBallInReach())
        {
            hitData.ballStartPosition = ball.Transform.Position;
            HitBall(hitData, showBallDestination);
            return true;
        }

        characterModel?.characterAnimator?.Hit(ball.Transform.Position - Position);
        return false;
    }

    /// <summary>
    /// Plays the hit: the ball takes a flight to a point scattered around the aimed one, at the
    /// character's power; the landing marker shows the aimed point and the scatter.
    /// </summary>
    public void HitBall(BallHitData hitData, bool showBallDestination)
    {
        var ball = CurrentBall;
        if (ball is null)
        {
            return;
        }

        ball.GameObject.SetActive(true);

        var aimedDestination = hitData.ballDestination;
        hitData.ballDestination = GetBallDestinationWithAccuracy(hitData, out var offsetMaxMagnitude);
        hitData.speedMultiplier *= characterData?.properties.power ?? 1f;

        var tuning = Context.Tuning;
        if (tuning is not null)
        {
            ball.SetNewTrajectory(tuning.GetBallTrajectorySettings(hitData, ball.NextFlightSettings));
        }

        if (showBallDestination)
        {
            ball.ShowBallLandingPosition(aimedDestination, offsetMaxMagnitude);
        }

        lerpJumping?.CompleteHang();

        var ballPosition = ball.Transform.Position;
        characterModel?.characterAnimator?.Hit(ballPosition - Position);

        hitEffectRequest.positionToSet = ballPosition;
        Context.Pools?.GetPooledObject(HitEffectPoolName, hitEffectRequest);
        // Placed where the ball is struck, so the far side's hits sound far.
        PlaySound(HitBallSound, ballPosition);
        PlaySound(characterData?.sounds.hit_SoundBankID, ballPosition);
    }

    /// <summary>
    /// How far the landing point may scatter: the character's inaccuracy times the data
    /// manager's largest offset, never more than the shot's length less one unit, never negative.
    /// </summary>
    public float GetBallDestinationMaxOffset(BallHitData hitData)
    {
        var accuracy = characterData?.properties.accuracy ?? 1f;
        var maxTargetOffset = Context.Tuning?.MaxTargetOffset ?? 0f;
        var shotLength = Vector3.Distance(hitData.ballDestination, hitData.ballStartPosition);

        // A shot shorter than one unit would give a negative bound; it gets no scatter.
        return MathF.Max(Mathf.Clamp(Mathf.Clamp01(1f - accuracy) * maxTargetOffset, 0f, shotLength - 1f), 0f);
    }

    /// <summary>
    /// The destination moved by a random offset within the bound. The radius, not the area, is
    /// uniform, so scattered points gather towards the aimed one.
    /// </summary>
    public Vector3 GetBallDestinationWithAccuracy(BallHitData hitData, out float offsetMaxMagnitude)
    {
        offsetMaxMagnitude = GetBallDestinationMaxOffset(hitData);
        var radius = GameRandom.Range(0f, offsetMaxMagnitude);
        var angle = GameRandom.Range(0f, FullTurn);
        return hitData.ballDestination + new Vector3(radius * MathF.Cos(angle), 0f, radius * MathF.Sin(angle));
    }

    /// <summary>Stops and, a moment later, strikes the end-of-round pose.</summary>
    public void RoundEnd(bool win, bool gameOver)
    {
        motorController?.Stop();
        endPoses.Free().Start(win, gameOver);
    }

    public void StartResultPose() => characterModel?.characterAnimator?.ResultPose();

    /// <summary>Back on the floor and out of any pose, for the next rally.</summary>
    public void ResetCharacter()
    {
        lerpJumping?.CancelJump();
        characterModel?.characterAnimator?.ResetAnimations();
    }

    /// <summary>Hook for the player logic; the character itself has nothing to do on arrival.</summary>
    public virtual void DestinationReached(Vector3 destination)
    {
    }

    /// <summary>Hook for the player logic.</summary>
    public virtual void JumpApexReached()
    {
    }

    /// <summary>Hook for the player logic.</summary>
    public virtual void JumpLanded()
    {
    }

    protected override void Awake()
    {
        motorController ??= GetComponent<CharacterMotorController>();
        lerpJumping ??= GetComponent<LerpJumping>();
    }

    protected override void Start()
    {
        if (motorController is not null)
        {
            onTargetReached = DestinationReached;
            motorController.OnTargetReached += onTargetReached;
        }

        if (lerpJumping is not null)
        {
            onApex = JumpApexReached;
            onLanded = JumpLanded;
            lerpJumping.OnApex += onApex;
            lerpJumping.OnLanded += onLanded;
        }
    }

    protected override void OnDestroy()
    {
        if (motorController is not null && onTargetReached is not null)
        {
            motorController.OnTargetReached -= onTargetReached;
        }

        if (lerpJumping is not null)
        {
            lerpJumping.OnApex -= onApex;
            lerpJumping.OnLanded -= onLanded;
        }
    }

    private void PlaySound(string? effect, Vector3? position = null)
    {
        if (!string.IsNullOrEmpty(effect))
        {
            Context.Sounds?.PlaySoundEffect(effect, position);
        }
    }

    /// <summary>After a moment the end pose; a loss also sounds defeat.</summary>
    private sealed class EndPose(Character character) : RestartableRoutine
    {
        private readonly WaitForSeconds wait = new(0f);
        private bool win;
        private bool gameOver;

        public void Start(bool win, bool gameOver)
        {
            this.win = win;
            this.gameOver = gameOver;
            StartOn(character);
        }

        protected override object? Step(int index)
        {
            if (index == 0)
            {
                return wait.For(EndPoseDelay);
            }

            character.characterModel?.characterAnimator?.EndPose(win, gameOver);
            if (!win)
            {
                character.PlaySound(character.characterData?.sounds.defeat_SoundBankID);
            }

            return Finished;
        }
    }
}
