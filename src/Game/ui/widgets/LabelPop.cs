using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// Makes a label swell and settle whenever its text changes (count-down digits, scores), so a
/// new number catches the eye. It compares the label's text version only, so it costs nothing
/// (and makes no string of a text given as characters).
/// </summary>
public class LabelPop : Component
{
    public TextLabel? label;
    public float duration = 0.3f;

    /// <summary>Extra scale at the start of a pop.</summary>
    public float amount = 0.4f;

    private int lastVersion = -1;
    private float elapsed = float.MaxValue;

    protected override void Awake() => lastVersion = IsAlive(label) ? label!.TextVersion : -1;

    protected override void OnEnable()
    {
        // Shown together with a new text, as the count-down display is.
        if (IsAlive(label) && label!.TextVersion != lastVersion)
        {
            lastVersion = label.TextVersion;
            elapsed = 0f;
        }
    }

    protected override void LateUpdate()
    {
        if (!IsAlive(label))
        {
            return;
        }

        var version = label!.TextVersion;
        if (version != lastVersion)
        {
            lastVersion = version;
            elapsed = 0f;
        }

        if (elapsed > duration)
        {
            return;
        }

        elapsed += Time.DeltaTime;
        var k = duration > 0f ? Math.Min(elapsed / duration, 1f) : 1f;
        var scale = 1f + amount * (1f - k) * (1f - k);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
