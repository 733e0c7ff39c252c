using OstrelVolley.Engine.Coroutines;

namespace OstrelVolley.Game.Framework;

/// <summary>
/// The routine that sends a pooled particle effect back once all its listed particle effects
/// have ended, checking once a frame. Kept by the effect and started again at every spawn.
/// </summary>
internal sealed class ParticleEndWatch(PooledParticleObject owner) : RestartableRoutine
{
    // Over 64 effects the ended ones are taken out of a copy instead of marked in the mask.
    private List<IParticleEffect>? remaining;
    private ulong ended;
    private int count;
    private int left;

    /// <summary>Starts (again) on its effect: the first check runs at once.</summary>
    public void Start() => StartOn(owner);

    protected override object? Step(int index)
    {
        if (index == 0)
        {
            var effects = owner.particleSystemsToUse;
            if (effects is null || owner.pooledParticleStyle == PooledParticleStyle.ReturnAfterReceivingCallAndStopParticles)
            {
                return Finish();
            }

            // The effects are fixed when the template is built; the count is taken once.
            count = effects.Count;
            remaining = count > 64 ? new List<IParticleEffect>(effects) : null;
            ended = 0UL;
            left = count;
        }

        if ((remaining?.Count ?? left) == 0)
        {
            return Finish();
        }

        if (remaining is not null)
        {
            for (var i = remaining.Count - 1; i >= 0; i--)
            {
                if (PooledParticleObject.HasEnded(remaining[i]))
                {
                    remaining.RemoveAt(i);
                }
            }
        }
        else
        {
            var effects = owner.particleSystemsToUse!;
            for (var i = count - 1; i >= 0; i--)
            {
                if ((ended & (1UL << i)) == 0 && PooledParticleObject.HasEnded(effects[i]))
                {
                    ended |= 1UL << i;
                    left--;
                }
            }
        }

        return null;
    }

    private object Finish()
    {
        remaining = null;
        owner.ReturnFromWatch();
        return Finished;
    }
}
