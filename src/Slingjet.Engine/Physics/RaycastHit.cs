using System.Numerics;

namespace Slingjet.Engine;

/// <summary>Result of a ray or box cast; <see cref="Collider"/> is null when nothing was hit.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    /// <summary>The collider hit, or null for a miss.</summary>
    public Collider? Collider { get; }

    /// <summary>The hit collider's rigid body, or null (also for a collider without one).</summary>
    public RigidBody? RigidBody => Collider?.AttachedBody;

    /// <summary>World point where the cast shape first touches the collider.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit surface normal at the hit, pointing away from the hit collider.</summary>
    public Vector2 Normal { get; }

    /// <summary>Distance travelled along the cast direction before the hit (0 when the cast starts overlapping).</summary>
    public float Distance { get; }

    /// <summary><see cref="Distance"/> as a share of the cast distance.</summary>
    public float Fraction { get; }

    public bool Hit => Collider != null;

    public static implicit operator bool(RaycastHit hit) => hit.Collider != null;
}
