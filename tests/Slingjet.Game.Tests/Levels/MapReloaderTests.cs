/*
 * Plays a small map from a file on disk in a running game, rewrites that file or its tileset, and
 * checks how the level answers. The constructor saves a good map, loads it as a scene and starts
 * the reloader, so a test begins with a level already playing. Tests then save a change and step
 * frames until a marker object appears, a known object is replaced or a problem is reported.
 * Object identity tells the outcomes apart: a rebuilt level holds new objects, while a kept level
 * holds the same ones.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Slingjet.Engine;
using Slingjet.Game.Levels;
using Slingjet.Game.World;
using static Slingjet.Game.Tests.Levels.MapFixture;

namespace Slingjet.Game.Tests.Levels;

/// <summary>
/// A map played from its file, saved while it runs: a good save rebuilds the level with the pilot at the new map's
/// nearest checkpoint; a refused one keeps the level and shows why until the next good save; a tileset's save
/// counts as the map's; and a restart on a refused save plays the last good version.
/// </summary>
public sealed class MapReloaderTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly MapFixture fixture = new();
    private readonly GameRuntime runtime;
    private readonly MapReloader reloader;

    /// <summary>
    /// The map file must exist before the scene is loaded from it, and the reloader starts once
    /// that scene is up. The frames at the end let the level run a little before a test changes
    /// anything.
    /// </summary>
    public MapReloaderTests()
    {
        fixture.AddGameLists();
        Save(SmallMap());
        runtime = GameSetup.CreateRuntime(fixture.Paths, new GameLog(null, echoToConsole: false));
        runtime.Input.ScreenSize = new Vector2(1280, 720);
        runtime.Scenes.LoadSceneNow(LevelScenes.AddMapScene(runtime, fixture.MapFile));
        reloader = MapReloader.Start(runtime, fixture.MapFile, MapName);
        Run(5);
    }

    public void Dispose() => fixture.Dispose();

    private void Save(JsonObject map)
    {
        File.WriteAllText(fixture.MapFile, map.ToJsonString());
        // Some file systems keep times to the second: make each save a new time.
        File.SetLastWriteTimeUtc(fixture.MapFile, DateTime.UtcNow.AddSeconds(++saves));
    }

    /// <summary>
    /// Counts saves of both the JSON and the XML maps. It is raised before use, so the
    /// constructor's save is dated one second ahead of the clock and a test's first save two
    /// seconds ahead, which keeps them apart even within the same second.
    /// </summary>
    private int saves;

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) runtime.Frame(Frame);
    }

    /// <summary>Steps frames in real time until the condition holds (the watch polls on a timer); false after 5 s.</summary>
    private bool RunUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            // The frame comes before the check, so at least one frame is stepped even when the
            // condition already holds.
            runtime.Frame(Frame);
            if (condition()) return true;
            Thread.Sleep(10);
        }
        return false;
    }

    /// <summary>
    /// The extra coin changes nothing a test measures; finding its name in the running level proves
    /// that this very save was built. At (72, 40) it lies inside the map's 160 × 96 pixels, so the
    /// save is accepted.
    /// </summary>
    private static JsonObject WithMarker(string name)
    {
        var map = SmallMap();
        ObjectsOf(map, "Objects").Add(Point(30, name, "Coin", 72, 40));
        return map;
    }

    /// <summary>
    /// Looked up anew at each use, because a rebuild replaces the level's objects and a kept
    /// reference could point at the old pilot.
    /// </summary>
    private GameObject Pilot => runtime.FindWithTag(Slingjet.Game.Core.Tags.Player)!;

    [Fact]
    public void A_good_save_rebuilds_the_level_with_the_pilot_at_the_nearest_checkpoint_of_the_new_map()
    {
        // Near "Far Point" (x 128–144 pixels), then a save that moves it two tiles left.
        Pilot.Transform.Position = new Vector3(8f, 2f, 0f);
        var map = WithMarker("New Coin");
        // Object 3 is "Far Point". Moving it from x 128 to 96 shifts it by 32 pixels, two tiles of
        // 16.
        ObjectById(map, 3)["x"] = 96;
        Save(map);

        Assert.True(RunUntil(() => runtime.FindByName("New Coin") != null), "the save was not played");
        // The 2 is the checkpoint's own number, not its object id in the map, which is 3.
        var farPoint = runtime.FindAll<Checkpoint>().Single(c => c.GetId() == 2);
        Assert.Equal(farPoint.Transform.Position.X, Pilot.Transform.Position.X, 3);
        // Identity matters here: the game manager must hold the checkpoint of the rebuilt level,
        // not the one from before the save.
        Assert.Same(farPoint, Slingjet.Game.Flow.GameManager.Instance(runtime)!.LastCheckpoint);
        Assert.Null(reloader.Problem);
    }

    [Fact]
    public void A_refused_save_keeps_the_level_running_and_says_why_until_the_next_good_save()
    {
        var before = runtime.FindByName("Hall");
        var broken = SmallMap();
        // The object's centre is what gets reported: 300 + 8 = 308 and 20 + 8 = 28. Divided by 16
        // that is column 19, row 1, beyond the last column, 9.
        ObjectsOf(broken, "Objects").Add(Obj(20, "Lost Coin", "Coin", 300, 20, 16, 16));
        Save(broken);

        Assert.True(RunUntil(() => reloader.Problem != null), "the refused save was not noticed");
        Assert.Equal($"{Shown}: object \"Lost Coin\" (id 20): it lies outside the map, at x 308, y 28 (column 19, row 1), but the map is 10 × 6 tiles; move it inside, or enlarge the map (Map ▸ Resize Map)",
            reloader.Problem);
        // The same "Hall" object as before the save means that the level was not rebuilt.
        Assert.Same(before, runtime.FindByName("Hall"));
        var overlay = runtime.FindFirst<MapProblemOverlay>(includeInactive: true)!;
        Assert.True(overlay.panel!.ActiveInHierarchy);
        // The overlay writes the size with a plain letter x, where the reloader's problem text has
        // the sign ×.
        Assert.Contains("10 x 6 tiles", overlay.message!.Text);

        Save(WithMarker("Mended"));
        Assert.True(RunUntil(() => runtime.FindByName("Mended") != null), "the good save after it was not played");
        Assert.Null(reloader.Problem);
        // This asks the panel that was showing above, through the reference taken before the good
        // save.
        Assert.False(overlay.panel!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(800, 450, false)]
    [InlineData(1280, 720, false)]
    [InlineData(640, 360, true)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    public void The_problem_panel_fits_its_message_and_leaves_the_HUD_and_an_open_conversation_uncovered(int width, int height, bool talking)
    {
        runtime.Input.ScreenSize = new Vector2(width, height);
        if (talking)
        {
            var talk = Slingjet.Game.Tests.Dialog.DialogLevel.Make(runtime, "talk", false, "A line the player is reading.");
            runtime.FindFirst<Slingjet.Game.Dialog.DialogManager>()!.StartConversation(talk);
            // One second of game time lets the conversation get going before the refused save
            // brings up the panel.
            Run(60);
        }
        var broken = SmallMap();
        ObjectsOf(broken, "Objects").Add(Obj(20, "Lost Coin", "Coin", 300, 20, 16, 16));
        Save(broken);
        Assert.True(RunUntil(() => reloader.Problem != null), "the refused save was not noticed");
        Run(2);

        var panel = runtime.FindFirst<MapProblemOverlay>(includeInactive: true)!.panel!.GetComponent<UiRect>()!.ScreenRect;
        // A name that is not found gives null, which OfType drops, so the list holds only the
        // elements present. The count check below keeps the overlap test from passing on an empty
        // list.
        var hud = new[] { "CoinCounter", "SpeedrunTimer", "PauseButton" }
            .Select(name => runtime.FindByName(name)?.GetComponent<UiRect>()?.ScreenRect).OfType<RectF>().ToList();
        // A conversation puts the pause button away.
        Assert.True(hud.Count >= (talking ? 1 : 2), "the level's HUD was not found");
        if (talking) hud.Add(runtime.FindByName("DialogGroup")!.GetComponent<UiRect>()!.ScreenRect);
        // Two rectangles overlap only if their spans cross on both axes. The comparisons are
        // strict, so a panel that just touches an edge still passes.
        foreach (var r in hud)
            Assert.False(panel.XMin < r.XMax && r.XMin < panel.XMax && panel.YMin < r.YMax && r.YMin < panel.YMax, $"the panel {panel} covers the HUD or the conversation at {r}");
        // Inside the window, and sized to its few lines rather than a fixed block.
        Assert.True(panel.XMin >= 0 && panel.XMax <= width && panel.YMin >= 0 && panel.YMax <= height, $"the panel {panel} leaves the {width}x{height} window");
        // Dividing by the canvas scale turns window pixels into canvas units, so one range of
        // heights serves every window size.
        int scale = Canvas.ScaleFor(height, 360);
        Assert.InRange(panel.Height / scale, 40, 75);
    }

    [Fact]
    public void Saving_a_tileset_the_map_names_reloads_the_level()
    {
        var hall = runtime.FindByName("Hall");
        string tileset = Path.Combine(fixture.Content, "tilesets", "tiles.tsj");
        // The tileset is written back with the same text, so it is the newer file time that has to
        // set off the reload.
        File.WriteAllText(tileset, File.ReadAllText(tileset));
        File.SetLastWriteTimeUtc(tileset, DateTime.UtcNow.AddMinutes(5));

        // A moment without any "Hall" does not count; the wait ends when a different "Hall" object
        // stands in its place.
        Assert.True(RunUntil(() => runtime.FindByName("Hall") is { } now && !ReferenceEquals(now, hall)), "the tileset's save was not played");
    }

    [Fact]
    public void Restarting_on_a_refused_save_plays_the_last_good_version_and_says_why()
    {
        var broken = SmallMap();
        // Without its properties the checkpoint is refused, which makes "Far Point" the object the
        // problem must name.
        ObjectById(broken, 3).Remove("properties");
        // Saved behind the watch's back: only the restart reads it.
        runtime.Destroy(reloader.GameObject);
        Run(1);
        Save(broken);

        Slingjet.Game.Flow.GameManager.Instance(runtime)!.ResetWorld();
        // Two seconds of game time give the restart room to finish.
        Run(120);

        Assert.Equal(MapName, runtime.Scenes.ActiveScene!.Name);
        Assert.NotNull(runtime.FindByName("Far Point"));
        var overlay = runtime.FindFirst<MapProblemOverlay>(includeInactive: true)!;
        Assert.True(overlay.panel!.ActiveInHierarchy);
        Assert.Contains("\"Far Point\" (id 3)", overlay.Problem);
    }

    [Fact]
    public void A_level_that_never_read_well_falls_back_to_the_main_menu_without_the_levels_display()
    {
        string file = Path.Combine(fixture.Content, "levels", "never.tmj");
        var broken = SmallMap();
        // A map without rooms is refused. As this file was never read well, there is no earlier
        // version to play instead.
        ObjectsOf(broken, "Rooms").Clear();
        File.WriteAllText(file, broken.ToJsonString());
        runtime.Scenes.RegisterBuilder("never", rt => LevelScenes.BuildFromFile(rt, file));
        // Scenes are loaded by index, so the name has to be in the build list before IndexOf can
        // find it.
        runtime.Scenes.SetBuildList(runtime.Scenes.BuildList.Append("never").ToList());

        runtime.Scenes.LoadSceneNow(runtime.Scenes.IndexOf("never"));
        Run(3);

        Assert.NotNull(runtime.FindByName("Main Menu"));
        // The level's own canvas, pause menu and player manager must not be left beside the main
        // menu, even inactive, hence the search that includes inactive objects.
        Assert.Null(runtime.FindFirst<Slingjet.Game.Dialog.CanvasManager>(includeInactive: true));
        Assert.Null(runtime.FindFirst<Slingjet.Game.Menus.PauseMenu>(includeInactive: true));
        Assert.Null(runtime.FindFirst<Slingjet.Game.Player.PlayerManager>(includeInactive: true));
        var overlay = runtime.FindFirst<MapProblemOverlay>(includeInactive: true)!;
        Assert.Equal(MapProblemOverlay.LevelHeading, overlay.heading!.Text);
        Assert.Contains("the map has no Room", overlay.Problem);
    }

    [Fact]
    public void A_tmx_map_and_its_tsx_tileset_are_watched_as_the_json_ones_are()
    {
        // The JSON map's reloader is removed so that only the one started below can cause the
        // reloads seen here.
        runtime.Destroy(reloader.GameObject);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Levels", "Tiled", "tiles.tsx"), Path.Combine(fixture.Content, "tilesets", "tiles.tsx"));
        string tmx = Path.Combine(fixture.Content, "levels", "xml.tmx");
        void SaveTmx(JsonObject map)
        {
            // The map's tileset reference is pointed at the .tsx copy, relative to the levels
            // folder, before the map is turned into XML.
            map["tilesets"]![0]!["source"] = "../tilesets/tiles.tsx";
            File.WriteAllText(tmx, TmxFixture.ToTmx(map));
            File.SetLastWriteTimeUtc(tmx, DateTime.UtcNow.AddSeconds(++saves));
        }
        SaveTmx(SmallMap());
        runtime.Scenes.LoadSceneNow(LevelScenes.AddMapScene(runtime, tmx));
        var xmlReloader = MapReloader.Start(runtime, tmx, "xml");
        Run(5);

        SaveTmx(WithMarker("From XML"));
        Assert.True(RunUntil(() => runtime.FindByName("From XML") != null), "the .tmx save was not played");

        var hall = runtime.FindByName("Hall");
        string tsx = Path.Combine(fixture.Content, "tilesets", "tiles.tsx");
        // Only the file time changes here, so the reload comes from the tileset and not from a map
        // save.
        File.SetLastWriteTimeUtc(tsx, DateTime.UtcNow.AddMinutes(10));
        Assert.True(RunUntil(() => runtime.FindByName("Hall") is { } now && !ReferenceEquals(now, hall)), "the .tsx save was not played");
        Assert.Null(xmlReloader.Problem);
    }
}
