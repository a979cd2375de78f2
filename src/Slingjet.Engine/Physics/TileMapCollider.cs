using System.Numerics;

namespace Slingjet.Engine;

/// <summary>
/// Solid cells of a tile map as one collider. Runs of cells are merged into as few boxes as a row-then-column
/// sweep finds, so the solver sees a handful of shapes instead of one per tile, and floors have no seams along a row.
/// </summary>
public sealed class TileMapCollider : Collider
{
    private readonly List<(Vector2 Center, Vector2 Size)> boxes = new();
    private float cellSize = 1f;
    private Vector2 origin;
    private int cellCount;

    /// <summary>Side of a cell in the object's local units.</summary>
    public float CellSize => cellSize;

    /// <summary>Local position of the lower-left corner of cell (0, 0).</summary>
    public Vector2 Origin => origin;

    public int CellCount => cellCount;

    /// <summary>Number of boxes the cells were merged into.</summary>
    public int BoxCount => boxes.Count;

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
        boxes.Clear();
        var sorted = new List<(int x, int y)>(new HashSet<(int x, int y)>(cells));
        cellCount = sorted.Count;
        sorted.Sort(static (a, b) => a.y != b.y ? a.y.CompareTo(b.y) : a.x.CompareTo(b.x));

        // Rectangles in cells (x0..x1, y0..y1, inclusive); a row's run extends the rectangle above the same run
        // of the row below, otherwise it starts a new one.
        var rects = new List<(int x0, int x1, int y0, int y1)>();
        var open = new Dictionary<(int x0, int x1), int>();
        var nextOpen = new Dictionary<(int x0, int x1), int>();
        int i = 0;
        while (i < sorted.Count)
        {
            int y = sorted[i].y;
            nextOpen.Clear();
            while (i < sorted.Count && sorted[i].y == y)
            {
                int x0 = sorted[i].x, x1 = x0;
                i++;
                while (i < sorted.Count && sorted[i].y == y && sorted[i].x == x1 + 1) { x1++; i++; }
                if (open.TryGetValue((x0, x1), out int r) && rects[r].y1 == y - 1)
                    rects[r] = (x0, x1, rects[r].y0, y);
                else
                {
                    r = rects.Count;
                    rects.Add((x0, x1, y, y));
                }
                nextOpen[(x0, x1)] = r;
            }
            (open, nextOpen) = (nextOpen, open);
        }

        foreach (var (x0, x1, y0, y1) in rects)
        {
            var min = origin + new Vector2(x0, y0) * cellSize;
            var size = new Vector2(x1 - x0 + 1, y1 - y0 + 1) * cellSize;
            boxes.Add((min + size * 0.5f, size));
        }
    }

    private protected override void BuildShape(in Placement placement)
    {
        for (int i = 0; i < boxes.Count; i++) AddBox(placement, Offset + boxes[i].Center, boxes[i].Size);
    }
}
