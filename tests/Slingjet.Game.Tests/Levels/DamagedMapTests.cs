/*
 * Checks that the map loader refuses damaged maps and tilesets with a MapException whose message
 * points to the fault. The first class edits the shipped W1-1 or a small map as JSON, loads it
 * through MapFixture and compares the message; it also bounds the size of a map and the memory
 * spent on unpacking a layer. The second class links tilesets into the content folder and checks
 * which links are followed. Edits to files must be on disk before the load, because the loader
 * reads the tileset itself.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using Slingjet.Game.Levels;
using static Slingjet.Game.Tests.Levels.MapFixture;

namespace Slingjet.Game.Tests.Levels;

/// <summary>
/// Small edits of the shipped W1-1 (and its tileset) that once crashed the loader with an exception of the JSON
/// reader or of the file system, and sizes that overflowed or unpacked without end. Each must be refused with a
/// <see cref="MapException"/> naming the file and the place.
/// </summary>
public class DamagedMapTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own fixture and one case's
    /// edited tileset is not carried into the next.
    /// </summary>
    private readonly MapFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private static JsonObject ShippedW11() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedContent, "levels", "W1-1.tmj")))!.AsObject();

    /// <summary>
    /// Looks through the object layers in file order and throws when nothing matches, so a map that
    /// lost its last suitable object fails here and not in a misleading assertion.
    /// </summary>
    private static JsonObject FirstObject(JsonObject map, Func<JsonObject, bool> which) =>
        LayersOf(map).Where(l => (string?)l!["type"] == "objectgroup")
            .SelectMany(l => l!["objects"]!.AsArray()).Select(o => o!.AsObject()).First(which);

    /// <summary>
    /// In the Tiled format a rectangle has no marker of its own; it is what remains when no other
    /// shape's member is present.
    /// </summary>
    private static bool IsRectangle(JsonObject o) =>
        !o.ContainsKey("point") && !o.ContainsKey("ellipse") && !o.ContainsKey("polygon") && !o.ContainsKey("polyline") && !o.ContainsKey("gid");

    private string TilesetFile => Path.Combine(fixture.Content, "tilesets", "tiles.tsj");

    /// <summary>
    /// Rewrites the fixture's tileset in place, so the map can keep its reference and the damage is
    /// met while the map loads.
    /// </summary>
    private void EditTileset(Action<JsonObject> edit)
    {
        var tileset = JsonNode.Parse(File.ReadAllText(TilesetFile))!.AsObject();
        edit(tileset);
        File.WriteAllText(TilesetFile, tileset.ToJsonString());
    }

    public enum Damage
    {
        NullProperty, NullGid, NumberTilesetSource, LoneSurrogateLayerName, NullTileObjectGroup, NumberTileCollisionShape, NulInTilesetImage,
    }

    /// <summary>The edit, and what the message must say after the file's name.</summary>
    private (string File, string[] Named) Apply(Damage damage, JsonObject map)
    {
        switch (damage)
        {
            case Damage.NullProperty:
            {
                // The object's name and id are read from the map itself, so the expected text
                // follows when the shipped map changes.
                var first = FirstObject(map, _ => true);
                first["properties"] = new JsonArray((JsonNode?)null);
                return (Shown, new[] { $"object \"{first["name"]}\" (id {first["id"]})", "a property is not an object" });
            }
            case Damage.NullGid:
            {
                // A rectangle has no tile id yet, so the null one added here is the only thing
                // wrong with it.
                var rectangle = FirstObject(map, IsRectangle);
                rectangle["gid"] = null;
                return (Shown, new[] { $"(id {rectangle["id"]})", "its tile id (\"gid\") is not a number" });
            }
            case Damage.NumberTilesetSource:
                // The first tile id is valid, leaving the numeric source as the only fault to
                // report.
                map["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = 1 });
                return (Shown, new[] { "tileset 0", "\"source\" is the number 1; it must be a text" });
            // Only the expected words are given here; the caller makes this edit in the text after
            // the map is serialized.
            case Damage.LoneSurrogateLayerName:
                return (Shown, new[] { "layer 0", "\"name\" holds a broken \\u escape" });
            case Damage.NullTileObjectGroup:
                EditTileset(t => t["tiles"] = new JsonArray(new JsonObject { ["id"] = 5, ["objectgroup"] = null }));
                return ("content/tilesets/tiles.tsj", new[] { "the tileset's tile 5", "\"objectgroup\" is null; it must be an object" });
            case Damage.NumberTileCollisionShape:
                EditTileset(t => t["tiles"] = new JsonArray(new JsonObject { ["id"] = 5, ["objectgroup"] = new JsonObject { ["objects"] = new JsonArray(3) } }));
                return ("content/tilesets/tiles.tsj", new[] { "the tileset's tile 5's collision, shape 0", "is the number 3, not an object" });
            case Damage.NulInTilesetImage:
                EditTileset(t => t["image"] = "../sprites/tiles\u0000.png");
                return ("content/tilesets/tiles.tsj", new[] { "the tileset's image", "\\u0000", "holds a control character" });
            default: throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    [Theory]
    [InlineData(Damage.NullProperty)]
    [InlineData(Damage.NullGid)]
    [InlineData(Damage.NumberTilesetSource)]
    [InlineData(Damage.LoneSurrogateLayerName)]
    [InlineData(Damage.NullTileObjectGroup)]
    [InlineData(Damage.NumberTileCollisionShape)]
    [InlineData(Damage.NulInTilesetImage)]
    public void AMemberOfTheWrongKindIsRefusedNamingTheFileAndThePlace(Damage damage)
    {
        var map = ShippedW11();
        var (file, named) = Apply(damage, map);
        string text = map.ToJsonString();
        // A lone surrogate cannot be written through JsonNode; it is put in as the file would hold it.
        if (damage == Damage.LoneSurrogateLayerName) text = text.Replace("\"name\":\"Background\"", "\"name\":\"\\ud800\"");
        File.WriteAllText(fixture.MapFile, text);

        var ex = Assert.Throws<MapException>(() => LevelMapLoader.Load(fixture.Paths, fixture.MapFile, new LevelFactoryTable()));

        // For tileset damage the message must begin with the tileset's name, although the file
        // asked for was the map.
        Assert.StartsWith(file + ": ", ex.Message);
        foreach (var part in named) Assert.Contains(part, ex.Message);
    }

    /// <summary>
    /// The second case wraps to -2 in 32 bits, which a plain upper limit would let through. The
    /// third does not overflow: 2049 × 2048 is 4196352, just 2048 more than 2048 × 2048. The cell
    /// counts of the first case match the wrapped product, so a check done in 32 bits would find
    /// nothing wrong.
    /// </summary>
    [Theory]
    [InlineData(65536, 65537, 65536)] // 65536 × 65537 wraps round to 65536 in 32 bits
    [InlineData(int.MaxValue, 2, 2)]
    [InlineData(2049, 2048, 1)]
    public void AMapBeyondTheSizeBoundIsRefusedBeforeItsCellsAreRead(int width, int height, int cells)
    {
        var map = SmallMap();
        map["width"] = width;
        map["height"] = height;
        // The layers take the same size as the map, so a mismatch between the two cannot be the
        // reason for the refusal.
        foreach (var layer in LayersOf(map).Where(l => (string?)l!["type"] == "tilelayer"))
        {
            layer!["width"] = width;
            layer["height"] = height;
            layer["data"] = new JsonArray(Enumerable.Repeat(0, cells).Select(c => (JsonNode)c).ToArray());
        }

        var ex = Assert.Throws<MapException>(() => fixture.Load(map));

        Assert.Contains($"the game plays maps of up to {LevelMapLoader.MaxCells} tiles", ex.Message);
    }

    /// <summary>
    /// Tiled packs a cell into four bytes, so 240 bytes are 60 cells. The cases are far too much,
    /// one cell too few (236), and exactly enough, where null means that the map loads.
    /// </summary>
    [Theory]
    [InlineData(64 << 20, "unpacks to more than the 240 bytes")] // a small file that unpacks to 64 MB
    [InlineData(236, "unpacks to 236 bytes")]
    [InlineData(240, null)]
    public void CompressedCellsAreUnpackedNoFurtherThanTheLayerNeeds(int unpackedBytes, string? problem)
    {
        var map = SmallMap();
        using var packed = new MemoryStream();
        // The stream must be closed before the bytes are taken, because closing writes the last
        // block and the checksum; leaveOpen keeps the memory stream readable afterwards.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            // Writes at most 1 MiB at a time: 64 MiB takes 64 rounds, while 240 bytes take one
            // short write that brings the rest below zero and ends the loop.
            for (int left = unpackedBytes; left > 0; left -= zeros.Length) zlib.Write(zeros, 0, Math.Min(left, zeros.Length));
        }
        var hazards = LayersOf(map)[1]!.AsObject();
        hazards["data"] = Convert.ToBase64String(packed.ToArray());
        hazards["encoding"] = "base64";
        hazards["compression"] = "zlib";
        // Measured after packing, so the test's own buffers do not count. The counter covers the
        // current thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();

        if (problem == null)
        {
            // The bytes are all zero, and zero means an empty cell, so a layer read in full has
            // nothing filled.
            Assert.Equal(0, fixture.Load(map).TileLayers[1].FilledCount);
            return;
        }
        var ex = Assert.Throws<MapException>(() => fixture.Load(map));

        Assert.Contains($"tile layer \"Hazards\" {problem}", ex.Message);
        // The limit of 8 MiB leaves room for ordinary loading but lies far below the 64 MiB of the
        // largest case.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 8 << 20, "the layer was unpacked past its size");
    }
}

/// <summary>
/// Creates real symbolic links, so the account running the tests needs the right to make them.
/// </summary>
public class MapPathConfinementTests : IDisposable
{
    /// <summary>
    /// Not valid JSON on purpose: if the file were read and parsed, the parser's error could quote
    /// its first character, which is why the test looks for 'S' as well as the word.
    /// </summary>
    private const string Secret = "SECRET-FIRST-LINE";
    private readonly MapFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATilesetLinkedOutsideTheContentFolderIsRefusedShowingNothingOfIt(bool linkTheFolder)
    {
        string outside = Path.Combine(fixture.Root, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "tiles.tsj"), Secret);
        var map = MapFixture.SmallMap();
        if (linkTheFolder)
        {
            // The path as written stays within the content folder; only following the link shows
            // that it leaves. The other branch links the file itself.
            Directory.CreateSymbolicLink(Path.Combine(fixture.Content, "shared"), outside);
            map["tilesets"]![0]!["source"] = "../shared/tiles.tsj";
        }
        else
        {
            File.CreateSymbolicLink(Path.Combine(fixture.Content, "tilesets", "linked.tsj"), Path.Combine(outside, "tiles.tsj"));
            map["tilesets"]![0]!["source"] = "../tilesets/linked.tsj";
        }

        var ex = Assert.Throws<MapException>(() => fixture.Load(map));

        Assert.Contains("leads outside the content folder", ex.Message);
        Assert.Contains("through a link", ex.Message);
        Assert.DoesNotContain("SECRET", ex.Message);
        Assert.DoesNotContain("'S'", ex.Message);
    }

    [Fact]
    public void ALinkThatStaysInsideTheContentFolderIsFollowed()
    {
        // A relative link target counts from the link's own folder, so this points to the tileset
        // beside it.
        File.CreateSymbolicLink(Path.Combine(fixture.Content, "tilesets", "alias.tsj"), "tiles.tsj");
        var map = MapFixture.SmallMap();
        map["tilesets"]![0]!["source"] = "../tilesets/alias.tsj";

        Assert.Single(fixture.Load(map).Tilesets);
    }
}
