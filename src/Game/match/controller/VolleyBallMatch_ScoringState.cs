using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Match;

/// <summary>The pause after a point: the players react, the scoring panel shows, then the next serve.</summary>
public class VolleyBallMatch_ScoringState : VolleyBallMatchController.VolleyBallMatchControllerAbstractState
{
    public const float scoringPanelDelay = 1f;
    public const float scoringDuration = 3f;

    // Kept routines, started again at every point; stopped when the pause is left early (the
    // match ended meanwhile), so they cannot bring back a serve.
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
        showScoringPanel.Start(context, scoringPanelDelay);
        endScoringState.Start(context, scoringDuration);
    }

    public override void Update()
    {
    }

    public override void Exit()
    {
        showScoringPanel.Stop();
        endScoringState.Stop();
        var scorer = context.lastSideToScore;
        MessageSystem.Broadcast(MSMessages.hudUpdateScore, scorer, ScoreOf(scorer));
    }

    private void ShowScoringPanel()
    {
        var scorer = context.lastSideToScore;
        MessageSystem.Broadcast(MSMessages.hudShowScoringpanel, scorer, ScoreOf(scorer));
    }
}
