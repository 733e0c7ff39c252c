using System.Collections;
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Framework;

/// <summary>
/// A pooled particle effect: it can wait for its particles to die out before going back, and
/// it restores the scale it had when enabled, so <see cref="ScaleUp"/> does not build up.
/// </summary>
public class PooledParticleObject : PooledObject
{
    public List<IParticleEffect>? particleSystemsToUse = new();

    public PooledParticleStyle pooledParticleStyle = PooledParticleStyle.ReturnAfterReceivingCallAndAllParticlesHaveStopped;

    public Vector3 originalScale = Vector3.One;

    // Kept and started again at every spawn (and by the stopping return).
    private readonly ParticleEndWatch endWatch;

    public PooledParticleObject() => endWatch = new ParticleEndWatch(this);

    public void ScaleUp(float amount) => Transform.LocalScale *= amount;

    public override void SetPoolSettings(PoolObjectSettings? setPoolObjectSettings)
    {
        base.SetPoolSettings(setPoolObjectSettings);
        if (pooledParticleStyle == PooledParticleStyle.ReturnAutomaticallyIfAllParticlesHaveStopped)
        {
            endWatch.Start();
        }
    }

    public override void ReturnPooledObjectBackToPool()
    {
        Transform.LocalScale = originalScale;
        if (particleSystemsToUse is null || particleSystemsToUse.Count == 0)
        {
            ReturnToPoolOrDestroy();
            return;
        }

        switch (pooledParticleStyle)
        {
            case PooledParticleStyle.ReturnAutomaticallyIfAllParticlesHaveStopped:
                ReturnToPoolOrDestroy();
                break;
            default:
                if (GameObject.ActiveInHierarchy)
                {
                    RunCoroutine(stopParticlesAndThenReturnToPool());
                }
                else
                {
                    // Nothing can play on an inactive effect; a routine could not run either.
                    ReturnToPoolOrDestroy();
                }

                break;
        }
    }

    /// <summary>The end of a watch: every particle is gone, or there was nothing to wait for.</summary>
    internal void ReturnFromWatch() => ReturnToPoolOrDestroy();

    protected override void OnEnable()
    {
        originalScale = Transform.LocalScale;
        base.OnEnable();
    }

    private static bool IsGone(IParticleEffect? effect) => effect is null || (effect is EngineObject engineObject && !IsAlive(engineObject));

#pragma warning disable IDE1006 // the name the game's documents give it
    private IEnumerator stopParticlesAndThenReturnToPool()
#pragma warning restore IDE1006
    {
        if (particleSystemsToUse is null)
        {
            ReturnToPoolOrDestroy();
            yield break;
        }

        for (var i = 0; i < particleSystemsToUse.Count; i++)
        {
            var effect = particleSystemsToUse[i];
            if (!IsGone(effect))
            {
                effect.Stop();
                effect.Clear();
            }
        }

        yield return null;
        endWatch.Start();
    }

    internal static bool HasEnded(IParticleEffect? effect) => IsGone(effect) || !effect!.IsEffectAlive;
}
