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

    public void ScaleUp(float amount) => Transform.LocalScale *= amount;

    public override void SetPoolSettings(PoolObjectSettings? setPoolObjectSettings)
    {
        base.SetPoolSettings(setPoolObjectSettings);
        if (pooledParticleStyle == PooledParticleStyle.ReturnAutomaticallyIfAllParticlesHaveStopped)
        {
            RunCoroutine(returnToPoolWhenAllParticlesHaveEnded());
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
        yield return returnToPoolWhenAllParticlesHaveEnded();
    }

#pragma warning disable IDE1006 // the name the game's documents give it
    private IEnumerator returnToPoolWhenAllParticlesHaveEnded()
#pragma warning restore IDE1006
    {
        if (particleSystemsToUse is null || pooledParticleStyle == PooledParticleStyle.ReturnAfterReceivingCallAndStopParticles)
        {
            ReturnToPoolOrDestroy();
            yield break;
        }

        // The effects are fixed when the template is built; the ended ones are marked in a mask,
        // so a spawn makes no list (more than 64 effects take a copy instead).
        var count = particleSystemsToUse.Count;
        var remaining = count > 64 ? new List<IParticleEffect>(particleSystemsToUse) : null;
        var ended = 0UL;
        var left = count;
        while (true)
        {
            if ((remaining?.Count ?? left) == 0)
            {
                ReturnToPoolOrDestroy();
                yield break;
            }

            if (remaining is not null)
            {
                for (var i = remaining.Count - 1; i >= 0; i--)
                {
                    if (HasEnded(remaining[i]))
                    {
                        remaining.RemoveAt(i);
                    }
                }
            }
            else
            {
                for (var i = count - 1; i >= 0; i--)
                {
                    if ((ended & (1UL << i)) == 0 && HasEnded(particleSystemsToUse[i]))
                    {
                        ended |= 1UL << i;
                        left--;
                    }
                }
            }

            yield return null;
        }
    }

    private static bool HasEnded(IParticleEffect? effect) => IsGone(effect) || !effect!.IsEffectAlive;
}
