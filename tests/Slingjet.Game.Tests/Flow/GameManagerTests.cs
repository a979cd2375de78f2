/*
 * Loads scenes that contain a game manager and checks what its bootstrap leaves behind: the
 * managers, the player, the canvas and the pause menu, how they are wired together, where the
 * player stands and when progress is saved. Tests of saved progress load the Plain scene first,
 * because that creates the progression manager whose level record they fill in before loading L1.
 * Most assertions come straight after a load without running a frame, so the player's position can
 * be compared exactly, before gravity acts.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Dialog;
using Slingjet.Game.Core;
using Slingjet.Game.Flow;
using Slingjet.Game.Menus;
using Slingjet.Game.Player;
using Slingjet.Game.Progression;
using Slingjet.Game.World;
using static Slingjet.Game.Tests.Flow.FlowScenes;

namespace Slingjet.Game.Tests.Flow;

public class GameManagerTests
{
    [Fact]
    public void The_first_level_brings_up_every_manager_the_player_the_canvas_and_the_pause_menu_once()
    {
        using var world = new FlowWorld();
        world.Define("L1", Level);

        world.Load(FlowWorld.L1);

        var manager = GameManager.Instance(world.Runtime)!;
        Assert.True(manager.GameObject.KeptAcrossLoads);
        Assert.True(ProgressionManager.Instance(world.Runtime).Exists());
        Assert.NotNull(LevelManager.Instance(world.Runtime));
        Assert.NotNull(DarthFader.Instance(world.Runtime));
        Assert.NotNull(AudioManager.Instance(world.Runtime));
        Assert.Single(world.Runtime.FindAll<FreezeManager>());
        Assert.Single(world.Runtime.FindAll<PlayerManager>());
        Assert.Single(world.Runtime.FindAll<CanvasManager>());
        Assert.Single(world.Runtime.FindAll<PauseMenu>());
        Assert.Same(world.Player, manager.player);
        Assert.Equal(60, world.Runtime.TargetFrameRate);
        Assert.False(world.Runtime.Input.MultiTouchEnabled);
        // The level load saved, and the camera follows the player.
        Assert.True(File.Exists(world.SavePath));
        Assert.Same(world.Player.Transform, world.Runtime.FindFirst<VirtualCamera>()!.Follow);
        Assert.True(world.Progress.GetLevel("L1")!.unlocked);
    }

    /// <summary>
    /// L2 is built by the same Level helper, so it brings a second game manager while the one from
    /// L1 is still alive. The newcomer has to go, and the survivor has to rebuild its references to
    /// the canvas, player and pause menu of the new scene.
    /// </summary>
    [Fact]
    public void A_level_bringing_its_own_game_manager_keeps_the_living_one_which_places_the_player()
    {
        using var world = new FlowWorld();
        world.Define("L1", Level);
        world.Define("L2", Level);
        world.Load(FlowWorld.L1);
        var living = GameManager.Instance(world.Runtime)!;
        // Held on to so the test can show that the canvas of the first level is gone and not
        // merely replaced in the field.
        var firstCanvas = living.canvas;
        world.Step();

        world.Load(FlowWorld.L2);

        Assert.Same(living, GameManager.Instance(world.Runtime));
        Assert.Single(world.Runtime.FindAll<GameManager>());
        // Scene parts are looked up again for the new scene and exist once.
        Assert.False(firstCanvas.Exists());
        Assert.Same(world.Runtime.FindFirst<CanvasManager>(), living.canvas);
        Assert.Single(world.Runtime.FindAll<PlayerManager>());
        Assert.Single(world.Runtime.FindAll<PauseMenu>());
        // L2 has no saved checkpoint, so the player starts above the initial one, at (-4, 1.2, 0).
        Assert.Equal(Above(1), world.PlayerPosition);
        Assert.Same(world.Movement, living.pauseMenu!.playerMovement);
        Assert.Same(world.Player, living.pauseMenu.playerManager);
    }

    [Fact]
    public void A_duplicate_game_manager_still_saves_when_it_goes()
    {
        using var world = new FlowWorld();
        world.Define("L1", Level);
        // A non-level scene: the living manager's load handling saves nothing there.
        world.Define("Plain", rt => GameManagerTemplate.AddGameManager(rt));
        world.Load(FlowWorld.L1);
        world.Step();
        // Loading L1 has already written a save. With that file deleted, one found after the next
        // load must have been written during that load.
        File.Delete(world.SavePath);

        world.Load(FlowWorld.Plain);

        Assert.True(File.Exists(world.SavePath));
        Assert.Single(world.Runtime.FindAll<GameManager>());
    }

    /// <summary>
    /// Without a world manager there is no checkpoint to start from: the player stays at the
    /// origin, the pause menu is not connected to the player's movement, and nothing is saved.
    /// </summary>
    [Fact]
    public void A_scene_without_a_world_manager_gets_the_bootstrap_only()
    {
        using var world = new FlowWorld();
        world.Define("Plain", rt => GameManagerTemplate.AddGameManager(rt));

        world.Load(FlowWorld.Plain);

        Assert.NotNull(GameManager.Instance(world.Runtime));
        Assert.NotNull(LevelManager.Instance(world.Runtime));
        Assert.Single(world.Runtime.FindAll<PlayerManager>());
        Assert.Single(world.Runtime.FindAll<CanvasManager>());
        Assert.Single(world.Runtime.FindAll<PauseMenu>());
        Assert.False(File.Exists(world.SavePath));
        Assert.Null(GameManager.Instance(world.Runtime)!.pauseMenu!.playerMovement);
        Assert.Equal(Vector3.Zero, world.PlayerPosition);
    }

    // Whichever comes first, and with other groups (menus, counters) before them.
    public static TheoryData<bool, bool> OverlayFirst => new() { { true, false }, { false, false }, { true, true }, { false, true } };

    [Theory]
    [MemberData(nameof(OverlayFirst))]
    public void The_overlay_is_told_apart_from_the_dialog_box_by_its_tag_whichever_comes_first(bool overlayFirst, bool othersBefore)
    {
        using var world = new FlowWorld();
        UiGroup? overlay = null, box = null;
        UiButton? next = null;
        // Level is told to leave the game manager out because the callback adds one itself at its
        // end, when the dialog objects and all groups exist. Leaving both in would put two
        // managers in the scene.
        world.Define("L1", rt => Level(rt, withGameManager: false, extra: r =>
        {
            var dialog = new GameObject("Dialog", r);
            dialog.AddComponent<DialogManager>();
            dialog.AddComponent<DialogUIManager>();
            var canvas = new GameObject("Canvas", r);
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasManager>();
            canvas.AddComponent<UIManager>();
            // Creates a tagged child of the canvas and leaves adding the UiGroup to the caller, so
            // the order of the calls is the order in which the groups come into being.
            GameObject Group(string name, string tag)
            {
                var go = new GameObject(name, r) { Tag = tag };
                go.Transform.SetParent(canvas.Transform);
                return go;
            }
            // Untagged groups placed first would be picked up by a lookup that simply takes the
            // first or second group it finds.
            if (othersBefore)
            {
                Group("Menu", "Untagged").AddComponent<UiGroup>();
                Group("Counter", "Untagged").AddComponent<UiGroup>();
            }
            // Just one of the two overlay lines runs, either before or after the box is made. Both
            // orders must give the same assignment.
            if (overlayFirst) overlay = Group("Overlay", Tags.SlowMotionGroup).AddComponent<UiGroup>();
            var boxObject = Group("Box", Tags.DialogGroup);
            box = boxObject.AddComponent<UiGroup>();
            // The button sits below the box, and the dialog manager is expected to end up holding
            // it.
            var button = new GameObject("Next", r);
            button.Transform.SetParent(boxObject.Transform);
            next = button.AddComponent<UiButton>();
            if (!overlayFirst) overlay = Group("Overlay", Tags.SlowMotionGroup).AddComponent<UiGroup>();
            // A third group is ignored.
            Group("Coins", "Untagged").AddComponent<UiGroup>();
            GameManagerTemplate.AddGameManager(r);
        }));

        world.Load(FlowWorld.L1);

        Assert.Same(overlay, world.Runtime.FindFirst<UIManager>()!.slowMotionGroup);
        Assert.Same(box, world.Runtime.FindFirst<DialogUIManager>()!.dialogGroup);
        Assert.Same(next, world.Runtime.FindFirst<DialogManager>()!.button);
    }

    /// <summary>
    /// Saved id 3 puts the player at (14, -1.8, 0) and blocks the conversation. Id 42 matches no
    /// checkpoint, so the player starts at (-4, 1.2, 0) as if nothing had been saved. A saved id 1
    /// is the initial checkpoint, so the conversation is still allowed.
    /// </summary>
    public static TheoryData<int?, int, bool> Placements => new()
    {
        // saved checkpoint id, where the player starts, whether the opening conversation is blocked
        { null, 1, false },
        { 1, 1, false },
        { 3, 3, true },
        { 42, 1, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_player_starts_above_the_saved_checkpoint_or_the_initial_one(int? savedId, int expectedId, bool blocked)
    {
        using var world = new FlowWorld();
        world.Define("L1", rt => Level(rt, withGameManager: true, extra: r => new GameObject("Opening", r).AddComponent<DialogOnStart>()));
        world.Define("Plain", rt => GameManagerTemplate.AddGameManager(rt));
        world.Load(FlowWorld.Plain);
        // The position (99, 99) is wrong on purpose: the player can only land in the right place
        // if the checkpoint is looked up in the scene by its id and the stored position is
        // ignored.
        world.Progress.GetLevel("L1")!.latestCheckpoint = savedId is int id
            ? new MinifiedCheckpoint { id = id, name = "Checkpoint " + id, position = new Vector3(99, 99, 0) }
            : null;

        world.Load(FlowWorld.L1);

        Assert.Equal(Above(expectedId), world.PlayerPosition);
        Assert.Equal(blocked, world.Runtime.FindFirst<DialogOnStart>()!.dialogBlocked);
        // A missing or unknown saved checkpoint is replaced by the initial one in the record.
        Assert.Equal(expectedId, world.Progress.GetLevel("L1")!.latestCheckpoint!.id);
        // Being placed is not touching: the last checkpoint stays empty until a contact.
        Assert.Null(GameManager.Instance(world.Runtime)!.LastCheckpoint);
    }

    /// <summary>
    /// Resuming at checkpoint 2 is a case in which an opening conversation would be blocked, but
    /// this scene has none. The bootstrap must cope with that without logging a warning.
    /// </summary>
    [Fact]
    public void A_level_without_an_opening_conversation_resumes_further_on_without_fuss()
    {
        using var world = new FlowWorld();
        world.Define("L1", Level);
        world.Define("Plain", rt => GameManagerTemplate.AddGameManager(rt));
        world.Load(FlowWorld.Plain);
        world.Progress.GetLevel("L1")!.latestCheckpoint = new MinifiedCheckpoint { id = 2 };

        world.Load(FlowWorld.L1);

        Assert.Equal(Above(2), world.PlayerPosition);
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("[warning]"));
    }

    [Fact]
    public void Returning_to_the_last_checkpoint_before_touching_any_uses_the_saved_one_then_the_touched_one()
    {
        using var world = new FlowWorld();
        world.Define("L1", Level);
        world.Define("Plain", rt => GameManagerTemplate.AddGameManager(rt));
        world.Load(FlowWorld.Plain);
        world.Progress.GetLevel("L1")!.latestCheckpoint = new MinifiedCheckpoint { id = 2 };
        world.Load(FlowWorld.L1);
        var manager = GameManager.Instance(world.Runtime)!;
        // Moved away first, so that being back above a checkpoint proves the call placed the
        // player.
        world.Player.Transform.Position = new Vector3(30, 30, 0);

        // Nothing has been touched yet, so the last checkpoint is empty and the saved id 2
        // decides.
        manager.SendPlayerToLastCheckpoint();
        Assert.Equal(Above(2), world.PlayerPosition);

        // Once a checkpoint is set as the last one it takes precedence, and the player goes to
        // (14, -1.8, 0) instead.
        manager.SetLastCheckpoint(CheckpointWithId(world.Runtime, 3));
        manager.SendPlayerToLastCheckpoint();
        Assert.Equal(Above(3), world.PlayerPosition);
    }

    [Fact]
    public void Leaving_for_the_main_menu_saves_the_progress_changed_in_the_level()
    {
        using var world = new FlowWorld();
        world.Define("L1", Level);
        world.Load(FlowWorld.L1);
        world.Step();
        // Changed only in memory, after the save made by loading the level, so a 7 in the file
        // shows that leaving saved again.
        world.Progress.GetLevel("L1")!.amountOfDeaths = 7;

        world.Runtime.FindFirst<PauseMenu>()!.BackToMenu();
        world.Step();

        // The game manager is kept across ordinary loads, but going back to the menu must remove
        // it. The menu scene has no contents here, so no new one takes its place.
        Assert.Null(GameManager.Instance(world.Runtime));
        Assert.Equal("MainMenu", world.Runtime.Scenes.ActiveScene!.Name);
        Assert.Matches("\"amountOfDeaths\"\\s*:\\s*7", File.ReadAllText(world.SavePath));
    }
}
