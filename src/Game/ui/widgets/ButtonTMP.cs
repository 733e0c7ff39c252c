/*
 * Extends the button's state change to its label: the base class handles its own transition first,
 * then a living label is reset to white and, in colour tint mode only, faded to the state's
 * brightened colour.
 */
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>A button whose label takes on the button's state colour, a little brighter.</summary>
public class ButtonTMP : Button
{
    private const float LabelBrightening = 1.3f;

    public TextLabel? m_Text;

    protected override void OnStateTransition(SelectionState state, bool instant)
    {
        base.OnStateTransition(state, instant);
        if (!IsAlive(m_Text))
        {
            return;
        }

        m_Text!.Color = Color.White;
        if (Transition != TransitionMode.ColorTint)
        {
            return;
        }

        var colors = Colors;
        var target = state switch
        {
            SelectionState.Normal or SelectionState.Highlighted or SelectionState.Pressed or SelectionState.Selected or SelectionState.Disabled => colors.ColorFor(state),
            _ => Color.Black,
        };
        // A state channel of 0.5 with a multiplier of 1 becomes 0.65; a state outside the five
        // listed starts from black.
        target = target * colors.ColorMultiplier * LabelBrightening;
        m_Text.CrossFadeColor(target, instant ? 0f : colors.FadeDuration, true, true);
    }
}
