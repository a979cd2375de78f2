using System.Numerics;

namespace Slingjet.Game.Levels;

/// <summary>
/// A level read from a Tiled map: its tile layers, its objects by class, its tilesets. Plain data; the scene is
/// made from it by <see cref="LevelSceneBuilder"/>. World space: 16 pixels per unit, y up, the map's bottom-left
/// corner at the origin.
/// </summary>
public sealed class LevelMap
{
    private readonly Dictionary<int, MapObject> byId = new();
    private readonly List<MapObject> objects = new();

    public LevelMap(string file, int width, int height, int tileWidth, int tileHeight)
    {
        File = file;
        Name = System.IO.Path.GetFileNameWithoutExtension(file);
        Width = width;
        Height = height;
        TileWidth = tileWidth;
        TileHeight = tileHeight;
    }

    /// <summary>Full path of the map file.</summary>
    public string File { get; }

    /// <summary>The map file's name without folder or extension: the name of its scene.</summary>
    public string Name { get; }

    /// <summary>Size in tiles.</summary>
    public int Width { get; }
    public int Height { get; }
    public int TileWidth { get; }
    public int TileHeight { get; }

    /// <summary>Art pixels per world unit: one tile is one unit.</summary>
    public float PixelsPerUnit => TileWidth;

    public MapProperties Properties { get; internal set; } = MapProperties.Empty;

    /// <summary>Every file the map was read from: the map itself, then each external tileset once.</summary>
    public IReadOnlyList<string> SourceFiles
    {
        get
        {
            var files = new List<string> { File };
            foreach (var ts in Tilesets)
                if (ts.SourceFile != null && !files.Contains(ts.SourceFile)) files.Add(ts.SourceFile);
            return files;
        }
    }

    /// <summary>What the level checks found short of refusing the map (warnings), in check order.</summary>
    public IReadOnlyList<LevelProblem> Warnings { get; internal set; } = Array.Empty<LevelProblem>();
    public List<MapTileset> Tilesets { get; } = new();
    public List<MapTileLayer> TileLayers { get; } = new();
    public List<MapObjectLayer> ObjectLayers { get; } = new();

    /// <summary>Every object of every object layer, in file order.</summary>
    public IReadOnlyList<MapObject> Objects => objects;

    internal bool AddObject(MapObject obj)
    {
        if (!byId.TryAdd(obj.Id, obj)) return false;
        objects.Add(obj);
        return true;
    }

    public MapObject? FindObject(int id) => byId.TryGetValue(id, out var o) ? o : null;

    /// <summary>The objects of one class, in file order.</summary>
    public List<MapObject> ObjectsOfClass(string className)
    {
        var list = new List<MapObject>();
        foreach (var o in objects) if (o.Class == className) list.Add(o);
        return list;
    }

    /// <summary>The first object of a class, or null.</summary>
    public MapObject? FirstOfClass(string className)
    {
        foreach (var o in objects) if (o.Class == className) return o;
        return null;
    }

    /// <summary>The entrances whose "room" property points at this room, in file order.</summary>
    public List<MapObject> EntrancesOf(MapObject room)
    {
        var list = new List<MapObject>();
        foreach (var o in objects)
            if (o.Class == ObjectClasses.RoomEntrance && o.Properties.TryGet("room", out var p) && p.ObjectValue == room) list.Add(o);
        return list;
    }

    /// <summary>The world's initial checkpoint: the map property "initialCheckpoint".</summary>
    public MapObject? InitialCheckpoint => Properties.TryGet(ObjectClasses.MapInitialCheckpoint, out var p) ? p.ObjectValue : null;

    /// <summary>Converts a point in map pixels (y down from the top) to world units (y up from the bottom).</summary>
    public Vector2 ToWorld(float pixelX, float pixelY) =>
        new(pixelX / TileWidth, (Height * TileHeight - pixelY) / TileHeight);

    public TileLayerKind? KindOf(string layerName)
    {
        foreach (var l in TileLayers) if (l.Name == layerName) return l.Kind;
        return null;
    }
}
