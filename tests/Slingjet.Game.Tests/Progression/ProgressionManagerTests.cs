/*
 * Checks how the progression manager chooses its starting record, changes it during play and hands
 * it on across scene loads, restarts and deletion. Each test sets up a ProgressionWorld, puts a
 * save file there if the case needs one, and creates the manager, which reads the save or falls
 * back to the catalogue. Later changes live in memory until they are saved, so several tests
 * compare the manager with a second one or with a new store. Operations on the current level
 * depend on the active scene, which must be loaded first.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Progression;
using Slingjet.Game.World;
using static Slingjet.Game.Tests.Progression.Records;
using Record = Slingjet.Game.Progression.Progression;

namespace Slingjet.Game.Tests.Progression;

public class ProgressionManagerTests
{
    [Fact]
    public void First_launch_starts_from_the_catalogue_with_generation_16_and_the_first_level_unlocked()
    {
        using var world = new ProgressionWorld();

        var manager = world.CreateManager();

        Assert.Same(manager, ProgressionManager.Instance(world.Runtime));
        Assert.True(manager.GameObject.KeptAcrossLoads);
        Assert.Equal(16, manager.progression.ID);
        // The levels follow the catalogue's order, and the first alone is open.
        Assert.Equal(new[] { ("PlayRoom", true), ("Sandbox", false) }, manager.progression.levels.Select(l => (l.sceneName!, l.unlocked)));
        // Starting afresh writes nothing; a file appears only with a save.
        Assert.Empty(world.DataFiles());
        Assert.Empty(world.Log.Lines);
    }

    [Fact]
    public void A_save_of_generation_15_is_kept_as_old_and_the_game_starts_from_the_catalogue()
    {
        using var world = new ProgressionWorld();
        var old = WithLevels(NewLevel("PlayRoom"));
        old.ID = 15;
        old.levels[0].completed = true;
        old.levels[0].amountOfDeaths = 9;
        string oldText = SaveFileWriter.ToJson(old);
        File.WriteAllText(world.SavePath, oldText);
        // The backup is just as outdated. The single file expected below means it must be gone
        // too, or the old generation could come back through it.
        File.WriteAllText(world.SavePath + ".bak", oldText);

        var manager = world.CreateManager();

        Assert.Equal(16, manager.progression.ID);
        Assert.False(manager.progression.levels[0].completed);
        Assert.True(manager.progression.levels[0].unlocked);
        Assert.Equal(new[] { "data.json.old-15" }, world.DataFiles());
        // The old text must survive unchanged, as it is the player's only copy of that progress.
        Assert.Equal(oldText, File.ReadAllText(Path.Combine(world.DataFolder, "data.json.old-15")));
    }

    [Fact]
    public void A_save_of_generation_16_is_used_as_stored()
    {
        using var world = new ProgressionWorld();
        // The third level is not in the catalogue, and the stored entries carry no totals from it,
        // so the full comparison below would reveal any merging.
        var stored = WithLevels(NewLevel("PlayRoom"), NewLevel("Sandbox", 3), NewLevel("Gone", 7));
        stored.levels[1].completed = true;
        stored.introPlayed = true;
        File.WriteAllText(world.SavePath, SaveFileWriter.ToJson(stored));

        var manager = world.CreateManager();

        // Levels no longer in the catalogue stay until the record is recreated.
        AssertEqual(stored, manager.progression);
    }

    [Fact]
    public void A_damaged_save_without_backup_starts_afresh_and_keeps_the_damaged_file()
    {
        using var world = new ProgressionWorld();
        // The text breaks off inside the levels array, so it cannot be parsed, and there is no
        // backup to fall back on.
        File.WriteAllText(world.SavePath, "{\"ID\":16,\"levels\":[");

        var manager = world.CreateManager();

        Assert.Equal(16, manager.progression.ID);
        Assert.Equal(2, manager.progression.levels.Count);
        // The name is matched by its beginning because the rest of it is not fixed.
        Assert.Single(world.DataFiles(), f => f.StartsWith("data.json.damaged-"));
        Assert.Single(world.Warnings);
    }

    [Fact]
    public void A_second_manager_arriving_with_a_scene_destroys_itself_and_progress_in_memory_survives()
    {
        using var world = new ProgressionWorld();
        // From here on every scene load brings its own manager, as a scene containing one would.
        world.SceneContent = rt => new GameObject("ProgressionManager", rt).AddComponent<ProgressionManager>();
        world.Load("MainMenu");
        var first = ProgressionManager.Instance(world.Runtime)!;
        first.SetPickedUpJetpack(true);
        first.SetIntroPlayed();

        // The load creates a second manager while the first is kept across it; the newcomer has to
        // give way, or unsaved progress would be lost.
        world.Load("PlayRoom");

        Assert.Same(first, ProgressionManager.Instance(world.Runtime));
        Assert.True(first.IsAlive);
        // Finding a single manager shows that the second really went away and is not merely
        // unregistered.
        Assert.Single(world.Runtime.FindAll<ProgressionManager>());
        Assert.True(first.GetPickedUpJetpack());
        Assert.True(first.GetIntroPlayed());
    }

    [Fact]
    public void A_destroyed_manager_keeps_answering_until_a_new_one_reads_the_save_again()
    {
        using var world = new ProgressionWorld();
        var old = world.CreateManager();
        old.SetDisplayedTutorial();
        old.SaveProgression();
        // Set after the save, so this flag exists in memory only and tells the two sources apart
        // further down.
        old.SetPickedUpJetpack(true);
        world.Runtime.Destroy(old.GameObject);

        // The destroyed manager stays registered, so code that runs late in a scene change still
        // gets the unsaved value.
        Assert.True(ProgressionManager.Instance(world.Runtime)!.GetPickedUpJetpack());

        var fresh = world.CreateManager();
        Assert.Same(fresh, ProgressionManager.Instance(world.Runtime));
        // The saved flag is back and the unsaved one is lost, which proves that the new manager
        // read the file and did not copy its predecessor.
        Assert.True(fresh.GetDisplayedTutorial());
        Assert.False(fresh.GetPickedUpJetpack());
    }

    [Fact]
    public void Deleting_then_quitting_before_a_save_starts_the_next_launch_from_the_catalogue()
    {
        using (var world = new ProgressionWorld())
        {
            var manager = world.CreateManager();
            manager.GetLevel("PlayRoom")!.completed = true;
            manager.SetIntroPlayed();
            manager.SaveProgression();
            // The second save runs with a file already present, so the empty folder expected below
            // also covers whatever a repeated save leaves behind.
            manager.SaveProgression();

            manager.DeleteProgression();

            // Deleting resets the record in memory without writing a new file.
            Assert.Empty(world.DataFiles());
            Assert.False(manager.GetIntroPlayed());
            Assert.False(manager.GetLevel("PlayRoom")!.completed);
            Assert.Equal(16, manager.progression.ID);

            // The first manager is still alive; unless it is unregistered, the next one would
            // destroy itself as a duplicate.
            world.Runtime.Services.Clear(ProgressionManager.Instance(world.Runtime)!); // as after a restart
            var next = world.CreateManager();
            Assert.False(next.GetLevel("PlayRoom")!.completed);
            Assert.True(next.GetLevel("PlayRoom")!.unlocked);
        }
    }

    [Fact]
    public void Operations_on_the_current_level_follow_the_active_scene()
    {
        using var world = new ProgressionWorld();
        var manager = world.CreateManager();
        world.Load("Sandbox");

        manager.IncreaseAmountOfDeaths(2);
        manager.IncreaseAmountOfSideCollectables(5);
        // The count comes from the references passed in: one reference makes the amount 1.
        manager.IncreaseAmountOfMainCollectables(new[] { CollectableRef(4, "Star", 1, 2) });
        // Looked up by build index, 3 being Sandbox in the scene list.
        var sandbox = manager.GetLevel(3)!;
        Assert.Equal((2, 5, 1), (sandbox.amountOfDeaths, sandbox.amountOfSideCollectables, sandbox.amountOfMainCollectables));
        // The caller gets the level's own list and not a copy, so changing it changes the record.
        Assert.Same(sandbox.mainCollectables, manager.GetMainCollectables());

        manager.ResetSideCollectables();
        // Completes the level of the active scene and saves at once, which is why a new store can
        // read the result below without a call to SaveProgression.
        manager.HandleProgression();
        Assert.Equal(0, sandbox.amountOfSideCollectables);
        Assert.True(sandbox.completed);
        Assert.False(manager.GetLevel("PlayRoom")!.completed);
        Assert.True(world.NewStore().Load()!.levels[1].completed);

        // A scene without a record (the menus) changes nothing.
        world.Load("MainMenu");
        manager.IncreaseAmountOfDeaths(1);
        manager.ResetSideCollectables();
        // An empty list and not null, so callers can loop over it in a menu.
        Assert.Empty(manager.GetMainCollectables());
        Assert.Equal(2, sandbox.amountOfDeaths);
    }

    [Theory]
    [InlineData(2, "PlayRoom")]
    [InlineData(3, "Sandbox")]
    [InlineData(0, null)]
    [InlineData(4, null)]
    [InlineData(-1, null)]
    public void Level_by_build_index_goes_through_the_scene_list(int buildIndex, string? expected)
    {
        using var world = new ProgressionWorld();
        var manager = world.CreateManager();

        Assert.Equal(expected, manager.GetLevel(buildIndex)?.sceneName);
        // Index 0 is a real scene without a level, so it has a name but no record. Indices 4 and
        // -1 lie outside the list of four and give null for both.
        Assert.Equal(buildIndex is >= 0 and < 4 ? ProgressionWorld.Scenes[buildIndex] : null, ProgressionManager.GetSceneNameFromIndex(world.Runtime, buildIndex));
    }

    [Fact]
    public void Latest_level_is_kept_when_set_to_none()
    {
        using var world = new ProgressionWorld();
        var manager = world.CreateManager();
        var playRoom = manager.GetLevel("PlayRoom");

        manager.SetLatestLevel(playRoom);
        // Null is ignored and does not clear the earlier choice.
        manager.SetLatestLevel(null);

        Assert.Same(playRoom, manager.GetLatestLevel());
    }

    [Fact]
    public void The_saved_checkpoint_is_the_respawn_point_of_the_active_scene_and_resets_clear_it()
    {
        using var world = new ProgressionWorld();
        var manager = world.CreateManager();
        world.Load("PlayRoom");
        var checkpoint = PlaceCheckpoint(world.Runtime, 5, "Checkpoint (1)", new Vector3(10, 2, 0), respawnOffset: new Vector3(0, 1.5f, 0));

        manager.SetLastActivatedCheckpoint(checkpoint);

        var saved = manager.GetLevel("PlayRoom")!.latestCheckpoint!;
        // The stored position is that of the respawn point, 2 + 1.5 = 3.5 high, while id and name
        // come from the checkpoint itself.
        Assert.Equal((5, "Checkpoint (1)", new Vector3(10, 3.5f, 0)), (saved.id, saved.name, saved.position));
        Assert.Null(manager.GetLevel("Sandbox")!.latestCheckpoint);

        manager.ResetLevel(manager.GetLevel("PlayRoom"));
        Assert.Null(manager.GetLevel("PlayRoom")!.latestCheckpoint);
        // The checkpoint is set again before each further reset; otherwise the following null
        // checks would pass without the reset doing anything.
        manager.SetLastActivatedCheckpoint(checkpoint);
        manager.ResetCheckpoints();
        Assert.Null(manager.GetLevel("PlayRoom")!.latestCheckpoint);
        manager.SetLastActivatedCheckpoint(checkpoint);
        manager.ResetLevels();
        Assert.Null(manager.GetLevel("PlayRoom")!.latestCheckpoint);
    }

    [Fact]
    public void A_checkpoint_is_found_by_id_alone_among_active_checkpoints()
    {
        using var world = new ProgressionWorld();
        world.Load("PlayRoom");
        // Placed first and with the wanted id, so a search that included inactive checkpoints
        // would return this one.
        var inactive = PlaceCheckpoint(world.Runtime, 3, "Hidden", new Vector3(1, 1, 0));
        inactive.GameObject.SetActive(false);
        var lookalike = PlaceCheckpoint(world.Runtime, 1, "Gate", new Vector3(8, 0, 0));
        var three = PlaceCheckpoint(world.Runtime, 3, "Three", new Vector3(2, 2, 0));
        PlaceCheckpoint(world.Runtime, 3, "Second three", new Vector3(4, 4, 0));

        // The reference has Gate's name and position but id 3, so the id must win. Of the two
        // active checkpoints with that id, the one placed first is returned.
        Assert.Same(three, ProgressionManager.GetCheckpointFromMinified(world.Runtime, CheckpointRef(3, "Gate", 8, 0)));
        // Name and position match Gate exactly, yet without the id there is no result.
        Assert.Null(ProgressionManager.GetCheckpointFromMinified(world.Runtime, CheckpointRef(2, "Gate", 8, 0)));
        Assert.Null(ProgressionManager.GetCheckpointFromMinified(world.Runtime, null));
        Assert.Same(lookalike, ProgressionManager.GetCheckpointFromMinified(world.Runtime, CheckpointRef(1, null!, 0, 0)));
    }

    [Fact]
    public void Saved_progress_reads_back_through_a_new_manager()
    {
        using var world = new ProgressionWorld();
        var manager = world.CreateManager();
        world.Load("PlayRoom");
        // 0.1 has no exact binary form, so it tests that positions come back from the file bit for
        // bit.
        manager.SetLastActivatedCheckpoint(PlaceCheckpoint(world.Runtime, 2, "Gate", new Vector3(4, 0.1f, 0)));
        manager.IncreaseAmountOfMainCollectables(new[] { CollectableRef(1, "Star", 3, 2), CollectableRef(2, "Moon", -1, 0.5f) });
        manager.SetLatestLevel(manager.GetLevel("PlayRoom"));
        manager.SetLevelUnlocked(manager.GetLevel("Sandbox"));
        manager.SetIntroPlayed();
        manager.SaveProgression();
        // This is the first manager's live record, usable as the expected value because nothing
        // changes it after the save.
        var expected = manager.progression;

        world.Runtime.Services.Clear(ProgressionManager.Instance(world.Runtime)!); // as after a restart
        var next = world.CreateManager();

        AssertEqual(expected, next.progression);
        // Before a restart the latest level is the very object in the list; after loading it is a
        // separate copy with equal content, so a change to one does not show in the other.
        Assert.NotSame(next.GetLevel("PlayRoom"), next.GetLatestLevel());
    }
}
