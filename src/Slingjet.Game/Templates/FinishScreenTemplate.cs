using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.World;

namespace Slingjet.Game;

/// <summary>
/// The finish screen: a dimmed backdrop and a framed panel with the level's name, the stars and coins of this
/// visit (count and bar), the deaths and the continue button. Laid out in UI pixels of a 360-line canvas, so it is
/// the same picture at 1280 x 720 (scale 2) and 1920 x 1080 (scale 3). Built inactive; the finish shows it.
/// </summary>
public static class FinishScreenTemplate
{
    /// <summary>Above the in-game canvas, below the pause menu and the fader.</summary>
    public const int SortOrder = 15;

    private static readonly Vector2 PanelSize = new(232, 216);
    private const float Inset = 18f;
    private const float RowWidth = 232f - 2 * Inset;
    private static readonly Vector2 ButtonSize = new(104, 26);

    private static readonly Color Backdrop = new(0.03f, 0.02f, 0.06f, 0.6f);
    private static readonly Color Heading = Color.FromBytes(0x96, 0xa0, 0xb2);
    private static readonly Color Value = Color.FromBytes(0xff, 0xec, 0x80);
    private static readonly Color Track = Color.FromBytes(0x24, 0x22, 0x3c);
    private static readonly Color StarFill = Color.FromBytes(0xf4, 0x8a, 0xb6);
    private static readonly Color CoinFill = Color.FromBytes(0xfc, 0xb8, 0x36);

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>Builds the screen (inactive); <paramref name="endOfWorld"/> is what its continue control passes on.</summary>
    public static FinishScreen Build(GameRuntime runtime, bool endOfWorld)
    {
        var root = TemplateKit.CanvasRoot(runtime, "FinishScreen", SortOrder);
        root.AddComponent<UiGroup>();

        var backdrop = TemplateKit.Stretched(runtime, "Backdrop", root.Transform);
        TemplateKit.Picture(backdrop, TemplateKit.TrySprite(runtime, TemplateKit.Sheet, "fader"), Backdrop);

        // With the speedrun timer on, a row for the time under the deaths.
        bool timed = Controls.Assists.Of(runtime).TimerShown;
        var panel = TemplateKit.Element(runtime, "Panel", root.Transform, Middle, Vector2.Zero, timed ? PanelSize + new Vector2(40, 36) : PanelSize);
        TemplateKit.Picture(panel, TemplateKit.TrySprite(runtime, TemplateKit.Sheet, "panel"));
        var p = panel.Transform;

        var heading = TemplateKit.Element(runtime, "Heading", p, Top, new Vector2(0, -14), new Vector2(RowWidth, 12));
        TemplateKit.Label(heading, "LEVEL COMPLETE", Heading);
        var name = TemplateKit.Element(runtime, "LevelName", p, Top, new Vector2(0, -30), new Vector2(RowWidth, 24));
        var levelNameText = TemplateKit.Label(name, "", TemplateKit.LightInk, TextAlignment.Center, fontScale: 2);

        var mainText = Row(runtime, p, "Stars", "icon_star", "Stars", -70, StarFill, out var mainSlider);
        var sideText = Row(runtime, p, "Coins", "icon_coin", "Coins", -108, CoinFill, out var sideSlider);
        var deathText = Row(runtime, p, "Deaths", "icon_death", "Deaths", -146, null, out _);

        UiText? timeText = null;
        if (timed)
        {
            // Two lines: the time against the best and par, then the sum of best segments.
            var time = TemplateKit.Element(runtime, "Time", p, Top, new Vector2(0, -172), new Vector2(RowWidth + 40, 26));
            timeText = TemplateKit.Label(time, "", Value);
            timeText.Alignment = TextAlignment.Top;
        }

        var button = TemplateKit.Button(runtime, "Continue", p, Bottom, new Vector2(0, 12), ButtonSize, "Continue");
        button.GameObject.GetComponent<UiRect>()!.Pivot = Bottom;

        var screen = root.AddComponent<FinishScreen>(s =>
        {
            s.levelNameText = levelNameText;
            s.mainCollectablesText = mainText;
            s.sideCollectablesText = sideText;
            s.deathCounterText = deathText;
            s.mainSlider = mainSlider;
            s.sideSlider = sideSlider;
            s.timeText = timeText;
        });
        button.GameObject.AddComponent<FinishContinueButton>(c =>
        {
            c.endOfWorld = endOfWorld;
            c.finishScreen = screen;
            c.button = button;
        });
        panel.AddComponent<Menus.MenuFocus>().Add(button);
        root.SetActive(false);
        return screen;
    }

    /// <summary>An icon, a caption, the value on the right and, for counts with a total, a bar below.</summary>
    private static UiText Row(GameRuntime runtime, Transform panel, string name, string icon, string caption, float y,
        Color? fill, out UiSlider? slider)
    {
        var row = TemplateKit.Element(runtime, name, panel, Top, new Vector2(0, y), new Vector2(RowWidth, 16), Top);
        var r = row.Transform;
        var iconObject = TemplateKit.Element(runtime, name + " Icon", r, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(16, 16));
        TemplateKit.Picture(iconObject, TemplateKit.TrySprite(runtime, TemplateKit.Sheet, icon)).PreserveAspect = true;
        var captionObject = TemplateKit.Element(runtime, name + " Caption", r, new Vector2(0f, 0.5f), new Vector2(22, 0), new Vector2(100, 16));
        TemplateKit.Label(captionObject, caption, TemplateKit.LightInk, TextAlignment.Left);
        var valueObject = TemplateKit.Element(runtime, name + " Value", r, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(100, 16));
        var value = TemplateKit.Label(valueObject, "", Value, TextAlignment.Right);

        slider = null;
        if (fill is { } fillColor)
        {
            var bar = TemplateKit.Element(runtime, name + " Bar", r, new Vector2(0.5f, 0f), new Vector2(0, -6), new Vector2(RowWidth, 6), Top);
            var track = TemplateKit.TrySprite(runtime, TemplateKit.Sheet, "slider_track");
            TemplateKit.Picture(bar, track, Track);
            var fillObject = new GameObject(name + " Fill", runtime) { Layer = bar.Layer };
            fillObject.Transform.SetParent(bar.Transform);
            var fillRect = fillObject.AddComponent<UiRect>(f =>
            {
                f.AnchorMin = Vector2.Zero;
                f.AnchorMax = new Vector2(0f, 1f);
                f.Pivot = new Vector2(0f, 0.5f);
                f.Size = Vector2.Zero;
            });
            // The aim indicator's bar is white, so it takes the fill colour as it is.
            TemplateKit.Picture(fillObject, TemplateKit.TrySprite(runtime, "indicator", "fill") ?? track, fillColor);
            slider = bar.AddComponent<UiSlider>(s =>
            {
                // A display of the result, not a control.
                s.Interactable = false;
                s.TargetGraphic = null;
                s.MinValue = 0f;
                s.MaxValue = 1f;
                s.FillRect = fillRect;
            });
        }
        return value;
    }
}
