using OstrelVolley.Engine.Core;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Players;

/// <summary>
/// The ball is coming: the character runs to the planned meeting point by itself. A swipe is
/// queued and played as soon as the ball is within reach; without one, a drag still held when
/// the ball's slow-down ends becomes the shot.
/// </summary>
public class HumanPlayer_ReceivingState : HumanPlayer.HumanPlayerAbstractState
{
    public HumanPlayer_ReceivingState(HumanPlayer context)
        : base(context)
    {
    }

    /// <summary>The approach being carried out, if any.</summary>
    public PlayerTargetApproachData? ApproachData { get; private set; }

    private bool HasTarget => ApproachData is { canGetToTarget: true };

    public override void Enter()
    {
        context.AttemptApproachBall(false, out var approach);
        ApproachData = approach;
        ClearMoveAndHit();
        HidePath();
    }

    public override void Refresh()
    {
        context.AttemptApproachBall(false, out var approach);
        ApproachData = approach;
    }

    public override void InputMoveTo(Vector3 destination)
    {
        if (!HasTarget)
        {
            MoveAndShowPath(destination);
            return;
        }

        // The approach goes on; the move is carried out once the ball has been played.
        LastMoveDestination = destination;
        ShowPath(destination);
    }

    public override void InputDashTo(Vector3 destination)
    {
        if (!HasTarget)
        {
            DashAndShowPath(destination);
            return;
        }

        if (ApproachData is { canReachTargetInTime: true } plan)
        {
            context.DashToDestination(plan.targetFloorPosition);
        }
        else if (context.AttemptApproachBall(true, out var dashApproach))
        {
            ApproachData = dashApproach;
        }

        LastMoveDestination = null;
        HidePath();
    }

    public override void InputHitBall(BallHitData ballHitData)
    {
        LastBallHitData = ballHitData;
        var ball = context.CurrentBall;
        var character = context.character;
        if (ball is not null && EngineObject.IsAlive(character))
        {
            ball.ShowBallLandingPosition(ballHitData.ballDestination, character!.GetBallDestinationMaxOffset(ballHitData));
        }
    }

    /// <summary>The aim being dragged; once let go without a shot, the queued swipe's landing again.</summary>
    public override void PreviewHit(BallHitData? ballHitData)
    {
        if (ballHitData is null && LastBallHitData is { } queued)
        {
            InputHitBall(queued);
            return;
        }

        ShowShotPreview(ballHitData);
    }

    public override void Update()
    {
        if (ApproachData is not { canGetToTarget: true, canReachTargetInTime: true })
        {
            return;
        }

        var match = context.CurrentMatch;
        var ball = context.CurrentBall;
        var character = context.character;
        if (match is null || ball is null || !EngineObject.IsAlive(character)
            || !match.IsBallOnCourtSide(context.side) || !character!.CheckForBallInReach())
        {
            return;
        }

        if (LastBallHitData is { } queued)
        {
            LastBallHitData = null;
            HitBall(queued);
            return;
        }

        if (ball.slowdownState != Ball.SlowdownStates.USED)
        {
            return;
        }

        // The hang is over and no swipe came: only a finger still dragging plays the ball.
        ApproachData = null;
        if (context.GetHeldDragInput() is { } drag && context.GetBallHitDataFromDragInput(drag) is { } hit)
        {
            HitBall(hit);
        }
    }
}
