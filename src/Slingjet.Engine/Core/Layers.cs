namespace Slingjet.Engine;

/// <summary>
/// Object layers are numbers from 0 to <see cref="Count"/> - 1 (physics masks and the collision matrix use them).
/// The engine gives meaning to two of them; every other layer, and every layer name, belongs to the game.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    /// <summary>Where an object is unless put elsewhere.</summary>
    public const int Default = 0;

    /// <summary>Colliders on this layer are passed over by pointer hover.</summary>
    public const int IgnoreRaycast = 8;

    /// <summary>Bit mask of the given layers.</summary>
    public static int Mask(params int[] layers)
    {
        int mask = 0;
        foreach (var l in layers)
        {
            if ((uint)l >= Count) throw new ArgumentOutOfRangeException(nameof(layers), l, $"A layer is a number from 0 to {Count - 1}.");
            mask |= 1 << l;
        }
        return mask;
    }
}
