using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Dialog;
using Slingjet.Game.Flow;
using Slingjet.Game.Menus;
using Slingjet.Game.Player;
using Slingjet.Game.Progression;
using Slingjet.Game.UI;

using static Slingjet.Game.TemplateKit;

namespace Slingjet.Game;

/// <summary>The in-game interface: slow-motion overlay, dialog box, coin counter, cheat text and their managers.</summary>
public static class CanvasTemplate
{
    /// <summary>Canvas order: the in-game canvas under the pause menu under the fader.</summary>
    private const int CanvasSortOrder = 10;

    /// <summary>
    /// The in-game interface. Its first two UI groups, in this order, are the slow-motion overlay and the dialog box
    /// (the bootstrap tells them apart by the overlay's tag); the coin counter's group comes after them.
    /// </summary>
    public static readonly ObjectTemplate Template = new("Canvas", static runtime =>
    {
        var root = CanvasRoot(runtime, "Canvas", CanvasSortOrder);

        PlayerTemplate.BuildSlowMotionOverlay(runtime, root);
        var nextButton = DialogBox(runtime, root.Transform);
        // The corner counters and the clock on a canvas of their own that stays readable in small windows
        // (the dialog box keeps the floored scale, so it still clears them).
        var hud = TemplateKit.Stretched(runtime, "HUD", root.Transform);
        hud.AddComponent<Canvas>(c => c.Hud = true);
        var counters = CoinCounter(runtime, hud.Transform);
        var clock = SpeedrunClock(runtime, root, hud.Transform);
        LevelTitle(runtime, root);
        // The counters, the clock and the pause button fade while a pickup or the player is behind them.
        root.AddComponent<HudClearance>(h => h.groups = new[] { counters, clock });

        var cheat = TemplateKit.Element(runtime, "CheatText", root.Transform, Top, new Vector2(0, -6), new Vector2(120, 14));
        cheat.Tag = Tags.CheatText;
        TemplateKit.Label(cheat, "", new Color(1f, 0.85f, 0.3f, 1f));

        root.AddComponent<CanvasManager>(c => c.nextButton = nextButton);
        root.AddComponent<DialogManager>();
        root.AddComponent<DialogUIManager>();
        root.AddComponent<UIManager>();
        root.AddComponent<CheatUIManager>();
        root.AddComponent<CollectionStreakManager>();
        // Switches every label of the scene, the pause menu, finish screen and dialog box included.
        root.AddComponent<FontManager>();
        return root;
    });

    // Dialog box layout, UI pixels. The text area holds four lines of the readable font (the taller one) and five
    // of the regular one; every shipped line is checked to fit it in both fonts.
    private static readonly Vector2 DialogBoxSize = new(456, 92);
    // At the top of the screen: the pilot, stopped while it plays, is nearly always low in a room, on a floor.
    // Its top edge lies under the row of corner counters (8-24 UI pixels down) and its left edge right of the
    // speedrun clock below them, so none of the display is covered at the usual display size.
    private const float DialogBoxTop = 28;
    private const float PortraitSize = 64;  // the 32-pixel portraits at twice their size
    private const float DialogInset = 10;
    private const float DialogTextLeft = DialogInset + PortraitSize + 10;

    /// <summary>Size of the dialog box's text area in UI pixels; it stops short of the next button.</summary>
    public static readonly Vector2 DialogTextSize = new(310, 60);

    /// <summary>Width of the speaker's name over the text, UI pixels.</summary>
    public const float SpeakerTitleWidth = 240;

