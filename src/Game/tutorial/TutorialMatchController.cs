using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Motor;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tutorial;

/// <summary>
/// The scripted tutorial match: the human on side 1 against a dummy that only serves. Instead
/// of the match phases it runs three lessons (serving, returning by swiping, moving by
/// tapping), counts good attempts towards fixed targets and never scores a point.
/// </summary>
public partial class TutorialMatchController : AbstractMatchController
{
    /// <summary>Good serves needed in the serve lesson.</summary>
    public int pointsToCompleteServes = 1;

    /// <summary>Good returns needed in the swipe lesson.</summary>
    public int pointsToCompleteSwipes = 5;

    /// <summary>Carries a <see cref="TutorialGoalArea"/>; shown on the opponent's court.</summary>
    public ObjectTemplate? goalAreaPrefab;

    /// <summary>The court points to walk to in the movement lesson, in order.</summary>
    public List<Vector3> movementTargets = new();

    private TutorialMatchControllerAbstractState? currentState;
    private TutorialMatch_ServeState tutorialServeState = null!;
    private TutorialMatch_SwipeBasicsState tutorialSwipeBasicsState = null!;
    private TutorialMatch_MovementState tutorialMovementState = null!;
    private TutorialGoalArea? goalArea;
    private Callback? onPlayerEnteredTargetArea;
    private TutorialServices? services;

    public TutorialMatchControllerAbstractState? CurrentState => currentState;

    public TutorialMatch_ServeState ServeState => tutorialServeState;

    public TutorialMatch_SwipeBasicsState SwipeState => tutorialSwipeBasicsState;

    public TutorialMatch_MovementState MovementState => tutorialMovementState;

    public TutorialGoalArea? GoalArea => IsAlive(goalArea) ? goalArea : null;

    /// <summary>What the tutorial reports to: the world's, taken once when the match starts.</summary>
    public TutorialServices Services => services ??= TutorialServices.OfWorld;

    /// <summary>The tutorial's identifier in analytics: the identifier of the level being played.</summary>
    public string TutorialID => Context.LevelIdentifier ?? string.Empty;

    public override void InitializeMatch(PlayerData? side1PlayerData, PlayerData? side2PlayerData, ObjectTemplate? ballPrefab)
    {
        base.InitializeMatch(side1PlayerData, side2PlayerData, ballPrefab);
        var side2Court = levelBehaviour?.courtDataContainer?.side2Court;
        if (side2Court is null)
        {
            // The base has logged why; without a court there is nothing to teach on.
            return;
        }

        GiveBodyToTargets(side1Player);

        if (goalAreaPrefab is not null)
        {
            var instance = goalAreaPrefab.Instantiate(side2Court.WorldSpaceCourtSideArea.Center, Quaternion.Identity, Transform);
            goalArea = instance.GetComponent<TutorialGoalArea>();
            if (goalArea is null)
            {
                Log.Error("Goal area template " + goalAreaPrefab.Name + " has no TutorialGoalArea");
            }
        }

        MessageSystem.Broadcast(MSMessages.hudShowMatchStatusPanel, false);
    }

    public override void StartMatch()
    {
        ChangeState(tutorialServeState);
        Services.Analytics?.TutorialStart(TutorialID);
    }

    /// <summary>Exits the current lesson, then enters the new one.</summary>
    public void ChangeState(TutorialMatchControllerAbstractState? state)
    {
        currentState?.Exit();
        currentState = state;
        state?.Enter();
    }

    public override void PlayerServedBall(Ball ball, AbstractPlayer player) => currentState?.PlayerServedBall(ball, player);

    public override void PlayerHitBall(Ball ball, AbstractPlayer player)
    {
        base.PlayerHitBall(ball, player);
        currentState?.PlayerHitBall(ball, player);
    }

    public override void BallHitFloor(Ball ball) => currentState?.BallHitFloor(ball);

    public void PlayerEnteredTargetArea() => currentState?.PlayerEnteredTargetArea();

    // No points are scored and no rally ends the normal way: the lessons judge every ball.
    public override void BallHitCollidable(Ball ball, BallCollidable ballCollidable, RaycastHit rayHit)
    {
    }

    public override void PlayerScored(TeamSide.SideCodes side)
    {
    }

    public override void PlayerWon(TeamSide.SideCodes side)
    {
    }

    public override void EndMatch()
    {
    }

    /// <summary>Puts the player's character at the centre of the box and keeps it inside the box.</summary>
    public void PlacePlayer(AbstractPlayer? player, Bounds bounds)
    {
        if (!IsAlive(player))
        {
            return;
        }

        player!.SetPositionWithinBounds(bounds);
        player.MovementBounds = bounds;
    }

    /// <summary>Whether the ball's flight ends (or the ball lies) on that side of the net.</summary>
    public bool IsBallGoingToLandOnSide(TeamSide.SideCodes side)
    {
        var court = levelBehaviour?.courtDataContainer;
        if (court is null || !IsAlive(currentBall))
        {
            return false;
        }

        var landing = currentBall!.Trajectory?.TargetPoint ?? currentBall.Transform.Position;
        return court.CheckIfPointOnCourtSide(landing, side);
    }

    protected override void Awake()
    {
        base.Awake();
        tutorialServeState = new TutorialMatch_ServeState(this);
        tutorialSwipeBasicsState = new TutorialMatch_SwipeBasicsState(this);
        tutorialMovementState = new TutorialMatch_MovementState(this);
        onPlayerEnteredTargetArea = PlayerEnteredTargetArea;
        MessageSystem.AddListener(MSMessages.tutorialPlayerEnteredTargetArea, onPlayerEnteredTargetArea);
    }

    protected override void Update() => currentState?.Update();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (onPlayerEnteredTargetArea is not null)
        {
            MessageSystem.RemoveListener(MSMessages.tutorialPlayerEnteredTargetArea, onPlayerEnteredTargetArea);
            onPlayerEnteredTargetArea = null;
        }
    }

    /// <summary>
    /// The movement targets notice the player by a trigger on its body. A character that comes
    /// without a collider gets a trigger capsule the size of its motor's capsule, on its own
    /// layer; as a trigger it is invisible to the ball's and the touch reader's casts.
    /// </summary>
    private static void GiveBodyToTargets(AbstractPlayer? player)
    {
        var character = player?.Character;
        if (!IsAlive(character) || character!.GameObject.GetComponentInChildren<Collider>(includeInactive: true) is not null)
        {
            return;
        }

        var motor = character.GetComponent<KinematicCharacterMotor>();
        var radius = motor?.Radius ?? PlayerTemplates.CapsuleRadius;
        var height = motor?.Height ?? PlayerTemplates.CapsuleHeight;
        var body = character.GameObject.AddComponent<CapsuleCollider>();
        body.IsTrigger = true;
        body.Radius = radius;
        body.Height = height;
        body.Center = new Vector3(0f, height / 2f, 0f);
    }
}
