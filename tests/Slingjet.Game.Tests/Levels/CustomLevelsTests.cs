/*
 * Drives players' own map files through the real runtime, from the folder to the list, the scenes,
 * the finish and the records. A test writes its maps with Write, then starts a runtime with
 * NewGame, loads a scene and steps it by fixed frames before looking at objects or files; only the
 * damaged-records test works without a runtime. Files come first because listing and scene loading
 * read them. Runtimes in one test share nothing but the fixture's paths, so what a second one
 * knows came from disk. xUnit builds a new instance, and so a new fixture, for each test case.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Slingjet.Engine;
using Slingjet.Game.Levels;
using Slingjet.Game.Menus;
using Slingjet.Game.Player;
using Slingjet.Game.Progression;
using static Slingjet.Game.Tests.Levels.MapFixture;

namespace Slingjet.Game.Tests.Levels;

/// <summary>
/// Players' own levels in the data folder's "levels": listed and checked (a broken one with its first problem, a
/// link out refused), played, finished and timed like any level, their records in a file of their own while the
/// save file stays as it was, and kept across a restart.
/// </summary>
public sealed class CustomLevelsTests : IDisposable
{
    /// <summary>
    /// The step handed to each Frame call, so frame counts below read as game time: 30 are half a
    /// second, 150 are 2.5 seconds.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly MapFixture fixture = new();
    private readonly string folder;

    public CustomLevelsTests()
    {
        fixture.AddGameLists();
        folder = LevelMapLoader.CustomLevelsFolder(fixture.Paths);
        // Write needs the folder to exist, since File.WriteAllText creates files but no
        // directories.
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => fixture.Dispose();

    private string Write(string name, JsonObject map)
    {
        string file = Path.Combine(folder, name);
        File.WriteAllText(file, map.ToJsonString());
        return file;
    }

    /// <summary>
    /// Adds the title to a small good map. The maps below that get no levelName are expected in the
    /// list under their file name without its extension.
    /// </summary>
    private static JsonObject Named(string levelName)
    {
        var map = SmallMap();
        map["properties"]!.AsArray().Add(Prop("levelName", "string", levelName));
        return map;
    }

    /// <summary>
    /// Calling this again in one test stands for a restart. The fixed screen size gives the pointer
    /// positions and screen rectangles used below a known meaning: x = 640 is the middle of 1280.
    /// </summary>
    private GameRuntime NewGame()
    {
        var runtime = GameSetup.CreateRuntime(fixture.Paths, new GameLog(null, echoToConsole: false));
        runtime.Input.ScreenSize = new Vector2(1280, 720);
        return runtime;
    }

    /// <summary>
    /// The files are written out of order, and "My Hangar" is expected second because its file is
    /// b-mine.tmj; sorting by title would put it last.
    /// </summary>
    [Fact]
    public void The_folder_is_listed_by_file_name_each_level_checked_with_its_first_problem_and_links_out_refused()
    {
        // The shipped maps' tileset path, as if the map were in content/levels/: the game's own tileset.
        Write("b-mine.tmj", Named("My Hangar"));
        var noRoom = SmallMap();
        ObjectsOf(noRoom, "Rooms").Clear();
        Write("a-broken.tmj", noRoom);
        var outside = SmallMap();
        outside["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = "../../../../tiles.tsj" });
        Write("c-outside.tmj", outside);
        // The tileset itself is good and the link to it sits inside the level's folder, so the
        // source text "linked.tsj" has nothing suspicious in it. Only following the link shows
        // that it leads out, which is why the message must also say "through a link".
        string elsewhere = Path.Combine(fixture.Root, "elsewhere.tsj");
        File.Copy(Path.Combine(fixture.Content, "tilesets", "tiles.tsj"), elsewhere);
        File.CreateSymbolicLink(Path.Combine(folder, "linked.tsj"), elsewhere);
        var linked = SmallMap();
        linked["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = "linked.tsj" });
        Write("d-linked.tmj", linked);
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a map");
        // This link points at the one playable map, in the same folder, so its absence from the
        // four expected entries comes from its being a link and not from a broken target. The text
        // file is expected to be missing too.
        File.CreateSymbolicLink(Path.Combine(folder, "e-link.tmj"), Path.Combine(folder, "b-mine.tmj"));

        var levels = CustomLevels.List(NewGame());

        Assert.Equal(new[] { "a-broken", "My Hangar", "c-outside", "d-linked" }, levels.Select(l => l.Name));
        Assert.Equal(new[] { false, true, false, false }, levels.Select(l => l.Playable));
        Assert.Equal($"{Path.Combine(folder, "a-broken.tmj")}: the map has no Room; every level needs at least one room for the camera", levels[0].Problem);
        Assert.Equal((0, 0), (levels[1].Stars, levels[1].Coins));
        Assert.Equal("custom:b-mine.tmj", levels[1].SceneName);
        Assert.Contains("tileset 0's source \"../../../../tiles.tsj\" leads outside the level's own folder", levels[2].Problem);
        Assert.Contains("tileset 0's source \"linked.tsj\" leads outside the level's own folder", levels[3].Problem);
        Assert.Contains("through a link", levels[3].Problem);
    }

    [Fact]
    public void A_custom_level_plays_to_its_finish_its_records_and_best_time_survive_a_restart_and_the_save_stays_as_it_was()
    {
        Write("mine.tmj", Named("My Hangar"));
        var game = NewGame();
        var level = Assert.Single(CustomLevels.List(game));
        game.Scenes.LoadSceneNow(CustomLevels.SceneIndex(game, level));
        // Half a second lets the level start before the save is copied. The save file must exist
        // by then, or reading it throws.
        for (int i = 0; i < 30; i++) game.Frame(Frame);
        string savePath = Path.Combine(fixture.Paths.DataFolder, "data.json");
        byte[] saveBefore = File.ReadAllBytes(savePath);

        // The pointer is held for 60 frames, one second of game time, before the player is moved
        // to the finish; the lower bound of 1.0 s on the best time rests on this.
        game.Input.SetPointer(true, new Vector2(640, 300));
        for (int i = 0; i < 60; i++) game.Frame(Frame);
        game.Input.SetPointer(false, new Vector2(640, 300));
        var player = game.FindFirst<PlayerManager>()!;
        // The player is placed at the finish instead of flown there, and the next 30 frames let
        // the game notice.
        player.Transform.Position = new Vector3(9.5f, 2f, 0f);
        for (int i = 0; i < 30; i++) game.Frame(Frame);

        Assert.True(game.FindFirst<Slingjet.Game.World.Finish>()!.finished);
        var record = CustomLevelRecords.Of(game).For("mine.tmj");
        // Records are looked up by bare file name, whereas the best time below is looked up by
        // scene name, "custom:mine.tmj".
        Assert.Equal(new CustomLevelRecord(true, 0, 0, 0, 1), record);
        Assert.True(File.Exists(Path.Combine(fixture.Paths.DataFolder, CustomLevelRecords.FileName)));
        Assert.Equal(saveBefore, File.ReadAllBytes(savePath));
        // Equal bytes only prove that nothing changed after the copy was taken; this also catches
        // a custom level written into the save while the level was loading.
        Assert.DoesNotContain("custom:", File.ReadAllText(savePath));
        double run = BestTimes.Of(game).Level(level.SceneName)!.Value.Seconds;
        Assert.True(run >= 1.0, $"the run took {run} s");

        // The finish screen's continue goes back to the player's list.
        game.FindFirst<Slingjet.Game.World.FinishScreen>(includeInactive: true)!.Continue(false);
        for (int i = 0; i < 150; i++) game.Frame(Frame);
        Assert.Equal(CustomLevels.SelectionScene, game.Scenes.ActiveScene!.Name);

        // The new runtime must rebuild the whole row from files: the records for stars, coins and
        // deaths, the times file for the best run.
        var restarted = NewGame();
        var again = Assert.Single(CustomLevels.List(restarted));
        Assert.Equal($"Stars 0/0  Coins 0/0  Deaths 0  Best {BestTimes.Format(run)}", CustomLevelRow.Stats(restarted, again));
    }

    /// <summary>
    /// One map more than a page holds forces a second page.
    /// </summary>
    [Fact]
    public void A_list_of_several_pages_says_which_page_clear_of_its_rows_and_the_back_button()
    {
        // "Page 1 of 2" was drawn over the fifth row.
        for (int i = 0; i < CustomLevelsScene.RowsPerPage + 1; i++) Write($"level{i}.tmj", Named($"Level {i}"));
        var game = NewGame();
        game.Scenes.LoadSceneNow(GameSetup.ResolveScene(game, CustomLevels.SelectionScene, out _)!.Value);
        for (int i = 0; i < 30; i++) game.Frame(Frame);

        // Stays null if no "Page" graphic with text is drawn, so a missing page line fails by
        // itself and not as a false "no overlap".
        RectF? page = null;
        var others = new List<(string Name, RectF Rect)>();
        var list = game.Ui.BuildDrawList();
        for (int i = 0; i < list.Count; i++)
        {
            string name = list[i].Graphic.GameObject.Name;
            if (name == "Page" && list[i].Text is { Text: { Length: > 0 } }) page = list[i].ScreenRect;
            else if (list[i].Image != null && (name.StartsWith("Custom Level ", StringComparison.Ordinal) || name == "Back Button")) others.Add((name, list[i].ScreenRect));
        }

        Assert.NotNull(page);
        // The sum matches the number of maps by coincidence: it is one full page of rows plus the
        // back button. The row of the second page must not be drawn.
        Assert.Equal(CustomLevelsScene.RowsPerPage + 1, others.Count);
        // Two rectangles overlap when each starts before the other ends on both axes. The
        // comparisons are strict, so edges that only touch pass.
        foreach (var (name, r) in others)
            Assert.False(page!.Value.XMin < r.XMax && r.XMin < page.Value.XMax && page.Value.YMin < r.YMax && r.YMin < page.Value.YMax,
                $"the page line {page} runs into {name} {r}");
    }

    private static void Run(GameRuntime game, int frames)
    {
        for (int i = 0; i < frames; i++) game.Frame(Frame);
    }

    /// <summary>
    /// Leaves the list in one of three ways; a word other than "button" or "pad" means Escape. The
    /// pad's press and release are both queued before the next frame. The 150 frames give the scene
    /// change time to end.
    /// </summary>
    private static void Back(GameRuntime game, string way)
    {
        if (way == "button") game.FindByName("Back Button")!.GetComponent<UiButton>()!.Click();
        else if (way == "pad")
        {
            game.Input.Enqueue(InputEvent.PadDown(PadButton.B));
            game.Input.Enqueue(InputEvent.PadUp(PadButton.B));
        }
        else game.Input.TapKey(Key.Escape);
        Run(game, 150);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("button")]
    [InlineData("pad")]
    public void Back_from_the_list_shows_the_custom_card_again_whose_button_opens_rather_than_enters_a_world(string way)
    {
        Write("mine.tmj", Named("My Hangar"));
        var game = NewGame();
        game.Scenes.LoadSceneNow(game.Scenes.IndexOf(WorldSelectScene.SceneName));
        Run(game, 30);
        var selecter = game.FindFirst<WorldSelecter>()!;
        var ui = game.FindFirst<UIWorldSelecter>()!;
        var label = ui.goToButton!.GetComponentInChildren<UiText>()!;
        Assert.Equal("Enter world", label.Text);
        while (selecter.activeWorldIndex < selecter.worlds.Count - 1) selecter.Right();
        Assert.Equal(CustomLevels.Caption, ui.activeWorld!.WorldName);
        Assert.Equal("Open", label.Text);

        ui.GoToClick();
        Run(game, 30);
        Assert.Equal(CustomLevels.SelectionScene, game.Scenes.ActiveScene!.Name);
        Back(game, way);

        Assert.Equal(WorldSelectScene.SceneName, game.Scenes.ActiveScene!.Name);
        // Looked up again because the scene was loaded anew; the earlier variables still refer to
        // the objects of the previous visit.
        selecter = game.FindFirst<WorldSelecter>()!;
        ui = game.FindFirst<UIWorldSelecter>()!;
        Assert.Equal(CustomLevels.Caption, ui.activeWorld!.WorldName);
        Assert.Equal("Open", ui.goToButton!.GetComponentInChildren<UiText>()!.Text);
        // The left arrow is lit, the right one grey: the custom card is the last.
        Assert.NotEqual(selecter.disabledColor, selecter.leftButton!.Color);
        Assert.Equal(selecter.disabledColor, selecter.rightButton!.Color);
        // Stepping off the custom card must switch the caption back, so "Open" cannot simply stick
        // once shown.
        selecter.Left();
        Assert.Equal("Enter world", ui.goToButton!.GetComponentInChildren<UiText>()!.Text);

        // Only the way back from the list asks for the card: from the main menu the selection opens on the first world.
        game.Scenes.LoadSceneNow(0);
        Run(game, 5);
        game.Scenes.LoadSceneNow(game.Scenes.IndexOf(WorldSelectScene.SceneName));
        Run(game, 5);
        Assert.Equal(0, game.FindFirst<WorldSelecter>()!.activeWorldIndex);
    }

    /// <summary>
    /// Maps by file order ('g' good, 'b' broken), where the keys' focus starts (the row's number, or "Back"), and
    /// where each Down takes it: greyed rows show their problem unfocused and cannot be played, so the keys skip them.
    /// </summary>
    [Theory]
    [InlineData("bbg", "3", "Back", "3")]
    [InlineData("gbg", "1", "3", "Back", "1")]
    [InlineData("bbb", "Back", "Back")]
    public void The_keys_focus_starts_on_the_first_playable_row_and_passes_greyed_ones_by(string maps, string start, params string[] downs)
    {
        // One broken map serves every 'b', as Write only turns it into text.
        var noRoom = SmallMap();
        ObjectsOf(noRoom, "Rooms").Clear();
        for (int i = 0; i < maps.Length; i++) Write($"level{i}.tmj", maps[i] == 'g' ? Named($"Level {i}") : noRoom);
        var game = NewGame();
        // Opened from the world selection with the pointer resting where the fourth row would be:
        // the rows the page hides must not take the focus through a hover of the frame before they were hidden.
        game.Input.MovePointer(new Vector2(640, 300));
        game.Scenes.LoadSceneNow(game.Scenes.IndexOf(WorldSelectScene.SceneName));
        Run(game, 5);
        // LoadScene, unlike the LoadSceneNow above, leaves the change to the frames that follow,
        // so the resting pointer is present while the list appears.
        game.Scenes.LoadScene(game.Scenes.IndexOf(CustomLevels.SelectionScene));
        Run(game, 30);
        var focus = game.FindFirst<MenuFocus>()!;

        // Reduces names to the form the cases use: "Custom Level 3" becomes "3" and "Back Button"
        // becomes "Back". Rows count from 1, so level0.tmj is row "1".
        string Focused() => focus.Focused!.GameObject.Name is var n && n.StartsWith("Custom Level ", StringComparison.Ordinal) ? n["Custom Level ".Length..] : n.Replace(" Button", "");
        Assert.Equal(start, Focused());
        // For "gbg" the focus starts on 1, skips the broken 2 to reach 3, goes on to Back and
        // wraps round to 1. With "bbb" Back is the only stop, so Down leaves it there.
        foreach (var expected in downs)
        {
            game.Input.TapKey(Key.Down);
            Run(game, 2);
            Assert.Equal(expected, Focused());
        }
    }

    [Fact]
    public void Damaged_records_start_empty_with_a_warning_and_are_kept_aside_at_the_next_finish()
    {
        string path = Path.Combine(fixture.Paths.DataFolder, CustomLevelRecords.FileName);
        Directory.CreateDirectory(fixture.Paths.DataFolder);
        // Well-formed JSON with a string where a true or false belongs, so the damage shows only
        // when the member is read; the warning must name that member.
        File.WriteAllText(path, "{\"levels\": {\"mine.tmj\": {\"completed\": \"yes\"}}}");
        var log = new GameLog(null, echoToConsole: false);

        var records = new CustomLevelRecords(path, log);
        Assert.Null(records.For("mine.tmj"));
        Assert.Contains(log.Lines, l => l.Contains("are damaged") && l.Contains("\"levels\".\"mine.tmj\""));
        records.RecordFinish("mine.tmj", 1, 2, 3);

        Assert.Single(Directory.GetFiles(fixture.Paths.DataFolder, CustomLevelRecords.FileName + PlayerFile.DamagedSuffix + "*"));
        // A second instance reads the file back, which proves the finish reached the disk. The
        // distinct 1, 2 and 3 would reveal swapped fields, which the all-zero record of the played
        // level could not.
        Assert.Equal(new CustomLevelRecord(true, 1, 2, 3, 1), new CustomLevelRecords(path, new GameLog(null, echoToConsole: false)).For("mine.tmj"));
    }

    /// <summary>
    /// A null problem means the name must resolve. The "../levels/" case spells a way back to the
    /// very file that exists, so it must be refused for its form, not for a missing file.
    /// </summary>
    [Theory]
    [InlineData("custom:mine.tmj", null)]
    [InlineData("custom:broken.tmj", "the map has no Room")]
    [InlineData("custom:../levels/mine.tmj", "there is no level")]
    [InlineData("custom:absent.tmj", "there is no level \"absent.tmj\"")]
    [InlineData("CustomLevels", null)]
    public void The_command_lines_scene_names_a_players_level_or_their_list(string scene, string? problem)
    {
        Write("mine.tmj", Named("My Hangar"));
        var noRoom = SmallMap();
        ObjectsOf(noRoom, "Rooms").Clear();
        Write("broken.tmj", noRoom);
        var game = NewGame();

        int? index = GameSetup.ResolveScene(game, scene, out var why);

        if (problem == null)
        {
            Assert.NotNull(index);
            // The index must lead back to the same name, so a valid index of some other scene
            // would fail.
            Assert.Equal(scene, game.Scenes.NameAt(index!.Value));
        }
        else
        {
            Assert.Null(index);
            Assert.Contains(problem, why);
        }
    }
}
