/*
 * Builds each level map in the shipped content folder through the loader, the factory table and
 * the scene builder, then compares the objects in the runtime with the map they came from.
 * Expected counts, ids and flags come from the map, so a level can change without an edit here,
 * apart from the fixed three main collectables. The table has to be filled before the map is
 * loaded with it, and the scene built before anything is looked up. No frame is run, so the wiring
 * checked is what building alone leaves behind.
 */
using Slingjet.Engine;
using Slingjet.Game.Objects;
using Slingjet.Game.Levels;
using Slingjet.Game.Tests.Levels;
using Slingjet.Game.World;

namespace Slingjet.Game.Tests.World;

/// <summary>The shipped levels built with the world's factories: every part is wired to the parts it works with.</summary>
public class ShippedWorldTests
{
    /// <summary>
    /// Makes one case per map file, named without its extension, so a level added to the folder is
    /// covered by itself; sorting keeps the order independent of the file system.
    /// </summary>
    public static TheoryData<string> Levels() => new(
        Directory.GetFiles(Path.Combine(MapFixture.ShippedContent, "levels"), "*.tmj").Select(Path.GetFileNameWithoutExtension).Order()!);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_world_part_of_a_shipped_level_is_wired(string name)
    {
        var log = new GameLog(null, echoToConsole: false);
        string temp = Path.Combine(Path.GetTempPath(), "slingjet-world-" + Guid.NewGuid().ToString("N"));
        var paths = new GamePaths(temp, temp, MapFixture.ShippedContent);
        var runtime = new GameRuntime(new EngineOptions { Paths = paths, Log = log });
        var table = new LevelFactoryTable();
        ObjectKinds.RegisterInto(table);
        table.RegisterSetup(WorldManagerTemplate.SetupKey, WorldManagerTemplate.SetUpLevel);
        var map = LevelMapLoader.Load(paths, Path.Combine("levels", name + LevelMapLoader.MapExtension), table);

        LevelSceneBuilder.Build(runtime, map, table);

        var checkpoints = runtime.FindAll<Checkpoint>();
        Assert.Equal(map.ObjectsOfClass(ObjectClasses.Checkpoint).Count, checkpoints.Count);
        Assert.All(checkpoints, c => Assert.NotNull(c.CheckpointTransform));
        Assert.All(checkpoints, c => Assert.NotNull(c.animator));
        var world = Assert.Single(runtime.FindAll<WorldManager>());
        Assert.Equal(map.InitialCheckpoint!.Properties.GetInt("id"), world.GetInitialCheckpoint()!.GetId());

        var rooms = runtime.FindAll<Room>();
        Assert.Equal(map.ObjectsOfClass(ObjectClasses.Room).Count, rooms.Count);
        Assert.All(rooms, r => Assert.NotNull(r.RoomInitialCheckpoint));
        var entrances = runtime.FindAll<RoomEntrance>();
        // Sorted by name, since the two searches need not meet the entrances in the same order. An
        // entrance that no room lists, or that two rooms list, makes the sequences differ.
        Assert.Equal(entrances.OrderBy(e => e.Name), rooms.SelectMany(r => r.entrances).OrderBy(e => e.Name));

        // Counts ids rather than objects: three collectables of which two share an id give 2 and
        // fail.
        Assert.Equal(3, runtime.FindAll<MainCollectable>().Select(c => c.GetId()).Distinct().Count());
        Assert.Equal(map.ObjectsOfClass(ObjectClasses.Coin).Count, runtime.FindAll<SideCollectable>().Count);

        var finish = Assert.Single(runtime.FindAll<Finish>());
        Assert.NotNull(finish.finishRocket);
        // Inactive objects are searched too, so the button is found while the finish screen is
        // hidden.
        var control = finish.finishScreen!.GetComponentInChildren<FinishContinueButton>(includeInactive: true)!;
        Assert.Equal(map.FirstOfClass(ObjectClasses.Finish)!.Properties.GetBool("endOfWorld"), control.endOfWorld);

        var camera = runtime.MainCamera!;
        Assert.NotNull(camera.GetComponent<CameraManager>());
        Assert.NotNull(camera.GetComponent<DSPixelPerfectCamera>());
        Assert.NotNull(camera.GetComponent<VirtualCamera>()!.BoundingShape);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("[warning]"));
    }
}
