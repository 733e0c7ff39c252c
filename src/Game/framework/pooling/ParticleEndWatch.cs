using System.Collections;

namespace OstrelVolley.Game.Framework;

/// <summary>
/// The routine that sends a pooled particle effect back once all its listed particle effects
/// have ended, checking once a frame. Written out by hand so an effect can keep one and start
/// it again at every spawn instead of making a new routine.
/// </summary>
internal sealed class ParticleEndWatch : IEnumerator
{
    private readonly PooledParticleObject owner;

    // Over 64 effects the ended ones are taken out of a copy instead of marked in the mask.
    private List<IParticleEffect>? remaining;
    private ulong ended;
    private int count;
    private int left;
    private Step step = Step.Done;

    public ParticleEndWatch(PooledParticleObject owner) => this.owner = owner;

    /// <summary>Not armed, over, or its run ended with the object.</summary>
    public bool IsIdle => step == Step.Done;

    private enum Step
    {
        Armed,
        Watching,
        Done,
    }

    // Every wait is one frame.
    public object? Current => null;

    /// <summary>Sets the routine back to its start and answers it to be started.</summary>
    public ParticleEndWatch Arm()
    {
        step = Step.Armed;
        remaining = null;
        return this;
    }

    public bool MoveNext()
    {
        if (step == Step.Armed)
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
            step = Step.Watching;
        }

        if (step != Step.Watching)
        {
            return false;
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

        return true;
    }

    /// <summary>Its run was stopped with the object (made inactive or not started): nothing will step it again.</summary>
    public void Abandon()
    {
        step = Step.Done;
        remaining = null;
    }

    public void Reset() => Arm();

    private bool Finish()
    {
        step = Step.Done;
        remaining = null;
        owner.ReturnFromWatch();
        return false;
    }
}
