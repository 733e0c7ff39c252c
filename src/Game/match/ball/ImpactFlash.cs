using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Rendering;

namespace OstrelVolley.Game.Match;

/// <summary>
/// The flash of a hit at the contact point: a bright see-through ball that swells and fades in
/// a blink. It starts again whenever its pooled effect is taken out again.
/// </summary>
public class ImpactFlash : Component
{
    public ShapeRenderer? flash;

    public float duration = 0.16f;

    public float startDiameter = 0.5f;

    public float endDiameter = 2.1f;

    public float startAlpha = 0.75f;

    private float elapsed;

    protected override void OnEnable()
    {
        elapsed = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        if (elapsed > duration)
        {
            return;
        }

        elapsed += Time.DeltaTime;
        Apply(Mathf.Clamp01(elapsed / duration));
    }

    private void Apply(float t)
    {
        if (!IsAlive(flash))
        {
            return;
        }

        var eased = 1f - ((1f - t) * (1f - t));
        flash!.Enabled = t < 1f;
        flash.Size = Vector3.One * Mathf.Lerp(startDiameter, endDiameter, eased);
        var c = flash.Color;
        flash.Color = new Color(c.r, c.g, c.b, startAlpha * (1f - t));
    }
}
