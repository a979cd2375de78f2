namespace Slingjet.Engine;

/// <summary>What a tile map draws in one cell.</summary>
public struct TileData
{
    public Sprite? Sprite;
    public Color Color;
    public bool FlipX;
    public bool FlipY;
}

/// <summary>
/// A kind of tile placed in map cells. The map asks it for each cell's <see cref="TileData"/> when the cell is set
/// and on <see cref="TileMap.RefreshAllTiles"/>; override <see cref="GetTileData"/> for tiles that vary per cell.
/// </summary>
public class Tile
{
    public Tile() { }

    public Tile(Sprite? sprite) => Sprite = sprite;

    public string Name { get; set; } = "Tile";
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the tile-map collider makes this tile's cells solid.</summary>
    public bool HasCollider { get; set; } = true;

    /// <summary>Fills in the data of the cell at (x, y); the default gives this tile's sprite and colour.</summary>
    public virtual void GetTileData(int x, int y, TileMap map, ref TileData data)
    {
        data.Sprite = Sprite;
        data.Color = Color;
    }

    public override string ToString() => Name;
}
