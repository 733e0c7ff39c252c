using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Match;

/// <summary>
/// The normal match: an intro, then serve, rally and scoring pause for every point, and the end.
/// Messages go to the current phase, which decides who wins a rally.
/// </summary>
public class VolleyBallMatchController : AbstractMatchController
{
    /// <summary>The body of the net: a ball hitting it loses the rally.</summary>
    public const string netBlockIdentifier = "netBlockCollider";

    /// <summary>The top of the net: the ball bounces off it and play goes on.</summary>
    public const string netBounceIdentifier = "netBounceCollider";

    private VolleyBallMatchControllerAbstractState? currentState;
    private VolleyBallMatch_IntroState introState = null!;
    private VolleyBallMatch_ServeState serveState = null!;
    private VolleyBallMatch_PlayState playState = null!;
    private VolleyBallMatch_ScoringState scoringState = null!;
    private VolleyBallMatch_EndState endState = null!;

    public VolleyBallMatchControllerAbstractState? CurrentState => currentState;

    // The phases are made on creation and reused for every point.
    public VolleyBallMatch_IntroState IntroState => introState;

    public VolleyBallMatch_ServeState ServeState => serveState;

    public VolleyBallMatch_PlayState PlayState => playState;

    public VolleyBallMatch_ScoringState ScoringState => scoringState;

    public VolleyBallMatch_EndState EndState => endState;

    protected override void Awake()
    {
        base.Awake();
        introState = new VolleyBallMatch_IntroState(this);
        serveState = new VolleyBallMatch_ServeState(this);
        playState = new VolleyBallMatch_PlayState(this);
        scoringState = new VolleyBallMatch_ScoringState(this);
        endState = new VolleyBallMatch_EndState(this);
    }

    protected override void Update() => currentState?.Update();

    /// <summary>After the characters have moved: a server holds the ball until it is struck.</summary>
    protected override void LateUpdate()
    {
        if (currentState == serveState)
        {
            serveState.HoldBallForServe();
        }
    }

    /// <summary>Exits the current phase, then enters the new one (also when it is the same one).</summary>
    public void ChangeState(VolleyBallMatchControllerAbstractState? state)
    {
        currentState?.Exit();
        currentState = state;
        state?.Enter();
    }

    public override void StartMatch() => ChangeState(introState);

    public override void PlayerServedBall(Ball ball, AbstractPlayer player) => currentState?.PlayerServedBall(ball, player);

    public override void PlayerHitBall(Ball ball, AbstractPlayer player)
    {
        base.PlayerHitBall(ball, player);
        currentState?.PlayerHitBall(ball, player);
    }

    public override void PlayerScored(TeamSide.SideCodes side) => currentState?.PlayerScored(side);

    public override void PlayerWon(TeamSide.SideCodes side)
    {
        currentState?.PlayerWon(side);
        ChangeState(endState);
    }

    public override void BallHitFloor(Ball ball) => currentState?.BallHitFloor(ball);

    public void BallHitNet() => currentState?.BallHitNet();

    public override void BallHitCollidable(Ball ball, BallCollidable ballCollidable, RaycastHit rayHit)
    {
        switch (ballCollidable?.identifier)
        {
            case netBlockIdentifier:
                BallHitNet();
                break;
            case netBounceIdentifier:
                BallBouncedFromNet();
                break;
        }
    }

    /// <summary>Off the net top: the ball takes a new path and the receiver plans again for it.</summary>
    public void BallBouncedFromNet()
    {
        if (!IsAlive(currentBall) || !currentBall!.GameObject.ActiveInHierarchy)
        {
            return;
        }

        currentBall.Bounce();
        GetPlayer(receivingSide)?.Refresh();
    }

    public override void EndMatch()
    {
    }

    /// <summary>Base of the five phases; each knows its controller as <see cref="context"/>.</summary>
    public abstract class VolleyBallMatchControllerAbstractState
    {
        protected readonly VolleyBallMatchController context;

        protected VolleyBallMatchControllerAbstractState(VolleyBallMatchController context)
        {
            this.context = context;
        }

        public VolleyBallMatchController Context => context;

        protected AbstractPlayer? Side1Player => context.Side1Player;

        protected AbstractPlayer? Side2Player => context.Side2Player;

        protected VolleyBallMatch_ServeState ServeState => context.ServeState;

        protected VolleyBallMatch_PlayState PlayState => context.PlayState;

        protected VolleyBallMatch_ScoringState ScoringState => context.ScoringState;

        protected VolleyBallMatch_EndState EndState => context.EndState;

        /// <summary>The court half of a side (side 2's for anything but SIDE1), if the level has a court.</summary>
        protected CourtSideDataContainer? CourtHalf(TeamSide.SideCodes side) =>
            context.Level?.courtDataContainer?.GetCourtSideDataContainer(side);

        protected int ScoreOf(TeamSide.SideCodes side) => context.GetPlayer(side)?.score ?? 0;

        /// <summary>Shows a text on the HUD; the latest one replaces the one before.</summary>
        protected static void Announce(string text) => MessageSystem.Broadcast(MSMessages.hudShowAnnouncement, text);

        protected static void Stop(Coroutine? routine) => routine?.Stop();

        public abstract void Enter();

        public abstract void Update();

        public abstract void Exit();

        public virtual void PlayerServedBall(Ball ball, AbstractPlayer player)
        {
        }

        public virtual void PlayerHitBall(Ball ball, AbstractPlayer player)
        {
        }

        public virtual void PlayerScored(TeamSide.SideCodes side)
        {
        }

        public virtual void PlayerWon(TeamSide.SideCodes side)
        {
        }

        public virtual void BallHitFloor(Ball ball)
        {
        }

        public virtual void BallHitNet()
        {
        }
    }
}
