using System.Collections;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tutorial;

/// <summary>
/// The swipe lesson: the dummy serves, the human runs to the ball by itself and swipes it back
/// into the glowing area until enough returns have landed in. A ball let go brings the hand back.
/// </summary>
public class TutorialMatch_SwipeBasicsState : TutorialMatchController.TutorialMatchControllerAbstractState
{
    public const float FirstServeDelay = 4f;
    public const float RetryDelay = 2f;
    public const float LessonChangeDelay = 2f;

    /// <summary>The swipe the hand shows: from the human's half towards the net.</summary>
    public static readonly Vector3 HandSwipeStart = new(2f, 0f, -10f);
    public static readonly Vector3 HandSwipeEnd = new(2f, 0f, 0f);

    /// <summary>The pending serve routine; forgotten once the dummy has served.</summary>
    public Coroutine? serveRoutine;

    public int points;

    /// <summary>A served or returned ball is in play and its landing is to be judged.</summary>
    public bool waitForPoint;

    /// <summary>The human has hit the current ball.</summary>
    public bool side1HitBall;

    public bool shouldShowHand = true;
    public bool handVisible;

    private Coroutine? lessonChangeRoutine;

    public TutorialMatch_SwipeBasicsState(TutorialMatchController context)
        : base(context)
    {
    }

    public override void Enter()
    {
        Log.Info("Tutorial swipe basics enter");
        SetUpCourt(TeamSide.SideCodes.SIDE2, humanServes: false);
        points = 0;
        waitForPoint = false;
        side1HitBall = false;
        shouldShowHand = true;
        handVisible = false;
        lessonChangeRoutine = null;

        Side1Player?.SetIntro();
        serveRoutine = context.StartCoroutine(DelayedServe(FirstServeDelay));
        Announce("Hit back " + Balls(context.pointsToCompleteSwipes), EnterAnnouncementDuration);
    }

    public override void Exit()
    {
        Stop(serveRoutine);
        GoalArea?.Hide();
    }

    public override void PlayerServedBall(Ball ball, AbstractPlayer player)
    {
        serveRoutine = null;
        Side1Player?.SetReceiving();
        waitForPoint = true;
        side1HitBall = false;
        if (!shouldShowHand)
        {
            return;
        }

        shouldShowHand = false;
        if (!handVisible)
        {
            MessageSystem.Broadcast(MSMessages.tutorialSetHandSwipe, HandSwipeStart, HandSwipeEnd);
            handVisible = true;
        }
    }

    public override void PlayerHitBall(Ball ball, AbstractPlayer player)
    {
        Side1Player?.SetSending();
        context.ChangeSendingSide(player.side);
        context.UpdatePlayerStates();
        if (player.side == TeamSide.SideCodes.SIDE1)
        {
            side1HitBall = true;
        }

        if (handVisible)
        {
            MessageSystem.Broadcast(MSMessages.tutorialHideHand);
            handVisible = false;
        }
    }

    public override void BallHitFloor(Ball ball)
    {
        if (!waitForPoint)
        {
            return;
        }

        waitForPoint = false;
        if (IsPending(lessonChangeRoutine))
        {
            return;
        }

        if (context.IsBallWithinCourtSide(TeamSide.SideCodes.SIDE2))
        {
            // A ball on the opponent's court that the human never touched says nothing.
            if (side1HitBall)
            {
                points++;
                Announce(points + " / " + Balls(context.pointsToCompleteSwipes));
                GoalArea?.Hit();
            }
        }
        else if (side1HitBall)
        {
            Announce(MissReason());
        }
        else
        {
            Announce("Swipe earlier");
            shouldShowHand = true;
        }

        if (points >= context.pointsToCompleteSwipes)
        {
            Log.Info("Swipes completed");
            Side1Player?.SetIntro();
            lessonChangeRoutine = context.StartCoroutine(ChangeStateAfter(LessonChangeDelay, MovementState));
            context.Services.Analytics?.TutorialStep(context.TutorialID, 1);
        }
        else if (!IsPending(serveRoutine))
        {
            serveRoutine = context.StartCoroutine(DelayedServe(RetryDelay));
        }
    }

    private IEnumerator DelayedServe(float delay)
    {
        yield return new WaitForSeconds(delay);
        context.ServeBall(TeamSide.SideCodes.SIDE2);
        GoalArea?.Glow();
    }
}
