/*
 * Checks the rules and the built results of object kinds and special tile layers, starting from a
 * small valid map that each test alters in memory. Mistakes are kept in a table of named edits,
 * and one theory applies each edit and expects loading to fail with a message holding the listed
 * fragments. The other tests load a good map, build it into a fresh runtime and inspect the
 * components, in some cases after stepping frames. Loading comes first and building second, so one
 * loaded level can be built more than once.
 */
using System.Text.Json.Nodes;
using Slingjet.Engine;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;
using static Slingjet.Game.Tests.Levels.MapFixture;

namespace Slingjet.Game.Tests.Levels;

/// <summary>The level-object kinds in maps: their own rules, and what the builder makes of their layers.</summary>
public class ObjectKindMapTests : IDisposable
{
    private readonly MapFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// A cell's number is the tile's index plus 1, because 0 stands for an empty cell.
    /// </summary>
    private const int CrumbleGid = ObjectClasses.FirstCrumblingTile + 1, PlateGid = ObjectClasses.FirstMetalPlate + 1;

    /// <summary>
    /// The pair property holds the object id of the other end, so a valid pair takes two calls that
    /// name each other's id.
    /// </summary>
    private static JsonObject Teleporter(int id, string name, int pair, float x) =>
        Point(id, name, "Teleporter", x, 40, Prop("pair", "object", pair));

    /// <summary>
    /// Asks gidAt for each cell and stores the answers row by row: in a map 10 wide, column 7 of
    /// row 2 goes to index 27. Properties are written only when some are given.
    /// </summary>
    private static JsonObject Layer(int id, string name, Func<int, int, int> gidAt, params JsonObject[] props)
    {
        var data = new int[Width * Height];
        for (int row = 0; row < Height; row++)
            for (int col = 0; col < Width; col++) data[row * Width + col] = gidAt(col, row);
        var layer = TileLayer(id, name, data);
        if (props.Length > 0) layer["properties"] = new JsonArray(props);
        return layer;
    }

    /// <summary>
    /// The theory is fed names alone, and the test looks up the edit by name. Being computed on
    /// each access, this can stand above the table it reads; an initialised field here would run
    /// before the table exists.
    /// </summary>
    public static TheoryData<string> BadMaps => new(Broken.Keys);

    /// <summary>
    /// Each entry pairs an edit that spoils a good map with the fragments its error message must
    /// contain. The fragments name the culprit as well as the rule, so a refusal for another reason
    /// fails the test.
    /// </summary>
    private static readonly Dictionary<string, (Action<JsonObject> Break, string[] Named)> Broken = new()
    {
        ["teleporter paired with itself"] = (m => ObjectsOf(m, "Objects").Add(Teleporter(9, "Loop", 9, 40)),
            new[] { "\"Loop\" (id 9)", "\"pair\" is itself" }),
        ["teleporter whose pair names another"] = (m =>
        {
            // A names B, but B and C name each other, so A is the odd one out and the message must
            // be about A.
            ObjectsOf(m, "Objects").Add(Teleporter(8, "A", 9, 40));
            ObjectsOf(m, "Objects").Add(Teleporter(9, "B", 10, 80));
            ObjectsOf(m, "Objects").Add(Teleporter(10, "C", 9, 120));
        }, new[] { "\"A\" (id 8)", "its pair \"B\" (id 9) names \"C\" (id 10)", "must name each other" }),
        ["teleporter pair pointing at a coin"] = (m =>
        {
            // The coin really exists under id 8, so the refusal has to come from its class and not
            // from a missing object.
            ObjectsOf(m, "Objects").Add(Point(8, "Coin", "Coin", 20, 20));
            ObjectsOf(m, "Objects").Add(Teleporter(9, "A", 8, 40));
        }, new[] { "\"A\" (id 9)", "Coin, not a Teleporter" }),
        ["two jetpacks"] = (m =>
        {
            ObjectsOf(m, "Objects").Add(Point(8, "Pack A", "JetpackPickup", 40, 72));
            // The second pickup is the one blamed, with the total of 2 in the message.
            ObjectsOf(m, "Objects").Add(Point(9, "Pack B", "JetpackPickup", 60, 72));
        }, new[] { "\"Pack B\" (id 9)", "2 jetpack pickups" }),
        ["booster without force"] = (m => ObjectsOf(m, "Objects").Add(Point(9, "Dud", "Booster", 40, 40, Prop("force", "float", 0))),
            new[] { "\"Dud\" (id 9)", "\"force\" (0) must be above 0" }),
        ["rotator too fast"] = (m => ObjectsOf(m, "Objects").Add(Point(9, "Blender", "Rotator", 40, 40, Prop("speed", "float", 1000))),
            new[] { "\"Blender\" (id 9)", "between -720 and 720" }),
        ["crumbling layer with a typo"] = (m => LayersOf(m).Add(Layer(7, "CrumblingGround", (c, r) => 0, Prop("crumbleafter", "float", 1))),
            new[] { "crumbling-ground layer \"CrumblingGround\"", "no property \"crumbleafter\"", "Layer Properties" }),
        ["crumbling layer that never crumbles"] = (m => LayersOf(m).Add(Layer(7, "Bridge", (c, r) => 0, Prop("crumbleAfter", "float", 0))),
            new[] { "\"Bridge\"", "\"crumbleAfter\" (0) must be above 0" }),
    };

