namespace OstrelVolley.Game.Framework;

/// <summary>
/// What the pools need of a particle effect. The renderer's effect component implements it;
/// every call covers the effect's child emitters too.
/// </summary>
public interface IParticleEffect
{
    /// <summary>True while the effect is emitting or still has live particles.</summary>
    bool IsEffectAlive { get; }

    /// <summary>Raised once when the effect has stopped and its last particle is gone.</summary>
    event Action? Stopped;

    /// <summary>Stops emitting; particles already out live on.</summary>
    void Stop();

    /// <summary>Removes every live particle at once.</summary>
    void Clear();
}
