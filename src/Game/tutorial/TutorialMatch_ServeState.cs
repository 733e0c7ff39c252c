using System.Collections;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tutorial;

/// <summary>
/// The serve lesson: the human serves from behind its baseline into the glowing area on the
/// opponent's court until enough serves have landed in; each miss says what to change.
/// </summary>
public class TutorialMatch_ServeState : TutorialMatchController.TutorialMatchControllerAbstractState
{
    public const float StartServeDelay = 3f;
    public const float RetryDelay = 2f;
    public const float LessonChangeDelay = 2f;

    /// <summary>The swipe the hand shows: from behind the baseline towards the net.</summary>
    public static readonly Vector3 HandSwipeStart = new(2f, 0f, -15f);
    public static readonly Vector3 HandSwipeEnd = new(2f, 0f, -5f);

    /// <summary>The pending serve routine; forgotten once the human has served.</summary>
    public Coroutine? serveRoutine;

    public int points;

    /// <summary>A served ball is in play and its landing is to be judged.</summary>
    public bool waitForPoint;

    public bool side1HitBall;
    public bool shouldShowHand = true;
    public bool handVisible;

    // The first start routine, kept when the serve handle is forgotten so that leaving the
    // lesson still stops it: it must not set up a serve in the next lesson.
    private Coroutine? startRoutine;
    private Coroutine? lessonChangeRoutine;

    public TutorialMatch_ServeState(TutorialMatchController context)
        : base(context)
    {
    }

    public override void Enter()
    {
        Log.Info("Tutorial serve enter");
        SetUpCourt(TeamSide.SideCodes.SIDE1, humanServes: true);
        points = 0;
        waitForPoint = false;
        side1HitBall = false;
        shouldShowHand = true;
        handVisible = false;
        lessonChangeRoutine = null;

        // The human may serve at once; the start routine adds the hand and the goal.
        Side1Player?.SetIntro();
        context.ServeBall(context.sendingSide);
        Announce("Serve " + Balls(context.pointsToCompleteServes), EnterAnnouncementDuration);
        serveRoutine = startRoutine = context.StartCoroutine(DelayedStartServe(StartServeDelay));
    }

    public override void Exit()
    {
        Stop(serveRoutine);
        Stop(startRoutine);
        GoalArea?.Hide();
    }

    public override void PlayerServedBall(Ball ball, AbstractPlayer player)
    {
        // A start routine still waiting runs anyway; it only serves again.
        serveRoutine = null;
        waitForPoint = true;
        Side1Player?.SetIntro();
        MessageSystem.Broadcast(MSMessages.tutorialHideHand);
        handVisible = false;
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
            // The lesson is done; a serve made while it hands over counts for nothing.
            return;
        }

        if (context.IsBallWithinCourtSide(TeamSide.SideCodes.SIDE2))
        {
            points++;
            Announce(points + " / " + context.pointsToCompleteServes + " serves");
            GoalArea?.Hit();
        }
        else
        {
            Announce(MissReason());
        }

        if (points >= context.pointsToCompleteServes)
        {
            Log.Info("Swipes completed");
            Side1Player?.SetIntro();
            lessonChangeRoutine = context.StartCoroutine(ChangeStateAfter(LessonChangeDelay, SwipeState));
            context.Services.Analytics?.TutorialStep(context.TutorialID, 0);
        }
        else if (!IsPending(serveRoutine))
        {
            serveRoutine = context.StartCoroutine(DelayedStartServe(RetryDelay));
        }
    }

    private IEnumerator DelayedStartServe(float delay)
    {
        yield return new WaitForSeconds(delay);
        context.ServeBall(TeamSide.SideCodes.SIDE1);
        MessageSystem.Broadcast(MSMessages.tutorialSetHandSwipe, HandSwipeStart, HandSwipeEnd);
        handVisible = true;
        GoalArea?.Glow();
    }
}
