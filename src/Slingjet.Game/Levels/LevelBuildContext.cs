using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Game.Levels;

/// <summary>
/// What a factory sees while a level is built: the map, the scene objects made so far, references between map
/// objects turned into scene objects, and the standard object of each class to build on.
/// </summary>
public sealed class LevelBuildContext
{
    private readonly Dictionary<MapObject, GameObject?> built = new();
    private readonly HashSet<MapObject> building = new();
    private readonly List<Action> deferred = new();
    private readonly List<(MapTileLayer Layer, GameObject Object)> tileLayers = new();
    // Keyed by gid and flips packed in one integer (a tuple key would be compiled at start-up, before the first level).
    private readonly Dictionary<long, MapTileKind> tileKinds = new();
    private readonly Dictionary<MapTileset, Objects.RandomMetalTile> randomMetal = new();
    private readonly LevelFactoryTable factories;

    internal LevelBuildContext(GameRuntime runtime, LevelMap map, LevelFactoryTable factories)
    {
        Runtime = runtime;
        Map = map;
        this.factories = factories;
    }

    public GameRuntime Runtime { get; }
    public LevelMap Map { get; }

    /// <summary>The scene object of each tile layer, in map order.</summary>
    public IReadOnlyList<(MapTileLayer Layer, GameObject Object)> TileLayers => tileLayers;

    internal void AddTileLayer(MapTileLayer layer, GameObject obj) => tileLayers.Add((layer, obj));

    /// <summary>
    /// The scene object of a map object, building it now when it has not been built yet (so a room can hold its
    /// checkpoint whatever their order in the file). Null for a null reference or an object its factory left out.
    /// </summary>
    public GameObject? Resolve(MapObject? mapObject)
    {
        if (mapObject == null) return null;
        if (built.TryGetValue(mapObject, out var existing)) return existing;
        if (!building.Add(mapObject))
            throw MapException.ForObject(LevelMapLoader.Display(Runtime.Paths, Map.File), mapObject,
                "its objects refer to each other in a circle; wire such references in context.Defer");
        try
        {
            GameObject? made = factories.TryGet(mapObject.Class, out var factory)
                ? factory(Runtime, mapObject, this)
                : BuildDefault(mapObject);
            built[mapObject] = made;
            return made;
        }
        finally { building.Remove(mapObject); }
    }

    /// <summary>The scene object a reference property of an object points at (see <see cref="Resolve"/>).</summary>
    public GameObject? Resolve(MapObject mapObject, string referenceProperty) =>
        Resolve(mapObject.Properties.TryGet(referenceProperty, out var p) ? p.ObjectValue : null);

    /// <summary>A component of the scene object a map object became, or null.</summary>
    public T? ResolveComponent<T>(MapObject? mapObject) where T : class => Resolve(mapObject)?.GetComponent<T>();

    /// <summary>The scene object already made for a map object, without building it.</summary>
    public GameObject? Built(MapObject mapObject) => built.TryGetValue(mapObject, out var o) ? o : null;

    /// <summary>Every map object built so far with its scene object (null when its factory left it out).</summary>
    public IReadOnlyDictionary<MapObject, GameObject?> AllBuilt => built;

    /// <summary>Runs an action once every map object has its scene object, before the level set-ups.</summary>
    public void Defer(Action action) => deferred.Add(action);

    internal void RunDeferred()
    {
        for (int i = 0; i < deferred.Count; i++) deferred[i]();
        deferred.Clear();
    }

    /// <summary>
    /// The standard scene object of a map object: its name, place and turn, and the tag, physics layer and collider
    /// its class needs (see content/README.md); a tile object also shows its tile. No behaviour.
    /// </summary>
    public GameObject BuildDefault(MapObject mapObject) => LevelSceneBuilder.BuildDefault(this, mapObject);

    /// <summary>The picture of a tile.</summary>
    public Sprite TileSprite(MapTile tile) => TilesetSprites.Get(Runtime, tile.Tileset!, tile.LocalId);

    /// <summary>The metal tile of a tileset that gives each cell one of the tileset's plates, picked by the cell's position.</summary>
    public Objects.RandomMetalTile RandomMetal(MapTileset tileset)
    {
        if (!randomMetal.TryGetValue(tileset, out var tile))
        {
            var plates = new List<Sprite>();
            for (int id = ObjectClasses.FirstMetalPlate; id < ObjectClasses.FirstMetalPlate + ObjectClasses.MetalPlates; id++)
                if (id < tileset.TileCount) plates.Add(TilesetSprites.Get(Runtime, tileset, id));
            tile = new Objects.RandomMetalTile(plates.Count > 0 ? plates[0] : null, plates.ToArray()) { Name = $"{tileset.Name} metal plates" };
            randomMetal[tileset] = tile;
        }
        return tile;
    }

    /// <summary>The tile-map tile of a map cell, one per tile and flip combination.</summary>
    public MapTileKind TileKind(MapTile tile)
    {
        long key = (long)tile.Gid << 2 | (tile.FlipX ? 2L : 0) | (tile.FlipY ? 1L : 0);
        if (!tileKinds.TryGetValue(key, out var kind))
        {
            kind = new MapTileKind(TileSprite(tile), tile.FlipX, tile.FlipY);
            tileKinds[key] = kind;
        }
        return kind;
    }

    /// <summary>
    /// Where a checkpoint puts the player back: "respawnHeight" tiles above the middle of its bottom edge, or the
    /// centre of its rectangle when that is not set.
    /// </summary>
    public static Vector2 RespawnPoint(MapObject checkpoint)
    {
        if (!checkpoint.Properties.TryGet("respawnHeight", out var h)) return checkpoint.Position;
        float r = checkpoint.WorldRotation * MathF.PI / 180f;
        var up = new Vector2(-MathF.Sin(r), MathF.Cos(r));
        return checkpoint.Position + up * (h.FloatValue - checkpoint.Size.Y * 0.5f);
    }

    /// <summary>How a room entrance's "push" reads as the entrance's two switches.</summary>
    public static (bool Horizontal, bool Positive) PushOf(MapObject entrance) =>
        entrance.Properties.GetString("push") switch
        {
            "left" => (true, false),
            "up" => (false, true),
            "down" => (false, false),
            _ => (true, true),
        };

    /// <summary>The room whose outline holds a point (the first in map order), or null.</summary>
    public MapObject? RoomAt(Vector2 point) => RoomAt(Map, point);

    /// <inheritdoc cref="RoomAt(Vector2)"/>
    public static MapObject? RoomAt(LevelMap map, Vector2 point)
    {
        foreach (var o in map.Objects)
            if (o.Class == ObjectClasses.Room && LevelMapValidator.Contains(o, point)) return o;
        return null;
    }
}
