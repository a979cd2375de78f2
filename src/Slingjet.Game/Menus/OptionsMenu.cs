using Slingjet.Engine;
using Slingjet.Game.Controls;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Menus;

/// <summary>
/// The options screen behind the settings: rebinding of the play actions (two keys and a controller button each),
/// the assists, the speedrun timer, the heads-up size, the frame cap and vsync. A binding button waits for the
/// next key (or controller button) and takes it; Esc gives up the wait. Back returns to the settings.
/// </summary>
public sealed class OptionsMenu : Component
{
    public const string SettingsSceneName = "Settings";
    private const string Waiting = "press...";

    /// <summary>One button per binding slot: action id, slot (0, 1 keys; 2 the controller button).</summary>
    public readonly List<(UiButton Button, int Action, int Slot)> slots = new();
    public UiButton? gameSpeed, uiSize, frameCap, ghost, exportSplits;
    public const string ExportCaption = "Export splits (.lss)";
    public UiToggle? forgivingTaps, flightPath, timer, vsync;
    public MenuFocus? focus;

    /// <summary>
    /// Cached because Enum.GetValues builds a new array on each call, and Update walks these on
    /// every frame of a capture.
    /// </summary>
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllButtons = Enum.GetValues<PadButton>();

    private ControlBindings controls = null!;
    private Assists assists = null!;
    /// <summary>
    /// Index into slots of the button waiting for input, -1 when none waits.
    /// </summary>
    private int capturing = -1;
    /// <summary>
    /// Frame in which the capture began. Update reads input only from later frames, so the Enter or
    /// click that started the wait is not taken as the new binding.
    /// </summary>
    private long captureFrame;
    /// <summary>
    /// Set when a capture ends and consumed by the next Update, so the press just bound does not
    /// also move or confirm in the menu.
    /// </summary>
    private bool focusBackNextFrame;

    /// <summary>Whether a binding button is waiting for its key.</summary>
    public bool Capturing => capturing >= 0;

    protected override void OnCreate()
    {
        controls = ControlBindings.Of(Runtime);
        assists = Assists.Of(Runtime);
    }

    protected override void OnStart()
    {
        for (int i = 0; i < slots.Count; i++)
        {
            int index = i;
            slots[i].Button.OnClick.Subscribe(() => BeginCapture(index));
        }
        gameSpeed?.OnClick.Subscribe(() => { assists.GameSpeed = Next(Assists.GameSpeeds, assists.GameSpeed); Refresh(); });
        uiSize?.OnClick.Subscribe(() => { assists.UiSize = Next(Assists.UiSizes, assists.UiSize); Refresh(); });
        frameCap?.OnClick.Subscribe(() => { Runtime.Pacing.Cap = Next(FramePacing.CapChoices, Runtime.Pacing.Cap); Refresh(); });
        ghost?.OnClick.Subscribe(() => { assists.Ghost = Next(Assists.Ghosts, assists.Ghost); Refresh(); });
        // Every world's best splits as LiveSplit files in the data folder's splits/; the caption says where, or why not.
        exportSplits?.OnClick.Subscribe(() => Caption(exportSplits, SplitsExport.ExportAll(Runtime)));
        forgivingTaps?.OnValueChanged.Subscribe(on => assists.SetForgivingTaps(on));
        flightPath?.OnValueChanged.Subscribe(on => assists.SetFlightPath(on));
        timer?.OnValueChanged.Subscribe(on => assists.SetTimerShown(on));
        vsync?.OnValueChanged.Subscribe(on => Runtime.Pacing.Vsync = on);
        Refresh();
    }

