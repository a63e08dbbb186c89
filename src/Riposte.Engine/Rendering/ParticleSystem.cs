using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Rendering;

/// <summary>Camera-facing particles simulated in game time (so it runs the same headless). A cycle of <see cref="Duration"/>
/// seconds starts with a burst of <see cref="BurstCount"/> and emits <see cref="RateOverTime"/> per second; looping systems
/// start a new cycle, others stop emitting and finish when the last particle dies.</summary>
public sealed class ParticleSystem : Component, ISlotted
{
    [NonSerialized] int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }

    // Sized on first emission, so a short burst (sparks on every hit) holds only what it emits.
    [NonSerialized] Particle[] particles = Array.Empty<Particle>();
    [NonSerialized] int count;
    [NonSerialized] bool playing, paused, emitting;
    [NonSerialized] float cycleTime, rateAccumulator;
    [NonSerialized] Random? rng;

    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    public int BurstCount { get; set; } = 30;
    public float RateOverTime { get; set; }
    public int MaxParticles { get; set; } = 1000;

    public float StartLifetime { get; set; } = 1f;
    /// <summary>0..1: each particle's lifetime is shortened by up to this fraction at random.</summary>
    public float LifetimeVariation { get; set; }
    public float StartSpeed { get; set; } = 5f;
    public float SpeedVariation { get; set; } = 0.3f;
    public float StartSize { get; set; } = 0.1f;
    public float SizeVariation { get; set; }
    /// <summary>Size at the end of life relative to the start size.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    /// <summary>Blends from the start to the end colour over each particle's life; off keeps the start colour.</summary>
    public bool ColorOverLifetime { get; set; } = true;

    /// <summary>Multiple of Earth gravity (9.81 m/s² down).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Half-angle of the cone, degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    /// <summary>Particles start within this radius of the object.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Particles stay where they were emitted (true) or move with the object (false).</summary>
    public bool WorldSpace { get; set; } = true;
    public bool Additive { get; set; } = true;
    /// <summary>Sprite; null uses a soft round dot.</summary>
    public Texture? Texture { get; set; }
    public bool DestroyWhenFinished { get; set; }

    public int ParticleCount => count;
    public bool IsPlaying => playing && !paused;
    public bool IsPaused => paused;
    public bool IsEmitting => playing && emitting && !paused;
    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => playing || count > 0;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    Random Rng => rng ??= new Random(unchecked(World.Options.Seed * 7919 + (int)GameObject.Id));

    protected internal override void OnEnable()
    {
        RenderRegistry.AddSlotted(RenderRegistry.Of(World).Particles, this);
        if (PlayOnAwake && !playing) Play();
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.RemoveSlotted(RenderRegistry.Of(World).Particles, this);
        Stop(clear: true);
    }

    /// <summary>Starts a cycle with its burst, or resumes a paused system.</summary>
    public void Play()
    {
        if (playing)
        {
            paused = false;
            if (emitting) return;
        }
        playing = true;
        paused = false;
        emitting = true;
        cycleTime = 0;
        rateAccumulator = 0;
        Emit(BurstCount);
    }

    /// <summary>Freezes the simulation where it is.</summary>
    public void Pause()
    {
        if (playing) paused = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        paused = false;
        if (clear) count = 0;
        if (count == 0) playing = false;
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0 || !IsAttached) return;
        Vector3 origin = Transform.Position;
        Quaternion rot = Transform.Rotation;
        // The object's scale scales the whole effect (size, speed, shape), so a scaled-up copy is a bigger burst.
        Vector3 ls = Transform.LossyScale;
        float k = MathF.Max(MathF.Abs(ls.X), MathF.Max(MathF.Abs(ls.Y), MathF.Abs(ls.Z)));
        int cap = Math.Max(0, MaxParticles);
        for (int i = 0; i < n && count < cap; i++)
        {
            if (count == particles.Length)
            {
                // A one-shot burst holds just what it emits; anything that keeps emitting starts at 64 and doubles.
                int want = count + (n - i);
                bool burstOnly = particles.Length == 0 && !Loop && RateOverTime <= 0f;
                Array.Resize(ref particles, Math.Min(cap, burstOnly ? want : Math.Max(want, Math.Max(64, particles.Length * 2))));
            }
            Vector3 dir = Direction(rot);
            float speed = StartSpeed * k * (1f - SpeedVariation * (float)Rng.NextDouble());
            float life = StartLifetime * (1f - Math.Clamp(LifetimeVariation, 0, 1) * (float)Rng.NextDouble());
            Vector3 pos = origin + (ShapeRadius > 0 ? RandomInSphere() * ShapeRadius * k : Vector3.Zero);
            if (!WorldSpace) pos -= origin;
            particles[count++] = new Particle
            {
                Position = pos,
                Velocity = dir * speed,
                Lifetime = MathF.Max(1e-3f, life),
                Size = StartSize * k * (1f - SizeVariation * (float)Rng.NextDouble()),
            };
        }
    }

    bool IsAttached => !IsDestroyed && GameObject is not null;

    Vector3 Direction(Quaternion rot)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rot);
        switch (Shape)
        {
            case ParticleShape.Sphere: return RandomOnSphere();
            case ParticleShape.Hemisphere:
            {
                Vector3 d = RandomOnSphere();
                return Vector3.Dot(d, f) < 0 ? -d : d;
            }
            case ParticleShape.Point: return f;
            default:
            {
                // Uniform over the cap of the cone.
                float cosMax = MathF.Cos(Math.Clamp(ShapeAngle, 0, 180) * MathUtil.Deg2Rad);
                float cz = 1f - (float)Rng.NextDouble() * (1f - cosMax);
                float sz = MathF.Sqrt(MathF.Max(0, 1 - cz * cz));
                float a = (float)Rng.NextDouble() * MathF.Tau;
                var local = new Vector3(MathF.Cos(a) * sz, MathF.Sin(a) * sz, cz);
                return Vector3.Transform(local, rot);
            }
        }
    }

    Vector3 RandomOnSphere()
    {
        float z = (float)Rng.NextDouble() * 2f - 1f;
        float a = (float)Rng.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    Vector3 RandomInSphere() => RandomOnSphere() * MathF.Cbrt((float)Rng.NextDouble());

    protected internal override void Update() => Simulate(World.Time.DeltaTime);

    /// <summary>Advances by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (paused || dt <= 0) return;
        var g = new Vector3(0, -9.81f * GravityModifier, 0);
        float keep = Drag > 0 ? MathF.Max(0, 1f - Drag * dt) : 1f;
        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i--] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
        }
        if (!playing) return;
        if (emitting)
        {
            cycleTime += dt;
            if (RateOverTime > 0)
            {
                rateAccumulator += RateOverTime * dt;
                int n = (int)rateAccumulator;
                rateAccumulator -= n;
                Emit(n);
            }
            if (cycleTime >= Duration)
            {
                if (Loop)
                {
                    cycleTime -= MathF.Max(1e-4f, Duration);
                    Emit(BurstCount);
                }
                else emitting = false;
            }
        }
        if (!emitting && count == 0)
        {
            playing = false;
            if (DestroyWhenFinished) World.Destroy(GameObject);
        }
    }

    /// <summary>Colour of a particle now (start colour, blended to the end colour over its life).</summary>
    public Color ColorOf(in Particle p) => ColorOverLifetime ? Color.Lerp(StartColor, EndColor, p.NormalizedAge) : StartColor;

    public float SizeOf(in Particle p) => p.Size * MathUtil.LerpUnclamped(1f, EndSizeMultiplier, p.NormalizedAge);

    /// <summary>World position of a particle (local-space systems follow the object).</summary>
    public Vector3 WorldPositionOf(in Particle p) => WorldSpace ? p.Position : Transform.Position + p.Position;
}