    /// <summary>The dialog box, hidden until a conversation starts; returns its next button.</summary>
    private static GameObject DialogBox(GameRuntime runtime, Transform parent)
    {
        var box = TemplateKit.Element(runtime, "DialogGroup", parent, Top, new Vector2(0, -DialogBoxTop), DialogBoxSize);
        box.Tag = Tags.DialogGroup;
        box.AddComponent<UiGroup>(g => g.Alpha = 0f);
        var panel = TemplateKit.Picture(box, TemplateKit.TrySprite(runtime, TemplateKit.Sheet, "panel"));
        panel.RaycastTarget = true;
        // A click anywhere on the box counts as the next button (the dialog box's manager listens to it).
        box.AddComponent<UiButton>(b =>
        {
            b.TargetGraphic = panel;
            b.HighlightedColor = Color.White;
        });

        var speakerImage = TemplateKit.Element(runtime, "SpeakerImage", box.Transform, new Vector2(0, 0.5f), new Vector2(DialogInset, 0),
            new Vector2(PortraitSize, PortraitSize));
        speakerImage.Tag = Tags.SpeakerImage;
        TemplateKit.Picture(speakerImage, null, new Color(1f, 1f, 1f, 0f));

        var title = TemplateKit.Element(runtime, "SpeakerTitle", box.Transform, TopLeft, new Vector2(DialogTextLeft, -6), new Vector2(SpeakerTitleWidth, 14));
        title.Tag = Tags.SpeakerTitle;
        TemplateKit.Label(title, "", SpeakerInk, TextAlignment.Left);

        var text = TemplateKit.Element(runtime, "DialogText", box.Transform, TopLeft, new Vector2(DialogTextLeft, -22), DialogTextSize);
        text.Tag = Tags.DialogText;
        TemplateKit.Label(text, "", TemplateKit.LightInk, TextAlignment.TopLeft);

        var next = TemplateKit.Button(runtime, "NextDialogButton", box.Transform, BottomRight, new Vector2(-8, 8), new Vector2(48, 16), "Next");
        next.GameObject.Tag = Tags.NextDialogButton;
        // Offered only for a conversation read before (the dialog box's manager shows it); in the top corner, clear
        // of the text and away from the next button, so a quick run of clicks through the lines never lands on it.
        var skip = TemplateKit.Button(runtime, DialogUIManager.SkipButtonName, box.Transform, TopRight, new Vector2(-8, -6), new Vector2(48, 16), "Skip");
        skip.GameObject.SetActive(false);
        return next.GameObject;
    }

    /// <summary>The speaker's name stands out from the line in the pilot's amber.</summary>
    private static readonly Color SpeakerInk = Color.FromBytes(0xFC, 0xB8, 0x36);

    // Digit cells of the speedrun clock, UI pixels: the widest digit advance of either font (the readable font's 8).
    private const float ClockCell = 8f;

    /// <summary>The speedrun timer under the coin counter: the level's time, and below it the world's total.</summary>
    private static UiGroup SpeedrunClock(GameRuntime runtime, GameObject canvas, Transform parent)
    {
        var clock = TemplateKit.Element(runtime, "SpeedrunTimer", parent, TopLeft, new Vector2(8, -8 - CounterRow - 20), new Vector2(80, 45));
        var rows = TemplateKit.Stretched(runtime, "SpeedrunTimer Rows", clock.Transform);
        var clearance = rows.AddComponent<UiGroup>();
        var level = ClockRow(runtime, rows.Transform, "Level Time", 0, "");
        var world = ClockRow(runtime, rows.Transform, "World Time", -15, "W");
        // The split delta at a room change, under the world's total.
        var delta = TemplateKit.Label(TemplateKit.Element(runtime, "Split Delta", rows.Transform, TopLeft, new Vector2(0, -30), new Vector2(80, 14)), "", TemplateKit.LightInk, TextAlignment.Left);
        canvas.AddComponent<World.SpeedrunTimer>(t =>
        {
            t.display = clock;
            t.levelCells = level;
            t.worldCells = world;
            t.deltaText = delta;
        });
        return clearance;
    }

