/*
 * Gives tests a temporary content folder and the means to build, edit, save and load small maps in
 * it. The constructor copies in what loading needs, Load writes a map to MapFile and reads it
 * back, and Dispose deletes the folder. The static helpers build the map as a JSON tree and find
 * parts of it; what they return belongs to the tree, so editing it edits the map. Positions and
 * sizes are in pixels with y down.
 */
using System.Text.Json.Nodes;
using Slingjet.Engine;
using Slingjet.Game.Levels;

namespace Slingjet.Game.Tests.Levels;

/// <summary>
/// A content folder of its own holding the shipped tileset (a copy, so a test may break it) and the shipped art,
/// into which tests write small maps.
/// <see cref="SmallMap"/> is a valid level: one room over a floor, two checkpoints, a spike, a player start and a finish.
/// </summary>
internal sealed class MapFixture : IDisposable
{
    public const string MapName = "test";
    /// <summary>
    /// How messages name MapFile. It is written out by hand, so it must be changed together with
    /// MapName.
    /// </summary>
    public const string Shown = "content/levels/test.tmj";

    public MapFixture()
    {
        // The random part gives each fixture its own folder, so tests running side by side do not
        // write over each other.
        Root = Path.Combine(Path.GetTempPath(), "slingjet-maps-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        var shipped = ShippedContent;
        Directory.CreateDirectory(Path.Combine(Content, "levels"));
        Directory.CreateDirectory(Path.Combine(Content, "tilesets"));
        File.Copy(Path.Combine(shipped, "tilesets", "tiles.tsj"), Path.Combine(Content, "tilesets", "tiles.tsj"));
        // The game's own set-up of a level (player, canvas, managers) needs the shipped art, sound and catalogue.
        ContentCopy.Add(Content, "sprites", "audio", "fonts", "dialog");
        File.Copy(Path.Combine(shipped, "levels.json"), Path.Combine(Content, "levels.json"));
        Paths = new GamePaths(Path.Combine(Root, "data"), Path.Combine(Root, "config"), Content);
    }

    /// <summary>
    /// Found beside the test program, not in the source tree.
    /// </summary>
    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    public string Root { get; }
    public string Content { get; }
    public GamePaths Paths { get; }
    public string MapFile => Path.Combine(Content, "levels", MapName + LevelMapLoader.MapExtension);

    /// <summary>The shipped scene list, worlds, music and par times, for a whole game set up over this content.</summary>
    public void AddGameLists()
    {
        // Overwriting lets a test call this more than once.
        foreach (var file in new[] { "scenes.json", "worlds.json", "music.json", "par-times.json" })
            File.Copy(Path.Combine(ShippedContent, file), Path.Combine(Content, file), overwrite: true);
    }

    /// <summary>
    /// Replaces whatever MapFile held. Without a factory table an empty one is used, so reserved
    /// classes are refused.
    /// </summary>
    public LevelMap Load(JsonObject map, LevelFactoryTable? factories = null)
    {
        File.WriteAllText(MapFile, map.ToJsonString());
        return LevelMapLoader.Load(Paths, MapFile, factories ?? new LevelFactoryTable());
    }

    public GameRuntime NewRuntime() =>
        new(new EngineOptions { Paths = Paths, Log = new GameLog(null, echoToConsole: false) });

    public void Dispose()
    {
        // A file still held open leaves the folder behind instead of failing a test that has
        // passed.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    // ---- the small map ------------------------------------------------------------------------------------

    public const int Width = 10, Height = 6;
    /// <summary>
    /// The tileset starts at gid 1, so these are local ids 1 and 23.
    /// </summary>
    public const int GroundTop = 2, SpikesUp = 24; // tile ids + firstgid 1
    /// <summary>The small map's Finish: an id far above the others, so tests adding objects keep their own.</summary>
    public const int FinishId = 90;

    /// <summary>
    /// Builds a new tree on each call, so tests may break it freely. Ground must stay the first
    /// layer, as tests also reach it by index 0.
    /// </summary>
    public static JsonObject SmallMap()
    {
        var ground = new int[Width * Height];
        // Fills the bottom row: (6 - 1) × 10 + x runs from 50 to 59.
        for (int x = 0; x < Width; x++) ground[(Height - 1) * Width + x] = GroundTop;
        var hazards = new int[Width * Height];
        // Index 46, the cell at column 6 of row 4, right above the floor.
        hazards[4 * Width + 6] = SpikesUp;
        return new JsonObject
        {
            ["type"] = "map",
            ["orientation"] = "orthogonal",
            ["infinite"] = false,
            ["width"] = Width,
            ["height"] = Height,
            ["tilewidth"] = 16,
            ["tileheight"] = 16,
            ["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = "../tilesets/tiles.tsj" }),
            ["properties"] = new JsonArray(Prop("initialCheckpoint", "object", 2)),
            ["layers"] = new JsonArray(
                TileLayer(1, "Ground", ground),
                TileLayer(2, "Hazards", hazards),
                ObjectLayer(3, "Rooms",
                    Obj(1, "Hall", "Room", 0, 0, 160, 96, Prop("initialCheckpoint", "object", 2))),
                ObjectLayer(4, "Objects",
                    Obj(2, "Start Point", "Checkpoint", 16, 48, 16, 32, Prop("id", "int", 1)),
                    Obj(3, "Far Point", "Checkpoint", 128, 48, 16, 32, Prop("id", "int", 2)),
                    Point(4, "Player Start", "PlayerStart", 40, 72),
                    Obj(FinishId, "Goal", "Finish", 144, 48, 16, 32))),
        };
    }

    /// <summary>
    /// The data must have Width × Height = 60 entries, row by row from the top, because the layer
    /// is always given that size.
    /// </summary>
    public static JsonObject TileLayer(int id, string name, int[] data)
    {
        var cells = new JsonArray();
        // Going through uint keeps a cell with its top bit set positive: -2147483648 is written as
        // 2147483648.
        foreach (var d in data) cells.Add((long)(uint)d);
        return new JsonObject
        {
            ["type"] = "tilelayer", ["id"] = id, ["name"] = name, ["width"] = Width, ["height"] = Height,
            ["visible"] = true, ["opacity"] = 1, ["x"] = 0, ["y"] = 0, ["data"] = cells,
        };
    }

    public static JsonObject ObjectLayer(int id, string name, params JsonObject[] objects) => new()
    {
        ["type"] = "objectgroup", ["id"] = id, ["name"] = name, ["objects"] = new JsonArray(objects),
    };

    /// <summary>
    /// x and y are the top-left corner, except for an object later given a "gid", where they are
    /// the bottom-left.
    /// </summary>
    public static JsonObject Obj(int id, string name, string cls, float x, float y, float w, float h, params JsonObject[] props)
    {
        var o = new JsonObject
        {
            ["id"] = id, ["name"] = name, ["type"] = cls, ["x"] = x, ["y"] = y, ["width"] = w, ["height"] = h,
            ["rotation"] = 0, ["visible"] = true,
        };
        // Without props the key is left out altogether, so a test must create "properties" before
        // adding to it.
        if (props.Length > 0) o["properties"] = new JsonArray(props);
        return o;
    }

    public static JsonObject Point(int id, string name, string cls, float x, float y, params JsonObject[] props)
    {
        var o = Obj(id, name, cls, x, y, 0, 0, props);
        // The flag makes it a point; zero width and height alone do not say so.
        o["point"] = true;
        return o;
    }

    /// <summary>
    /// For the type "object" the value is the id of the object referred to.
    /// </summary>
    public static JsonObject Prop(string name, string type, JsonNode value) =>
        new() { ["name"] = name, ["type"] = type, ["value"] = value };

    public static JsonArray LayersOf(JsonObject map) => map["layers"]!.AsArray();

    public static JsonArray ObjectsOf(JsonObject map, string layer)
    {
        foreach (var l in LayersOf(map))
            if ((string?)l!["name"] == layer) return l["objects"]!.AsArray();
        throw new KeyNotFoundException(layer);
    }

    /// <summary>
    /// Searches the object layers in order and returns the first match; an unknown id throws, so a
    /// mistyped one does not pass unnoticed.
    /// </summary>
    public static JsonObject ObjectById(JsonObject map, int id)
    {
        foreach (var l in LayersOf(map))
            if (l!["objects"] is JsonArray objects)
                foreach (var o in objects)
                    if ((int)o!["id"]! == id) return o.AsObject();
        throw new KeyNotFoundException(id.ToString());
    }

    /// <summary>
    /// Works while the cells are an array of numbers. The index is row × Width + column, so 55 is
    /// column 5, row 5.
    /// </summary>
    public static JsonArray DataOf(JsonObject map, string layer)
    {
        foreach (var l in LayersOf(map))
            if ((string?)l!["name"] == layer) return l["data"]!.AsArray();
        throw new KeyNotFoundException(layer);
    }
}
