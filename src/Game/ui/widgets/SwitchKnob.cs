using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The round knob of an on/off switch: it sits at the left end of the track while the toggle is
/// off and slides to the right end when it is on, so the switch reads as a switch either way.
/// </summary>
public class SwitchKnob : Component
{
    // Seconds the knob takes to cross the track.
    private const float SlideSeconds = 0.12f;

    public Toggle? toggle;
    public RectTransform? knob;
    public float inset = 8f;
    public float position = -1f;

    protected override void OnEnable() => position = Target;

    protected override void LateUpdate()
    {
        if (toggle is null || knob is null)
        {
            return;
        }

        var step = Time.UnscaledDeltaTime / SlideSeconds;
        position = Mathf.MoveTowards(position, Target, step);
        knob.AnchorMin = knob.AnchorMax = new Vector2(position, 0.5f);
        knob.Pivot = new Vector2(position, 0.5f);
        knob.AnchoredPosition = new Vector2((1f - 2f * position) * inset, 0f);
    }

    private float Target => toggle is { IsOn: true } ? 1f : 0f;
}
