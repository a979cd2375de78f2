using System.Collections;

namespace Slingjet.Engine;

/// <summary>
/// A read-only view of a list the engine keeps (a draw list rebuilt each frame, a tile map's cells).
/// <c>foreach</c> over it, or indexing it, does not allocate; going through the interface does, so per-frame code
/// should use it directly. A draw list view is valid until the next build.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> items;

    internal ListView(List<T> items) => this.items = items;

    public int Count => items?.Count ?? 0;
    public T this[int index] => items[index];

    public ReadOnlySpan<T> AsSpan() => items == null ? default : System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);

    public Enumerator GetEnumerator() => new(items);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();

    public struct Enumerator
    {
        private readonly List<T>? items;
        private int index;

        internal Enumerator(List<T>? items)
        {
            this.items = items;
            index = -1;
        }

        public readonly T Current => items![index];
        public bool MoveNext() => items != null && ++index < items.Count;
    }
}
