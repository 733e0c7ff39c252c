using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Match;

/// <summary>The pause after a point: the players react, the scoring panel shows, then the next serve.</summary>
public class VolleyBallMatch_ScoringState : VolleyBallMatchController.VolleyBallMatchControllerAbstractState
{
    public const float scoringPanelDelay = 1f;
    public const float scoringDuration = 3f;

    // Kept so that leaving the pause early (the match ended meanwhile) cannot bring back a serve.
    private Coroutine? showScoringPanelRoutine;
    private Coroutine? endScoringStateRoutine;

    // Kept routines, started again at every point, each only into its slot above.
    private readonly DelayedCall showScoringPanel;
    private readonly DelayedCall endScoringState;

    public VolleyBallMatch_ScoringState(VolleyBallMatchController context)
        : base(context)
    {
        showScoringPanel = new DelayedCall(ShowScoringPanel);
        endScoringState = new DelayedCall(() => context.ChangeState(ServeState));
    }

    public override void Enter()
    {
        var scorer = context.lastSideToScore;
        context.GetPlayer(scorer)?.SetWin();
        context.GetPlayer(TeamSide.GetOppositeSide(scorer))?.SetLose();
        context.StartCoroutine(ref showScoringPanelRoutine, showScoringPanel.After(scoringPanelDelay));
        context.StartCoroutine(ref endScoringStateRoutine, endScoringState.After(scoringDuration));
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

    private void ShowScoringPanel()
    {
        var scorer = context.lastSideToScore;
        MessageSystem.Broadcast(MSMessages.hudShowScoringpanel, scorer, ScoreOf(scorer));
    }
}
