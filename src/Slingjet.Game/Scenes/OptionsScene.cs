/*
 * Builds the options scene in one pass. Build lays the rebinding table and the assist and display
 * controls on one panel, hands those widgets to an OptionsMenu on the canvas through its fields,
 * and collects them in a list that becomes the panel's focus order. ReplayListPopUp then adds a
 * second panel, run by a ReplayList that is told which panel it stands in for. Offsets are counted
 * from a panel corner or edge by running x and y values, so inserting a row shifts what is laid
 * out after it.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Controls;
using Slingjet.Game.Menus;
using static Slingjet.Game.MenuSceneKit;

namespace Slingjet.Game;

/// <summary>
/// The options behind the settings' "Controls and more": the rebinding table on the left (two keys and a
/// controller button per action), the assists and display options on the right, back at the bottom. Reached by
/// its name, so the scene list may hold it anywhere.
/// </summary>
public static class OptionsScene
{
    /// <summary>
    /// Taken from the settings scene's constant, so the name its button looks up and the name of
    /// this scene cannot drift apart.
    /// </summary>
    public const string SceneName = SettingsScene.MoreSettingsScene;

    private static readonly Vector2 PanelSize = new(600, 352);
    // Sized for the dyslexia-friendly font, the wider one: "Last checkpoint" beside the slots, "D-pad right" in a
    // controller slot, "Forgiving taps (0.2 s)" beside its switch.
    private static readonly Vector2 KeySlotSize = new(60, 18);
    private static readonly Vector2 PadSlotSize = new(84, 18);
    /// <summary>
    /// The same gap of 4 comes back between rows, since RowStep is 22 and a slot is 18 high.
    /// </summary>
    private const float SlotGap = 4;
    private static readonly Vector2 OptionSize = new(212, 22);
    private const float RowStep = 22;
    /// <summary>
    /// The column's width, not the text's: a label gets 4 less, which keeps it clear of the first
    /// key slot.
    /// </summary>
    private const float LabelWidth = 118;

    // The replay list: a button per replay, as many as the pop-up holds.
    private const int ListedReplays = 10;
    private static readonly Vector2 ListSize = new(360, 330);
    /// <summary>
    /// Entries are 20 high on a step of 22. The tenth ends 278 below the top of the 330 high
    /// pop-up, and the back button starts at 294, so an eleventh (ending at 300) would run into it.
    /// </summary>
    private static readonly Vector2 EntrySize = new(320, 20);

    /// <summary>
    /// Needs the finished options panel, because the list component gets it as the object to hide.
    /// The component sits on the canvas, not on the pop-up it controls.
    /// </summary>
    private static ReplayList ReplayListPopUp(GameRuntime runtime, GameObject canvas, GameObject optionsPanel)
    {
        var popUp = Panel(runtime, "Replays Pop-up", canvas.Transform, Vector2.Zero, ListSize);
        var u = popUp.Transform;
        Text(runtime, "Replays Title", u, Top, new Vector2(0, -10), new Vector2(300, 24), "Replays", Value, fontScale: 2);
        Text(runtime, "Replays Note", u, Top, new Vector2(0, -40), new Vector2(320, 14), "Esc while watching comes back here", Heading);
        var list = canvas.AddComponent<ReplayList>(l =>
        {
            l.popUp = popUp;
            l.hidden = optionsPanel;
        });
        var selectable = new List<UiSelectable>();
        for (int i = 0; i < ListedReplays; i++)
        {
            var entry = TemplateKit.Button(runtime, $"Replay {i}", u, Top, new Vector2(0, -60 - i * 22), EntrySize, "");
            // The list and the focus get the same buttons in the same order, so an entry's index
            // matches its place in the focus. The captions start empty, and no click handler is
            // attached here.
            list.entries.Add(entry);
            selectable.Add(entry);
        }
        list.emptyNote = Text(runtime, "Replays Empty", u, Top, new Vector2(0, -100), new Vector2(320, 30), "", TemplateKit.LightInk);
        var close = TemplateKit.Button(runtime, "Replays Back", u, Bottom, new Vector2(0, 12), ButtonSize, "Back");
        close.OnClick.Subscribe(list.Close);
        selectable.Add(close);
        // Going back and clicking the close button both end in list.Close, so there is one way out
        // of the pop-up to maintain.
        var focus = Focus(popUp, list.Close, selectable.ToArray());
        focus.priority = 1;
        return list;
    }

    public static void Build(GameRuntime runtime)
    {
        var canvas = Begin(runtime, "Options");
        var panel = Panel(runtime, "Options Panel", canvas.Transform, Vector2.Zero, PanelSize);
        var p = panel.Transform;
        Text(runtime, "Title", p, Top, new Vector2(0, -10), new Vector2(300, 24), "Controls and more", Value, fontScale: 2);

        // Added before the widgets exist, and its fields are filled in one by one below. Nothing
        // the component does during AddComponent can rely on them.
        var menu = canvas.AddComponent<OptionsMenu>();
        var items = new List<UiSelectable>();

        // Rebinding: header, then a row per action.
        var left = new Vector2(0, 1);
        float x0 = 16, y = -44;
        // The controller column starts after the label and two key slots with their gaps: 16 + 118
        // + 2 * 64 = 262.
        float padX = x0 + LabelWidth + (KeySlotSize.X + SlotGap) * 2;
        Text(runtime, "Key Header", p, left, new Vector2(x0 + LabelWidth, y), new Vector2(KeySlotSize.X * 2 + SlotGap, 14), "Keys", Heading);
        Text(runtime, "Pad Header", p, left, new Vector2(padX, y), new Vector2(PadSlotSize.X, 14), "Controller", Heading);
        y -= 16;
        // The table grows with the number of rebindable actions while the panel's height is fixed.
        // With nine rows the replays button ends 312 below the top and the back button starts at
        // 316; a tenth row would make them overlap.
        foreach (var (label, id) in ControlBindings.Rebindable)
        {
            Text(runtime, label + " Label", p, left, new Vector2(x0, y), new Vector2(LabelWidth - 4, KeySlotSize.Y), label, TemplateKit.LightInk, alignment: TextAlignment.Left);
            for (int slot = 0; slot < 3; slot++)
            {
                // Slots 0 and 1 are keys, at x 134 and 198; slot 2 is the controller's, at 262.
                var at = new Vector2(slot < 2 ? x0 + LabelWidth + slot * (KeySlotSize.X + SlotGap) : padX, y);
                var button = TemplateKit.Button(runtime, $"{label} Slot {slot}", p, left, at, slot < 2 ? KeySlotSize : PadSlotSize, "");
                // The button is stored with its action and slot number, which is what ties a
                // widget to the binding it stands for.
                menu.slots.Add((button, id, slot));
                items.Add(button);
            }
            y -= RowStep;
        }
        // Spans the three slot columns exactly: 262 + 84 - 16 - 118 = 212, from the first key slot
        // to the end of the controller slot.
        var reset = TemplateKit.Button(runtime, "Reset Controls", p, left, new Vector2(x0 + LabelWidth, y - 4), new Vector2(padX + PadSlotSize.X - x0 - LabelWidth, 20), "Default controls");
        reset.OnClick.Subscribe(menu.ResetControls);
        items.Add(reset);

        // Assists and display, on the right.
        var right = new Vector2(1, 1);
        // Negative because this column is measured from the panel's right edge. It takes up x 372
        // to 584 of 600, clear of the table's end at 346.
        float xr = -16;
        float yr = -44;
        Text(runtime, "Assist Header", p, right, new Vector2(xr, yr), new Vector2(OptionSize.X, 14), "Assists (off: as designed)", Heading);
        yr -= 18;
        menu.gameSpeed = TemplateKit.Button(runtime, "Game Speed", p, right, new Vector2(xr, yr), OptionSize, "");
        // From here on yr is lowered inside the argument itself, before the position is built, so
        // the order of these statements is the order on screen.
        menu.forgivingTaps = TemplateKit.Toggle(runtime, "Forgiving Taps", p, right, new Vector2(xr, yr -= 26), OptionSize, "Forgiving taps (0.2 s)");
        menu.flightPath = TemplateKit.Toggle(runtime, "Flight Path", p, right, new Vector2(xr, yr -= 26), OptionSize, "Flight path preview");
        Text(runtime, "Display Header", p, right, new Vector2(xr, yr -= 28), new Vector2(OptionSize.X, 14), "Display", Heading);
        menu.timer = TemplateKit.Toggle(runtime, "Speedrun Timer", p, right, new Vector2(xr, yr -= 18), OptionSize, "Speedrun timer");
        menu.uiSize = TemplateKit.Button(runtime, "Counter Size", p, right, new Vector2(xr, yr -= 26), OptionSize, "");
        menu.frameCap = TemplateKit.Button(runtime, "Frame Cap", p, right, new Vector2(xr, yr -= 26), OptionSize, "");
        menu.vsync = TemplateKit.Toggle(runtime, "Vsync", p, right, new Vector2(xr, yr -= 26), OptionSize, "Vsync");
        menu.ghost = TemplateKit.Button(runtime, "Ghost", p, right, new Vector2(xr, yr -= 26), OptionSize, "");
        menu.exportSplits = TemplateKit.Button(runtime, "Export Splits", p, right, new Vector2(xr, yr -= 26), OptionSize, OptionsMenu.ExportCaption);
        items.Add(menu.gameSpeed);
        items.Add(menu.forgivingTaps);
        items.Add(menu.flightPath);
        items.Add(menu.timer);
        items.Add(menu.uiSize);
        items.Add(menu.frameCap);
        items.Add(menu.vsync);
        items.Add(menu.ghost);
        items.Add(menu.exportSplits);

        // Under the controls: the replays to watch.
        var replaysButton = TemplateKit.Button(runtime, "Replays Button", p, left, new Vector2(x0 + LabelWidth, y - 34), new Vector2(padX + PadSlotSize.X - x0 - LabelWidth, 20), "Watch replays");
        // The button is created after the right column, so it is inserted behind the reset button
        // to keep the focus running down the left side before it crosses over.
        items.Insert(items.IndexOf(reset) + 1, replaysButton);

        var back = TemplateKit.Button(runtime, "Back Button", p, Bottom, new Vector2(0, 12), ButtonSize, "Back");
        back.OnClick.Subscribe(menu.Back);
        items.Add(back);
        // ToArray takes the items as they are now; anything added to the list later would not get
        // the focus.
        menu.focus = Focus(panel, menu.Back, items.ToArray());

        // The pop-up needs the panel, so the replays button, made earlier, can only be connected
        // once the list exists.
        var list = ReplayListPopUp(runtime, canvas, panel);
        replaysButton.OnClick.Subscribe(list.Open);
        canvas.AddComponent<MenuMusic>();
    }
}
