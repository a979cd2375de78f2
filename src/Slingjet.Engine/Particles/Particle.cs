using System.Numerics;

namespace Slingjet.Engine;

/// <summary>One live particle as the host draws it.</summary>
public struct Particle
{
    /// <summary>Position in world units (kept up to date for either simulation space).</summary>
    public Vector2 Position;

    /// <summary>Size in world units (start size × size over life).</summary>
    public float Size;

    /// <summary>Rotation in degrees.</summary>
    public float Rotation;

    public Color Color;

    /// <summary>Seconds lived and seconds it lives in all.</summary>
    public float Age, Lifetime;

    // Simulation state: position in the simulation space, velocity, start values.
    internal Vector2 SimPosition;
    internal Vector2 Velocity;
    internal float StartSize;
    internal Color StartColor;
    internal float AngularVelocity;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime <= 0 ? 1 : Age / Lifetime;
}

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>They move with the emitter's object.</summary>
    Local,
    /// <summary>They stay where they were emitted (a trail).</summary>
    World,
}

/// <summary>Start→end colour multiplied over a particle's life.</summary>
public readonly record struct ColorGradient(Color Start, Color End)
{
    public Color Evaluate(float t) => Color.Lerp(Start, End, t);
}
