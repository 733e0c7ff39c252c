using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Tutorial;

/// <summary>The hand taps on one court point, with "Tap" beside it.</summary>
public class TutorialInputHand_TapState : IState<TutorialInputHand>
{
    public const string Word = "Tap";

    public void StateEnter(TutorialInputHand context)
    {
        context.SetHandVisible(true);
        context.SetTextVisible(true);
        context.SetText(Word);
        context.PlayAnimation(TutorialInputHand.TapAnimationName);

        // Placed at once too, so the hand never shows a frame where it was before.
        StateUpdate(context);
    }

    /// <summary>Both follow the point as the camera moves.</summary>
    public void StateUpdate(TutorialInputHand context)
    {
        context.SetWorldPosition(context.TapWorldPosition);
        context.SetInputTextWorldPosition(context.TapWorldPosition);
    }

    public void StateExit(TutorialInputHand context)
    {
    }
}
