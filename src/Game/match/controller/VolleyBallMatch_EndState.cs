using System.Collections;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Match;

/// <summary>The match is won: the players pose, the result camera comes on and the result panel opens.</summary>
public class VolleyBallMatch_EndState : VolleyBallMatchController.VolleyBallMatchControllerAbstractState
{
    // One kept wait: each routine yielding it waits by its own deadline.
    private readonly WaitForSeconds wait = new(0f);

    public const float resultPanelDelay = 1f;
    public const float resultStepDelay = 0.65f;

    public AbstractPlayer? winningPlayer;
    public AbstractPlayer? losingPlayer;
    public Coroutine? showResultPanelRoutine;

    public VolleyBallMatch_EndState(VolleyBallMatchController context)
        : base(context)
    {
    }

    public override void Enter()
    {
        winningPlayer = context.GetWinningPlayer();
        losingPlayer = winningPlayer is null ? null : context.GetPlayer(TeamSide.GetOppositeSide(winningPlayer.side));
        winningPlayer?.SetWin();
        losingPlayer?.SetLose();
        Announce(winningPlayer?.side == TeamSide.SideCodes.SIDE1 ? "You scored" : "Opponent scored");
        context.StartCoroutine(ref showResultPanelRoutine, ShowResultPanel(resultPanelDelay));
    }

    public override void Update()
    {
    }

    public override void Exit() => Stop(showResultPanelRoutine);

    private IEnumerator ShowResultPanel(float delay)
    {
        yield return wait.For(delay);
        yield return wait.For(resultStepDelay);

        var scorer = context.lastSideToScore;
        MessageSystem.Broadcast(MSMessages.hudShowScoringpanel, scorer, ScoreOf(scorer));
        MessageSystem.Broadcast(MSMessages.hudShowMatchStatusPanel, false);
        yield return wait.For(resultStepDelay);

        // Side 1 stands on the winner spot and side 2 on the loser spot, whoever won.
        var level = context.Level;
        if (level?.spotWinner is { } winnerSpot && Side1Player is { } side1)
        {
            side1.SetPosition(winnerSpot.Position);
            side1.SetRotation(winnerSpot.Rotation);
        }

        if (level?.spotLoser is { } loserSpot && Side2Player is { } side2)
        {
            side2.SetPosition(loserSpot.Position);
        }

        losingPlayer?.StartResultPose();
        winningPlayer?.StartResultPose();
        if (winningPlayer is not null)
        {
            level?.resultCamera?.ActivateCamera(winningPlayer);
        }

        MessageSystem.Broadcast(MSMessages.enviromentActivate, "roof", true);
        yield return wait.For(delay);

        MessageSystem.Broadcast(MSMessages.hudUpdateScore, scorer, ScoreOf(scorer));
        MessageSystem.Broadcast(MSMessages.hudShowResultPanel, scorer, ScoreOf(TeamSide.SideCodes.SIDE1), ScoreOf(TeamSide.SideCodes.SIDE2));
        context.CurrentBall?.GameObject.SetActive(false);
    }
}
