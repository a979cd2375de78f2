using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Game.Levels;

/// <summary>
/// The pictures of tileset tiles as sprites: one sprite sheet per tileset image, made from the tileset's grid and
/// kept per runtime, so reloading a level reuses the sheets (and the host its textures).
/// </summary>
public static class TilesetSprites
{
    /// <summary>A runtime's sheets by tileset image and grid, kept in its slots.</summary>
    private sealed class Sheets : Dictionary<string, SpriteSheet>
    {
        public Sheets() : base(StringComparer.Ordinal) { }
    }

    /// <summary>The sprite of a tile; its frame name is "tile_N" with N the tile's number in its tileset.</summary>
    public static Sprite Get(GameRuntime runtime, MapTileset tileset, int localId)
    {
        var sheet = SheetOf(runtime, tileset);
        return sheet.FrameList[localId];
    }

    public static SpriteSheet SheetOf(GameRuntime runtime, MapTileset tileset)
    {
        var byImage = runtime.Services.GetOrAdd<Sheets>();
        string key = $"{tileset.ImagePath}|{tileset.TileWidth}|{tileset.Columns}|{tileset.TileCount}|{tileset.Margin}|{tileset.Spacing}";
        if (byImage.TryGetValue(key, out var sheet)) return sheet;
        sheet = new SpriteSheet(tileset.Name, tileset.ImagePath, tileset.ImageWidth, tileset.ImageHeight, tileset.TileWidth);
        for (int id = 0; id < tileset.TileCount; id++)
            sheet.AddFrame(new Sprite(sheet, $"tile_{id}", tileset.FrameOf(id), new Vector2(0.5f, 0.5f)));
        byImage[key] = sheet;
        return sheet;
    }
}
