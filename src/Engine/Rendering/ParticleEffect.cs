using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Randomness;

namespace OstrelVolley.Engine.Rendering;

/// <summary>
/// A small particle system simulated by the engine every frame in world space, with a fixed
/// number of particle slots. While playing it emits <see cref="BurstCount"/> particles at the
/// start of every cycle of <see cref="Duration"/> seconds and <see cref="EmissionRate"/> per
/// second in between; a cycle repeats when <see cref="Looping"/>, otherwise emission stops.
/// Particles fly from the object's position in a cone around <see cref="Direction"/>, fall with
/// <see cref="Gravity"/> and fade from the start to the end size and colour; they are drawn unlit. Every random draw
/// comes from <see cref="CosmeticRandom"/>, so a seeded run repeats exactly.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    private const float MaxStepSeconds = 0.25f;

    private Particle[] particles = new Particle[64];
    private int particleCount;
    private bool playing;
    private float elapsed;
    private float emissionDebt;
    private bool burstDue;
    private bool wasAlive;

    /// <summary>Raised in the frame in which the effect has stopped emitting and its last particle has gone.</summary>
    public event Action<ParticleEffect>? Stopped;

    /// <summary>Particle slots; emissions beyond them are dropped. Changing it keeps the youngest that fit.</summary>
    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            var capacity = Math.Max(1, value);
            if (capacity == particles.Length)
            {
                return;
            }

            var resized = new Particle[capacity];
            var keep = Math.Min(particleCount, capacity);
            Array.Copy(particles, particleCount - keep, resized, 0, keep);
            particles = resized;
            particleCount = keep;
        }
    }

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    /// <summary>Starts playing (from a clean slate) whenever the component is enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Particles emitted at once at the start of every cycle.</summary>
    public int BurstCount { get; set; }

    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    public float MinSpeed { get; set; } = 1f;

    public float MaxSpeed { get; set; } = 2f;

    /// <summary>Downward acceleration in units per second squared; 0 floats.</summary>
    public float Gravity { get; set; }

    /// <summary>Emission direction in the object's local frame.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the emission cone in degrees: 0 is a jet, 180 every direction.</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Particles start anywhere within this distance of the object.</summary>
    public float EmitterRadius { get; set; }

    /// <summary>Particle diameter at birth and at death, in world units.</summary>
    public float StartSize { get; set; } = 0.1f;

    public float EndSize { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public bool IsPlaying => playing;

    public int ParticleCount => particleCount;

    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, particleCount);

    /// <summary>True while this effect (and, when asked, any effect below it) is playing or has particles left.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (playing || particleCount > 0)
        {
            return true;
        }

        return withChildren && AnyChildAlive(Transform);
    }

    public void Play(bool withChildren = true)
    {
        if (!playing)
        {
            playing = true;
            elapsed = 0f;
            emissionDebt = 0f;
            burstDue = true;
        }

        if (withChildren)
        {
            ForEachChild(Transform, ChildCall.Play);
        }
    }

    /// <summary>Stops emitting; the particles in flight live out their time unless cleared as well.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        playing = false;
        burstDue = false;
        if (clear)
        {
            particleCount = 0;
        }

        if (withChildren)
        {
            ForEachChild(Transform, clear ? ChildCall.StopAndClear : ChildCall.Stop);
        }
    }

    /// <summary>Removes every particle in flight; a playing effect keeps emitting.</summary>
    public void Clear(bool withChildren = true)
    {
        particleCount = 0;
        if (withChildren)
        {
            ForEachChild(Transform, ChildCall.Clear);
        }
    }

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (var i = 0; i < count; i++)
        {
            if (particleCount == particles.Length)
            {
                return;
            }

            ref var p = ref particles[particleCount++];
            p.Position = origin + RandomInsideSphere() * EmitterRadius;
            p.Velocity = Vector3.Transform(RandomConeDirection(), rotation) * CosmeticRandom.Range(MinSpeed, MaxSpeed);
            p.Age = 0f;
            p.Lifetime = Lifetime;
        }
    }

    public Color GetColor(in Particle particle) => Color.Lerp(StartColor, EndColor, particle.NormalizedAge);

    public float GetSize(in Particle particle) => StartSize + (EndSize - StartSize) * particle.NormalizedAge;

    /// <summary>Advances the effect by a time step: ages and moves particles, then emits.</summary>
    public void Simulate(float deltaSeconds)
    {
        var dt = Math.Clamp(deltaSeconds, 0f, MaxStepSeconds);
        AgeParticles(dt);
        if (playing)
        {
            EmitForStep(dt);
        }

        var alive = playing || particleCount > 0;
        if (wasAlive && !alive)
        {
            Stopped?.Invoke(this);
        }

        wasAlive = alive;
    }

    protected internal override void Update() => Simulate(Core.Time.DeltaTime);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable)
        {
            particleCount = 0;
            Play(false);
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Stop(false, true);
        wasAlive = false;
    }

    private protected override void Register(RenderRegistry into) => into.Add(this);

    private protected override void Unregister(RenderRegistry from) => from.Remove(this);

    // Plain recursion rather than delegates, so a first call allocates nothing either.
    private static void ForEachChild(Transform parent, ChildCall call)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var effect = children[i].GameObject.GetComponent<ParticleEffect>();
            switch (call)
            {
                case ChildCall.Play:
                    effect?.Play(false);
                    break;
                case ChildCall.Stop:
                    effect?.Stop(false, false);
                    break;
                case ChildCall.StopAndClear:
                    effect?.Stop(false, true);
                    break;
                case ChildCall.Clear:
                    effect?.Clear(false);
                    break;
            }

            ForEachChild(children[i], call);
        }
    }

    private static bool AnyChildAlive(Transform parent)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var effect = children[i].GameObject.GetComponent<ParticleEffect>();
            if ((effect is not null && effect.IsAlive(false)) || AnyChildAlive(children[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static Vector3 RandomInsideSphere()
    {
        var direction = RandomOnSphere();
        return direction * MathF.Cbrt(CosmeticRandom.Value);
    }

    private static Vector3 RandomOnSphere()
    {
        var z = CosmeticRandom.Range(-1f, 1f);
        var angle = CosmeticRandom.Range(0f, MathF.PI * 2f);
        var r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    private void AgeParticles(float dt)
    {
        var fall = new Vector3(0f, -Gravity * dt, 0f);
        var i = 0;
        while (i < particleCount)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last one in; the order of particles does not matter.
                particles[i] = particles[--particleCount];
                continue;
            }

            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void EmitForStep(float dt)
    {
        if (burstDue)
        {
            burstDue = false;
            Emit(BurstCount);
        }

        var duration = Math.Max(Duration, 1e-3f);
        var remaining = dt;
        while (playing && remaining > 0f)
        {
            var slice = Math.Min(remaining, duration - elapsed);
            EmitContinuous(slice);
            elapsed += slice;
            remaining -= slice;
            if (elapsed >= duration - 1e-6f)
            {
                if (Looping)
                {
                    elapsed = 0f;
                    Emit(BurstCount);
                }
                else
                {
                    playing = false;
                }
            }
        }
    }

    private void EmitContinuous(float dt)
    {
        if (EmissionRate <= 0f)
        {
            return;
        }

        emissionDebt += EmissionRate * dt;
        var whole = (int)emissionDebt;
        emissionDebt -= whole;
        Emit(whole);
    }

    private Vector3 RandomConeDirection()
    {
        var axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var spread = Math.Clamp(SpreadAngle, 0f, 180f) * Mathf.Deg2Rad;
        var cosTheta = CosmeticRandom.Range(MathF.Cos(spread), 1f);
        var sinTheta = MathF.Sqrt(Math.Max(0f, 1f - cosTheta * cosTheta));
        var phi = CosmeticRandom.Range(0f, MathF.PI * 2f);

        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cosTheta + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sinTheta;
    }

    private enum ChildCall
    {
        Play,
        Stop,
        StopAndClear,
        Clear,
    }
}
