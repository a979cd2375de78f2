/*
 * Checks that the level loader gives the same result for Tiled's XML files as for its JSON ones.
 * Most tests start from the JSON map that SmallMap builds, turn it into XML with TmxFixture.ToTmx,
 * write that beside the fixture's own map file and load it through LevelMapLoader. Accepted maps
 * are compared as text made by Describe, and refused ones by the message of their MapException.
 * Helpers that change a map do so in place, so a test that needs both readings loads the JSON and
 * converts that same object.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Slingjet.Game.Levels;
using static Slingjet.Game.Tests.Levels.MapFixture;

namespace Slingjet.Game.Tests.Levels;

/// <summary>
/// Tiled's XML formats (.tmx maps, .tsx tilesets) read into the same level as the JSON ones, and a mistake in either
/// is refused with the same message; what the game does not read is named.
/// </summary>
public class TiledXmlTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so files written by one case are
    /// not seen by the next, and Dispose ends the fixture with its case.
    /// </summary>
    private readonly MapFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Differs from the JSON map's path in its extension alone, which lets messages about the two
    /// files be compared after swapping .tmj for .tmx.
    /// </summary>
    private string TmxFile => Path.ChangeExtension(fixture.MapFile, ".tmx");

    private LevelMap LoadTmx(string xml)
    {
        File.WriteAllText(TmxFile, xml);
        return LevelMapLoader.Load(fixture.Paths, TmxFile, new LevelFactoryTable());
    }

    /// <summary>
    /// Takes bytes, not a string, so that a test can write a file that is not valid UTF-8.
    /// Assert.Throws accepts exactly MapException, so a raw XML or format exception escaping the
    /// loader fails the test.
    /// </summary>
    private MapException RefusedTmx(byte[] xml)
    {
        File.WriteAllBytes(TmxFile, xml);
        return Assert.Throws<MapException>(() => LevelMapLoader.Load(fixture.Paths, TmxFile, new LevelFactoryTable()));
    }

    /// <summary>
    /// MemberData looks the name up on this class, so the JSON tests' cases are passed on here; a
    /// case added there is run in XML too.
    /// </summary>
    public static TheoryData<string> BadMapCases => LevelMapLoaderTests.BadMapCases;

    [Theory]
    [MemberData(nameof(BadMapCases))]
    public void ABrokenMapIsRefusedWithTheSameMessageInEitherFormat(string name)
    {
        var map = SmallMap();
        // Break changes the map in place, and both the JSON load and the XML conversion below then
        // use that one broken object.
        LevelMapLoaderTests.BadMaps[name].Break(map);
        var json = Assert.Throws<MapException>(() => fixture.Load(map));

        var xml = RefusedTmx(Encoding.UTF8.GetBytes(TmxFixture.ToTmx(map)));

        // The shown path is the one permitted difference; the rest of the message has to match to
        // the letter.
        Assert.Equal(json.Message.Replace(Shown, Shown.Replace(".tmj", ".tmx")), xml.Message);
    }

    /// <summary>A map with a shape of every kind, flips, typed properties and references, to compare both readings by.</summary>
    private static JsonObject RichMap()
    {
        var map = SmallMap();
        // The flip flags share the number with the tile's gid. It is stored as a long so that a
        // high flag bit gives a large positive number, not a negative one.
        DataOf(map, "Ground")[0] = (long)(Slingjet.Game.Levels.MapTile.FlipVerticalBit | GroundTop);
        // Cells run row by row from the top left, so 4 * Width + 2 is column 2 of row 4.
        DataOf(map, "Hazards")[4 * Width + 2] = (long)(Slingjet.Game.Levels.MapTile.FlipHorizontalBit | SpikesUp);
        var objects = ObjectsOf(map, "Objects");
        var turned = Obj(5, "Turned", "DeadZone", 32, 16, 32, 16);
        turned["rotation"] = 37.5;
        objects.Add(turned);
        var wedge = Obj(6, "Wedge", "DeadZone", 80, 80, 0, 0);
        // Points are offsets from the object's own x and y: (32.25, 0) on an object at (80, 80)
        // lies at (112.25, 80) in map pixels. The fraction shows whether a reading rounds to whole
        // pixels.
        wedge["polygon"] = new JsonArray(P(0, 0), P(32.25, 0), P(0, -16));
        objects.Add(wedge);
        var coin = Obj(7, "Coin Tile", "Coin", 96, 48, 16, 16);
        coin["gid"] = (long)(Slingjet.Game.Levels.MapTile.FlipHorizontalBit | 1);
        objects.Add(coin);
        var saw = Obj(8, "Saw", "Swinging", 40, 24, 16, 16, Prop("horizontalSpeed", "float", 1.25), Prop("verticalSpeed", "float", 0.1));
        saw["ellipse"] = true;
        objects.Add(saw);
        objects.Add(Point(9, "Gas", "Fuel", 88, 40, Prop("kind", "string", "exploding"), Prop("freezeTime", "float", 0.3)));
        objects.Add(Point(10, "Pad", "Booster", 120, 72, Prop("angle", "float", 45), Prop("force", "float", 12)));
        // The room property is a reference by object id, here to object 1, so ids have to survive
        // the conversion as well as values.
        ObjectsOf(map, "Rooms").Add(Obj(11, "Way In", "RoomEntrance", 0, 48, 8, 32, Prop("room", "object", 1), Prop("push", "string", "right")));
        return map;
    }

    private static JsonObject P(double x, double y) => new() { ["x"] = x, ["y"] = y };

    /// <summary>Everything of a level the scene is built from, one line each, to compare two readings.</summary>
    private static List<string> Describe(LevelMap level)
    {
        var lines = new List<string> { $"{level.Width}x{level.Height} tilesets {string.Join(",", level.Tilesets.Select(t => $"{t.FirstGid}:{t.Name}:{t.TileCount}"))}" };
        lines.AddRange(level.Properties.All.Select(p => "map " + p));
        foreach (var layer in level.TileLayers)
            lines.Add($"layer {layer.Name} {layer.Kind} {layer.Visible} {string.Join(",", layer.Tiles.Select(t => $"{t.Gid}{(t.FlipX ? "x" : "")}{(t.FlipY ? "y" : "")}"))}");
        // Positions and sizes are formatted with the invariant culture, so a failure's text has
        // the same decimal points on any machine.
        foreach (var o in level.Objects)
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{o.Id} {o.Name} {o.Class} {o.Shape} {o.LayerName} {o.Position} {o.Size} {o.WorldRotation} {o.Tile.Gid}{o.Tile.FlipX} [{string.Join(" ", o.LocalPoints)}] {string.Join("; ", o.Properties.All)}"));
        return lines;
    }

    /// <summary>
    /// One case for each way of storing cells, since each takes its own path through decoding;
    /// flipped gids in the map show whether the high bits survive it.
    /// </summary>
    [Theory]
    [InlineData(TmxFixture.Cells.Csv)]
    [InlineData(TmxFixture.Cells.Base64)]
    [InlineData(TmxFixture.Cells.Zlib)]
    [InlineData(TmxFixture.Cells.Gzip)]
    [InlineData(TmxFixture.Cells.TileElements)]
    public void TheSameMapInXmlReadsAsTheSameLevel(TmxFixture.Cells cells)
    {
        var map = RichMap();
        var fromJson = Describe(fixture.Load(map));

        var fromXml = Describe(LoadTmx(TmxFixture.ToTmx(map, cells)));

        Assert.Equal(fromJson, fromXml);
    }

    [Fact]
    public void TheShippedTilesetSavedAsXmlByTiledReadsAsItsJson()
    {
        var map = SmallMap();
        // Read before the map's source is changed below, as both readings use the same map object.
        var fromJson = fixture.Load(map).Tilesets.Single();
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Levels", "Tiled", "tiles.tsx"), Path.Combine(fixture.Content, "tilesets", "tiles.tsx"));
        // The path is relative to the map's folder: from content/levels it leads to
        // content/tilesets, where the copy was just put.
        map["tilesets"]![0]!["source"] = "../tilesets/tiles.tsx";

        var fromXml = fixture.Load(map).Tilesets.Single();

        // Tiled counts the tiles its image holds when it saves: 40 in the 128 × 80 sheet, of which the .tsj names 35.
        Assert.Equal(fromXml.ImageWidth / 16 * (fromXml.ImageHeight / 16), fromXml.TileCount);
        // Leaves out TileCount and SourceFile, which differ between the two files and are checked
        // on their own. Tiles are sorted by id so that the order of the dictionary does not
        // matter.
        static string Of(MapTileset t) =>
            $"{t.Name} {t.ImagePath} {t.ImageWidth}x{t.ImageHeight} {t.Columns} {t.Margin} {t.Spacing} " +
            string.Join(" | ", t.Tiles.Values.OrderBy(i => i.Id).Select(i => $"{i.Id} {i.Class} {string.Join(",", i.Collision)} {string.Join(",", i.Properties.All)}"));
        // Compares inside Assert.True so that the message can say how to renew the file and print
        // both descriptions whole.
        Assert.True(Of(fromJson) == Of(fromXml),
            $"tests/Slingjet.Game.Tests/Levels/Tiled/tiles.tsx is not the shipped tileset (run tools/levels/tiled_roundtrip.sh --fixtures):\n{Of(fromJson)}\n{Of(fromXml)}");
        Assert.EndsWith("tiles.tsx", fromXml.SourceFile);
    }

    [Fact]
    public void AMapNamingAnXmlTilesetThatIsBrokenNamesTheTileset()
    {
        // The start tag is never closed, so the parser fails on the first line.
        File.WriteAllText(Path.Combine(fixture.Content, "tilesets", "tiles.tsx"), "<tileset name=\"tiles\"");
        var map = SmallMap();
        map["tilesets"]![0]!["source"] = "../tilesets/tiles.tsx";

        var ex = Assert.Throws<MapException>(() => fixture.Load(map));

        // The message has to name the tileset and not the map that refers to it. The text checked
        // stops before the column number, which is the parser's to choose.
        Assert.StartsWith("content/tilesets/tiles.tsx: the file is not valid XML (line 1, column ", ex.Message);
    }

    /// <summary>Changes to the small map's XML that the game cannot read, and what the message must say after the file.</summary>
    public static TheoryData<string, string, string, string> Unreadable => new()
    {
        { "zstd", "encoding=\"base64\"", "encoding=\"base64\" compression=\"zstd\"", ": tile layer \"Ground\" is compressed with zstd; save layers as CSV" },
        { "infinite", "infinite=\"0\"", "infinite=\"1\"", ": the map is infinite; levels must be finite" },
        { "chunks", "encoding=\"base64\">", "encoding=\"base64\"><chunk x=\"0\" y=\"0\" width=\"16\" height=\"16\">AAAA</chunk>", ": tile layer \"Ground\" is stored in chunks (an infinite map)" },
        { "entities", "<map ", "<!DOCTYPE map [<!ENTITY a \"aaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;\">]>\n<map name=\"&b;\" ", ": the file is not valid XML: it declares a document type (<!DOCTYPE ...>), which the game does not read" },
        { "cut short", "</map>", "", ": the file is not valid XML (line " },
        { "isometric", "orientation=\"orthogonal\"", "orientation=\"isometric\"", ": the map is isometric; only orthogonal maps can be played" },
        { "bad number", "width=\"10\"", "width=\"10.5\"", ": the map: \"width\" is the number 10.5; it must be a whole number" },
        { "image layer", "<objectgroup", "<imagelayer id=\"7\" name=\"Sky\"><image source=\"sky.png\"/></imagelayer><objectgroup", ": layer \"Sky\" is an image layer" },
        { "bad csv cell", "encoding=\"csv\">\n0,", "encoding=\"csv\">\nx,", ": tile layer \"Ground\" has a cell (0) that is not a tile id" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void WhatTheGameCannotReadIsRefusedSayingWhat(string name, string find, string replace, string problem)
    {
        // The zstd and chunks cases search for encoding="base64", which is written only for Base64
        // cells; the bad cell case needs CSV text to edit.
        var cells = name is "zstd" or "chunks" ? TmxFixture.Cells.Base64 : TmxFixture.Cells.Csv;
        string xml = TmxFixture.ToTmx(SmallMap(), cells);
        // Fails with the missing text shown if ToTmx no longer writes what a case wants to
        // replace; otherwise the index would be -1 and the slicing would throw.
        Assert.Contains(find, xml);
        // Only the first match is replaced. For width="10" that is the map element's own
        // attribute, not a layer's, which is why the expected message speaks of the map.
        int at = xml.IndexOf(find, StringComparison.Ordinal);
        xml = xml[..at] + replace + xml[(at + find.Length)..];

        var ex = RefusedTmx(Encoding.UTF8.GetBytes(xml));

        Assert.True(ex.Message.StartsWith("content/levels/test.tmx" + problem, StringComparison.Ordinal), ex.Message);
    }

    [Fact]
    public void BytesThatAreNoTextAndFilesUnderTheOtherFormatsNameAreRefused()
    {
        // In UTF-8 é is the two bytes C3 A9, so searching for C3 finds where the letter starts.
        var xml = Encoding.UTF8.GetBytes(TmxFixture.ToTmx(SmallMap()).Replace("Hall", "H\u00e9ll"));
        int e = Array.IndexOf(xml, (byte)0xC3);
        xml[e + 1] = 0x28; // é's second byte broken: no UTF-8
        Assert.Contains("not valid XML", RefusedTmx(xml).Message);

        // Well-formed XML with the wrong root element: the refusal comes from what the file holds,
        // not from the parser.
        var tileset = RefusedTmx(Encoding.UTF8.GetBytes("<?xml version=\"1.0\"?>\n<tileset name=\"t\" tilewidth=\"16\" tileheight=\"16\"/>"));
        Assert.Equal("content/levels/test.tmx: the file is a Tiled \"tileset\", not a map", tileset.Message);

        var json = RefusedTmx(Encoding.UTF8.GetBytes(SmallMap().ToJsonString()));
        Assert.EndsWith("; it is JSON: name a Tiled JSON map .tmj (a tileset .tsj)", json.Message);

        // The reverse mix-up, XML under the .tmj name. Neither content is read under the other's
        // extension; the message tells which name to use.
        File.WriteAllText(fixture.MapFile, TmxFixture.ToTmx(SmallMap()));
        var asJson = Assert.Throws<MapException>(() => LevelMapLoader.Load(fixture.Paths, fixture.MapFile, new LevelFactoryTable()));
        Assert.EndsWith("; it is XML: name a Tiled XML map .tmx (a tileset .tsx)", asJson.Message);
    }

    /// <summary>
    /// A null kind means the map must be refused. A known name may be followed by a space and more
    /// text, in any case of letters, as "metal copy" shows, but not run on into a longer word like
    /// "Groundwork". A class goes before the name, and a class that matches no kind is refused even
    /// when the name would do.
    /// </summary>
    [Theory]
    [InlineData("Ground 2", null, TileLayerKind.Ground)]
    [InlineData("CrumblingGround (bridge)", null, TileLayerKind.CrumblingGround)]
    [InlineData("metal copy", null, TileLayerKind.Metal)]
    [InlineData("Spikes", "Hazards", TileLayerKind.Hazards)]
    [InlineData("Groundwork", null, null)]
    [InlineData("Crumbling", null, null)]
    [InlineData("Ground", "Hazards 2", null)] // a class names its kind exactly: it is set from a list, never typed
    public void ALayersKindIsItsClassOrItsNameWhichTiled18Keeps(string name, string? cls, TileLayerKind? kind)
    {
        var map = SmallMap();
        // The cells are all 0, which is no tile, so the outcome rests on the name and class alone.
        var layer = TileLayer(9, name, new int[Width * Height]);
        if (cls != null) layer["class"] = cls;
        LayersOf(map).Add(layer);

        if (kind == null)
        {
            var ex = Assert.Throws<MapException>(() => fixture.Load(map));
            Assert.Contains($"tile layer \"{name}\" is neither named nor classed as one of", ex.Message);
            return;
        }
        Assert.Equal(kind, fixture.Load(map).TileLayers.Single(l => l.Name == name).Kind);
    }
}
