namespace Slingjet.Engine;

/// <summary>
/// The few list helpers the game needs. The game's own code does without the query library (System.Linq): nothing
/// else it runs loads it, and loading it would cost ~0.8 MB resident for a handful of calls.
/// </summary>
public static class Lists
{
    /// <summary>A copy of the list as an array (the shared empty array when it is empty).</summary>
    public static T[] Copy<T>(IReadOnlyList<T> list)
    {
        if (list.Count == 0) return Array.Empty<T>();
        var copy = new T[list.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = list[i];
        return copy;
    }
}
