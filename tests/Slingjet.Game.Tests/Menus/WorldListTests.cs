/*
 * Checks the world list, both its parser and the files the game ships with. The tests on shipped
 * content tie the world, level and scene lists, the maps and their pictures together, so an edit
 * to one that forgets another fails here. The remaining tests feed WorldCatalogue small texts, or
 * a MenuWorld whose list was deleted, to pin down its errors and lookups. The lock test runs the
 * real level selections with data in a temporary folder and saves in memory, so it starts from a
 * fresh game.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Slingjet.Engine;
using Slingjet.Game.Menus;
using Slingjet.Game.Progression;
using Slingjet.Game.Tests.Levels;

namespace Slingjet.Game.Tests.Menus;

public class WorldListTests
{
    private static string Content => MapFixture.ShippedContent;

    [Fact]
    public void Every_shipped_level_belongs_to_one_world_whose_level_selection_is_listed()
    {
        var worlds = WorldCatalogue.Parse(File.ReadAllText(Path.Combine(Content, WorldCatalogue.FileName)));
        var levels = LevelCatalogue.Parse(File.ReadAllText(Path.Combine(Content, LevelCatalogue.FileName)));
        var scenes = SceneManager.ParseBuildList(File.ReadAllText(Path.Combine(Content, GameSetup.ScenesFile)), GameSetup.ScenesFile);

        Assert.True(worlds.Worlds.Count >= 3);
        Assert.Contains(worlds.Worlds, w => w.IsInDevelopment);
        // Assert.Single fails for none as well as for two, so a level without a world and
        // overlapping prefixes are both caught. Worlds in development are left out of the next
        // check, as they may have no level selection.
        foreach (var level in levels)
            Assert.Single(worlds.Worlds, w => w.Holds(level.sceneName));
        foreach (var world in worlds.Worlds.Where(w => !w.IsInDevelopment))
            Assert.Contains(world.LevelSelection!, scenes);
        // The positions of the main menu and the world selection are pinned, so new scenes have to
        // be added after them.
        Assert.Equal(0, scenes.IndexOf("MainMenu"));
        Assert.Equal(1, scenes.IndexOf("WorldSelect"));
        // The intro sits just before the first level, where the loader puts it in.
        Assert.Equal(scenes.IndexOf(levels[0].sceneName!) - 1, scenes.IndexOf(LevelManagerTemplate.IntroSceneName));
    }

    /// <summary>The level pictures carry the hash of the map they were drawn from; a map edit without a redraw fails here.</summary>
    [Fact]
    public void Every_shipped_map_has_a_picture_drawn_from_its_current_version()
    {
        // Problems are gathered instead of failing at the first, so one run names each picture
        // that has to be redrawn.
        var stale = new List<string>();
        foreach (var map in Directory.EnumerateFiles(Path.Combine(Content, "levels"), "*.tmj"))
        {
            string name = Path.GetFileNameWithoutExtension(map);
            string descriptor = Path.Combine(Content, "sprites", LevelSelectScene.PreviewFolder, name + ".json");
            if (!File.Exists(descriptor)) { stale.Add(name + " (no picture)"); continue; }
            using var json = JsonDocument.Parse(File.ReadAllText(descriptor));
            // The hash covers the raw bytes of the map, so even a change in white space or line
            // endings counts as a new version. It is written in lower case because the comparison
            // with the descriptor is exact.
            string hash = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(map)));
            if (json.RootElement.GetProperty("mapSha256").GetString() != hash) stale.Add(name + " (the map changed)");
        }
        Assert.True(stale.Count == 0, "Stale level pictures: " + string.Join(", ", stale) + "; run: python3 tools/levels/preview.py --content");
    }

    [Theory]
    [InlineData("W1 Levels")]
    [InlineData("W2 Levels")]
    public void The_lock_of_a_locked_level_lies_inside_its_picture_chosen_or_not(string scene)
    {
        string temp = Path.Combine(Path.GetTempPath(), "slingjet-locks-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runtime = GameSetup.CreateRuntime(new GamePaths(Path.Combine(temp, "data"), Path.Combine(temp, "config"), Content),
                new GameLog(null, echoToConsole: false), saves: new MemorySaveStore());
            // A fixed screen size makes the rectangles below repeatable, and the five frames let
            // the scene start and be laid out before they are measured.
            runtime.Input.ScreenSize = new System.Numerics.Vector2(1280, 720);
            runtime.Scenes.LoadSceneNow(runtime.Scenes.IndexOf(scene));
            for (int i = 0; i < 5; i++) runtime.Frame(1f / 60);

            // Counting the locks keeps the test honest: if no preview showed one, the loop would
            // check nothing and still pass.
            int locks = 0;
            foreach (var preview in runtime.FindAll<LevelPreview>())
            {
                if (!preview.lockIndicator!.ActiveSelf) continue;
                locks++;
                var picture = preview.GetComponent<UiRect>()!.ScreenRect;
                var lockRect = preview.lockIndicator.GetComponent<UiRect>()!.ScreenRect;
                // The four edges are compared in screen space, after scaling, so a lock that fits
                // a full-size picture but not a half-size one is found.
                Assert.True(lockRect.XMin >= picture.XMin && lockRect.XMax <= picture.XMax && lockRect.YMin >= picture.YMin && lockRect.YMax <= picture.YMax,
                    $"{preview.sceneName}: the lock {lockRect} stands out of its picture {picture}");
            }
            // A fresh game: world 1 shows its first level and the locked, half-size second; world 2 is all locked.
            Assert.Equal(scene == "W1 Levels" ? 1 : 2, locks);
        }
        finally
        {
            // Runs after a failed check too, so no temporary folder is left behind; it may not
            // exist if the setup failed early.
            if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>
    /// Each row pairs a text with a part of the message it must cause. A world that is not in
    /// development needs "levelSelection", which is why the later rows set "isInDevelopment": they
    /// get past that rule to the one they test. The last two show that a former name may repeat
    /// neither another world's present name nor its former one, and that the message names both
    /// worlds.
    /// </summary>
    [Theory]
    [InlineData("{}", "a JSON array")]
    [InlineData("[{\"levelSelection\":\"X\"}]", "\"worldName\" is missing")]
    [InlineData("[{\"worldName\":\"W\",\"levelPrefix\":\"W-\"}]", "needs \"levelSelection\"")]
    [InlineData("[{\"worldName\":\"W\",\"isInDevelopment\":\"yes\"}]", "\"isInDevelopment\" must be true or false")]
    [InlineData("[{\"worldName\":7}]", "\"worldName\" must be a string")]
    [InlineData("[", "not valid JSON")]
    [InlineData("[{\"worldName\":\"W\",\"isInDevelopment\":true,\"formerNames\":\"Old\"}]", "\"formerNames\" must be a list of names")]
    [InlineData("[{\"worldName\":\"W\",\"isInDevelopment\":true,\"formerNames\":[\"\"]}]", "\"formerNames\" must hold names")]
    [InlineData("[{\"worldName\":\"A\",\"isInDevelopment\":true},{\"worldName\":\"B\",\"isInDevelopment\":true,\"formerNames\":[\"A\"]}]",
        "world \"B\": the former name \"A\" is already a name of world \"A\"")]
    [InlineData("[{\"worldName\":\"A\",\"isInDevelopment\":true,\"formerNames\":[\"Old\"]},{\"worldName\":\"B\",\"isInDevelopment\":true,\"formerNames\":[\"Old\"]}]",
        "world \"B\": the former name \"Old\" is already a name of world \"A\"")]
    public void A_broken_world_list_is_refused_naming_the_problem(string text, string problem)
    {
        var ex = Assert.Throws<ContentException>(() => WorldCatalogue.Parse(text, "worlds.json"));
        Assert.Contains(problem, ex.Message);
    }

    /// <summary>
    /// One lookup takes several kinds of name: "2" is a number, "W1" a prefix, "the lantern line" a
    /// name in other letter case, and "World 2" a name the world no longer shows. "World 3" is
    /// still the name in use, and "W9" matches nothing and gives null.
    /// </summary>
    [Theory]
    [InlineData("2", "Marlo's Stations")]
    [InlineData("W1", "The Lantern Line")]
    [InlineData("the lantern line", "The Lantern Line")]
    [InlineData("World 2", "Marlo's Stations")]
    [InlineData("World 3", "World 3")]
    [InlineData("W9", null)]
    public void A_world_is_found_by_its_number_prefix_name_or_a_name_it_had_before(string asked, string? found)
    {
        var worlds = WorldCatalogue.Parse(File.ReadAllText(Path.Combine(Levels.MapFixture.ShippedContent, WorldCatalogue.FileName)));
        Assert.Equal(found, SplitsExport.FindWorld(worlds, asked)?.WorldName);
    }

    [Fact]
    public void A_missing_world_list_gives_no_worlds_and_one_warning()
    {
        using var world = new MenuWorld();
        // MenuWorld writes the list in its constructor, so it is deleted before anything asks for
        // it. Asking twice and finding a single log line shows that the warning is not repeated
        // with each call.
        File.Delete(Path.Combine(world.Runtime.Paths.ContentFolder, WorldCatalogue.FileName));

        Assert.Empty(WorldCatalogue.For(world.Runtime).Worlds);
        Assert.Empty(WorldCatalogue.For(world.Runtime).Worlds);
        Assert.Single(world.Log.Lines, l => l.Contains("worlds.json") && l.Contains("cannot read"));
    }

    [Fact]
    public void The_next_level_and_the_last_playable_world_come_from_the_catalogue_order()
    {
        var worlds = WorldCatalogue.Parse(MenuWorld.ThreeWorlds);
        // B-1 stands between the two levels of world A, so the next level after A-1 has to skip it
        // to reach A-2. A-2 is the last of its world and "Elsewhere" belongs to none, so both give
        // null.
        var levels = new[] { "A-1", "B-1", "A-2" }.Select(n => new Level { sceneName = n }).ToList();

        Assert.Equal("A-2", worlds.NextLevelInWorld("A-1", levels)?.sceneName);
        Assert.Null(worlds.NextLevelInWorld("A-2", levels));
        Assert.Null(worlds.NextLevelInWorld("Elsewhere", levels));
        Assert.Equal("World B", worlds.WorldOf("B-1")?.WorldName);
    }
}
