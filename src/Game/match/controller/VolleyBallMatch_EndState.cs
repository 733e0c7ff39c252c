/*
 * Runs the closing phase of a won match. Entering it looks up winner and loser, starts their
 * reactions and launches a routine that moves on by timed waits: first the scoring panel, then the
 * poses and the result camera, last the result panel. The later steps read the two player fields
 * that Enter fills, so these must be set before the routine starts. Leaving the phase cancels the
 * steps still to come.
 */
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Match;

/// <summary>The match is won: the players pose, the result camera comes on and the result panel opens.</summary>
public class VolleyBallMatch_EndState : VolleyBallMatchController.VolleyBallMatchControllerAbstractState
{
    public const float resultPanelDelay = 1f;
    public const float resultStepDelay = 0.65f;

    public AbstractPlayer? winningPlayer;
    public AbstractPlayer? losingPlayer;
    // Kept and started again by every match end.
    private readonly ShowResultPanel showResultPanel;

    public VolleyBallMatch_EndState(VolleyBallMatchController context)
        : base(context) => showResultPanel = new ShowResultPanel(this);

    public override void Enter()
    {
        winningPlayer = context.GetWinningPlayer();
        // Without a winner there is no loser either; both reactions are then skipped, but the
        // panels still follow.
        losingPlayer = winningPlayer is null ? null : context.GetPlayer(TeamSide.GetOppositeSide(winningPlayer.side));
        winningPlayer?.SetWin();
        losingPlayer?.SetLose();
        Announce(winningPlayer?.side == TeamSide.SideCodes.SIDE1 ? "You scored" : "Opponent scored");
        showResultPanel.Start(resultPanelDelay);
    }

    public override void Update()
    {
    }

    public override void Exit() => showResultPanel.Stop();

    /// <summary>The last point's panel, then the players on the result spots under the result camera, then the result panel.</summary>
    private sealed class ShowResultPanel(VolleyBallMatch_EndState state) : RestartableRoutine
    {
        private readonly WaitForSeconds wait = new(0f);
        private float delay;
        private TeamSide.SideCodes scorer;

        /// <summary>
        /// The delay is stored before the routine starts because Step reads it twice: for the first
        /// wait and for the hold on the poses.
        /// </summary>
        public void Start(float delay)
        {
            this.delay = delay;
            StartOn(state.context);
        }

        /// <summary>
        /// Does one stage per index and returns the wait before the next. With a delay of 1 s the
        /// scoring panel comes after 1 + 0.65 = 1.65 s, the poses at 2.3 s and the result panel at
        /// 3.3 s.
        /// </summary>
        protected override object? Step(int index)
        {
            var context = state.context;
            switch (index)
            {
                case 0:
                    return wait.For(delay);
                case 1:
                    return wait.For(resultStepDelay);
                case 2:
                    // Kept in a field so that the last step reports the same side; the scores are
                    // read afresh for each message.
                    scorer = context.lastSideToScore;
                    MessageSystem.Broadcast(MSMessages.hudShowScoringpanel, scorer, state.ScoreOf(scorer));
                    MessageSystem.Broadcast(MSMessages.hudShowMatchStatusPanel, false);
                    return wait.For(resultStepDelay);
                case 3:
                    PoseOnResultSpots();
                    return wait.For(delay);
                default:
                    MessageSystem.Broadcast(MSMessages.hudUpdateScore, scorer, state.ScoreOf(scorer));
                    MessageSystem.Broadcast(MSMessages.hudShowResultPanel, scorer, state.ScoreOf(TeamSide.SideCodes.SIDE1), state.ScoreOf(TeamSide.SideCodes.SIDE2));
                    context.CurrentBall?.GameObject.SetActive(false);
                    return Finished;
            }
        }

        private void PoseOnResultSpots()
        {
            // Side 1 stands on the winner spot and side 2 on the loser spot, whoever won.
            var level = state.context.Level;
            // A missing level, spot or player skips just that placement.
            if (level?.spotWinner is { } winnerSpot && state.Side1Player is { } side1)
            {
                side1.SetPosition(winnerSpot.Position);
                side1.SetRotation(winnerSpot.Rotation);
            }

            if (level?.spotLoser is { } loserSpot && state.Side2Player is { } side2)
            {
                side2.SetPosition(loserSpot.Position);
            }

            state.losingPlayer?.StartResultPose();
            state.winningPlayer?.StartResultPose();
            if (state.winningPlayer is not null)
            {
                level?.resultCamera?.ActivateCamera(state.winningPlayer);
            }

            MessageSystem.Broadcast(MSMessages.enviromentActivate, "roof", true);
        }
    }
}
