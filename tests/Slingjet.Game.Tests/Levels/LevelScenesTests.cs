/*
 * Tests that level maps become playable scenes, both the shipped ones by name and a single map
 * file added to a running game. LevelScenes supplies the builder or adds the scene, and the
 * runtime's scene list then loads it by index. The results are read from the objects found in the
 * loaded scene. Some tests use a bare runtime from the fixture, others the whole game set up by
 * GameSetup.
 */
using Slingjet.Engine;
using Slingjet.Game.Levels;
using static Slingjet.Game.Tests.Levels.MapFixture;

namespace Slingjet.Game.Tests.Levels;

public class LevelScenesTests : IDisposable
{
    private readonly MapFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void AShippedLevelIsASceneOfTheGameBuiltFromItsMap()
    {
        // Reads the shipped content but keeps data and config in the temporary folder, which
        // Dispose deletes.
        var paths = new GamePaths(Path.Combine(fixture.Root, "data"), Path.Combine(fixture.Root, "config"), ShippedContent);
        var runtime = GameSetup.CreateRuntime(paths, new GameLog(null, echoToConsole: false));

        runtime.Scenes.LoadSceneNow(runtime.Scenes.IndexOf("W1-1"));

        Assert.Equal("W1-1", runtime.Scenes.ActiveScene!.Name);
        Assert.NotNull(runtime.FindByName("Hangar"));
        Assert.Equal("SafeGround", runtime.FindByName("Ground")!.Tag);
        // A name without a level map gives null instead of throwing, and so does one with a path
        // step in it.
        Assert.Null(LevelScenes.BuilderFor(paths, "MainMenu"));
        Assert.Null(LevelScenes.BuilderFor(paths, "../scenes"));
    }

    [Fact]
    public void AMapFileBecomesASceneAtTheEndOfTheList()
    {
        File.WriteAllText(fixture.MapFile, SmallMap().ToJsonString());
        var runtime = fixture.NewRuntime();
        runtime.Scenes.SetBuildList(new[] { "MainMenu" });

        int index = LevelScenes.AddMapScene(runtime, fixture.MapFile);
        runtime.Scenes.LoadSceneNow(index);

        // MainMenu holds index 0, so the added scene gets 1.
        Assert.Equal(1, index);
        Assert.Equal(MapName, runtime.Scenes.ActiveScene!.Name);
        Assert.NotNull(runtime.FindByName("Hall"));
    }

    [Fact]
    public void ABadMapFileIsRefusedBeforeAnySceneExists()
    {
        var map = SmallMap();
        ObjectById(map, 1).Remove("properties");
        File.WriteAllText(fixture.MapFile, map.ToJsonString());
        var runtime = fixture.NewRuntime();
        runtime.Scenes.SetBuildList(new[] { "MainMenu" });

        var ex = Assert.Throws<MapException>(() => LevelScenes.AddMapScene(runtime, fixture.MapFile));

        Assert.Contains("\"Hall\" (id 1)", ex.Message);
        // Still just MainMenu: the map is checked before the list is touched.
        Assert.Equal(1, runtime.Scenes.SceneCount);
    }

    [Theory]
    [InlineData("Designer's Hill", "Designer's Hill")]
    [InlineData(null, MapName)]
    public void A_map_played_from_its_file_is_titled_by_its_levelName_or_else_its_file(string? levelName, string shown)
    {
        var map = SmallMap();
        // Goes in the map's own properties beside initialCheckpoint; without it the title falls
        // back to the file name, "test".
        if (levelName != null) map["properties"]!.AsArray().Add(Prop("levelName", "string", levelName));
        File.WriteAllText(fixture.MapFile, map.ToJsonString());
        // Must come before CreateRuntime, since the whole game is set up from these lists.
        fixture.AddGameLists();
        var runtime = GameSetup.CreateRuntime(fixture.Paths, new GameLog(null, echoToConsole: false));
        runtime.Input.ScreenSize = new System.Numerics.Vector2(1280, 720);

        runtime.Scenes.LoadSceneNow(LevelScenes.AddMapScene(runtime, fixture.MapFile));
        for (int i = 0; i < 2; i++) runtime.Frame(1f / 60f);

        Assert.Equal(shown, runtime.FindByName("LevelTitle Name")!.GetComponent<UiText>()!.Text);
        // The pause menu is looked for even while inactive, and must show the same title.
        Assert.Equal(shown, runtime.FindFirst<Slingjet.Game.Menus.PauseMenu>(includeInactive: true)!.currentLevelPlaceholder!.Text);
    }
}
