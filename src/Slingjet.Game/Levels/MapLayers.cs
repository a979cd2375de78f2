namespace Slingjet.Game.Levels;

/// <summary>What a tile layer is in the game; taken from the layer's class, or its name when it has none.</summary>
public enum TileLayerKind
{
    /// <summary>Solid and safe: jumps start from it (physics layer and tag "SafeGround").</summary>
    Ground,
    /// <summary>Solid but not safe to jump from.</summary>
    Metal,
    /// <summary>Deadly on contact (tag "DeadZone"): spikes.</summary>
    Hazards,
    /// <summary>Drawn behind everything, no collision.</summary>
    Background,
    /// <summary>Drawn with the level, behind the player, no collision.</summary>
    Decoration,
    /// <summary>Drawn in front of the player, no collision.</summary>
    Foreground,
    /// <summary>Safe ground that crumbles when left and comes back after a while; each connected patch on its own.</summary>
    CrumblingGround,
}

/// <summary>One cell of a tile layer: the tile's global id with Tiled's flip bits split off.</summary>
public readonly record struct MapTile(int Gid, MapTileset? Tileset, bool FlipX, bool FlipY, bool FlipDiagonal)
{
    /// <summary>Tiled stores flips in the top bits of a global id.</summary>
    public const uint FlipHorizontalBit = 0x80000000;
    public const uint FlipVerticalBit = 0x40000000;
    public const uint FlipDiagonalBit = 0x20000000;
    /// <summary>Used by hexagonal maps only, cleared all the same.</summary>
    public const uint RotateHexBit = 0x10000000;
    public const uint FlagBits = FlipHorizontalBit | FlipVerticalBit | FlipDiagonalBit | RotateHexBit;

    public bool IsEmpty => Gid == 0;

    /// <summary>The tile's number inside its tileset.</summary>
    public int LocalId => Tileset == null ? -1 : Gid - Tileset.FirstGid;

    /// <summary>The tile's picture in its tileset's image.</summary>
    public Slingjet.Engine.PixelRect Frame => Tileset == null ? default : Tileset.FrameOf(LocalId);

    /// <summary>Class and properties the tileset gives this tile, if any.</summary>
    public MapTilesetTile? Info => Tileset?.TileInfo(LocalId);

    /// <summary>Splits a raw global id into the id and its flip flags (the tileset is looked up by the loader).</summary>
    public static (int Gid, bool FlipX, bool FlipY, bool FlipDiagonal) Decode(uint raw) =>
        ((int)(raw & ~FlagBits), (raw & FlipHorizontalBit) != 0, (raw & FlipVerticalBit) != 0, (raw & FlipDiagonalBit) != 0);
}

/// <summary>A tile layer: a grid of cells, row 0 at the top as in Tiled.</summary>
public sealed class MapTileLayer
{
    public MapTileLayer(int id, string name, TileLayerKind kind, int width, int height, MapTile[] tiles)
    {
        Id = id;
        Name = name;
        Kind = kind;
        Width = width;
        Height = height;
        Tiles = tiles;
    }

    public int Id { get; }
    public string Name { get; }
    public TileLayerKind Kind { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Cells row by row from the top-left, Width × Height of them.</summary>
    public MapTile[] Tiles { get; }

    public bool Visible { get; init; } = true;
    public float Opacity { get; init; } = 1f;
    /// <summary>Layer offset in pixels (Tiled: x right, y down).</summary>
    public float OffsetX { get; init; }
    public float OffsetY { get; init; }
    public MapProperties Properties { get; init; } = MapProperties.Empty;

    /// <summary>The cell at column <paramref name="column"/>, row <paramref name="row"/> (row 0 at the top).</summary>
    public MapTile this[int column, int row] => Tiles[row * Width + column];

    public int FilledCount
    {
        get
        {
            int n = 0;
            foreach (var t in Tiles) if (!t.IsEmpty) n++;
            return n;
        }
    }
}

/// <summary>An object layer and the objects on it, in Tiled's order.</summary>
public sealed class MapObjectLayer
{
    public MapObjectLayer(int id, string name, IReadOnlyList<MapObject> objects)
    {
        Id = id;
        Name = name;
        Objects = objects;
    }

    public int Id { get; }
    public string Name { get; }
    public string Class { get; init; } = "";
    public bool Visible { get; init; } = true;
    public IReadOnlyList<MapObject> Objects { get; }
    public MapProperties Properties { get; init; } = MapProperties.Empty;
}
