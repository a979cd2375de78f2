using Slingjet.Engine;

namespace Slingjet.Game.Objects;

/// <summary>
/// A metal tile that gives each cell one of several plates, so metal walls do not repeat. The pick is a hash of the
/// cell's position: the same map looks the same in every run, screenshot and replay. Without plates the cell keeps
/// the tile's own picture (with one warning naming the tile).
/// </summary>
public sealed class RandomMetalTile : Tile
{
    public Sprite[] metalSprites = Array.Empty<Sprite>();

    private bool warned;

    public RandomMetalTile() { }

    public RandomMetalTile(Sprite? own, Sprite[] plates) : base(own)
    {
        metalSprites = plates;
        if (own != null) Name = own.Name;
    }

    public override void GetTileData(int x, int y, TileMap map, ref TileData data)
    {
        if (metalSprites.Length == 0)
        {
            base.GetTileData(x, y, map, ref data);
            if (warned) return;
            warned = true;
            map.Runtime.Log.Warning($"Random metal tile \"{Name}\" has no plates to pick from; its cells keep its own picture.");
            return;
        }
        data.Sprite = metalSprites[PickIndex(x, y, metalSprites.Length)];
    }

    /// <summary>The plate of a cell: the same cell always gets the same one.</summary>
    public static int PickIndex(int x, int y, int count) => count <= 0 ? 0 : (int)(GameRandom.Hash(x, y) % (uint)count);
}
