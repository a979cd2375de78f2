using Slingjet.Engine;
using Slingjet.Game.Controls;
using Slingjet.Game.Menus;
using Slingjet.Game.Tests.Flow;

namespace Slingjet.Game.Tests.Menus;

/// <summary>The options screen: a binding button takes the next key (not the one that opened it), Esc gives up, options cycle.</summary>
public class OptionsMenuTests
{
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
        Assert.Equal((int)PadButton.X, world.Runtime.Prefs.GetInt("controls.Aim.pad1"));
    }

    [Fact]
    public void The_options_cycle_and_are_kept()
    {
        var (world, menu) = Open();
        using var _ = world;
        menu.gameSpeed!.Click();
        menu.frameCap!.Click();
        menu.uiSize!.Click();
        menu.timer!.IsOn = true;

        Assert.Equal(80, Assists.Of(world.Runtime).GameSpeed);
        Assert.Equal(0.8f, world.Runtime.Time.SpeedFactor);
        Assert.Equal(30, world.Runtime.Pacing.Cap);
        Assert.Equal("Frame cap: 30", Caption(menu.frameCap));
        Assert.Equal(1.5f, world.Runtime.Ui.HudSize);
        Assert.Equal(1, world.Runtime.Prefs.GetInt(Assists.TimerPref));
    }
}
