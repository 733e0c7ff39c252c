using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Motor;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Tutorial;

/// <summary>
/// A pooled target on the court for the movement lesson. When the player's body walks into
/// its trigger it reports it once, stops its idle effect and plays its disappear effect, at
/// whose end it goes back to its pool.
/// </summary>
public class TutorialMovementTarget : Component
{
    /// <summary>Layers of the bodies that count; the player's body layer.</summary>
    public int layerToDetect;

    public Collider? triggerCollider;

    /// <summary>The effect that plays while the target waits.</summary>
    public ParticleEffect? particles;

    /// <summary>The effect object shown when the target is reached.</summary>
    public GameObject? disappearParticles;

    public bool IsWaiting => IsAlive(triggerCollider) && triggerCollider!.Enabled;

    /// <summary>Wired to the end of the disappear effect: the target leaves the court.</summary>
    public void DisappearParticlesDone()
    {
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        // Back to the pool (which deactivates it) so the next target can reuse it.
        var pooled = GetComponent<PooledObject>();
        if (pooled is not null && IsAlive(MatchContext.OfWorld.Pools))
        {
            pooled.ReturnPooledObjectBackToPool();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        SetTriggerOn(true);
        if (IsAlive(particles))
        {
            particles!.Play();
        }

        if (IsAlive(disappearParticles))
        {
            disappearParticles!.SetActive(false);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsWaiting || !Layers.MaskContains(layerToDetect, BodyOf(other).Layer))
        {
            return;
        }

        MessageSystem.Broadcast(MSMessages.tutorialPlayerEnteredTargetArea);
        SetTriggerOn(false);
        if (IsAlive(particles))
        {
            particles!.Stop();
        }

        if (IsAlive(disappearParticles))
        {
            disappearParticles!.SetActive(true);
        }
    }

    /// <summary>The object that moves the collider: a character's motor object, else the collider's own.</summary>
    private static GameObject BodyOf(Collider other)
    {
        var motor = other.GetComponentInParent<KinematicCharacterMotor>();
        return motor is not null ? motor.GameObject : other.GameObject;
    }

    private void SetTriggerOn(bool on)
    {
        if (IsAlive(triggerCollider))
        {
            triggerCollider!.IsTrigger = true;
            triggerCollider.Enabled = on;
        }
    }
}