    [Theory]
    [MemberData(nameof(BadMaps))]
    public void Object_kind_mistakes_are_refused_naming_the_object_and_the_problem(string name)
    {
        // The edit works on a new map each time, so the cases cannot affect one another.
        var (breakIt, named) = Broken[name];
        var map = SmallMap();
        breakIt(map);
        // A layer classed CrumblingGround may have any name.
        foreach (var l in LayersOf(map))
            if ((string?)l!["name"] == "Bridge") l["class"] = "CrumblingGround";
        // Throws accepts exactly this exception type, so a crash of another kind while loading
        // does not pass as a refusal.
        var ex = Assert.Throws<MapException>(() => fixture.Load(map));
        Assert.StartsWith(Shown, ex.Message);
        foreach (var part in named) Assert.Contains(part, ex.Message);
    }

    [Fact]
    public void Objects_of_one_kind_share_their_animator_controller_and_keep_their_own_state()
    {
        var map = SmallMap();
        ObjectsOf(map, "Objects").Add(Point(9, "Pad A", "Booster", 40, 40));
        ObjectsOf(map, "Objects").Add(Point(10, "Pad B", "Booster", 120, 40));
        var level = fixture.Load(map);
        var runtime = fixture.NewRuntime();
        LevelSceneBuilder.Build(runtime, level, GameDefinition.Shipped.Objects);
        // The animators get two fixed steps to reach their resting state before a trigger is set.
        for (int i = 0; i < 2; i++) runtime.Frame(GameTime.FixedStep);
        var pads = runtime.FindAll<InstantBooster>();
        var (a, b) = (pads[0].launchAnimator!, pads[1].launchAnimator!);

        // Only one pad is triggered. Which of the two comes first in the list does not matter,
        // since both are set up alike.
        a.SetTrigger(InstantBooster.LaunchTrigger);
        runtime.Frame(GameTime.FixedStep);

        Assert.Same(a.Controller, b.Controller);
        Assert.Equal("launch", a.CurrentStateName);
        Assert.Equal("hidden", b.CurrentStateName);
        // The shared controller must not carry the trigger over: it may be set on one animator
        // without showing on the other.
        Assert.False(b.IsTriggerSet(InstantBooster.LaunchTrigger));
    }

    [Fact]
    public void Each_crumbling_patch_is_its_own_ground_and_only_crumbling_tiles_show_the_stages()
    {
        var map = SmallMap();
        // Row 2: cells 1-3 (crumbling tiles) and cells 6-7 (one ground tile and one crumbling tile), apart.
        LayersOf(map).Add(Layer(7, "CrumblingGround",
            (c, r) => r != 2 ? 0 : c is >= 1 and <= 3 || c == 7 ? CrumbleGid : c == 6 ? GroundTop : 0,
            Prop("crumbleAfter", "float", 3)));
        var level = fixture.Load(map);
        var runtime = fixture.NewRuntime();
        LevelSceneBuilder.Build(runtime, level, GameDefinition.Shipped.Objects);

        var patches = runtime.FindAll<CrumblingGround>(includeInactive: true);
        // Columns 4 and 5 are empty in row 2, so the filled cells fall into two patches.
        Assert.Equal(2, patches.Count);
        // Both patches take the time set once on their layer.
        Assert.All(patches, p => Assert.Equal(3f, p.crumbleAfter));
        // Only crumbling tiles are staged: three in the first patch, and one in the second, whose
        // other cell is plain ground.
        Assert.Equal(new[] { 1, 3 }, patches.Select(p => p.stagedCells.Count).OrderBy(n => n));
        // Counting all tiles instead gives 3 and 2, so the ground tile still belongs to its patch.
        Assert.Equal(new[] { 2, 3 }, patches.Select(p => p.GetComponent<TileMap>()!.CellCount).OrderBy(n => n));
        Assert.All(patches, p => Assert.Equal(Core.Tags.SafeGround, p.GameObject.Tag));
    }

