using System.Collections;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Tutorial;

/// <summary>
/// The movement lesson: one target after another appears on the human's half with the hand
/// tapping on it; walking into the last one completes the tutorial and shows its end panel.
/// </summary>
public class TutorialMatch_MovementState : TutorialMatchController.TutorialMatchControllerAbstractState
{
    /// <summary>Pool identifier of the target the human walks to.</summary>
    public const string MovementTargetPool = "tutorialMovementTarget";

    public const float StartDelay = 3f;
    public const float EndPanelDelay = 0.5f;

    public Coroutine? startTutorialRoutine;
    public Coroutine? targetPositionRoutine;
    public Coroutine? endTutorialRoutine;

    /// <summary>Index of the current movement target.</summary>
    public int step;

    private bool completed;

    public TutorialMatch_MovementState(TutorialMatchController context)
        : base(context)
    {
    }

    public override void Enter()
    {
        Log.Info("Tutorial movement enter");
        SetUpCourt(TeamSide.SideCodes.SIDE2, humanServes: false);
        Side1Player?.SetIntro();
        Announce("Tap to move", EnterAnnouncementDuration);
        step = 0;
        completed = false;
        startTutorialRoutine = context.StartCoroutine(StartTutorial(StartDelay));
    }

    public override void Exit()
    {
        Stop(startTutorialRoutine);
        Stop(targetPositionRoutine);
        Stop(endTutorialRoutine);
    }

    public override void PlayerEnteredTargetArea()
    {
        if (completed)
        {
            // A second report after the end would complete the match twice.
            return;
        }

        step++;
        MatchCamera?.ClearPointFollows();
        MessageSystem.Broadcast(MSMessages.tutorialHideHand);
        if (step >= context.movementTargets.Count)
        {
            Complete();
            return;
        }

        targetPositionRoutine = context.StartCoroutine(SetTargetPosition(0f, context.movementTargets[step]));
    }

    private void Complete()
    {
        completed = true;
        Log.Info("Tutorial completed");
        Side1Player?.SetIntro();
        context.Context.Flow?.CompleteMatch(TeamSide.SideCodes.SIDE1);
        endTutorialRoutine = context.StartCoroutine(EndTutorial(EndPanelDelay));
        var analytics = context.Services.Analytics;
        analytics?.TutorialStep(context.TutorialID, 2);
        analytics?.TutorialCompleted(context.TutorialID);
    }

    private IEnumerator StartTutorial(float delay)
    {
        yield return new WaitForSeconds(delay);
        Side1Player?.SetServeReceiving();
        if (context.movementTargets.Count == 0)
        {
            // Nothing to walk to: finish rather than leave the player waiting for ever.
            Log.Error("Tutorial has no movement targets");
            Complete();
            yield break;
        }

        targetPositionRoutine = context.StartCoroutine(SetTargetPosition(0f, context.movementTargets[step]));
    }

    private IEnumerator SetTargetPosition(float delay, Vector3 target)
    {
        yield return new WaitForSeconds(delay);
        var pools = context.Context.Pools;
        if (pools is null)
        {
            Log.Error("Cannot show movement target: PoolManager missing");
        }
        else
        {
            pools.GetPooledObject(MovementTargetPool, new PoolObjectSettings { positionToSet = target });
        }

        MatchCamera?.AddPointToFollow(target);
        MessageSystem.Broadcast(MSMessages.tutorialSetHandTapPosition, target);
    }

    private IEnumerator EndTutorial(float delay)
    {
        yield return new WaitForSeconds(delay);
        MessageSystem.Broadcast(MSMessages.tutorialShowEndPanel);
    }
}
