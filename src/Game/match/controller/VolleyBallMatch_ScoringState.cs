using System.Collections;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Match;

/// <summary>The pause after a point: the players react, the scoring panel shows, then the next serve.</summary>
public class VolleyBallMatch_ScoringState : VolleyBallMatchController.VolleyBallMatchControllerAbstractState
{
    // One kept wait: each routine yielding it waits by its own deadline.
    private readonly WaitForSeconds wait = new(0f);

    public const float scoringPanelDelay = 1f;
    public const float scoringDuration = 3f;

    // Kept so that leaving the pause early (the match ended meanwhile) cannot bring back a serve.
    private Coroutine? showScoringPanelRoutine;
    private Coroutine? endScoringStateRoutine;

    public VolleyBallMatch_ScoringState(VolleyBallMatchController context)
        : base(context)
    {
    }

    public override void Enter()
    {
        var scorer = context.lastSideToScore;
        context.GetPlayer(scorer)?.SetWin();
        context.GetPlayer(TeamSide.GetOppositeSide(scorer))?.SetLose();
        context.StartCoroutine(ref showScoringPanelRoutine, ShowScoringPanel(scoringPanelDelay));
        context.StartCoroutine(ref endScoringStateRoutine, EndScoringState(scoringDuration));
    }

    public override void Update()
    {
    }

    public override void Exit()
    {
        Stop(showScoringPanelRoutine);
        Stop(endScoringStateRoutine);
        var scorer = context.lastSideToScore;
        MessageSystem.Broadcast(MSMessages.hudUpdateScore, scorer, ScoreOf(scorer));
    }

    private IEnumerator ShowScoringPanel(float delay)
    {
        yield return wait.For(delay);
        var scorer = context.lastSideToScore;
        MessageSystem.Broadcast(MSMessages.hudShowScoringpanel, scorer, ScoreOf(scorer));
    }

    private IEnumerator EndScoringState(float delay)
    {
        yield return wait.For(delay);
        context.ChangeState(ServeState);
    }
}
