using Slingjet.Engine;
using Slingjet.Game.Menus;

namespace Slingjet.Game.Controls;

/// <summary>What a player does in play with keys or a controller (the pointer needs no binding).</summary>
public enum PlayAction { Aim, AimUp, AimDown, AimLeft, AimRight, Cancel, Restart }

/// <summary>
/// The game's actions on the runtime's input bindings: the menu actions and the play actions, their defaults
/// (listed in the README), and the player's rebindings, stored in the preference store as
/// "controls.ACTION.key1"/"key2"/"pad1"/"pad2" (the key's or button's number; 0 = empty). One per runtime.
/// </summary>
public sealed class ControlBindings
{
    public const string PrefPrefix = "controls.";
    private const int PlayBase = 100;

    private static readonly MenuAction[] MenuActions = Enum.GetValues<MenuAction>();
    private static readonly PlayAction[] PlayActions = Enum.GetValues<PlayAction>();
    private static readonly string[] SlotNames = { "key1", "key2", "pad1", "pad2" };

    private readonly GameRuntime runtime;
    private readonly InputBindings bindings;
    private readonly Dictionary<int, Binding> defaults = new();

    private ControlBindings(GameRuntime runtime)
    {
        this.runtime = runtime;
        bindings = runtime.Input.Bindings;
        DefineDefaults();
        foreach (var (id, d) in defaults) bindings[id].CopyFrom(d);
        LoadRebindings();
    }

    /// <summary>The runtime's bindings, set up (defaults, then the stored rebindings) on first use.</summary>
    public static ControlBindings Of(GameRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => new ControlBindings(r));

    public static int Id(MenuAction action) => (int)action;
    public static int Id(PlayAction action) => PlayBase + (int)action;

    public Binding this[PlayAction action] => bindings[Id(action)];
    public Binding this[MenuAction action] => bindings[Id(action)];

    public bool IsHeld(MenuAction action) => bindings.IsHeld(Id(action));
    public bool WasPressed(MenuAction action) => bindings.WasPressed(Id(action));

    public bool IsHeld(PlayAction action) => bindings.IsHeld(Id(action));
    public bool WasPressed(PlayAction action) => bindings.WasPressed(Id(action));
    public bool WasReleased(PlayAction action) => bindings.WasReleased(Id(action));

    /// <summary>The actions a player may rebind, in the order the controls screen lists them.</summary>
    public static readonly (string Label, int Id)[] Rebindable =
    {
        ("Aim / jump", Id(PlayAction.Aim)),
        ("Aim up", Id(PlayAction.AimUp)),
        ("Aim down", Id(PlayAction.AimDown)),
        ("Aim left", Id(PlayAction.AimLeft)),
        ("Aim right", Id(PlayAction.AimRight)),
        ("Cancel aim", Id(PlayAction.Cancel)),
        ("Last checkpoint", Id(PlayAction.Restart)),
        ("Pause", Id(MenuAction.Pause)),
    };

    /// <summary>Binds a key to a slot (0 or 1) of an action and stores it; <see cref="Key.None"/> empties the slot.</summary>
    public void SetKey(int id, int slot, Key key)
    {
        bindings[id].Keys[slot] = key;
        Store(id);
    }

    public void SetButton(int id, int slot, PadButton button)
    {
        bindings[id].Buttons[slot] = button;
        Store(id);
    }

    /// <summary>Every action back to its default, and the stored rebindings removed.</summary>
    public void ResetToDefaults()
    {
        foreach (var (id, d) in defaults)
        {
            bindings[id].CopyFrom(d);
            foreach (var slot in SlotNames) runtime.Prefs.DeleteKey(PrefKey(id, slot));
        }
    }

    /// <summary>The action's name in the preference keys (the enum's name).</summary>
    public static string NameOf(int id) => id >= PlayBase ? ((PlayAction)(id - PlayBase)).ToString() : ((MenuAction)id).ToString();

    private static string PrefKey(int id, string slot) => PrefPrefix + NameOf(id) + "." + slot;

    private void Store(int id)
    {
        var b = bindings[id];
        for (int s = 0; s < Binding.Slots; s++)
        {
            runtime.Prefs.SetInt(PrefKey(id, SlotNames[s]), (int)b.Keys[s]);
            runtime.Prefs.SetInt(PrefKey(id, SlotNames[Binding.Slots + s]), (int)b.Buttons[s]);
        }
    }

    private void LoadRebindings()
    {
        var bad = new List<string>();
        foreach (var id in defaults.Keys)
        {
            var b = bindings[id];
            for (int s = 0; s < Binding.Slots; s++)
            {
                string keyName = PrefKey(id, SlotNames[s]), padName = PrefKey(id, SlotNames[Binding.Slots + s]);
                if (runtime.Prefs.HasKey(keyName))
                {
                    int v = runtime.Prefs.GetInt(keyName);
                    if (Enum.IsDefined((Key)v)) b.Keys[s] = (Key)v;
                    else bad.Add(keyName);
                }
                if (runtime.Prefs.HasKey(padName))
                {
                    int v = runtime.Prefs.GetInt(padName);
                    if (Enum.IsDefined((PadButton)v)) b.Buttons[s] = (PadButton)v;
                    else bad.Add(padName);
                }
            }
        }
        // An unknown number is a damaged preference: that slot keeps its default, the others their rebinding.
        if (bad.Count > 0) runtime.Log.Warning($"Preferences: {string.Join(", ", bad)} name no key or button; those keep their defaults.");
    }

    private void DefineDefaults()
    {
        Menu(MenuAction.Up, Key.Up, Key.W, PadButton.DPadUp, StickDirection.Up);
        Menu(MenuAction.Down, Key.Down, Key.S, PadButton.DPadDown, StickDirection.Down);
        Menu(MenuAction.Left, Key.Left, Key.A, PadButton.DPadLeft, StickDirection.Left);
        Menu(MenuAction.Right, Key.Right, Key.D, PadButton.DPadRight, StickDirection.Right);
        Menu(MenuAction.Confirm, Key.Enter, Key.Space, PadButton.A);
        Menu(MenuAction.Back, Key.Escape, Key.Backspace, PadButton.B);
        Menu(MenuAction.Pause, Key.Escape, Key.None, PadButton.Start);
        Play(PlayAction.Aim, Key.Space, Key.J, PadButton.A);
        Play(PlayAction.AimUp, Key.Up, Key.W, PadButton.DPadUp);
        Play(PlayAction.AimDown, Key.Down, Key.S, PadButton.DPadDown);
        Play(PlayAction.AimLeft, Key.Left, Key.A, PadButton.DPadLeft);
        Play(PlayAction.AimRight, Key.Right, Key.D, PadButton.DPadRight);
        Play(PlayAction.Cancel, Key.Backspace, Key.K, PadButton.B);
        Play(PlayAction.Restart, Key.R, Key.None, PadButton.Y);
    }

    private void Menu(MenuAction action, Key k1, Key k2, PadButton pad, StickDirection stick = StickDirection.None)
    {
        var d = Define(Id(action), k1, k2, pad);
        d.Stick = stick;
        // Held directions step through a list.
        d.Repeats = stick != StickDirection.None;
    }

    private void Play(PlayAction action, Key k1, Key k2, PadButton pad) => Define(Id(action), k1, k2, pad);

    private Binding Define(int id, Key k1, Key k2, PadButton pad)
    {
        var d = new Binding();
        d.Keys[0] = k1;
        d.Keys[1] = k2;
        d.Buttons[0] = pad;
        defaults[id] = d;
        return d;
    }
}
