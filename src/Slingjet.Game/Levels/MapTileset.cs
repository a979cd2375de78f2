using Slingjet.Engine;

namespace Slingjet.Game.Levels;

/// <summary>A rectangle in pixels inside a tile, origin at the tile's top-left corner, y down (as Tiled stores it).</summary>
public readonly record struct TileRect(float X, float Y, float Width, float Height);

/// <summary>What a tileset says about one of its tiles: class, properties and collision rectangles.</summary>
public sealed class MapTilesetTile
{
    public MapTilesetTile(int id) => Id = id;

    public int Id { get; }
    public string Class { get; internal set; } = "";
    public MapProperties Properties { get; internal set; } = MapProperties.Empty;

    /// <summary>The rectangles drawn in Tiled's collision editor; empty means the whole cell is solid.</summary>
    public IReadOnlyList<TileRect> Collision { get; internal set; } = Array.Empty<TileRect>();
}

/// <summary>A tileset: one image cut into a grid of equal tiles, numbered left to right, top to bottom from 0.</summary>
public sealed class MapTileset
{
    private readonly Dictionary<int, MapTilesetTile> tiles = new();

    public MapTileset(int firstGid, string name) 
    {
        FirstGid = firstGid;
        Name = name;
    }

    /// <summary>Global id of this tileset's tile 0 in the map that uses it.</summary>
    public int FirstGid { get; }
    public string Name { get; }

    /// <summary>Full path of the external .tsj file, or null for a tileset embedded in the map.</summary>
    public string? SourceFile { get; internal set; }

    /// <summary>Full path of the tileset's image (always inside the content folder).</summary>
    public string ImagePath { get; internal set; } = "";
    public int ImageWidth { get; internal set; }
    public int ImageHeight { get; internal set; }
    public int TileWidth { get; internal set; }
    public int TileHeight { get; internal set; }
    public int Columns { get; internal set; }
    public int TileCount { get; internal set; }
    public int Margin { get; internal set; }
    public int Spacing { get; internal set; }
    public MapProperties Properties { get; internal set; } = MapProperties.Empty;

    /// <summary>Tiles the tileset describes (class, properties, collision); plain tiles have no entry.</summary>
    public IReadOnlyDictionary<int, MapTilesetTile> Tiles => tiles;

    internal void AddTile(MapTilesetTile tile) => tiles[tile.Id] = tile;

    public MapTilesetTile? TileInfo(int localId) => tiles.TryGetValue(localId, out var t) ? t : null;

    public bool Contains(int gid) => gid >= FirstGid && gid < FirstGid + TileCount;

    /// <summary>Where tile <paramref name="localId"/> lies in the image, in pixels from the top-left corner.</summary>
    public PixelRect FrameOf(int localId)
    {
        int columns = Math.Max(1, Columns);
        int col = localId % columns, row = localId / columns;
        return new PixelRect(Margin + col * (TileWidth + Spacing), Margin + row * (TileHeight + Spacing), TileWidth, TileHeight);
    }

    public override string ToString() => Name;
}
