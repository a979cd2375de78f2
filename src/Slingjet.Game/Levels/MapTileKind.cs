using Slingjet.Engine;

namespace Slingjet.Game.Levels;

/// <summary>A tileset tile as the tile map draws it, with the flips the map gave its cells.</summary>
public sealed class MapTileKind : Tile
{
    public MapTileKind(Sprite sprite, bool flipX, bool flipY) : base(sprite)
    {
        FlipX = flipX;
        FlipY = flipY;
        Name = sprite.Name;
    }

    public bool FlipX { get; }
    public bool FlipY { get; }

    public override void GetTileData(int x, int y, TileMap map, ref TileData data)
    {
        base.GetTileData(x, y, map, ref data);
        data.FlipX = FlipX;
        data.FlipY = FlipY;
    }
}