    protected override void Update()
    {
        // Must come before the capture check, which returns early once capturing is back to -1.
        if (focusBackNextFrame)
        {
            focusBackNextFrame = false;
            if (focus != null) focus.Enabled = true;
        }
        if (capturing < 0 || Time.FrameCount <= captureFrame) return;
        var input = Runtime.Input;
        // Tested before the slot kind, so Esc also cancels a controller capture and can never be
        // bound here.
        if (input.WasPressed(Key.Escape)) { EndCapture(); return; }
        var (_, action, slot) = slots[capturing];
        if (slot < Binding.Slots)
        {
            // The return after the first match keeps it to one binding when two keys go down in
            // the same frame; the one earlier in the enum wins.
            foreach (var key in AllKeys)
                if (key != Key.None && input.WasPressed(key)) { controls.SetKey(action, slot, key); EndCapture(); return; }
        }
        else
        {
            foreach (var button in AllButtons)
                if (button != PadButton.None && input.WasPressed(button)) { controls.SetButton(action, 0, button); EndCapture(); return; }
        }
    }

    public void BeginCapture(int index)
    {
        if (index < 0 || index >= slots.Count) return;
        capturing = index;
        captureFrame = Time.FrameCount;
        // The keys go to the binding, not to the focus, until it is set.
        if (focus != null) focus.Enabled = false;
        Caption(slots[index].Button, Waiting);
    }

    private void EndCapture()
    {
        // Refresh runs after a cancelled wait too, since the button still shows the waiting text.
        capturing = -1;
        focusBackNextFrame = true;
        Refresh();
    }

    public void ResetControls()
    {
        controls.ResetToDefaults();
        Refresh();
    }

    public void Back()
    {
        // When leaving is refused, nothing is saved or loaded. Otherwise the save comes before the
        // scene change, and scene 0 is the fallback when the settings scene is not in the list.
        if (!SceneExit.TryLeave(this)) return;
        ProgressionManager.Instance(Runtime)?.SaveProgression();
        if (Runtime.Scenes.IndexOf(SettingsSceneName) >= 0) Runtime.Scenes.LoadScene(SettingsSceneName);
        else Runtime.Scenes.LoadScene(0);
    }

    /// <summary>Every caption and switch from the current values.</summary>
    public void Refresh()
    {
        foreach (var (button, action, slot) in slots)
        {
            var b = Runtime.Input.Bindings[action];
            Caption(button, slot < Binding.Slots ? KeyName(b.Keys[slot]) : ButtonName(b.Buttons[0]));
        }
        if (gameSpeed != null) Caption(gameSpeed, $"Game speed: {assists.GameSpeed}%");
        if (uiSize != null) Caption(uiSize, $"Counter size: {assists.UiSize}%");
        if (frameCap != null) Caption(frameCap, "Frame cap: " + FramePacing.CapName(Runtime.Pacing.Cap));
        if (ghost != null) Caption(ghost, "Ghost: " + Assists.GhostName(assists.Ghost));
        forgivingTaps?.SetIsOnWithoutNotify(assists.ForgivingTaps);
        flightPath?.SetIsOnWithoutNotify(assists.FlightPath);
        timer?.SetIsOnWithoutNotify(assists.TimerShown);
        vsync?.SetIsOnWithoutNotify(Runtime.Pacing.Vsync);
    }

    private static int Next(int[] choices, int current)
    {
        // A value not among the choices gives -1, so the first choice follows; with three choices,
        // index 2 wraps to (2 + 1) % 3 = 0. The array must not be empty.
        int i = Array.IndexOf(choices, current);
        return choices[(i + 1) % choices.Length];
    }

    private static void Caption(UiButton button, string text)
    {
        var label = button.GetComponentInChildren<UiText>();
        if (label != null) label.Text = text;
    }

    /// <summary>A key as the player reads it ("-" for an empty slot).</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        Key.Escape => "Esc",
        Key.Backspace => "Bksp",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        _ => key.ToString(),
    };

    public static string ButtonName(PadButton button) => button switch
    {
        PadButton.None => "-",
        PadButton.DPadUp => "D-pad up",
        PadButton.DPadDown => "D-pad down",
        PadButton.DPadLeft => "D-pad left",
        PadButton.DPadRight => "D-pad right",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftStick => "L stick",
        PadButton.RightStick => "R stick",
        _ => button.ToString(),
    };
}
