namespace OstrelVolley.Game.Framework;

/// <summary>When a pooled particle effect goes back to its pool.</summary>
public enum PooledParticleStyle
{
    ReturnAfterReceivingCallAndAllParticlesHaveStopped = 0,
    ReturnAutomaticallyIfAllParticlesHaveStopped = 1,
    ReturnAfterReceivingCallAndStopParticles = 2,
}
