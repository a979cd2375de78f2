namespace Slingjet.Scratch;

/// <summary>
/// Arrays lent for the length of one call, so that code which needs an exact-length array for a moment allocates
/// it once per thread instead of on every call. The physics library is patched to take the vertex copies of its
/// short-lived distance proxies from here (tools/Slingjet.AetherPatch says which calls and why that is safe).
/// </summary>
/// <remarks>
/// An array taken here stays the caller's only until <see cref="Slots"/> more arrays of the same length are taken
/// on the same thread; after that it is handed out again. Its contents are whatever the last holder left: the
/// caller writes every element before reading any.
/// </remarks>
public static class ScratchArrays<T>
{
    /// <summary>Arrays of one length that may be in use at once on a thread. A patched physics call holds two
    /// (one per shape of the pair) and makes no nested call; twice that leaves room for one.</summary>
    public const int Slots = 4;

    // Per thread: the library's collide step can run on several threads when its thresholds allow it.
    [ThreadStatic] private static T[][]? arrays; // [length * Slots + slot], made on first use of each length
    [ThreadStatic] private static int[]? nextSlot; // [length]

    /// <summary>An array of exactly <paramref name="length"/> elements, lent until <see cref="Slots"/> more of that
    /// length are taken on this thread.</summary>
    public static T[] Take(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (length == 0) return [];
        if (nextSlot is null || length >= nextSlot.Length) Grow(length);
        int slot = nextSlot![length];
        nextSlot[length] = (slot + 1) % Slots;
        ref T[] array = ref arrays![length * Slots + slot];
        return array ??= new T[length];
    }

    private static void Grow(int length)
    {
        int lengths = Math.Max(length + 1, 2 * (nextSlot?.Length ?? 8));
        Array.Resize(ref nextSlot, lengths);
        Array.Resize(ref arrays, lengths * Slots);
    }
}
