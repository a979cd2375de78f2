using System.Numerics;

namespace Slingjet.Engine;

/// <summary>A filled cell of a tile map with the data its tile gave for it.</summary>
public readonly record struct TileCell(int X, int Y, Tile Tile, TileData Data);

/// <summary>Inclusive cell bounds of the filled cells (empty when <see cref="IsEmpty"/>).</summary>
public readonly record struct CellBounds(int XMin, int YMin, int XMax, int YMax)
{
    public bool IsEmpty => XMax < XMin || YMax < YMin;
    public static readonly CellBounds Empty = new(0, 0, -1, -1);
}

/// <summary>
/// An integer grid of cells holding <see cref="Tile"/>s. Cell (x, y) covers the square from
/// (x, y) × <see cref="CellSize"/> to (x + 1, y + 1) × <see cref="CellSize"/> in the object's local space.
/// Drawn by a <see cref="TileMapRenderer"/>; made solid by the physics tile-map collider.
/// </summary>
public sealed class TileMap : Component
{
    private readonly List<TileCell> cells = new();
    private readonly Dictionary<long, int> indexByCell = new();
    private CellBounds bounds = CellBounds.Empty;
    private bool boundsDirty;

    /// <summary>Side of a cell in world units.</summary>
    public float CellSize { get; set; } = 1f;

    /// <summary>Tint of the whole map (multiplied with each cell's colour).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Counts every change to the cells, so a collider or a renderer can rebuild only when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>The filled cells, in no particular order.</summary>
    public ListView<TileCell> Cells => new(cells);

    public int CellCount => cells.Count;

    public CellBounds Bounds
    {
        get
        {
            if (boundsDirty) RecomputeBounds();
            return bounds;
        }
    }

    /// <summary>Local-space rectangle covered by the filled cells.</summary>
    public RectF LocalBounds
    {
        get
        {
            var b = Bounds;
            return b.IsEmpty ? default : new RectF(b.XMin * CellSize, b.YMin * CellSize, (b.XMax + 1) * CellSize, (b.YMax + 1) * CellSize);
        }
    }

    /// <summary>Places a tile (null clears the cell) and asks it for the cell's data.</summary>
    public void SetTile(int x, int y, Tile? tile)
    {
        long key = Key(x, y);
        if (tile == null)
        {
            if (!indexByCell.Remove(key, out int i)) return;
            int last = cells.Count - 1;
            if (i != last)
            {
                var moved = cells[last];
                cells[i] = moved;
                indexByCell[Key(moved.X, moved.Y)] = i;
            }
            cells.RemoveAt(last);
            boundsDirty = true;
            Version++;
            return;
        }
        var cell = new TileCell(x, y, tile, RequestData(x, y, tile));
        if (indexByCell.TryGetValue(key, out int existing)) cells[existing] = cell;
        else
        {
            indexByCell[key] = cells.Count;
            cells.Add(cell);
            if (!boundsDirty) bounds = Grow(bounds, x, y);
        }
        Version++;
    }

    public Tile? GetTile(int x, int y) => indexByCell.TryGetValue(Key(x, y), out int i) ? cells[i].Tile : null;

    public bool HasTile(int x, int y) => indexByCell.ContainsKey(Key(x, y));

    public bool TryGetCell(int x, int y, out TileCell cell)
    {
        if (indexByCell.TryGetValue(Key(x, y), out int i)) { cell = cells[i]; return true; }
        cell = default;
        return false;
    }

    /// <summary>Asks every cell's tile for its data again.</summary>
    public void RefreshAllTiles()
    {
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            cells[i] = c with { Data = RequestData(c.X, c.Y, c.Tile) };
        }
        Version++;
    }

    public void RefreshTile(int x, int y)
    {
        if (!indexByCell.TryGetValue(Key(x, y), out int i)) return;
        var c = cells[i];
        cells[i] = c with { Data = RequestData(c.X, c.Y, c.Tile) };
        Version++;
    }

    public void ClearAllTiles()
    {
        cells.Clear();
        indexByCell.Clear();
        bounds = CellBounds.Empty;
        boundsDirty = false;
        Version++;
    }

    /// <summary>
    /// Adds the cells whose tile has a collider to a list (for <c>TileMapCollider.SetCells(list, CellSize, origin 0)</c>);
    /// call it again when <see cref="Version"/> moves.
    /// </summary>
    public void CollectSolidCells(List<(int x, int y)> into)
    {
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].Tile.HasCollider) into.Add((cells[i].X, cells[i].Y));
    }

    /// <summary>World position of a cell's centre.</summary>
    public Vector2 CellCenterWorld(int x, int y)
    {
        var p = Transform.TransformPoint(new Vector3((x + 0.5f) * CellSize, (y + 0.5f) * CellSize, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The cell holding a world point.</summary>
    public (int X, int Y) WorldToCell(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, 0));
        float size = CellSize <= 0 ? 1 : CellSize;
        return ((int)MathF.Floor(local.X / size), (int)MathF.Floor(local.Y / size));
    }

    private TileData RequestData(int x, int y, Tile tile)
    {
        var data = new TileData { Sprite = null, Color = Color.White };
        try { tile.GetTileData(x, y, this, ref data); }
        catch (Exception ex)
        {
            // One broken tile must not take the whole map down: the cell stays empty.
            Runtime.Log.Warning($"Tile '{tile}' failed to give data for cell ({x}, {y}): {ex.Message}");
        }
        return data;
    }

    private void RecomputeBounds()
    {
        boundsDirty = false;
        bounds = CellBounds.Empty;
        for (int i = 0; i < cells.Count; i++) bounds = Grow(bounds, cells[i].X, cells[i].Y);
    }

    private static CellBounds Grow(CellBounds b, int x, int y) =>
        b.IsEmpty ? new CellBounds(x, y, x, y) : new CellBounds(Math.Min(b.XMin, x), Math.Min(b.YMin, y), Math.Max(b.XMax, x), Math.Max(b.YMax, y));

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;
}