    [Fact]
    public void Metal_plates_are_picked_by_cell_the_same_in_every_build_and_other_metal_tiles_stay()
    {
        var map = SmallMap();
        const int PlatformGid = 6 + 1;
        // Row 0 is filled with plates, and a single metal tile that is not a plate stands at the
        // start of row 1.
        LayersOf(map).Add(Layer(7, "Metal", (c, r) => r == 0 ? PlateGid : r == 1 && c == 0 ? PlatformGid : 0));
        var level = fixture.Load(map);

        // Builds the level in a new runtime and lists the sprite names by height and then from
        // left to right. Sorting makes two builds comparable whatever order the cells are stored
        // in.
        string[] Pictures()
        {
            var runtime = fixture.NewRuntime();
            LevelSceneBuilder.Build(runtime, level, GameDefinition.Shipped.Objects);
            var metal = runtime.FindByName("Metal")!.GetComponent<TileMap>()!;
            return metal.Cells.AsSpan().ToArray().OrderBy(c => (c.Y, c.X)).Select(c => c.Data.Sprite!.Name).ToArray();
        }

        var first = Pictures();
        Assert.Equal(first, Pictures());
        // World height grows upward, so the lower map row sorts first and the platform tile leads
        // the list, with its picture unchanged.
        Assert.Equal("tile_6", first[0]);
        // The plates must vary across the row, or a build that used one picture everywhere would
        // also pass the comparison above.
        Assert.True(first.Skip(1).Distinct().Count() > 1, "every plate cell showed the same plate");
        Assert.All(first.Skip(1), n => Assert.Contains(n, new[] { "tile_12", "tile_13", "tile_14", "tile_15" }));
    }

    [Fact]
    public void Moving_hazards_show_their_track_and_reversing_teleporters_their_turn()
    {
        var map = SmallMap();
        var objects = ObjectsOf(map, "Objects");
        objects.Add(Point(10, "Swing", "Swinging", 80, 40, Prop("horizontalSpeed", "float", 2), Prop("verticalSpeed", "float", 1)));
        // With no speeds given it stays put, so it must get no path; the bar with speed 0 below is
        // the same case for rotators.
        objects.Add(Point(11, "Still Saw", "Swinging", 120, 40));
        objects.Add(Point(12, "Bar", "Rotator", 40, 40, Prop("speed", "float", 90)));
        objects.Add(Point(13, "Still Bar", "Rotator", 140, 40, Prop("speed", "float", 0)));
        // Only this end asks for the reversal, yet both ends are expected to show the turn mark.
        objects.Add(Point(14, "Turn A", "Teleporter", 20, 20, Prop("pair", "object", 15), Prop("reverseX", "bool", true)));
        objects.Add(Point(15, "Turn B", "Teleporter", 60, 20, Prop("pair", "object", 14)));
        objects.Add(Point(16, "Plain A", "Teleporter", 100, 20, Prop("pair", "object", 17)));
        objects.Add(Point(17, "Plain B", "Teleporter", 140, 20, Prop("pair", "object", 16)));
        var runtime = fixture.NewRuntime();
        LevelSceneBuilder.Build(runtime, fixture.Load(map), GameDefinition.Shipped.Objects);
        runtime.Frame(1f / 60f);

        var paths = runtime.FindAll<HazardPath>();
        Assert.Equal(new[] { "Bar Path", "Swing Path" }, paths.Select(p => p.GameObject.Name).OrderBy(n => n));
        var swing = paths.Single(p => p.GameObject.Name == "Swing Path");
        var saw = runtime.FindByName("Swing")!.Transform;
        // Each dot has one sprite, so checking the dot positions also covers what is drawn.
        Assert.Equal(swing.Dots.Count, swing.GameObject.GetComponentsInChildren<SpriteRenderer>().Count());
        // Every dot lies on the saw's ellipse, and wherever the saw swings over a round it is next to a dot.
        Assert.All(swing.Dots, d =>
        {
            var r = d - swing.centre;
            // The ellipse reaches 2 across and 1 up, so x²/4 + y² is 1 on it: the points (2, 0)
            // and (0, 1) both give 1. The range allows 2% for rounding.
            Assert.InRange(r.X * r.X / 4f + r.Y * r.Y, 0.98f, 1.02f);
        });
        // At 60 frames a second this follows the saw for about 6.7 seconds. A point midway between
        // two dots is half a spacing from each, so the limit of 0.6 leaves a small margin.
        for (int frame = 0; frame < 400; frame++)
        {
            runtime.Frame(1f / 60f);
            var at = new System.Numerics.Vector2(saw.Position.X, saw.Position.Y);
            Assert.True(swing.Dots.Min(d => System.Numerics.Vector2.Distance(d, at)) <= HazardPath.DotSpacing * 0.6f,
                $"the saw at {at} is off its drawn track");
        }
        // The bar's track is the circle its tips sweep.
        var bar = paths.Single(p => p.GameObject.Name == "Bar Path");
        // The tips are half the bar's length from its centre, which makes that the radius of the
        // circle.
        Assert.All(bar.Dots, d => Assert.Equal(RotatorTemplate.BarSize.X / 2f, System.Numerics.Vector2.Distance(d, bar.centre), 0.01f));

        // Counts only the direct children of the named teleporter, so a mark belonging to its
        // partner is not included.
        int Marks(string end) => runtime.FindByName(end)!.Transform.Children.Count(c => c.GameObject.Name == TeleporterTemplate.TurnMarkName);
        Assert.Equal(new[] { 1, 1, 0, 0 }, new[] { Marks("Turn A"), Marks("Turn B"), Marks("Plain A"), Marks("Plain B") });
    }
}