    private static UiText[] ClockRow(GameRuntime runtime, Transform parent, string name, float y, string prefix)
    {
        var row = TemplateKit.Element(runtime, name, parent, TopLeft, new Vector2(0, y), new Vector2(80, 14));
        var cells = new UiText[6];
        float x = 0;
        if (prefix.Length > 0)
        {
            TemplateKit.Label(TemplateKit.Element(runtime, name + " Prefix", row.Transform, TopLeft, Vector2.Zero, new Vector2(10, 14)), prefix, Heading(), TextAlignment.Left);
            x = 12;
        }
        for (int i = 0; i < 6; i++)
        {
            if (i == 2 || i == 4)
            {
                TemplateKit.Label(TemplateKit.Element(runtime, name + " Mark " + i, row.Transform, TopLeft, new Vector2(x, 0), new Vector2(4, 14)), i == 2 ? ":" : ".", TemplateKit.LightInk);
                x += 4;
            }
            var cell = TemplateKit.Element(runtime, name + " Digit " + i, row.Transform, TopLeft, new Vector2(x, 0), new Vector2(ClockCell, 14));
            cells[i] = TemplateKit.Label(cell, "0", TemplateKit.LightInk);
            x += ClockCell;
        }
        return cells;
    }

    private static Color Heading() => Color.FromBytes(0x96, 0xa0, 0xb2);

    // The counters: coins above stars, each an icon and "taken/total"; wide enough for "99/99" in either font (the
    // readable font's five advances of 8 pixels need 40 of the label's 43). Stacked, they stay clear of the dialog
    // box's left edge at every size the display takes.
    private const float CounterWidth = 64;
    private const float CounterRow = 18;

    /// <summary>
    /// The counters at the top left (their group is hidden at the finish); inside it, the row that fades while
    /// something is behind it. Returns that row's group.
    /// </summary>
    private static UiGroup CoinCounter(GameRuntime runtime, Transform parent)
    {
        var counter = TemplateKit.Element(runtime, "CoinCounter", parent, TopLeft, new Vector2(8, -8), new Vector2(CounterWidth, CounterRow + 16));
        counter.AddComponent<UiGroup>();
        var row = TemplateKit.Stretched(runtime, "Counters", counter.Transform);
        var clearance = row.AddComponent<UiGroup>();
        var coins = Counter(runtime, row.Transform, "Coin", "icon_coin", 0);
        var stars = Counter(runtime, row.Transform, "Star", "icon_star", -CounterRow);
        counter.AddComponent<CoinUI>(c => c.coinCounterText = coins);
        counter.AddComponent<StarUI>(c => c.starCounterText = stars);
        return clearance;
    }

    private static UiText Counter(GameRuntime runtime, Transform parent, string name, string icon, float y)
    {
        var picture = TemplateKit.Element(runtime, name + " Icon", parent, TopLeft, new Vector2(0, y), new Vector2(16, 16));
        TemplateKit.Picture(picture, TemplateKit.TrySprite(runtime, TemplateKit.Sheet, icon));
        var count = TemplateKit.Element(runtime, name + " Count", parent, TopLeft, new Vector2(19, y), new Vector2(CounterWidth - 21, 16));
        return TemplateKit.Label(count, "0", TemplateKit.LightInk, TextAlignment.Left);
    }

    /// <summary>The level's name, shown for a moment under the dialog box's place when a level starts.</summary>
    private static void LevelTitle(GameRuntime runtime, GameObject canvas)
    {
        var title = TemplateKit.Element(runtime, "LevelTitle", canvas.Transform, Top, new Vector2(0, -DialogBoxTop - DialogBoxSize.Y - 12), new Vector2(320, 44));
        var group = title.AddComponent<UiGroup>(g => g.Alpha = 0f);
        var world = TemplateKit.Element(runtime, "LevelTitle Scene", title.Transform, Top, Vector2.Zero, new Vector2(320, 14));
        var worldText = TemplateKit.Label(world, "", SpeakerInk);
        var name = TemplateKit.Element(runtime, "LevelTitle Name", title.Transform, Top, new Vector2(0, -16), new Vector2(320, 28));
        var nameText = TemplateKit.Label(name, "", TemplateKit.LightInk, fontScale: 2);
        canvas.AddComponent<LevelTitleUI>(t =>
        {
            t.titleGroup = group;
            t.titleText = nameText;
            t.worldText = worldText;
        });
    }
}
