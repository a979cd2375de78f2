using System.Numerics;

namespace Slingjet.Engine;

/// <summary>One point of a contact as seen from one side of it.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector2 point, Vector2 normal, Collider collider, Collider otherCollider, RigidBody? rigidBody)
    {
        Point = point;
        Normal = normal;
        Collider = collider;
        OtherCollider = otherCollider;
        RigidBody = rigidBody;
    }

    /// <summary>World position of the contact.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit normal of the contact surface, pointing from the other collider towards the own one.</summary>
    public Vector2 Normal { get; }

    /// <summary>The other collider (null for an empty buffer entry).</summary>
    public Collider? Collider { get; }

    /// <summary>The own collider, the one whose components receive the contact.</summary>
    public Collider? OtherCollider { get; }

    /// <summary>The other collider's rigid body, or null when it has none (or for an empty entry).</summary>
    public RigidBody? RigidBody { get; }
}

/// <summary>
/// A collision as reported to <see cref="Component.OnCollisionBegin"/> and <see cref="Component.OnCollisionEnd"/>,
/// seen from the receiving side: <see cref="OtherCollider"/> is the own collider, <see cref="Collider"/> the other.
/// </summary>
/// <remarks>
/// The physics world reuses one instance for every call so that contacts cost no allocation: read what you need
/// during the call and do not keep the object. An ended collision has no contact points.
/// </remarks>
public sealed class Collision
{
    private Vector2 point0, point1, normal;

    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The own collider.</summary>
    public Collider OtherCollider { get; private set; } = null!;

    /// <summary>The other collider's rigid body, or null for a collider without one.</summary>
    public RigidBody? RigidBody { get; private set; }

    /// <summary>The own collider's rigid body, or null.</summary>
    public RigidBody? OtherRigidBody { get; private set; }

    /// <summary>The other collider's scene object.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.GameObject.Transform;

    /// <summary>Number of contact points (0 to 2; 0 when the collision ends).</summary>
    public int ContactCount { get; private set; }

    /// <summary>Velocity of the other body minus that of the own body when the contact began.</summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>
    /// Copies the contact points into <paramref name="buffer"/> (at most its length) and returns how many were copied.
    /// Entries past the copied ones are cleared, so a reused buffer never shows points of an earlier collision.
    /// </summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(ContactCount, buffer.Length);
        if (n > 0) buffer[0] = new ContactPoint(point0, normal, Collider, OtherCollider, RigidBody);
        if (n > 1) buffer[1] = new ContactPoint(point1, normal, Collider, OtherCollider, RigidBody);
        if (buffer.Length > n) Array.Clear(buffer, n, buffer.Length - n);
        return n;
    }

    /// <summary>The contact point at an index below <see cref="ContactCount"/>.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"This collision has {ContactCount} contact point(s).");
        return new ContactPoint(index == 0 ? point0 : point1, normal, Collider, OtherCollider, RigidBody);
    }

    internal void Set(Collider own, RigidBody? ownBody, Collider other, RigidBody? otherBody,
        int count, Vector2 p0, Vector2 p1, Vector2 normalTowardsOwn, Vector2 relativeVelocity)
    {
        OtherCollider = own;
        OtherRigidBody = ownBody;
        Collider = other;
        RigidBody = otherBody;
        ContactCount = count;
        point0 = p0;
        point1 = p1;
        normal = normalTowardsOwn;
        RelativeVelocity = relativeVelocity;
    }
}
