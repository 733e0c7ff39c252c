using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Randomness;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Match;

/// <summary>
/// Places server and receiver, shows the match-point banner when someone is one point from
/// winning, and serves for the human who waits too long.
/// </summary>
public class VolleyBallMatch_ServeState : VolleyBallMatchController.VolleyBallMatchControllerAbstractState
{
    public const float matchPointDelay = 2f;
    public const float forcedServeDelay = 4f;
    public const int forcedServeCountdown = 10;

    public AbstractPlayer? servingPlayer;

    /// <summary>Side 1's and side 2's scores when this serve began.</summary>
    public int playerScore;
    public int opponentScore;

    // Kept and started again at every serve.
    private readonly MatchPoint matchPoint;
    private readonly HumanPlayerForcedServe forcedServe;

    /// <summary>Draws the first server; afterwards the side that won the last point serves.</summary>
    public VolleyBallMatch_ServeState(VolleyBallMatchController context)
        : base(context)
    {
        matchPoint = new MatchPoint(this);
        forcedServe = new HumanPlayerForcedServe(this);
        context.ChangeSendingSide(GameRandom.Value > 0.5f ? TeamSide.SideCodes.SIDE1 : TeamSide.SideCodes.SIDE2);
    }

    public override void Enter()
    {
        playerScore = ScoreOf(TeamSide.SideCodes.SIDE1);
        opponentScore = ScoreOf(TeamSide.SideCodes.SIDE2);

        servingPlayer = context.GetPlayer(context.sendingSide);
        if (servingPlayer is not null && CourtHalf(servingPlayer.side) is { } serveHalf)
        {
            var area = serveHalf.WorldSpaceServeMovementArea;
            servingPlayer.SetPositionWithinBounds(area);
            servingPlayer.MovementBounds = area;
        }

        var receivingPlayer = context.GetPlayer(context.receivingSide);
        if (receivingPlayer is not null && CourtHalf(receivingPlayer.side) is { } receiveHalf)
        {
            var area = receiveHalf.WorldSpaceCourtSideArea;
            receivingPlayer.SetPositionWithinBounds(area);
            receivingPlayer.MovementBounds = area;
        }

        context.CurrentBall?.GameObject.SetActive(false);

        var scoreToWin = context.scoreToWin;
        if (playerScore + 1 == scoreToWin || opponentScore + 1 == scoreToWin)
        {
            matchPoint.Start();
        }
        else
        {
            StartServe();
        }
    }

    public override void Update()
    {
    }

    /// <summary>
    /// Until the serve the ball rests at the server's serve point, where the serve starts from,
    /// so the player sees who serves and from where.
    /// </summary>
    public void HoldBallForServe()
    {
        var ball = context.CurrentBall;
        var point = servingPlayer?.character?.characterModel?.ballServeTransform;
        if (ball is null || point is null || !point.Alive || (ball.GameObject.ActiveSelf && ball.trajectory is not null))
        {
            return;
        }

        ball.HoldAt(point.Position);
    }

    public override void Exit()
    {
        matchPoint.Stop();
        forcedServe.Stop();
        if (servingPlayer is not null && servingPlayer.side == TeamSide.SideCodes.SIDE1)
        {
            MessageSystem.Broadcast(MSMessages.tutorialHideHand);
            MessageSystem.Broadcast(MSMessages.HideCountdownPanel);
        }
    }

    public override void PlayerServedBall(Ball ball, AbstractPlayer player) => context.ChangeState(PlayState);

    private void StartServe()
    {
        context.ServeBall(context.sendingSide);
        if (context.sendingSide != TeamSide.SideCodes.SIDE1)
        {
            Announce("Opponent serve");
            return;
        }

        Announce("Your serve");
        forcedServe.Start(forcedServeDelay);
    }

    /// <summary>The match-point banner, then the serve: "blue" when only side 2 is one point from winning, "tie" when both are, "red" when only side 1 is.</summary>
    private sealed class MatchPoint(VolleyBallMatch_ServeState state) : RestartableRoutine
    {
        private readonly WaitForSeconds wait = new(0f);

        public void Start() => StartOn(state.context);

        protected override object? Step(int index)
        {
            if (index == 0)
            {
                var scoreToWin = state.context.scoreToWin;
                string status;
                if (state.playerScore + 1 != scoreToWin)
                {
                    status = "blue";
                }
                else
                {
                    status = state.opponentScore + 1 == scoreToWin ? "tie" : "red";
                }

                MessageSystem.Broadcast(MSMessages.matchPointPanel, status);
                return wait.For(matchPointDelay);
            }

            state.StartServe();
            return Finished;
        }
    }

    /// <summary>Counts down, shows the swipe towards the net, and serves if the human still has not.</summary>
    private sealed class HumanPlayerForcedServe(VolleyBallMatch_ServeState state) : RestartableRoutine
    {
        private readonly WaitForSeconds wait = new(0f);
        private float delay;

        public void Start(float delay)
        {
            this.delay = delay;
            StartOn(state.context);
        }

        protected override object? Step(int index)
        {
            switch (index)
            {
                case 0:
                    MessageSystem.Broadcast(MSMessages.ShowCountdownPanel, forcedServeCountdown);
                    return wait.For(delay);
                case 1:
                    MessageSystem.Broadcast(MSMessages.tutorialSetHandSwipe, new Vector3(2f, 0f, -10f), new Vector3(2f, 0f, 0f));
                    return wait.For(forcedServeCountdown - (0.5f * delay));
                default:
                    MessageSystem.Broadcast(MSMessages.HideCountdownPanel);
                    state.servingPlayer?.ForcedDefaultServe();
                    return Finished;
            }
        }
    }
}
