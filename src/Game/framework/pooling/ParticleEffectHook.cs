using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Rendering;

namespace OstrelVolley.Game.Framework;

/// <summary>
/// Lets the pools drive an engine particle effect: put it beside the effect (or point
/// <see cref="effect"/> at one) and list it in a pooled particle object.
/// </summary>
public sealed class ParticleEffectHook : Component, IParticleEffect
{
    public ParticleEffect? effect;

    private readonly Action<ParticleEffect> onEffectStopped;
    private ParticleEffect? subscribed;

    // One delegate for every subscription: a pooled effect is enabled and disabled again and again.
    public ParticleEffectHook() => onEffectStopped = OnEffectStopped;

    public event Action? Stopped;

    public bool IsEffectAlive => Effect is { } e && e.IsAlive();

    private ParticleEffect? Effect
    {
        get
        {
            if (!IsAlive(effect))
            {
                effect = GetComponent<ParticleEffect>();
            }

            return IsAlive(effect) ? effect : null;
        }
    }

    public void Stop() => Effect?.Stop();

    public void Clear() => Effect?.Clear();

    protected override void OnEnable()
    {
        subscribed = Effect;
        if (subscribed is not null)
        {
            subscribed.Stopped += onEffectStopped;
        }
    }

    protected override void OnDisable()
    {
        if (subscribed is not null)
        {
            subscribed.Stopped -= onEffectStopped;
            subscribed = null;
        }
    }

    private void OnEffectStopped(ParticleEffect stopped) => Stopped?.Invoke();
}
