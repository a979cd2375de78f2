using System.Globalization;
using System.Numerics;

namespace Slingjet.Game.Levels;

/// <summary>
/// Places in a map as a designer finds them in Tiled (pixels from the top-left, columns and rows), and the cells
/// the player cannot pass: what the checks need to say where a problem is.
/// </summary>
public static class MapPlaces
{
    /// <summary>Tiled's position of a world point: "x 960, y 320 (column 60, row 20)".</summary>
    public static string Describe(LevelMap map, Vector2 world)
    {
        float px = world.X * map.TileWidth, py = (map.Height - world.Y) * map.TileHeight;
        return string.Create(CultureInfo.InvariantCulture,
            $"x {px:0.#}, y {py:0.#} (column {MathF.Floor(px / map.TileWidth)}, row {MathF.Floor(py / map.TileHeight)})");
    }

    /// <summary>Column and row (row 0 at the top) of the cell holding a world point; may lie outside the map.</summary>
    public static (int Column, int Row) CellOf(LevelMap map, Vector2 world) =>
        ((int)MathF.Floor(world.X), map.Height - 1 - (int)MathF.Floor(world.Y));

    /// <summary>The world centre of a cell.</summary>
    public static Vector2 CentreOf(LevelMap map, int column, int row) => new(column + 0.5f, map.Height - row - 0.5f);

    /// <summary>
    /// The cells of the map a world box reaches into: columns and rows (row 0 at the top) from the first to before
    /// the last, cut to the map.
    /// </summary>
    public static (int ColumnFrom, int ColumnTo, int RowFrom, int RowTo) CellsUnder(LevelMap map, Vector2 min, Vector2 max) =>
        (Math.Max(0, (int)MathF.Floor(min.X)), Math.Min(map.Width, (int)MathF.Ceiling(max.X)),
         Math.Max(0, map.Height - (int)MathF.Ceiling(max.Y)), Math.Min(map.Height, map.Height - (int)MathF.Floor(min.Y)));

    public static bool IsInside(LevelMap map, int column, int row) =>
        column >= 0 && row >= 0 && column < map.Width && row < map.Height;

    /// <summary>Whether tiles of this kind stop the player (or kill it, which stops it as surely).</summary>
    public static bool Blocks(TileLayerKind kind) =>
        kind is TileLayerKind.Ground or TileLayerKind.Metal or TileLayerKind.CrumblingGround or TileLayerKind.Hazards;

    public static bool IsSolid(TileLayerKind kind) =>
        kind is TileLayerKind.Ground or TileLayerKind.Metal or TileLayerKind.CrumblingGround;

    /// <summary>
    /// The open cells the player can reach (row * width + column), in the order a breadth-first walk from where the
    /// player appears meets them: through every cell not painted in a layer that blocks the player. Empty when the
    /// map has no start inside it.
    /// </summary>
    public static List<int> ReachableCells(LevelMap map)
    {
        var cells = new List<int>();
        var from = map.FirstOfClass(ObjectClasses.PlayerStart)?.Position
                   ?? (map.InitialCheckpoint is { } cp ? LevelBuildContext.RespawnPoint(cp) : (Vector2?)null);
        if (from == null) return cells;
        var (startColumn, startRow) = CellOf(map, from.Value);
        if (!IsInside(map, startColumn, startRow)) return cells;

        int w = map.Width;
        var blocked = BlockedCells(map);
        var reached = new bool[w * map.Height];
        var queue = new Queue<int>();
        int start = startRow * w + startColumn;
        reached[start] = true;
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            int cell = queue.Dequeue();
            cells.Add(cell);
            int c = cell % w, r = cell / w;
            Visit(c + 1, r); Visit(c - 1, r); Visit(c, r + 1); Visit(c, r - 1);
        }
        return cells;

        void Visit(int c, int r)
        {
            if (!IsInside(map, c, r)) return;
            int i = r * w + c;
            if (reached[i] || blocked[i]) return;
            reached[i] = true;
            queue.Enqueue(i);
        }
    }

    /// <summary>Every cell painted in a layer that blocks the player, row by row from the top-left.</summary>
    public static bool[] BlockedCells(LevelMap map) => PaintedCells(map, Blocks);

    /// <summary>Every cell painted in a layer of the kinds <paramref name="ofKind"/> takes, row by row from the top-left.</summary>
    public static bool[] PaintedCells(LevelMap map, Func<TileLayerKind, bool> ofKind)
    {
        var painted = new bool[map.Width * map.Height];
        foreach (var layer in map.TileLayers)
        {
            if (!ofKind(layer.Kind)) continue;
            for (int i = 0; i < layer.Tiles.Length; i++)
                if (!layer.Tiles[i].IsEmpty) painted[i] = true;
        }
        return painted;
    }

    /// <summary>
    /// The solid layer whose tile covers a world point, taking each tile's collision shapes (a tile without any
    /// is solid all over) and flips into account; null where the point is open.
    /// </summary>
    public static MapTileLayer? SolidLayerAt(LevelMap map, Vector2 world)
    {
        foreach (var layer in map.TileLayers)
        {
            if (!IsSolid(layer.Kind)) continue;
            float px = world.X * map.TileWidth - layer.OffsetX, py = (map.Height - world.Y) * map.TileHeight - layer.OffsetY;
            int column = (int)MathF.Floor(px / map.TileWidth), row = (int)MathF.Floor(py / map.TileHeight);
            if (!IsInside(map, column, row)) continue;
            var tile = layer[column, row];
            if (tile.IsEmpty) continue;
            var shapes = tile.Info?.Collision;
            if (shapes == null || shapes.Count == 0) return layer;
            float lx = px - column * map.TileWidth, ly = py - row * map.TileHeight;
            foreach (var shape in shapes)
            {
                // Flipped as the level's colliders are, so the check sees the shape the player hits.
                var r = LevelSceneBuilder.Flip(shape, tile);
                if (lx >= r.X && lx <= r.X + r.Width && ly >= r.Y && ly <= r.Y + r.Height) return layer;
            }
        }
        return null;
    }
}
