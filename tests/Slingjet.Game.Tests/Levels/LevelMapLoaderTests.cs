/*
 * Tests reading a map file into a LevelMap: which maps are refused and with what words, and how
 * tiles, objects, references, defaults and tilesets come out of a good one. The tests start from a
 * fresh SmallMap, edit its JSON in place and mostly go through the fixture's Load, which writes
 * the file and reads it back. The refusals are a table of edits paired with text the message must
 * contain, run by one theory. In the JSON, positions are pixels with y down; the loaded objects
 * are in units of one 16-pixel tile with y up, so expected values are converted by hand.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text.Json.Nodes;
using Slingjet.Game.Levels;
using static Slingjet.Game.Tests.Levels.MapFixture;

namespace Slingjet.Game.Tests.Levels;

public class LevelMapLoaderTests : IDisposable
{
    private readonly MapFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>Ways to break the small map, and what the message must name besides the file.</summary>
    internal static readonly Dictionary<string, (Action<JsonObject> Break, string[] Named)> BadMaps = new()
    {
        ["unknown class"] = (m => ObjectsOf(m, "Objects").Add(Point(9, "Thing", "Trampoline", 8, 8)),
            new[] { "\"Thing\" (id 9)", "unknown class \"Trampoline\"" }),
        ["object without class"] = (m => ObjectsOf(m, "Objects").Add(Obj(9, "Note", "", 0, 0, 16, 16)),
            new[] { "\"Note\" (id 9)", "has no class" }),
        ["missing property"] = (m => ObjectById(m, 2).Remove("properties"),
            new[] { "\"Start Point\" (id 2)", "needs the property \"id\"" }),
        ["room without initial checkpoint"] = (m => ObjectById(m, 1).Remove("properties"),
            new[] { "\"Hall\" (id 1)", "needs the property \"initialCheckpoint\"" }),
        ["wrong-typed property"] = (m => ObjectById(m, 3)["properties"] = new JsonArray(Prop("id", "string", "2")),
            new[] { "\"Far Point\" (id 3)", "\"id\" must be of type int, not string" }),
        ["unknown property"] = (m => ObjectById(m, 3)["properties"]!.AsArray().Add(Prop("respawn", "float", 1)),
            new[] { "\"Far Point\" (id 3)", "no property \"respawn\"" }),
        ["value out of range"] = (m => ObjectsOf(m, "Objects").Add(Point(9, "Gas", "Fuel", 8, 8, Prop("velocityLossX", "float", 0))),
            new[] { "\"Gas\" (id 9)", "\"velocityLossX\"", "must not be 0" }),
        ["choice not offered"] = (m => ObjectsOf(m, "Objects").Add(Point(9, "Gas", "Fuel", 8, 8, Prop("kind", "string", "nuclear"))),
            new[] { "\"Gas\" (id 9)", "\"nuclear\"", "\"default\", \"exploding\"" }),
        ["duplicate checkpoint id"] = (m => ObjectById(m, 3)["properties"] = new JsonArray(Prop("id", "int", 1)),
            new[] { "\"Far Point\" (id 3)", "duplicate checkpoint id 1", "\"Start Point\" (id 2)" }),
        ["duplicate collectable id"] = (m =>
        {
            // Both stars sit in open cells of row 0 and have different object ids, so the shared
            // collectable id 5 is the one thing wrong.
            ObjectsOf(m, "Objects").Add(Point(8, "Star A", "MainCollectable", 8, 8, Prop("id", "int", 5)));
            // The later object is the one blamed and the earlier is named as the holder of the id,
            // hence Star B first in the expected text.
            ObjectsOf(m, "Objects").Add(Point(9, "Star B", "MainCollectable", 24, 8, Prop("id", "int", 5)));
        }, new[] { "\"Star B\" (id 9)", "duplicate main collectable id 5", "\"Star A\" (id 8)" }),
        ["reference to a missing object"] = (m => ObjectById(m, 1)["properties"] = new JsonArray(Prop("initialCheckpoint", "object", 42)),
            new[] { "\"Hall\" (id 1)", "refers to object id 42, which is not in the map" }),
        ["reference to an object of the wrong class"] = (m => ObjectById(m, 1)["properties"] = new JsonArray(Prop("initialCheckpoint", "object", 4)),
            new[] { "\"Hall\" (id 1)", "PlayerStart, not a Checkpoint" }),
        ["initial checkpoint outside its room"] = (m => ObjectById(m, 1)["width"] = 16,
            new[] { "\"Hall\" (id 1)", "lies outside the room" }),
        ["map without initial checkpoint"] = (m => m.Remove("properties"),
            new[] { "the map needs the property \"initialCheckpoint\"" }),
        ["map without rooms"] = (m => ObjectsOf(m, "Rooms").Clear(),
            new[] { "no Room" }),
        ["two player starts"] = (m => ObjectsOf(m, "Objects").Add(Point(9, "Second Start", "PlayerStart", 8, 8)),
            new[] { "\"Second Start\" (id 9)", "2 player starts" }),
        ["wrong shape"] = (m => ObjectsOf(m, "Objects").Add(Point(9, "Pit", "DeadZone", 8, 8)),
            new[] { "\"Pit\" (id 9)", "not a point" }),
        ["opening without conversation"] = (m => ObjectsOf(m, "Objects").Add(Point(9, "Boing", "DialogOnStart", 8, 8)),
            new[] { "\"Boing\" (id 9)", "the DialogOnStart needs the property \"conversation\" (string)" }),
        ["tileset path outside content"] = (m => m["tilesets"]![0]!["source"] = "../../../outside.tsj",
            new[] { "\"../../../outside.tsj\"", "leads outside the content folder" }),
        ["absolute tileset path"] = (m => m["tilesets"]![0]!["source"] = "/etc/passwd",
            new[] { "\"/etc/passwd\"", "absolute path" }),
        ["infinite map"] = (m => m["infinite"] = true, new[] { "infinite" }),
        ["non-orthogonal map"] = (m => m["orientation"] = "isometric", new[] { "isometric", "only orthogonal" }),
        ["other tile size"] = (m => m["tilewidth"] = 32, new[] { "32 × 16 pixels" }),
        ["unknown tileset gid"] = (m => DataOf(m, "Ground")[3] = 500,
            new[] { "tile layer \"Ground\"", "tile id 500 at column 3, row 0", "no tileset" }),
        ["rotated tile"] = (m => DataOf(m, "Ground")[55] = (long)(MapTile.FlipDiagonalBit | GroundTop),
            new[] { "tile layer \"Ground\"", "column 5, row 5", "rotated" }),
        ["tile layer of unknown kind"] = (m => LayersOf(m).Add(TileLayer(9, "Lava", new int[Width * Height])),
            new[] { "tile layer \"Lava\"", "Ground, Metal, Hazards" }),
        ["tile layer of the wrong size"] = (m => LayersOf(m)[0]!["width"] = 4, new[] { "\"Ground\" is 4 × 6 tiles" }),
        ["not JSON"] = (m => m["width"] = JsonValue.Create("ten"), new[] { "\"width\" is a text; it must be a whole number" }),
        ["object template"] = (m => ObjectById(m, 4)["template"] = "start.tj",
            new[] { "\"Player Start\" (id 4)", "object template" }),
    };

    /// <summary>
    /// Passes just the names, since a test runner can show and serialize a string but not a
    /// delegate; the test looks the entry up again. A new entry in the table thus becomes a case by
    /// itself.
    /// </summary>
    public static TheoryData<string> BadMapCases => new(BadMaps.Keys);

    [Theory]
    [MemberData(nameof(BadMapCases))]
    public void BadMapsAreRefusedNamingTheFileTheObjectAndTheProblem(string name)
    {
        // The edit works on a map made for this case, so the broken maps do not affect one
        // another.
        var (breakIt, named) = BadMaps[name];
        var map = SmallMap();
        breakIt(map);
        var ex = Assert.Throws<MapException>(() => fixture.Load(map));
        // The file is given by its path from the content folder with forward slashes, not by the
        // temporary folder's full path.
        Assert.StartsWith(Shown, ex.Message);
        // The parts are looked for separately, so the wording between them may change without
        // failing the case.
        foreach (var part in named) Assert.Contains(part, ex.Message);
    }

    [Fact]
    public void BrokenJsonAndMissingFilesAreRefusedWithTheirFile()
    {
        // Written as text because a JsonObject cannot hold broken JSON, and loaded directly
        // because the fixture's Load would overwrite the file.
        File.WriteAllText(fixture.MapFile, "{ \"type\": \"map\", ");
        var broken = Assert.Throws<MapException>(() => Slingjet.Game.Levels.LevelMapLoader.Load(fixture.Paths, fixture.MapFile));
        Assert.StartsWith(Shown + ": the file is not valid JSON", broken.Message);

        // A relative path that does not exist must give a MapException too, not a bare file error,
        // and is shown with "content/" in front.
        var missing = Assert.Throws<MapException>(() => Slingjet.Game.Levels.LevelMapLoader.Load(fixture.Paths, "levels/none.tmj"));
        Assert.StartsWith("content/levels/none.tmj: cannot read the map", missing.Message);

        // A broken external tileset is named itself, not the map that uses it.
        File.WriteAllText(Path.Combine(fixture.Content, "tilesets", "tiles.tsj"), "[1, 2");
        // Load first writes a good map over the broken one from above, so the tileset is all that
        // can fail here.
        var tileset = Assert.Throws<MapException>(() => fixture.Load(SmallMap()));
        Assert.StartsWith("content/tilesets/tiles.tsj: the file is not valid JSON", tileset.Message);
    }

    [Fact]
    public void FlipBitsAreSplitOffTheTileIdAndKept()
    {
        var map = SmallMap();
        var data = DataOf(map, "Hazards");
        // Cells are stored row by row, so row 4, column 1 is index 4 × 10 + 1 = 41. The value is
        // widened to long, the type the layer's other cells have.
        data[4 * Width + 1] = (long)(MapTile.FlipHorizontalBit | SpikesUp);
        data[4 * Width + 2] = (long)(MapTile.FlipVerticalBit | SpikesUp);
        data[4 * Width + 3] = (long)(MapTile.FlipHorizontalBit | MapTile.FlipVerticalBit | SpikesUp);

        var hazards = fixture.Load(map).TileLayers.Single(l => l.Kind == TileLayerKind.Hazards);

        // The loaded layer is indexed by column and then row. Column 6 is the spike SmallMap
        // already has, which serves as the unflipped case.
        var (flipX, flipY, both, plain) = (hazards[1, 4], hazards[2, 4], hazards[3, 4], hazards[6, 4]);
        Assert.All(new[] { flipX, flipY, both, plain }, t =>
        {
            Assert.Equal(SpikesUp, t.Gid);
            // Gid 24 less the tileset's first gid 1 is local id 23. With 8 tiles to a row that is
            // row 2, column 7, so the frame starts at 7 × 16 = 112 and 2 × 16 = 32.
            Assert.Equal(23, t.LocalId);
            Assert.Equal(new Slingjet.Engine.PixelRect(112, 32, 16, 16), t.Frame);
            Assert.False(t.FlipDiagonal);
        });
        Assert.Equal((true, false), (flipX.FlipX, flipX.FlipY));
        Assert.Equal((false, true), (flipY.FlipX, flipY.FlipY));
        Assert.Equal((true, true), (both.FlipX, both.FlipY));
        Assert.Equal((false, false), (plain.FlipX, plain.FlipY));
    }

    [Fact]
    public void ReferencesBetweenObjectsAreResolvedToTheObjects()
    {
        var map = SmallMap();
        // The entrance sets room and push but leaves out offset, so that the default can be seen
        // below.
        ObjectsOf(map, "Rooms").Add(Obj(5, "Way In", "RoomEntrance", 0, 48, 8, 32,
            Prop("room", "object", 1), Prop("push", "string", "right")));

        var level = fixture.Load(map);

        var room = level.FindObject(1)!;
        var start = level.FindObject(2)!;
        // Same, not Equal: the property must hold the very object found by its id, not a copy of
        // it or the number 2 from the file.
        Assert.Same(start, room.Properties.GetObject("initialCheckpoint"));
        Assert.Same(start, level.InitialCheckpoint);
        // The link is followed backwards here: the entrance names its room, and the room's
        // entrances are found from that.
        var entrance = Assert.Single(level.EntrancesOf(room));
        Assert.Same(room, entrance.Properties.GetObject("room"));
        Assert.Equal(2f, entrance.Properties.GetFloat("offset")); // the default is filled in
        Assert.Equal((true, true), LevelBuildContext.PushOf(entrance));
    }

    [Fact]
    public void ObjectsArePlacedInWorldUnitsWithYUp()
    {
        var map = SmallMap();
        ObjectsOf(map, "Objects").Add(Obj(5, "Turned", "DeadZone", 32, 16, 32, 16));
        // Unturned, the box is 2 × 1 units with its top-left corner at x 32 / 16 = 2 and y (96 -
        // 16) / 16 = 5.
        ObjectById(map, 5)["rotation"] = 90;
        ObjectsOf(map, "Objects").Add(Obj(6, "Wedge", "DeadZone", 80, 80, 0, 0));
        // Polygon points are offsets from the object's own position, so the -16 here points up and
        // becomes +1 once y is turned over.
        ObjectById(map, 6)["polygon"] = new JsonArray(P(0, 0), P(32, 0), P(0, -16));
        var coin = Obj(7, "Coin Tile", "Coin", 96, 48, 16, 16);
        // Gid 1 is the tileset's first tile, local id 0; the flip bit has to be taken off before
        // the id is worked out.
        coin["gid"] = (long)(MapTile.FlipHorizontalBit | 1);
        ObjectsOf(map, "Objects").Add(coin);

        var level = fixture.Load(map);

        var checkpoint = level.FindObject(2)!; // a 16 × 32 rectangle at (16, 48) in a map 96 pixels high
        // The centre is (16 + 8, 48 + 16) = (24, 64) in pixels, so x is 24 / 16 = 1.5 and y is (96
        // - 64) / 16 = 2.
        Assert.Equal(new Vector2(1.5f, 2f), checkpoint.Position);
        Assert.Equal(new Vector2(1f, 2f), checkpoint.Size);
        Assert.Equal(new Vector2(1.5f, 2f), LevelBuildContext.RespawnPoint(checkpoint));
        // A point has no size to take a centre of: (40, 72) gives 2.5 and (96 - 72) / 16 = 1.5.
        Assert.Equal(new Vector2(2.5f, 1.5f), level.FindObject(4)!.Position);

        // Tiled turns clockwise about the top-left corner: the 2 × 1 box now hangs down-left of (2, 5).
        var turned = level.FindObject(5)!;
        // Compared with a tolerance because a turned position may carry rounding error; the
        // positions of unturned objects are compared exactly.
        Near(new Vector2(1.5f, 4f), turned.Position);
        // Clockwise in the file is positive, but with y up a clockwise turn is negative, hence the
        // change of sign.
        Assert.Equal(-90f, turned.WorldRotation);
        Near(new Vector2(1f, 3f), turned.WorldBounds.Min);
        Near(new Vector2(2f, 5f), turned.WorldBounds.Max);

        var wedge = level.FindObject(6)!;
        // For a polygon the position is its origin (80, 80), not the middle of its bounds, and
        // LocalPoints are relative to it.
        Assert.Equal(new Vector2(5f, 1f), wedge.Position);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(0, 1) }, wedge.LocalPoints);

        var tile = level.FindObject(7)!; // a tile object's (x, y) is its bottom-left corner
        Assert.Equal(MapShape.Tile, tile.Shape);
        // From the bottom-left corner (96, 48) the centre is (104, 40) in pixels, which gives 6.5
        // and (96 - 40) / 16 = 3.5.
        Assert.Equal(new Vector2(6.5f, 3.5f), tile.Position);
        Assert.True(tile.Tile.FlipX);
        Assert.Equal(0, tile.Tile.LocalId);
    }

    [Fact]
    public void ClassesAreReadFromTheNewAndTheLegacyFieldAndDefaultsAreFilledIn()
    {
        var map = SmallMap();
        var fuel = Point(5, "Gas", "", 8, 8, Prop("kind", "string", "exploding"));
        // The fixture writes the class under "type"; removing it makes sure the class can come
        // from "class" alone.
        fuel.Remove("type");
        fuel["class"] = "Fuel";
        ObjectsOf(map, "Objects").Add(fuel);

        var gas = fixture.Load(map).FindObject(5)!;

        Assert.Equal("Fuel", gas.Class);
        Assert.Equal("exploding", gas.Properties.GetString("kind"));
        // IsDefault tells a value written in the map from one filled in, which the value itself
        // cannot show.
        Assert.False(gas.Properties["kind"].IsDefault);
        Assert.Equal(0.2f, gas.Properties.GetFloat("freezeTime"));
        Assert.Equal(2f, gas.Properties.GetFloat("respawnTime"));
        Assert.Equal(20f, gas.Properties.GetFloat("explosionVelocity"));
        Assert.True(gas.Properties["explosionVelocity"].IsDefault);
    }

    [Fact]
    public void Base64LayerDataReadsAsTheSameCells()
    {
        var map = SmallMap();
        // The cells are held as long values, so they are read as long and then narrowed to the 32
        // bits a cell takes in packed form.
        var cells = DataOf(map, "Ground").Select(n => (uint)(long)n!).ToArray();
        // Marks an otherwise empty cell in the corner, to show that flip bits survive the packing
        // and that the first cell stays first.
        cells[0] = MapTile.FlipVerticalBit | GroundTop;
        var bytes = cells.SelectMany(BitConverter.GetBytes).ToArray();
        using var packed = new MemoryStream();
        // The zlib stream must be closed before the bytes are taken, because its last block is
        // written on closing; leaveOpen keeps the memory stream open past that.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(bytes);
        var ground = LayersOf(map)[0]!.AsObject();
        // The text replaces the number array, so DataOf no longer works on this layer from here
        // on.
        ground["data"] = Convert.ToBase64String(packed.ToArray());
        ground["encoding"] = "base64";
        ground["compression"] = "zlib";

        var layer = fixture.Load(map).TileLayers[0];

        Assert.True(layer[0, 0].FlipY);
        Assert.Equal(GroundTop, layer[0, 0].Gid);
        // Ten floor tiles and the one added in the corner, 11 in all.
        Assert.Equal(Width + 1, layer.FilledCount);
    }

    [Fact]
    public void TilesetsAreFoundRelativeToTheMapInsideAnyFolderOfContent()
    {
        var nested = Path.Combine(fixture.Content, "levels", "drafts");
        Directory.CreateDirectory(nested);
        var map = SmallMap();
        // One folder deeper than the fixture's own map, so the path needs two steps up to reach
        // content.
        map["tilesets"]![0]!["source"] = "../../tilesets/tiles.tsj";
        string file = Path.Combine(nested, "draft.tmj");
        File.WriteAllText(file, map.ToJsonString());

        // Called directly, since the fixture's Load writes to its own file in the levels folder.
        var level = LevelMapLoader.Load(fixture.Paths, file, new LevelFactoryTable());

        var tileset = Assert.Single(level.Tilesets);
        // The stored paths must have the ".." steps worked out, or they would not equal these.
        Assert.Equal(Path.Combine(fixture.Content, "tilesets", "tiles.tsj"), tileset.SourceFile);
        Assert.Equal(Path.Combine(fixture.Content, "sprites", "tiles.png"), tileset.ImagePath);
        Assert.Equal((8, 36, 16), (tileset.Columns, tileset.TileCount, tileset.TileWidth));
        Assert.Equal(new TileRect(1, 5, 14, 11), Assert.Single(tileset.TileInfo(23)!.Collision));
    }

    [Fact]
    public void AReservedClassIsAcceptedOnceItHasAFactory()
    {
        var map = SmallMap();
        ObjectsOf(map, "Objects").Add(Point(9, "Boing", "Booster", 8, 8));
        var table = new LevelFactoryTable();
        // Registering a factory is what lets the class through; this one just hands the object on
        // to the default build.
        table.Register("Booster", (rt, obj, ctx) => ctx.BuildDefault(obj));

        var booster = fixture.Load(map, table).FindObject(9)!;

        // The map gives no force, so a reserved class gets its defaults filled in like the others.
        Assert.Equal(2f, booster.Properties.GetFloat("force"));
    }

    /// <summary>
    /// A polygon point as an offset in pixels from its object, with y down.
    /// </summary>
    private static JsonObject P(float x, float y) => new() { ["x"] = x, ["y"] = y };

    /// <summary>
    /// Compares by distance, so the error of both axes together must stay below 1e-4 of a unit.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
