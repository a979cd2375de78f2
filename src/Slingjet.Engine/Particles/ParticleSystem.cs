using System.Numerics;

namespace Slingjet.Engine;

/// <summary>
/// An emitter of simple sprite particles, simulated by the engine in scaled time over a fixed pool (no allocation
/// once created). <see cref="Stop"/> ends the emission and lets live particles finish their lives. Particles leave
/// in a cone around <see cref="ShapeDirection"/> (degrees, relative to the object's rotation).
/// </summary>
public sealed class ParticleSystem : Component
{
    public const int DefaultMaxParticles = 256;

    private Particle[] pool = Array.Empty<Particle>();
    private int live;
    private float emitAccumulator;
    private float playTime;
    private ParticleRandom random;
    private bool seeded;
    private int maxParticles = DefaultMaxParticles;

    internal int RenderSequence;

    /// <summary>Seconds each particle lives (a constant; the game tweens it).</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>Particle size at birth, world units.</summary>
    public float StartSize { get; set; } = 0.25f;

    /// <summary>Speed at birth, world units per second.</summary>
    public float StartSpeed { get; set; } = 2f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Rotation at birth, degrees; a random value up to <see cref="StartRotationRandom"/> is added.</summary>
    public float StartRotation { get; set; }
    public float StartRotationRandom { get; set; }

    /// <summary>Colour multiplied over life (null = constant).</summary>
    public ColorGradient? ColorOverLife { get; set; }

    /// <summary>Size factor at the end of life (1 = constant size, 0 = shrinks away).</summary>
    public float SizeOverLifeEnd { get; set; } = 1f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Full opening angle of the emission cone, degrees (0 = a straight line, 360 = all round).</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Centre of the cone, degrees relative to the object's rotation (90 = up).</summary>
    public float ShapeDirection { get; set; } = 90f;

