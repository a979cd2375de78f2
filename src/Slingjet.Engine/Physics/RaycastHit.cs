using System.Numerics;

namespace Slingjet.Engine;

/// <summary>Result of a ray or box cast; <see cref="Collider"/> is null when nothing was hit.</summary>
/// <param name="Collider">The collider hit, or null for a miss.</param>
/// <param name="Point">World point where the cast shape first touches the collider.</param>
/// <param name="Normal">Unit surface normal at the hit, pointing away from the hit collider.</param>
/// <param name="Distance">Distance travelled along the cast direction before the hit (0 when the cast starts overlapping).</param>
/// <param name="Fraction"><see cref="Distance"/> as a share of the cast distance.</param>
public readonly record struct RaycastHit(Collider? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    /// <summary>The hit collider's rigid body, or null (also for a collider without one).</summary>
    public RigidBody? RigidBody => Collider?.AttachedBody;

    public bool Hit => Collider != null;

    public static implicit operator bool(RaycastHit hit) => hit.Collider != null;
}
