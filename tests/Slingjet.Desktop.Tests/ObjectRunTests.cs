/*
 * Plays small generated maps through the real command-line entry point and judges each object kind
 * by what the trace shows. A test makes its objects with Point, hands them to WriteMap, which
 * saves a Tiled JSON map into a temporary content tree, and passes the returned path to Run. Run
 * writes the pointer script, calls Program.Main in the test's own process and turns the trace into
 * Frame records, which FirstWith and Count then search. The id counter and the temporary folder
 * are shared by these steps, so objects have to exist before the map that lists them is written.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Slingjet.Desktop;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// Each level object kind played through the command-line runner: a small map of one room with a floor and a
/// start checkpoint, the object placed where the test needs it, a scripted pointer, and the trace's events and
/// player read back.
/// </summary>
[Collection("Runner")]
public class ObjectRunTests : IDisposable
{
    // The map: 30 × 12 tiles, the floor's top at y = 2 (rows 10 and 11), the start checkpoint at x 3..4 on it;
    // the player is put at (3.5, 3.2) and lands at about y 2.5.
    private const int Width = 30, Height = 12;
    /// <summary>
    /// Not passed to the runner: it has to agree with the checkpoint WriteMap places, which spans x
    /// 3..4 and stands on y 2. Tests put their objects relative to it.
    /// </summary>
    private static readonly (float X, float Y) Spawn = (3.5f, 3.2f);

    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own folder and no save
    /// carries over to the next.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-objects-" + Guid.NewGuid().ToString("N"));
    private readonly string content;
    /// <summary>
    /// Starts above 1 and 2, the ids WriteMap gives the checkpoint and the room.
    /// </summary>
    private int nextId = 10;

    /// <summary>
    /// The map in content/levels names its tileset by the relative path ../tilesets/tiles.tsj, so
    /// the shipped files are copied into that same layout.
    /// </summary>
    public ObjectRunTests()
    {
        content = Path.Combine(folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        Directory.CreateDirectory(Path.Combine(content, "tilesets"));
        Directory.CreateDirectory(Path.Combine(content, "sprites"));
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        File.Copy(Path.Combine(shipped, "tilesets", "tiles.tsj"), Path.Combine(content, "tilesets", "tiles.tsj"));
        File.Copy(Path.Combine(shipped, "sprites", "tiles.png"), Path.Combine(content, "sprites", "tiles.png"));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // ---- the map -----------------------------------------------------------------------------------------

    private static JsonObject Prop(string name, string type, JsonNode value) => new() { ["name"] = name, ["type"] = type, ["value"] = value };

    /// <summary>A point object at a world position (tiles, y up).</summary>
    private JsonObject Point(string cls, string name, float x, float y, params JsonObject[] props)
    {
        // Tiled counts pixels down from the top, so y is flipped: world (3.5, 3.2) becomes x 56
        // and y (12 - 3.2) * 16 = 140.8.
        var o = new JsonObject
        {
            ["id"] = nextId++, ["name"] = name, ["type"] = cls, ["point"] = true, ["visible"] = true, ["rotation"] = 0,
            ["x"] = x * 16, ["y"] = (Height - y) * 16, ["width"] = 0, ["height"] = 0,
        };
        if (props.Length > 0) o["properties"] = new JsonArray(props.Select(p => (JsonNode)p).ToArray());
        return o;
    }

    /// <summary>
    /// Asks gidAt for each cell, with row 0 at the top, and stores the answers row by row: column 5
    /// of row 10 is entry 10 * 30 + 5 = 305 of 360.
    /// </summary>
    private static JsonObject TileLayer(int id, string name, Func<int, int, int> gidAt, params JsonObject[] props)
    {
        var data = new JsonArray();
        for (int row = 0; row < Height; row++)
            for (int col = 0; col < Width; col++) data.Add(gidAt(col, row));
        var layer = new JsonObject
        {
            ["id"] = id, ["name"] = name, ["type"] = "tilelayer", ["width"] = Width, ["height"] = Height,
            ["visible"] = true, ["opacity"] = 1, ["x"] = 0, ["y"] = 0, ["data"] = data,
        };
        if (props.Length > 0) layer["properties"] = new JsonArray(props.Select(p => (JsonNode)p).ToArray());
        return layer;
    }

    /// <summary>Writes the map with the given objects (and crumbling cells, as rows from the top) and returns its path.</summary>
    /// <param name="standRow">Row (from the top) of the ground the start checkpoint stands on.</param>
    private string WriteMap(IEnumerable<JsonObject> objects, int standRow = Height - 2, Func<int, int, bool>? crumbling = null, params JsonObject[] crumbleProps)
    {
        // The box is two tiles tall and its bottom edge rests on standRow: for row 10 it covers
        // pixels 128 to 160, which is world y 4 down to 2.
        var checkpoint = new JsonObject
        {
            ["id"] = 1, ["name"] = "Start", ["type"] = "Checkpoint", ["visible"] = true, ["rotation"] = 0,
            ["x"] = 3 * 16, ["y"] = (standRow - 2) * 16, ["width"] = 16, ["height"] = 32,
            ["properties"] = new JsonArray(Prop("id", "int", 1)),
        };
        // One room covers the whole map, 480 x 192 pixels, and points at the checkpoint by its
        // object id, 1.
        var room = new JsonObject
        {
            ["id"] = 2, ["name"] = "Room", ["type"] = "Room", ["visible"] = true, ["rotation"] = 0,
            ["x"] = 0, ["y"] = 0, ["width"] = Width * 16, ["height"] = Height * 16,
            ["properties"] = new JsonArray(Prop("initialCheckpoint", "object", 1)),
        };
        var all = new JsonArray(checkpoint, room);
        // A JsonNode can have only one parent, so an object added here cannot be put into a second
        // map.
        foreach (var o in objects) all.Add(o);
        // Gid 0 is an empty cell in Tiled; other gids count from the tileset's firstgid, so with
        // firstgid 1, gid 2 is the tile with local id 1.
        var layers = new JsonArray(
            TileLayer(1, "Ground", (col, row) => row >= Height - 2 ? 2 : 0),
            new JsonObject { ["id"] = 3, ["name"] = "Objects", ["type"] = "objectgroup", ["visible"] = true, ["opacity"] = 1, ["x"] = 0, ["y"] = 0, ["objects"] = all });
        // Goes between the ground and the objects, with layer id 2, which the other two layers
        // leave free.
        if (crumbling != null) layers.Insert(1, TileLayer(2, "CrumblingGround", (col, row) => crumbling(col, row) ? 20 : 0, crumbleProps));
        // nextId is read only after the objects have been enumerated above, so nextobjectid is
        // higher than any id Point gave them.
        var map = new JsonObject
        {
            ["type"] = "map", ["orientation"] = "orthogonal", ["renderorder"] = "right-down", ["infinite"] = false,
            ["width"] = Width, ["height"] = Height, ["tilewidth"] = 16, ["tileheight"] = 16,
            ["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = "../tilesets/tiles.tsj" }),
            ["properties"] = new JsonArray(Prop("initialCheckpoint", "object", 1)),
            ["layers"] = layers, ["nextobjectid"] = nextId, ["nextlayerid"] = 4,
        };
        string file = Path.Combine(content, "levels", "objects.tmj");
        File.WriteAllText(file, map.ToJsonString());
        return file;
    }

    // ---- the run -----------------------------------------------------------------------------------------

    private sealed record Frame(int Number, string[] Events, float X, float Y, float VX, float VY);

    /// <summary>
    /// Returns one Frame per trace line. The script, trace and save folders have fixed names, so a
    /// second call in the same test would overwrite the first trace and start from the data the
    /// first run left.
    /// </summary>
    private Frame[] Run(string map, int frames, params string[] script)
    {
        string input = Path.Combine(folder, "input.txt");
        File.WriteAllLines(input, script);
        string trace = Path.Combine(folder, "trace.jsonl");
        int code = Program.Main(new[]
        {
            "--headless", "--map", map, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--input", input, "--trace", trace,
            "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"),
        });
        Assert.Equal(0, code);
        return File.ReadAllLines(trace).Select(line =>
        {
            var f = JsonDocument.Parse(line).RootElement;
            var events = f.GetProperty("events").EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
            var p = f.GetProperty("player");
            // A frame without a player gets NaN positions, and since greater-than and less-than
            // are false for NaN, a position check cannot pass on it by accident.
            return p.ValueKind != JsonValueKind.Object
                ? new Frame(f.GetProperty("frame").GetInt32(), events, float.NaN, float.NaN, 0, 0)
                : new Frame(f.GetProperty("frame").GetInt32(), events, p.GetProperty("x").GetSingle(), p.GetProperty("y").GetSingle(),
                    p.GetProperty("vx").GetSingle(), p.GetProperty("vy").GetSingle());
        }).ToArray();
    }

    /// <summary>
    /// Doubles as an assertion: it fails with the list of events that were seen when none has this
    /// name. Tests use the returned frame number as an index into the array, which relies on the
    /// trace numbering its frames from 0 without gaps.
    /// </summary>
    private static int FirstWith(Frame[] frames, string name)
    {
        var f = frames.FirstOrDefault(f => f.Events.Contains(name));
        Assert.True(f != null, $"no frame raised {name}; events seen: {string.Join(", ", frames.SelectMany(x => x.Events).Distinct())}");
        return f!.Number;
    }

    /// <summary>
    /// Counts occurrences, not frames: an event raised twice in one frame adds 2.
    /// </summary>
    private static int Count(Frame[] frames, string name) => frames.Sum(f => f.Events.Count(e => e == name));

    // A tap to the right of the screen's middle (the camera is on the player): a hop to the right.
    private static string[] Tap(int frame) => new[] { $"{frame} down 700 360", $"{frame + 1} up" };

    // A pull down and a little left from the middle, released: a launch up and to the right.
    private static string[] Pull(int frame) => new[] { $"{frame} down 640 360", $"{frame + 3} move 630 450", $"{frame + 5} move 620 560", $"{frame + 6} up" };

    // ---- the kinds -----------------------------------------------------------------------------------------

    [Fact]
    public void A_booster_fires_the_player_at_its_force_from_its_centre()
    {
        // The booster sits on the spawn point, so it needs no scripted input to reach the player.
        var map = WriteMap(new[] { Point("Booster", "Up", Spawn.X, Spawn.Y, Prop("force", "float", 10)) });
        var frames = Run(map, 90);

        int boost = FirstWith(frames, "OnBoost");
        // The force is the launch speed itself; up to 0.6 of it may be gone by the end of the
        // frame that reports the boost.
        Assert.InRange(frames[boost].VY, 10f - 0.6f, 10f);
        Assert.Equal(Spawn.X, frames[boost].X, 1);
        Assert.True(frames[boost + 15].Y > Spawn.Y + 1f, "the boost did not carry the player up");
    }

    [Fact]
    public void A_cannon_holds_the_player_until_a_touch_then_fires_it_along_its_aim()
    {
        // The cannon is one tile above the spawn point, at (3.5, 4.2), and no input comes before
        // frame 60, so the catch happens without a touch.
        var map = WriteMap(new[] { Point("Cannon", "Cannon", Spawn.X, Spawn.Y + 1f, Prop("force", "float", 12), Prop("angle", "float", 60)) });
        var frames = Run(map, 120, $"60 down 640 360", "62 up");

        int caught = FirstWith(frames, "OnCannonCatch");
        int fired = FirstWith(frames, "OnCannonFire");
        Assert.True(caught < 60);
        // The touch is released at frame 62, so firing at 60 or 61 shows that the press fires the
        // cannon, not the release.
        Assert.InRange(fired, 60, 61);
        // Held still while it waits, pulled towards the centre.
        Assert.Equal(0f, frames[55].VX, 3);
        Assert.Equal(0f, frames[55].VY, 3);
        float centre = Spawn.Y + 1f;
        // By frame 58 the distance to the cannon's centre must be less than half of what it was
        // one frame after the catch.
        Assert.True(MathF.Abs(frames[58].Y - centre) < MathF.Abs(frames[caught + 1].Y - centre) * 0.5f, "the held player was not pulled in");
        // The angle is in degrees from the horizontal: 12 * cos 60° = 6, compared to one decimal.
        Assert.Equal(12f * MathF.Cos(MathF.PI / 3), frames[fired].VX, 1);
        Assert.True(frames[fired + 10].X > Spawn.X + 0.5f && frames[fired + 10].Y > Spawn.Y + 1.5f);
        // A single catch also shows that the cannon does not take the player again as it flies
        // out.
        Assert.Equal(1, Count(frames, "OnCannonCatch"));
    }

    [Fact]
    public void A_teleporter_sends_the_player_to_the_other_end_and_not_straight_back()
    {
        var a = Point("Teleporter", "A", Spawn.X, Spawn.Y);
        var b = Point("Teleporter", "B", 20.5f, 3f);
        // Each end names the other by object id, so the properties can be set only once both
        // objects exist.
        a["properties"] = new JsonArray(Prop("pair", "object", (int)b["id"]!));
        b["properties"] = new JsonArray(Prop("pair", "object", (int)a["id"]!));
        var frames = Run(WriteMap(new[] { a, b }), 90);

        int trip = FirstWith(frames, "OnTeleport");
        Assert.Equal(20.5f, frames[trip].X, 1);
        // The player arrives on top of the other teleporter, so one trip in the whole run, and an
        // unchanged x at its end, show that arriving does not trigger the way back.
        Assert.Equal(1, Count(frames, "OnTeleport"));
        Assert.Equal(20.5f, frames[^1].X, 1);
    }

    [Fact]
    public void Crumbling_ground_goes_when_the_player_hops_off_it_and_comes_back_later()
    {
        // A patch in row 6 from the top (its top at y = 6) with the start checkpoint on it, the floor 4 tiles below.
        var map = WriteMap(Array.Empty<JsonObject>(), standRow: 6, crumbling: (col, row) => row == 6 && col >= 1 && col <= 7,
            Prop("crumbleAfter", "float", 1), Prop("resetAfter", "float", 1));
        // No other input is given, so the hop at frame 80 is what takes the player off the patch.
        var frames = Run(map, 200, Tap(80));

        int hop = FirstWith(frames, "OnHop");
        int crumble = FirstWith(frames, "OnCrumble");
        int back = FirstWith(frames, "OnGroundRestored");
        Assert.True(crumble >= hop);
        Assert.True(frames[crumble - 1].Y > 6f, "the player was not on the patch before it crumbled");
        // Gone under the player on its way back down: it falls to the floor (its top at y = 2).
        Assert.InRange(frames[crumble + 50].Y, 2f, 3f);
        // A resetAfter of 1 second is 60 frames at the default step of 1/60 second; the range
        // allows a few frames either way.
        Assert.InRange(back - crumble, 58, 66);
    }

    [Fact]
    public void A_swinging_saw_kills_the_player_it_reaches()
    {
        // The saw starts 1.5 tiles to the left at the player's resting height. The script is
        // empty, so only the saw's own motion can bring them together, and FirstWith is the test's
        // assertion.
        var map = WriteMap(new[] { Point("Swinging", "Saw", Spawn.X - 1.5f, 2.5f, Prop("horizontalSpeed", "float", 1.5f)) });
        var frames = Run(map, 120);
        FirstWith(frames, "OnDeath");
    }

    [Fact]
    public void A_rotator_turns_its_spike_bar_into_the_player()
    {
        // The bar's object is 1.2 tiles to the right of a player who never moves by input, so the
        // death has to come from the bar turning.
        var map = WriteMap(new[] { Point("Rotator", "Bar", Spawn.X + 1.2f, 2.6f, Prop("speed", "float", 180)) });
        var frames = Run(map, 120);
        FirstWith(frames, "OnDeath");
    }

    [Fact]
    public void Before_the_jetpack_is_taken_a_pull_does_nothing_and_a_hop_reaches_it_then_jumps_work()
    {
        var map = WriteMap(new[] { Point("JetpackPickup", "Jetpack", Spawn.X + 1.1f, 2.5f) });
        // The same pull is made twice, at frames 50 and 160, with a hop towards the pickup at 90
        // between them; only the pickup differs between the two pulls.
        var frames = Run(map, 220, Pull(50).Concat(Tap(90)).Concat(Pull(160)).ToArray());

        // The first 150 frames hold the whole first pull, released at frame 56, and end before the
        // second begins.
        Assert.DoesNotContain(frames.Take(150), f => f.Events.Contains("OnJump"));
        int hop = FirstWith(frames, "OnHop");
        int taken = FirstWith(frames, "OnJetpackPickup");
        Assert.True(taken > hop);
        // The second pull is released at frame 166, inside this range.
        Assert.InRange(FirstWith(frames, "OnJump"), 160, 170);
    }
}
