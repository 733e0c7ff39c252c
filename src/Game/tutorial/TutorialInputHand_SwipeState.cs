using System.Collections;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Tutorial;

/// <summary>
/// The hand swipes from one court point to another over and over, with "Swipe" at the start:
/// press and hold, move along the swipe curve, lift near the end, rest, and again.
/// </summary>
public class TutorialInputHand_SwipeState : IState<TutorialInputHand>
{
    public const string Word = "Swipe";

    /// <summary>Seconds the pressed hand waits at the start before moving.</summary>
    public const float HoldDuration = 0.2f;

    /// <summary>The lift starts this long before the move ends.</summary>
    public const float EndAnimationLead = 0.2f;

    /// <summary>Seconds the hand rests at the end point.</summary>
    public const float RestDuration = 1f;

    public Coroutine? updateSwipeRoutine;

    public void StateEnter(TutorialInputHand context)
    {
        context.SetHandVisible(true);
        context.SetTextVisible(true);
        context.SetText(Word);

        // Routines do not run on a hidden window; the demonstration starts with the next message.
        if (context.GameObject.ActiveInHierarchy)
        {
            updateSwipeRoutine = context.StartCoroutine(UpdateSwipe(context));
        }
    }

    public void StateUpdate(TutorialInputHand context) =>
        context.SetInputTextWorldPosition(context.SwipeWorldStartPosition);

    public void StateExit(TutorialInputHand context) => updateSwipeRoutine?.Stop();

    private static IEnumerator UpdateSwipe(TutorialInputHand context)
    {
        context.SetHandVisible(true);
        context.PlayAnimation(TutorialInputHand.StartSwipeAnimationName);
        while (true)
        {
            var start = context.SwipeWorldStartPosition;
            var end = context.SwipeWorldEndPosition;

            var elapsed = 0f;
            while (elapsed < HoldDuration)
            {
                context.SetWorldPosition(start);
                elapsed += Time.DeltaTime;
                yield return null;
            }

            var duration = context.swipeCurveDuration;
            var endPlayed = false;
            elapsed = 0f;
            while (elapsed < duration)
            {
                elapsed += Time.DeltaTime;

                // The last step reads the curve a little past its end; its value there is used as it is.
                context.SetWorldPosition(start + (end - start) * context.normalizedSwipeCurve.Evaluate(elapsed / duration));
                if (!endPlayed && elapsed > duration - EndAnimationLead)
                {
                    context.PlayAnimation(TutorialInputHand.EndSwipeAnimationName);
                    endPlayed = true;
                }

                yield return null;
            }

            elapsed = 0f;
            while (elapsed < RestDuration)
            {
                context.SetWorldPosition(end);
                elapsed += Time.DeltaTime;
                yield return null;
            }

            context.PlayAnimation(TutorialInputHand.StartSwipeAnimationName);
        }
    }
}
