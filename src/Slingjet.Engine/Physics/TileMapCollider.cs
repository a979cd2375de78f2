using System.Numerics;

namespace Slingjet.Engine;

/// <summary>
/// Solid cells of a tile map as one collider. Runs of cells are merged into as few boxes as a row-then-column
/// sweep finds, so the solver sees a handful of shapes instead of one per tile, and floors have no seams along a row.
/// </summary>
public sealed class TileMapCollider : Collider
{
    // Plain arrays and integer keys: a level's colliders are built at start-up, where a generic collection of a
    // new value type costs compiling its methods first.
    private struct Box
    {
        public Vector2 Center, Size;
    }

    private struct CellRect
    {
        public int X0, X1, Y0, Y1;
    }

    private Box[] boxes = new Box[4];
    private int boxCount;
    private float cellSize = 1f;
    private Vector2 origin;
    private int cellCount;

    /// <summary>Side of a cell in the object's local units.</summary>
    public float CellSize => cellSize;

    /// <summary>Local position of the lower-left corner of cell (0, 0).</summary>
    public Vector2 Origin => origin;

    public int CellCount => cellCount;

    /// <summary>Number of boxes the cells were merged into.</summary>
    public int BoxCount => boxCount;

    /// <summary>
    /// Sets the solid cells: cell (x, y) covers [x, x + 1) × [y, y + 1) cell sizes from <paramref name="origin"/>,
    /// y up. Repeated cells count once.
    /// </summary>
    public void SetCells(IReadOnlyCollection<(int x, int y)> cells, float cellSize, Vector2 origin)
    {
        ArgumentNullException.ThrowIfNull(cells);
        if (!(cellSize > 0) || float.IsInfinity(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A tile map's cell size must be a finite number above 0.");
        this.cellSize = cellSize;
        this.origin = origin;
        Merge(cells);
        ShapeChanged();
    }

    private void Merge(IReadOnlyCollection<(int x, int y)> cells)
    {
        // Each cell as one sortable key: row in the high half, column (offset so negatives sort first) in the low.
        var keys = new long[cells.Count];
        int n = 0;
        foreach (var (x, y) in cells) keys[n++] = (long)y << 32 | ((uint)x ^ 0x80000000u);
        Array.Sort(keys, 0, n);
        int unique = 0;
        for (int k = 0; k < n; k++)
            if (unique == 0 || keys[k] != keys[unique - 1]) keys[unique++] = keys[k];
        cellCount = unique;

        // Rectangles in cells (x0..x1, y0..y1, inclusive); a row's run extends the rectangle above the same run
        // of the row below, otherwise it starts a new one. Runs are keyed by their two ends.
        var rects = new CellRect[Math.Max(1, unique)];
        int rectCount = 0;
        var open = new Dictionary<long, int>();
        var nextOpen = new Dictionary<long, int>();
        int i = 0;
        while (i < unique)
        {
            int y = RowOf(keys[i]);
            nextOpen.Clear();
            while (i < unique && RowOf(keys[i]) == y)
            {
                int x0 = ColumnOf(keys[i]), x1 = x0;
                i++;
                while (i < unique && RowOf(keys[i]) == y && ColumnOf(keys[i]) == x1 + 1) { x1++; i++; }
                long run = (long)x0 << 32 | (uint)x1;
                if (open.TryGetValue(run, out int r) && rects[r].Y1 == y - 1) rects[r].Y1 = y;
                else
                {
                    r = rectCount++;
                    rects[r] = new CellRect { X0 = x0, X1 = x1, Y0 = y, Y1 = y };
                }
                nextOpen[run] = r;
            }
            (open, nextOpen) = (nextOpen, open);
        }

        if (boxes.Length < rectCount) boxes = new Box[rectCount];
        boxCount = rectCount;
        for (int k = 0; k < rectCount; k++)
        {
            var c = rects[k];
            var min = origin + new Vector2(c.X0, c.Y0) * cellSize;
            var size = new Vector2(c.X1 - c.X0 + 1, c.Y1 - c.Y0 + 1) * cellSize;
            boxes[k] = new Box { Center = min + size * 0.5f, Size = size };
        }
    }

    private static int RowOf(long key) => (int)(key >> 32);

    private static int ColumnOf(long key) => (int)((uint)key ^ 0x80000000u);

    private protected override void BuildShape(in Placement placement)
    {
        for (int i = 0; i < boxCount; i++) AddBox(placement, Offset + boxes[i].Center, boxes[i].Size);
    }
}
