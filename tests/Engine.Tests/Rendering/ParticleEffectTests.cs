/*
 * Checks the life of particle effects by stepping a headless host 0.05 s at a time and counting
 * what is alive. MakeBurst supplies an effect whose particles come from bursts alone, and each
 * test then changes the few settings it is about. An effect starts playing without a call to Play,
 * and its burst appears in the first frame, so that frame shows particles of age 0 and n frames
 * show an age of (n - 1) * 0.05 s.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Rendering;

namespace OstrelVolley.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    private readonly HeadlessHost host = new() { FrameTime = 0.05f };

    /// <summary>
    /// With a zero emission rate the particle count is a multiple of the burst count. The 0.1 s
    /// duration is shorter than the lifetimes used, so an effect can stop playing while its
    /// particles live on.
    /// </summary>
    private static ParticleEffect MakeBurst(int count = 20, float lifetime = 0.5f)
    {
        var effect = new GameObject("effect").AddComponent<ParticleEffect>();
        effect.BurstCount = count;
        effect.EmissionRate = 0f;
        effect.Duration = 0.1f;
        effect.Lifetime = lifetime;
        effect.Gravity = 9.81f;
        return effect;
    }

    [Fact]
    public void ABurstLivesItsLifetimeThenTheEffectIsNoLongerAliveAndReportsItOnce()
    {
        var effect = MakeBurst(count: 20, lifetime: 0.5f);
        var stopped = 0;
        effect.Stopped += _ => stopped++;

        host.Frame();
        Assert.Equal(20, effect.ParticleCount);
        Assert.True(effect.IsAlive());

        // Six frames make 0.3 s: past the 0.1 s duration, so no longer playing, but short of the
        // 0.5 s lifetime.
        host.Frames(5);
        Assert.False(effect.IsPlaying);
        Assert.True(effect.IsAlive());
        Assert.Equal(0, stopped);

        host.Frames(5);
        Assert.False(effect.IsAlive());
        Assert.Equal(0, effect.ParticleCount);
        Assert.Equal(1, stopped);

        host.Frames(5);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void ParticlesMoveFallAndFadeFromStartToEnd()
    {
        var effect = MakeBurst(count: 1, lifetime: 1f);
        effect.Direction = Vector3.UnitX;
        effect.SpreadAngle = 0f;
        effect.MinSpeed = effect.MaxSpeed = 2f;
        effect.StartColor = Color.White;
        effect.EndColor = Color.Black;
        effect.StartSize = 1f;
        effect.EndSize = 0f;

        // The first frame emits and ten more age the particle by 0.5 s of its 1 s life. At speed 2
        // it has gone about 1 unit along x, and size and red are halfway from 1 to 0.
        host.Frames(11);
        var p = effect.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 3);
        Assert.True(p.Position.X > 0.9f && p.Position.Y < 0f, p.Position.ToString());
        Assert.Equal(0.5f, effect.GetSize(p), 3);
        Assert.Equal(0.5f, effect.GetColor(p).r, 3);
    }

    [Fact]
    public void ContinuousEmissionIsCappedByTheParticleSlotsAndStopsOnRequest()
    {
        var effect = new GameObject("fountain").AddComponent<ParticleEffect>();
        effect.MaxParticles = 8;
        effect.Looping = true;
        effect.EmissionRate = 100f;
        effect.Lifetime = 5f;

        // 100 per second is 5 a frame, so the 8 slots fill in the second frame, and within 1 s
        // none of the 5 s particles dies to free one.
        host.Frames(20);
        Assert.Equal(8, effect.ParticleCount);
        Assert.True(effect.IsPlaying);

        effect.Stop();
        Assert.True(effect.IsAlive());
        // Stop without clear lets living particles finish; 120 frames are 6 s, longer than their 5
        // s lifetime.
        host.Frames(120);
        Assert.False(effect.IsAlive());
    }

    [Fact]
    public void ALoopingEffectBurstsAgainEveryCycle()
    {
        var effect = MakeBurst(count: 3, lifetime: 10f);
        effect.Looping = true;
        effect.Duration = 0.2f;

        host.Frames(9); // 0.45 s: the bursts at 0, 0.2 and 0.4
        Assert.Equal(9, effect.ParticleCount);
    }

    [Fact]
    public void StopWithClearEmptiesTheEffectAndItsChildrenAtOnce()
    {
        var parent = MakeBurst(count: 5, lifetime: 10f);
        var child = MakeBurst(count: 5, lifetime: 10f);
        child.Transform.SetParent(parent.Transform);
        host.Frame();
        Assert.True(parent.IsAlive());

        parent.Stop(clear: true);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(parent.IsAlive());

        parent.Play();
        Assert.True(child.IsPlaying);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));

        Vector3[] Run(int seed)
        {
            // The host must come before the effect, as its constructor replaces the ambient world
            // the effect joins and seeds it. Spread and emitter radius then give the random draws
            // something to change in the positions.
            var run = new HeadlessHost(seed) { FrameTime = 0.05f };
            var effect = MakeBurst(count: 10, lifetime: 5f);
            effect.SpreadAngle = 90f;
            effect.EmitterRadius = 0.5f;
            run.Frames(3);
            return effect.Particles.ToArray().Select(p => p.Position).ToArray();
        }
    }

    [Fact]
    public void DisablingClearsAndEnablingPlaysAgain()
    {
        var effect = MakeBurst(count: 4, lifetime: 10f);
        host.Frame();
        effect.GameObject.SetActive(false);
        Assert.False(effect.IsAlive());

        effect.GameObject.SetActive(true);
        host.Frame();
        // Four rather than eight shows that the first burst was cleared and a new one emitted.
        Assert.Equal(4, effect.ParticleCount);
    }
}
