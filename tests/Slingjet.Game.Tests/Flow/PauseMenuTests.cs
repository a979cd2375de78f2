/*
 * Tests the pause menu inside a full level: opening and closing it, what it does to time and
 * player input, and its restart, checkpoint and god mode actions. Level1 builds the world, and
 * AssertPaused compares the menu's flag, panel, button, time scale and input in one go, so a
 * half-done pause fails. While the menu is open, game time stands still, so tests there advance
 * with Step, which counts frames. FlowWorld.Run waits for scaled time to pass and would never
 * return during a pause.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Flow;
using Slingjet.Game.Menus;
using Slingjet.Game.Progression;
using static Slingjet.Game.Tests.Flow.FlowScenes;

namespace Slingjet.Game.Tests.Flow;

public class PauseMenuTests
{
    /// <summary>
    /// Loads the plain scene first, because it brings in the game manager and with it the progress
    /// that must be edited before the level reads it. A saved checkpoint given here is therefore
    /// where the player starts. The caller owns the world and must dispose it, which also fails the
    /// test if a component threw.
    /// </summary>
    private static FlowWorld Level1(int? savedCheckpoint = null)
    {
        var world = new FlowWorld();
        world.Define("L1", Level);
        world.Define("Plain", rt => GameManagerTemplate.AddGameManager(rt));
        world.Load(FlowWorld.Plain);
        // The story intro (just below the first level) has been seen, so reloads go straight to the level.
        world.Progress.SetIntroPlayed();
        if (savedCheckpoint is int id) world.Progress.GetLevel("L1")!.latestCheckpoint = new MinifiedCheckpoint { id = id };
        world.Load(FlowWorld.L1);
        world.Step();
        return world;
    }

    /// <summary>
    /// Includes inactive objects, so a menu that has been hidden can still be found.
    /// </summary>
    private static PauseMenu Menu(FlowWorld world) => world.Runtime.FindFirst<PauseMenu>(includeInactive: true)!;

    private static void AssertPaused(FlowWorld world, bool paused)
    {
        var menu = Menu(world);
        Assert.Equal(paused, menu.IsPaused);
        // The panel is shown and hidden through its scale, one or zero, while the pause button is
        // switched active or inactive.
        Assert.Equal(paused ? Vector3.One : Vector3.Zero, menu.pauseUI!.Transform.LocalScale);
        Assert.Equal(!paused, menu.pauseButton!.ActiveSelf);
        Assert.Equal(paused ? 0f : 1f, world.Runtime.Time.TimeScale);
        Assert.Equal(!paused, world.Movement.inputEnabled);
    }

    [Fact]
    public void The_panel_names_the_level_and_the_game_starts_unpaused()
    {
        using var world = Level1();

        Assert.Equal("First Steps", Menu(world).currentLevelPlaceholder!.Text);
        AssertPaused(world, false);
    }

    [Fact]
    public void Pausing_drops_an_aim_and_stops_time_and_resuming_gives_both_back()
    {
        using var world = Level1();
        // Set by hand in place of a real drag, to have an aim for Pause to drop.
        world.Movement.dragging = true;
        var position = world.PlayerPosition;

        Menu(world).Pause();
        // Half a second of frames, during which the player must not move at all.
        world.Step(30);

        AssertPaused(world, true);
        Assert.False(world.Movement.dragging);
        Assert.Equal(position, world.PlayerPosition);

        Menu(world).Resume();
        AssertPaused(world, false);
        Assert.False(world.Movement.dragging);
    }

    [Fact]
    public void Escape_opens_and_closes_the_panel_and_losing_the_focus_pauses()
    {
        using var world = Level1();
        world.Runtime.Input.TapKey(Key.Escape);
        world.Step();
        AssertPaused(world, true);
        // The tap's release takes the next frame.
        world.Step();
        world.Runtime.Input.TapKey(Key.Escape);
        world.Step();
        AssertPaused(world, false);

        // Takes effect within the call, so no frame is needed before the check.
        PauseMenu.NotifyFocusChanged(world.Runtime, hasFocus: false);
        AssertPaused(world, true);
        // Getting the focus back leaves the choice to the player.
        PauseMenu.NotifyFocusChanged(world.Runtime, hasFocus: true);
        AssertPaused(world, true);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Resuming_with_the_confirm_key_is_not_also_a_keyboard_aim(Key key)
    {
        using var world = Level1();
        bool hopped = false, jumped = false;
        // Records a hop or jump at any point from here on, including one that comes only after the
        // key is released.
        world.Movement.OnHop.Subscribe(() => hopped = true);
        world.Movement.OnJump.Subscribe(() => jumped = true);
        Menu(world).Pause();
        world.Step(2);

        // The panel's focus starts on Resume: the key resumes, and holding it a moment must not start an aim.
        world.Runtime.Input.PressKey(key);
        world.Step(4);
        Assert.False(world.Movement.dragging);
        world.Runtime.Input.ReleaseKey(key);
        // Leaves time for a late hop or launch, which would come on or after the release.
        world.Step(20);

        AssertPaused(world, false);
        Assert.False(hopped || jumped);
        Assert.False(world.Movement.dragging);
    }

    [Fact]
    public void A_hidden_pause_menu_ignores_escape_and_hiding_does_not_resume()
    {
        using var world = Level1();
        var menu = Menu(world);
        menu.DisablePauseMenu();
        world.Runtime.Input.TapKey(Key.Escape);
        world.Step();
        AssertPaused(world, false);

        menu.EnablePauseMenu();
        menu.Pause();
        menu.DisablePauseMenu();
        // Hiding the menu while paused leaves time stopped, so whoever hides it must resume first
        // if the game is to go on.
        Assert.Equal(0f, world.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Time_stays_stopped_behind_the_panel_when_a_hit_stop_ends()
    {
        using var world = Level1();
        // The freeze lasts 0.05 s, about 3 frames, so its end falls well within the 10 frames
        // checked below, when it might try to restore the time scale.
        world.Runtime.FindFirst<FreezeManager>()!.Freeze(0.05f);
        Menu(world).Pause();
        float pausedAt = world.Runtime.Time.Time;

        // Checked after every frame: not even one frame of game time may run behind the panel.
        for (int frame = 0; frame < 10; frame++)
        {
            world.Step(1);
            Assert.Equal(0f, world.Runtime.Time.TimeScale);
        }
        Assert.Equal(pausedAt, world.Runtime.Time.Time);
    }

    [Fact]
    public void Restarting_reloads_the_level_from_its_beginning_with_the_visits_coins_taken_back()
    {
        using var world = Level1(savedCheckpoint: 2);
        // Checkpoint 2 respawns at (6, 3), so the player stands at (6, 3.2, 0). This proves the
        // saved checkpoint was used, and the restart has something to undo.
        Assert.Equal(Above(2), world.PlayerPosition);
        // Set after loading, so these five count as picked up during this visit.
        world.Progress.GetLevel("L1")!.amountOfSideCollectables = 5;
        var oldPlayer = world.Player;
        Menu(world).Pause();

        Menu(world).ResetWorld();
        // The time scale must be back at 1 before the reload is waited for, since Run advances on
        // scaled time.
        Assert.Equal(1f, world.Runtime.Time.TimeScale);
        world.Run(1.05f);

        // The old player is gone, which shows that the scene was really rebuilt and the player not
        // just moved.
        Assert.False(oldPlayer.Exists());
        Assert.Equal(Above(1).X, world.PlayerPosition.X);
        Assert.Equal(0, world.Progress.GetLevel("L1")!.amountOfSideCollectables);
        Assert.Equal(1, world.Progress.GetLevel("L1")!.latestCheckpoint!.id);
        AssertPaused(world, false);
    }

    [Fact]
    public void Back_to_the_last_checkpoint_resumes_there()
    {
        using var world = Level1();
        GameManager.Instance(world.Runtime)!.SetLastCheckpoint(CheckpointWithId(world.Runtime, 3));
        // Far from every checkpoint, so the final position can come only from the reset.
        // Checkpoint 3 respawns at (14, -2), which puts the player at (14, -1.8, 0).
        world.Player.Transform.Position = new Vector3(40, 40, 0);
        Menu(world).Pause();

        Menu(world).ResetCheckpoint();

        Assert.Equal(Above(3), world.PlayerPosition);
        AssertPaused(world, false);
    }

    /// <summary>Inside a cannon (input off) the last-checkpoint key and the panel's button still work, and the cannon lets go.</summary>
    [Theory]
    [InlineData("R")]
    [InlineData("Y")]
    [InlineData("panel")]
    public void Back_to_the_last_checkpoint_from_inside_a_cannon_lets_the_cannon_go(string how)
    {
        using var world = Level1();
        var cannon = Slingjet.Game.Tests.Objects.ObjectKit.Cannon(world.Runtime, new Vector2(30, 30), 12f);
        GameManager.Instance(world.Runtime)!.SetLastCheckpoint(CheckpointWithId(world.Runtime, 3));
        world.Step();
        cannon.Activate(world.Player.GameObject);
        world.Step(2);
        // Makes sure that the cannon really has the player and has turned input off; otherwise the
        // cases below would prove nothing.
        Assert.False(world.Movement.inputEnabled);

        // The key and the controller button go through the input layer and need frames to act,
        // while the panel case calls the menu directly. The 10 frames afterwards serve all three.
        switch (how)
        {
            case "R": world.Runtime.Input.TapKey(Key.R); break;
            case "Y": world.Runtime.Input.Enqueue(InputEvent.PadDown(PadButton.Y)); world.Runtime.Input.Enqueue(InputEvent.PadUp(PadButton.Y)); break;
            case "panel": Menu(world).Pause(); Menu(world).ResetCheckpoint(); break;
        }
        world.Step(10);

        Assert.False(cannon.HoldingPlayer);
        Assert.True(world.Movement.inputEnabled);
        Assert.False(world.Movement.gravityOff);
        // Only X is compared, 14 for checkpoint 3, as the height may change once gravity is back
        // on.
        Assert.Equal(Above(3).X, world.PlayerPosition.X, 3);
    }

    [Fact]
    public void The_god_mode_button_toggles_and_leaves_the_panel_open()
    {
        using var world = Level1();
        var menu = Menu(world);
        menu.Pause();

        Assert.Equal(PauseMenu.GodModeOff, menu.godModeLabel!.Text);

        menu.ToggleGodmode();
        Assert.True(world.Player.GetGodMode());
        Assert.Equal(PauseMenu.GodModeOn, menu.godModeLabel.Text);
        menu.ToggleGodmode();
        Assert.False(world.Player.GetGodMode());
        Assert.Equal(PauseMenu.GodModeOff, menu.godModeLabel.Text);
        AssertPaused(world, true);

        // Switched on elsewhere, the next opening of the panel says so.
        menu.Resume();
        // Goes past the menu, so its label is out of date until Pause refreshes it.
        world.Player.SetGodMode(true);
        menu.Pause();
        Assert.Equal(PauseMenu.GodModeOn, menu.godModeLabel.Text);
    }

    [Fact]
    public void The_panel_buttons_reach_the_menu()
    {
        using var world = Level1();
        var menu = Menu(world);
        menu.pauseButton!.GetComponent<UiButton>()!.Click();
        AssertPaused(world, true);

        // Single also fails the test if the panel has no button of this name or more than one.
        var resume = menu.pauseUI!.GetComponentsInChildren<UiButton>().Single(b => b.Name == "Resume Button");
        resume.Click();
        AssertPaused(world, false);
    }
}
