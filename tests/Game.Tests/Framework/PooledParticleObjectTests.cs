/*
 * Exercises when a pooled particle effect goes back to its pool under different
 * PooledParticleStyle values, and what is restored or allocated on the way. Spawn registers a
 * template, builds the PoolManager and takes out a first instance; Request takes further ones from
 * the same manager. Tests then flip IsEffectAlive on the fake effect by hand and advance frames
 * through the headless host, reading ActiveSelf as the sign that the object has gone back.
 * Resources and the world are shared static state, so they are cleared around the tests.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Tests.Framework;

public sealed class PooledParticleObjectTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CapturingLogSink log = new();
    /// <summary>
    /// Set by Spawn, so Request and direct uses of the manager must come after it.
    /// </summary>
    private PoolManager manager = null!;

    public PooledParticleObjectTests()
    {
        PackagedResources.Clear();
        Log.SetSinks(log);
    }

    public void Dispose()
    {
        World.Reset();
        PackagedResources.Clear();
    }

    [Fact]
    public void ByDefaultAReturnedEffectIsStoppedAndGoesBackOnceItsParticlesAreGone()
    {
        var (go, effect) = Spawn(PooledParticleStyle.ReturnAfterReceivingCallAndAllParticlesHaveStopped);

        go.GetComponent<PooledParticleObject>()!.ReturnPooledObjectBackToPool();

        // Both calls have already happened before a frame runs; only the return itself is delayed.
        Assert.Equal((1, 1), (effect.StopCalls, effect.ClearCalls));
        // Five frames with live particles show that the object waits on IsEffectAlive and not on a
        // fixed delay.
        host.Frames(5);
        Assert.True(go.ActiveSelf);
        effect.IsEffectAlive = false;
        Assert.True(host.RunUntil(() => !go.ActiveSelf, 0.1f));
        Assert.Single(manager.poolTypeManagerDictionary["HitEffect"]._idlePool);
    }

    [Fact]
    public void TheStopStyleGoesBackOneFrameAfterStoppingWithoutWaitingForTheParticles()
    {
        var (go, effect) = Spawn(PooledParticleStyle.ReturnAfterReceivingCallAndStopParticles);

        go.GetComponent<PooledParticleObject>()!.ReturnPooledObjectBackToPool();
        Assert.True(go.ActiveSelf);
        host.Frame();

        Assert.False(go.ActiveSelf);
        Assert.Equal(1, effect.StopCalls);
        // Still alive, so the return cannot have depended on the particles ending.
        Assert.True(effect.IsEffectAlive);
    }

    [Fact]
    public void TheAutomaticStyleGoesBackByItselfWhenItsParticlesAreGoneAndAtOnceWhenAsked()
    {
        var (go, effect) = Spawn(PooledParticleStyle.ReturnAutomaticallyIfAllParticlesHaveStopped);
        host.Frames(5);
        Assert.True(go.ActiveSelf);

        effect.IsEffectAlive = false;
        Assert.True(host.RunUntil(() => !go.ActiveSelf, 0.1f));
        // Going back by itself leaves the effect unstopped, since its particles had already gone.
        Assert.Equal(0, effect.StopCalls);

        var (again, _) = Request();
        Assert.Same(go, again);
        // No frame runs between this call and the check, so a requested return under this style is
        // immediate.
        go.GetComponent<PooledParticleObject>()!.ReturnPooledObjectBackToPool();
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void OverlappingAutomaticEffectsEachGoBackWhenTheirOwnParticlesAreGone()
    {
        var (first, firstEffect) = Spawn(PooledParticleStyle.ReturnAutomaticallyIfAllParticlesHaveStopped);
        host.Frame();
        // The first object is still out, so this request has to produce another instance, and its
        // wait starts a frame later than the first one's.
        var (second, secondEffect) = Request();
        host.Frames(3);

        secondEffect.IsEffectAlive = false;
        Assert.True(host.RunUntil(() => !second.ActiveSelf, 0.1f));
        // Extra frames give a wait wrongly shared between the two effects time to send the first
        // one back too.
        host.Frames(3);
        Assert.True(first.ActiveSelf);

        firstEffect.IsEffectAlive = false;
        Assert.True(host.RunUntil(() => !first.ActiveSelf, 0.1f));
        Assert.Equal(2, manager.poolTypeManagerDictionary["HitEffect"]._idlePool.Count);
    }

    [Fact]
    public void AWarmAutomaticEffectSpawnsWaitsAndGoesBackWithoutAllocating()
    {
        var (go, effect) = Spawn(PooledParticleStyle.ReturnAutomaticallyIfAllParticlesHaveStopped);
        // Two warm-up rounds let one-time costs, such as JIT compilation and growing collections,
        // fall before the measurement. Each round ends with the object out and its particles
        // alive, the state the measured loop starts from.
        for (var round = 0; round < 2; round++)
        {
            effect.IsEffectAlive = false;
            host.Frames(3);
            Assert.False(go.ActiveSelf);
            effect.IsEffectAlive = true;
            Assert.Same(go, Request().Go);
            host.Frames(3);
        }

        // The counter covers this thread only, so allocations on other threads do not disturb it.
        // The loop calls GetPooledObject directly and leaves its checks until the second reading
        // has been taken.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 20; round++)
        {
            effect.IsEffectAlive = false;
            host.Frames(3);
            effect.IsEffectAlive = true;
            manager.GetPooledObject("HitEffect");
            host.Frames(3);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(go.ActiveSelf);

        // Sent back by hand while it watched, it watches afresh when it comes out again.
        go.GetComponent<PooledParticleObject>()!.ReturnPooledObjectBackToPool();
        Assert.False(go.ActiveSelf);
        host.Frame(); // the scheduler lets go of the stopped run's handle
        // A fresh baseline, taken after the frame above, so the cost of cancelling the wait is not
        // counted, only that of starting and finishing a new one.
        before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Same(go, Request().Go);
        host.Frames(3);
        Assert.True(go.ActiveSelf);
        effect.IsEffectAlive = false;
        host.Frames(3);
        Assert.False(go.ActiveSelf);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void GoingBackRestoresTheScaleTheEffectHadWhenEnabled()
    {
        var (go, _) = Spawn(PooledParticleStyle.ReturnAfterReceivingCallAndStopParticles);
        var particles = go.GetComponent<PooledParticleObject>()!;
        // Scale calls multiply: 1 becomes 2, then 2 times 1.5 gives 3. Going back must undo both
        // at once, not just the last.
        particles.ScaleUp(2f);
        particles.ScaleUp(1.5f);
        Assert.Equal(new Vector3(3f), go.Transform.LocalScale);

        particles.ReturnPooledObjectBackToPool();
        host.Frame();

        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void AnEffectWithoutListedSystemsGoesBackAtOnce()
    {
        // The effect component exists and reports itself alive, but is not in
        // particleSystemsToUse, so there is nothing to stop or wait for even under the waiting
        // style.
        var (go, effect) = Spawn(PooledParticleStyle.ReturnAfterReceivingCallAndAllParticlesHaveStopped, listEffect: false);

        go.GetComponent<PooledParticleObject>()!.ReturnPooledObjectBackToPool();

        Assert.False(go.ActiveSelf);
        Assert.Equal(0, effect.StopCalls);
    }

    [Fact]
    public void TheCallbackComponentPassesOnTheStoppedReportWhileEnabled()
    {
        var go = new GameObject("Effect");
        var effect = go.AddComponent<FakeParticleEffect>();
        var callback = go.AddComponent<ParticleSystemCallback>();
        var calls = 0;
        callback.OnParticlesStopped = () => calls++;

        // Three reports are raised, and the middle one arrives while the object is inactive, which
        // leaves two calls.
        effect.RaiseStopped();
        go.SetActive(false);
        effect.RaiseStopped();
        go.SetActive(true);
        effect.RaiseStopped();

        Assert.Equal(2, calls);
    }

    private (GameObject Go, FakeParticleEffect Effect) Spawn(PooledParticleStyle style, bool listEffect = true)
    {
        // The delegate sets up the instances built from this template, so a second pooled object
        // gets its own effect and the same style.
        var template = new ObjectTemplate("HitEffect", root =>
        {
            var effect = root.AddComponent<FakeParticleEffect>();
            var particles = root.AddComponent<PooledParticleObject>();
            particles.pooledParticleStyle = style;
            if (listEffect)
            {
                particles.particleSystemsToUse!.Add(effect);
            }
        });
        // The prefab is registered before the manager is added, so it can already be found when
        // the manager starts up. The identifier here is the key later passed to GetPooledObject.
        PackagedResources.Register("PooledPrefabs/HitEffect", new PoolPrefab { identifier = "HitEffect", prefab = template });
        // The construction scope is closed before the first request is made.
        using (host.World.BeginConstruction())
        {
            manager = new GameObject("PoolManager").AddComponent<PoolManager>();
        }

        return Request();
    }

    private (GameObject Go, FakeParticleEffect Effect) Request()
    {
        var go = manager.GetPooledObject("HitEffect")!;
        return (go, go.GetComponent<FakeParticleEffect>()!);
    }
}
