/*
 * Tests the control bindings from raw input events up to menu and play actions, and their storage
 * in the preferences. NewRuntime opens the preferences in one temporary folder per test, so a
 * second runtime made in the same test stands for a restart of the game. Input is queued first and
 * takes effect in the next Frame, after which WasPressed tells whether the action was pressed in
 * that frame.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Controls;
using Slingjet.Game.Menus;

namespace Slingjet.Game.Tests.Controls;

/// <summary>Menu actions from every device, held directions repeating, and rebindings that survive a restart.</summary>
public sealed class ControlBindingsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-controls-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, which it may be if nothing was
        // stored.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// A test passes its own log when it wants to read the warnings; otherwise a silent one is
    /// used.
    /// </summary>
    private GameRuntime NewRuntime(GameLog? log = null)
    {
        log ??= new GameLog(null, echoToConsole: false);
        var runtime = new GameRuntime(new EngineOptions { Log = log, Prefs = PreferenceStore.InFolder(folder, log) });
        // Called for its effect: the bindings are made and the stored ones read before the test
        // sends input.
        ControlBindings.Of(runtime);
        return runtime;
    }

    public static TheoryData<string, MenuAction, Action<InputState>> Presses => new()
    {
        { "arrow key", MenuAction.Down, i => i.TapKey(Key.Down) },
        { "WASD", MenuAction.Left, i => i.TapKey(Key.A) },
        { "d-pad", MenuAction.Up, i => { i.Enqueue(InputEvent.PadDown(PadButton.DPadUp)); i.Enqueue(InputEvent.PadUp(PadButton.DPadUp)); } },
        { "left stick", MenuAction.Right, i => i.Enqueue(InputEvent.PadStick(new Vector2(0.9f, 0.2f))) },
        { "Enter", MenuAction.Confirm, i => i.TapKey(Key.Enter) },
        { "controller A", MenuAction.Confirm, i => i.Enqueue(InputEvent.PadDown(PadButton.A)) },
        { "controller B", MenuAction.Back, i => i.Enqueue(InputEvent.PadDown(PadButton.B)) },
        { "Escape", MenuAction.Pause, i => i.TapKey(Key.Escape) },
        { "Start", MenuAction.Pause, i => i.Enqueue(InputEvent.PadDown(PadButton.Start)) },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Each_device_presses_the_menu_action_once(string why, MenuAction action, Action<InputState> press)
    {
        var runtime = NewRuntime();
        press(runtime.Input);
        int count = 0;
        // Ten frames last about 0.17 s, less than the 0.4 s before a held direction repeats. The
        // stick and some buttons are not let go in their cases, so a longer loop would count
        // repeats.
        for (int i = 0; i < 10; i++)
        {
            runtime.Frame(1f / 60f);
            if (MenuInput.WasPressed(runtime, action)) count++;
        }
        Assert.True(count == 1, $"{why}: pressed {count} times");
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay_and_confirm_does_not()
    {
        var runtime = NewRuntime();
        runtime.Input.PressKey(Key.Down);
        runtime.Input.PressKey(Key.Enter);
        int downs = 0, confirms = 0;
        // One second: the press, then repeats from 0.4 s every 0.1 s.
        for (int i = 0; i < 60; i++)
        {
            runtime.Frame(1f / 60f);
            if (MenuInput.WasPressed(runtime, MenuAction.Down)) downs++;
            if (MenuInput.WasPressed(runtime, MenuAction.Confirm)) confirms++;
        }
        // The press plus repeats at 0.4, 0.5 and so on up to 0.9 s make 7; the range leaves room
        // for one lost or gained by rounding of the frame times.
        Assert.InRange(downs, 6, 8);
        Assert.Equal(1, confirms);
    }

    [Fact]
    public void A_rebinding_survives_a_restart_and_a_reset_brings_the_defaults_back()
    {
        var runtime = NewRuntime();
        var controls = ControlBindings.Of(runtime);
        // Only the first of the action's two key slots is replaced, so the second must still hold
        // its default, J, after the restart.
        controls.SetKey(ControlBindings.Id(PlayAction.Aim), 0, Key.L);
        controls.SetButton(ControlBindings.Id(MenuAction.Pause), 0, PadButton.Back);

        var restarted = NewRuntime();
        var again = ControlBindings.Of(restarted);
        Assert.Equal(Key.L, again[PlayAction.Aim].Keys[0]);
        Assert.Equal(Key.J, again[PlayAction.Aim].Keys[1]);
        Assert.Equal(PadButton.Back, again[MenuAction.Pause].Buttons[0]);
        restarted.Input.TapKey(Key.L);
        restarted.Frame(1f / 60f);
        Assert.True(again.WasPressed(PlayAction.Aim));

        again.ResetToDefaults();
        // A third runtime reads the folder again, which shows that the reset was stored and did
        // not only change the bindings in memory.
        Assert.Equal(Key.Space, ControlBindings.Of(NewRuntime())[PlayAction.Aim].Keys[0]);
    }

    [Fact]
    public void A_stored_number_that_names_no_key_keeps_that_default_with_one_warning()
    {
        Directory.CreateDirectory(folder);
        // Stored names count slots from 1, so key1 is Keys[0] and key2 is Keys[1]. 9999 names no
        // key and leaves the default, while 42 does and is taken over.
        File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), "{\"controls.Aim.key1\": 9999, \"controls.Cancel.key2\": 42}");
        var log = new GameLog(null, echoToConsole: false);

        var controls = ControlBindings.Of(NewRuntime(log));

        Assert.Equal(Key.Space, controls[PlayAction.Aim].Keys[0]);
        Assert.Equal((Key)42, controls[PlayAction.Cancel].Keys[1]);
        // The bindings are asked for twice, in NewRuntime and here, yet the bad number is reported
        // once.
        var warning = Assert.Single(log.Lines);
        Assert.Contains("controls.Aim.key1", warning);
    }
}
