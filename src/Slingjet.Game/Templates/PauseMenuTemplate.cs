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

/// <summary>The pause button and the pause panel with its buttons.</summary>
public static class PauseMenuTemplate
{
    /// <summary>Canvas order: above the in-game canvas, under the fader.</summary>
    private const int PauseMenuSortOrder = 20;

    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    /// <summary>The pause button's inset from the screen's top-right corner and its side, in interface pixels.</summary>
    public const int ButtonInset = 8, ButtonSize = 24;

    /// <summary>The pause button (top right) and the panel, authored hidden at scale 0, with the level name and its buttons.</summary>
    public static readonly ObjectTemplate Template = new("PauseMenu", static runtime =>
    {
        var root = CanvasRoot(runtime, "PauseMenu", PauseMenuSortOrder);

        var pauseButtonObject = TemplateKit.Element(runtime, "PauseButton", root.Transform, TopRight, new Vector2(-ButtonInset, -ButtonInset), new Vector2(ButtonSize, ButtonSize));
        var pauseImage = TemplateKit.Picture(pauseButtonObject, TemplateKit.TrySprite(runtime, TemplateKit.Sheet, "pause_button"));
        var pauseButton = pauseButtonObject.AddComponent<UiButton>(b => b.TargetGraphic = pauseImage);

        var panel = TemplateKit.Stretched(runtime, "PauseUI", root.Transform);
        panel.AddComponent<UiGroup>();
        // The dimmed backdrop catches presses, so nothing under the open panel is touched.
        panel.AddComponent<UiImage>(i => { i.Color = Dim; i.RaycastTarget = true; });
        panel.Transform.LocalScale = Vector3.Zero;

        var box = TemplateKit.Element(runtime, "Pause Box", panel.Transform, Middle, Vector2.Zero, new Vector2(200, 196));
        TemplateKit.Picture(box, TemplateKit.TrySprite(runtime, TemplateKit.Sheet, "panel"));
        var title = TemplateKit.Element(runtime, "Paused Title", box.Transform, Top, new Vector2(0, -10), new Vector2(160, 14));
        TemplateKit.Label(title, "Paused", TemplateKit.LightInk);
        var levelName = TemplateKit.Element(runtime, "Level Name", box.Transform, Top, new Vector2(0, -26), new Vector2(184, 14));
        var levelLabel = TemplateKit.Label(levelName, "", TemplateKit.LightInk);

        // Wide enough for "Last checkpoint" in the dyslexia-friendly font too.
        var buttonSize = new Vector2(144, 20);
        float y = -48;
        var resume = TemplateKit.Button(runtime, "Resume Button", box.Transform, Top, new Vector2(0, y), buttonSize, "Resume");
        var checkpoint = TemplateKit.Button(runtime, "Checkpoint Button", box.Transform, Top, new Vector2(0, y -= 26), buttonSize, "Last checkpoint");
        var restart = TemplateKit.Button(runtime, "Restart Button", box.Transform, Top, new Vector2(0, y -= 26), buttonSize, "Restart level");
        var god = TemplateKit.Button(runtime, "God Mode Button", box.Transform, Top, new Vector2(0, y -= 26), buttonSize, PauseMenu.GodModeOff);
        var menu = TemplateKit.Button(runtime, "Menu Button", box.Transform, Top, new Vector2(0, y -= 26), buttonSize, "Main menu");

        var pauseMenu = root.AddComponent<PauseMenu>(p =>
        {
            p.pauseUI = panel;
            p.pauseButton = pauseButtonObject;
            p.currentLevelPlaceholder = levelLabel;
            p.godModeLabel = god.GetComponentInChildren<UiText>();
        });
        pauseButton.OnClick.Subscribe(pauseMenu.Pause);
        resume.OnClick.Subscribe(pauseMenu.Resume);
        checkpoint.OnClick.Subscribe(pauseMenu.ResetCheckpoint);
        restart.OnClick.Subscribe(pauseMenu.ResetWorld);
        god.OnClick.Subscribe(pauseMenu.ToggleGodmode);
        menu.OnClick.Subscribe(pauseMenu.BackToMenu);
        // Back (Esc) is the pause menu's own: it opens and closes the panel.
        var focus = panel.AddComponent<MenuFocus>();
        focus.Add(resume).Add(checkpoint).Add(restart).Add(god).Add(menu);
        return root;
    });
}
