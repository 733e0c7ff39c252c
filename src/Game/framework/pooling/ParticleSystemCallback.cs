using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Framework;

/// <summary>Passes on the "stopped" report of the particle effect on its object to a wired handler.</summary>
public sealed class ParticleSystemCallback : Component
{
    /// <summary>Wired by the template's builder; called when the effect has stopped.</summary>
    public Action? OnParticlesStopped;

    private IParticleEffect? effect;

    /// <summary>The effect reports through here; also callable by effects wired by hand.</summary>
    public void OnParticleSystemStopped() => OnParticlesStopped?.Invoke();

    protected override void OnEnable()
    {
        effect = GetComponent<IParticleEffect>();
        if (effect is not null)
        {
            effect.Stopped += OnParticleSystemStopped;
        }
    }

    protected override void OnDisable()
    {
        if (effect is not null)
        {
            effect.Stopped -= OnParticleSystemStopped;
            effect = null;
        }
    }
}
