using System.Numerics;

namespace Slingjet.Game.Progression;

/// <summary>A saved reference to a main collectable, matched again by <see cref="id"/> alone.</summary>
public sealed class MinifiedMainCollectable
{
    /// <summary>The collectable's authored id, unique within its level.</summary>
    public int id;
    /// <summary>The collectable object's name.</summary>
    public string? name;
    /// <summary>The collectable's world position when it was collected.</summary>
    public Vector3 position;
}
