/*
 * Drives the options screen through the same input queue and controls a player uses, then compares
 * the runtime's settings, the stored preferences and the captions. Open builds the screen in a
 * FlowWorld and hands back both the world and the menu; the test takes over the world and disposes
 * of it. Input is read during a frame, so each key or button needs frames stepped after it before
 * its effect can be checked.
 */
using Slingjet.Engine;
using Slingjet.Game.Controls;
using Slingjet.Game.Menus;
using Slingjet.Game.Tests.Flow;

namespace Slingjet.Game.Tests.Menus;

/// <summary>The options screen: a binding button takes the next key (not the one that opened it), Esc gives up, options cycle.</summary>
public class OptionsMenuTests
{
    /// <summary>
    /// Registers the options screen under the plain scene's name, so loading that scene gives the
    /// menu without a level around it. Two frames run before the menu is looked up, so it has
    /// started and Enter can reach the focused button.
    /// </summary>
    private static (FlowWorld World, OptionsMenu Menu) Open()
    {
        var world = new FlowWorld();
        world.Define("Plain", OptionsScene.Build);
        world.Load(FlowWorld.Plain);
        world.Step(2);
        return (world, world.Runtime.FindFirst<OptionsMenu>()!);
    }

    private static string Caption(UiButton button) => button.GetComponentInChildren<UiText>()!.Text;

    [Fact]
    public void A_binding_waits_for_the_next_key_and_escape_gives_up_the_wait()
    {
        var (world, menu) = Open();
        using var _ = world;
        var input = world.Runtime.Input;
        var controls = ControlBindings.Of(world.Runtime);
        // Opened with Enter through the focus: that same Enter is not taken as the new key.
        input.TapKey(Key.Enter);
        world.Step(1);
        Assert.True(menu.Capturing);
        Assert.Equal(Key.Space, controls[PlayAction.Aim].Keys[0]);
        // One more frame lets the Enter be let go before L is tapped; L is then the first new key
        // the waiting slot sees.
        world.Step(1);
        input.TapKey(Key.L);
        world.Step(2);
        Assert.False(menu.Capturing);
        Assert.Equal(Key.L, controls[PlayAction.Aim].Keys[0]);
        Assert.Equal("L", Caption(menu.slots[0].Button));

        // The controller slot of the same row takes a controller button; Esc leaves it as it was.
        menu.BeginCapture(2);
        world.Step(1);
        input.TapKey(Key.Escape);
        world.Step(2);
        Assert.False(menu.Capturing);
        Assert.Equal(PadButton.A, controls[PlayAction.Aim].Buttons[0]);
        menu.BeginCapture(2);
        world.Step(1);
        input.Enqueue(InputEvent.PadDown(PadButton.X));
        world.Step(2);
        Assert.Equal(PadButton.X, controls[PlayAction.Aim].Buttons[0]);
        // The button is stored as its enum number. The preference name counts from one, so
        // Buttons[0] is kept under "pad1".
        Assert.Equal((int)PadButton.X, world.Runtime.Prefs.GetInt("controls.Aim.pad1"));
    }

    [Fact]
    public void The_options_cycle_and_are_kept()
    {
        var (world, menu) = Open();
        using var _ = world;
        // One click moves each option a single step from its default: speed to 80, which is a
        // factor of 0.8, the cap to 30, the interface size to 1.5 and the ghost to the best run.
        // The effects are checked on the runtime itself, so storing a value without applying it
        // would fail.
        menu.gameSpeed!.Click();
        menu.frameCap!.Click();
        menu.uiSize!.Click();
        menu.timer!.IsOn = true;
        menu.ghost!.Click();

        Assert.Equal(80, Assists.Of(world.Runtime).GameSpeed);
        Assert.Equal(0.8f, world.Runtime.Time.SpeedFactor);
        Assert.Equal(30, world.Runtime.Pacing.Cap);
        Assert.Equal("Frame cap: 30", Caption(menu.frameCap));
        Assert.Equal(1.5f, world.Runtime.Ui.HudSize);
        Assert.Equal(1, world.Runtime.Prefs.GetInt(Assists.TimerPref));
        Assert.Equal("Ghost: best run", Caption(menu.ghost));
        Assert.Equal(Assists.GhostBest, world.Runtime.Prefs.GetInt(Assists.GhostPref));
    }

    [Fact]
    public void The_replay_list_offers_the_best_runs_then_the_newest_recordings_and_asks_the_window_for_the_one_chosen()
    {
        var (world, menu) = Open();
        using var _ = world;
        string replays = Path.Combine(world.Runtime.Paths.DataFolder, "replays");
        Directory.CreateDirectory(Path.Combine(replays, "best"));
        // The files are written out of order to prove the sorting: best runs go by name, W1-1
        // before W1-2, and the recordings follow with the newest first. "notes.txt" matches
        // neither kind and must not be listed.
        foreach (var file in new[] { "best/W1-2.txt", "best/W1-1.txt", "replay-20270101T100000Z.txt", "replay-20270103T090500Z.txt", "notes.txt" })
            File.WriteAllText(Path.Combine(replays, file), "version 1\n");
        var list = world.Runtime.FindFirst<ReplayList>(includeInactive: true)!;
        Assert.False(list.IsOpen);

        list.Open();
        world.Step(1);
        Assert.True(list.IsOpen);
        // While the list is open the menu beneath must not take keys, or one press would act on
        // both. Its focus becomes usable again after Close and one frame.
        Assert.False(menu.focus!.IsUsable);
        var shown = list.entries.Where(e => e.GameObject.ActiveSelf).Select(Caption).ToArray();
        Assert.Equal(new[] { "Best run: W1-1", "Best run: W1-2", "Recorded 2027-01-03 09:05:00 UTC", "Recorded 2027-01-01 10:00:00 UTC" }, shown);

        // Entry 2 is the newest recording, since the two best runs come first. Take hands over the
        // request once and clears it, so the second call gives null and the replay is not started
        // twice.
        list.entries[2].Click();
        Assert.Equal(Path.Combine(replays, "replay-20270103T090500Z.txt"), ReplayRequest.Of(world.Runtime).Take());
        Assert.Null(ReplayRequest.Of(world.Runtime).Take());
        list.Close();
        world.Step(1);
        Assert.True(menu.focus.IsUsable);
    }
}