    /// <summary>Radius of the emitting disc around the object, world units.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Multiplier of the physics gravity applied to particles.</summary>
    public float GravityModifier { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public Sprite? Sprite { get; set; }

    public int SortingLayer { get; set; } = SortingLayers.Effects;
    public int SortingOrder { get; set; }

    /// <summary>Seconds of one emission cycle; when not <see cref="Looping"/>, emission ends after it.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;

    public bool PlayOnCreate { get; set; } = true;

    /// <summary>Steps in real time instead of scaled time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Seed of this system's random numbers; 0 derives one from the run's seed and the object's name.</summary>
    public uint Seed { get; set; }

    /// <summary>Gravity used for <see cref="GravityModifier"/> (world units per second², y up).</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Pool size; changing it clears the live particles.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            int v = Math.Max(0, value);
            if (v == maxParticles) return;
            maxParticles = v;
            if (pool.Length != 0) { pool = new Particle[v]; live = 0; }
        }
    }

    /// <summary>Playing: emitting, or still showing particles after <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }
    public bool IsEmitting { get; private set; }

    public int ParticleCount => live;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => new(pool, 0, live);

    /// <summary>Starts (or restarts) emission.</summary>
    public void Play()
    {
        EnsurePool();
        IsPlaying = true;
        IsEmitting = true;
        playTime = 0;
        emitAccumulator = 0;
    }

    /// <summary>Ends emission; particles already out live their lifetime.</summary>
    public void Stop()
    {
        IsEmitting = false;
        if (live == 0) IsPlaying = false;
    }

    /// <summary>Ends emission and removes every particle at once.</summary>
    public void Clear()
    {
        live = 0;
        IsEmitting = false;
        IsPlaying = false;
    }

    /// <summary>Emits a number of particles at once (works whether playing or not).</summary>
    public void Burst(int count)
    {
        EnsurePool();
        for (int i = 0; i < count; i++) Emit(0f);
        if (live > 0) IsPlaying = true;
    }

    /// <summary>Advances by a time step in seconds. The frame loop calls it; tests may too.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0)) return;
        EnsurePool();
        Simulate(dt);
        if (IsEmitting)
        {
            playTime += dt;
            float rate = MathF.Max(0, EmissionRate);
            emitAccumulator += dt * rate;
            while (emitAccumulator >= 1f)
            {
                emitAccumulator -= 1f;
                // Born part-way through the step: pre-age it, so a long step does not emit a clump.
                Emit(MathF.Min(emitAccumulator / rate, dt));
            }
            if (!Looping && playTime >= Duration) IsEmitting = false;
        }
        if (!IsEmitting && live == 0) IsPlaying = false;
        UpdateWorldPositions();
    }

    protected internal override void OnCreate()
    {
        EnsurePool();
        Runtime.Rendering.Add(this);
        if (PlayOnCreate) Play();
    }

    protected internal override void OnDestroy() => Runtime.Rendering.Remove(this);

    // Late, so emission and local-space particles use where the object ended up this frame.
    protected internal override void LateUpdate() => Step(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDelta);

    private void EnsurePool()
    {
        if (pool.Length != maxParticles) { pool = new Particle[maxParticles]; live = 0; }
        if (!seeded)
        {
            seeded = true;
            random = new ParticleRandom(Seed != 0 ? Seed : Runtime.Random.DeriveSeed(GameObject.Name));
        }
    }

    private void Simulate(float dt)
    {
        var gravity = Gravity * GravityModifier;
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector2.Zero && Transform.Rotation != 0)
        {
            // Local particles live in the object's turned frame; gravity still pulls down in the world.
            float r = -Transform.Rotation * MathF.PI / 180f;
            float c = MathF.Cos(r), s = MathF.Sin(r);
            gravity = new Vector2(gravity.X * c - gravity.Y * s, gravity.X * s + gravity.Y * c);
        }
        float endFactor = SizeOverLifeEnd;
        var gradient = ColorOverLife;
        for (int i = 0; i < live; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove keeps the live ones packed at the front.
                pool[i] = pool[live - 1];
                live--;
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.SimPosition += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            float t = p.NormalizedAge;
            p.Size = p.StartSize * (1f + (endFactor - 1f) * t);
            p.Color = gradient is { } g ? Multiply(p.StartColor, g.Evaluate(t)) : p.StartColor;
        }
    }

    private void Emit(float age)
    {
        if (live >= pool.Length || !(StartLifetime > 0)) return;
        ref var p = ref pool[live++];
        float baseAngle = ShapeDirection + (SimulationSpace == ParticleSimulationSpace.World ? Transform.Rotation : 0f);
        float angle = (baseAngle + random.Range(-0.5f, 0.5f) * ShapeAngle) * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var offset = Vector2.Zero;
        if (ShapeRadius > 0)
        {
            float a = random.NextFloat() * MathF.Tau;
            float r = ShapeRadius * MathF.Sqrt(random.NextFloat());
            offset = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        var origin = SimulationSpace == ParticleSimulationSpace.World ? Transform.Position2D : Vector2.Zero;
        p.Velocity = dir * StartSpeed;
        p.SimPosition = origin + offset + p.Velocity * age;
        p.Age = age;
        p.Lifetime = StartLifetime;
        p.StartSize = StartSize;
        p.Size = StartSize;
        p.StartColor = StartColor;
        p.Color = ColorOverLife is { } g ? Multiply(StartColor, g.Start) : StartColor;
        p.Rotation = StartRotation + random.Range(0, StartRotationRandom);
        p.AngularVelocity = 0;
        p.Position = ToWorld(p.SimPosition);
    }

    private void UpdateWorldPositions()
    {
        for (int i = 0; i < live; i++) pool[i].Position = ToWorld(pool[i].SimPosition);
    }

    private Vector2 ToWorld(Vector2 sim)
    {
        if (SimulationSpace == ParticleSimulationSpace.World) return sim;
        var w = Transform.TransformPoint(new Vector3(sim, 0));
        return new Vector2(w.X, w.Y);
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
