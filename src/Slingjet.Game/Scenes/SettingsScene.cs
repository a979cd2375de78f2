/*
 * Builds the settings scene: a column of toggles, sliders and buttons on one panel, and a second
 * panel that asks before progress is deleted. The widgets are created first, then given to a
 * SettingsScript on the canvas, and their events are connected last, since the handlers are
 * methods of that script or of the font manager made by Begin. Whether the scene list holds the
 * further options decides the panel's height, one button and the focus order.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Menus;
using static Slingjet.Game.MenuSceneKit;

namespace Slingjet.Game;

/// <summary>The settings: music, effects and font toggles, the other settings, delete progress (behind a pop-up) and back.</summary>
public static class SettingsScene
{
    public const string SceneName = "Settings";
    /// <summary>The scene with the controls, assists, timer, interface size and frame cap, opened by its name when listed.</summary>
    public const string MoreSettingsScene = "Options";

    private static readonly Vector2 RowSize = new(236, 24);

    public static void Build(GameRuntime runtime)
    {
        var canvas = Begin(runtime, "Settings");
        var c = canvas.Transform;

        // IndexOf gives a negative number for a scene that is not listed; the button to it is then
        // left out, so it cannot lead nowhere.
        bool hasMore = runtime.Scenes.IndexOf(MoreSettingsScene) >= 0;
        // The extra 30 is the height of the optional row. Either way 22 units stay free between
        // the delete button and the back button.
        var panel = Panel(runtime, "Settings Panel", c, new Vector2(0, 0), new Vector2(272, hasMore ? 312 : 282));
        var p = panel.Transform;
        Text(runtime, "Title", p, Top, new Vector2(0, -14), new Vector2(236, 24), "Settings", Value, fontScale: 2);
        float y = -50;
        var music = TemplateKit.Toggle(runtime, "Music Toggle", p, Top, new Vector2(0, y), RowSize, "Music");
        // Each volume right under its toggle.
        var musicVolume = TemplateKit.PercentSlider(runtime, "Music Volume", p, Top, new Vector2(0, y -= 26), RowSize, "Volume");
        var effects = TemplateKit.Toggle(runtime, "Effects Toggle", p, Top, new Vector2(0, y -= 30), RowSize, "Sound effects");
        var effectsVolume = TemplateKit.PercentSlider(runtime, "Effects Volume", p, Top, new Vector2(0, y -= 26), RowSize, "Volume");
        var font = TemplateKit.Toggle(runtime, "Font Toggle", p, Top, new Vector2(0, y -= 30), RowSize, "Dyslexia-friendly font");
        // The subtraction sits inside the conditional, so y moves only when the button is made:
        // from -162 to -198 with it, unchanged without it.
        UiButton? more = hasMore ? TemplateKit.Button(runtime, "More Button", p, Top, new Vector2(0, y -= 36), RowSize, "Controls and more") : null;
        // Makes up for the optional row: with it delete lands at -228, without it at -198, the
        // place the missing button would have had.
        var delete = TemplateKit.Button(runtime, "Delete Button", p, Top, new Vector2(0, y -= hasMore ? 30 : 36), RowSize, "Delete progress");
        var back = TemplateKit.Button(runtime, "Back Button", p, Bottom, new Vector2(0, 14), RowSize, "Back");

        // A child of the canvas, not of the settings panel, so the script can handle the two
        // panels separately.
        var popUp = Panel(runtime, "Delete Pop-up", c, Vector2.Zero, new Vector2(300, 150));
        var u = popUp.Transform;
        Text(runtime, "Question", u, Top, new Vector2(0, -16), new Vector2(280, 24), "Delete progress?", Value, fontScale: 2);
        // Three lines in the dyslexia-friendly font.
        Text(runtime, "Warning", u, Top, new Vector2(0, -46), new Vector2(270, 48),
            "Every level, star and death count is lost. This cannot be undone. Settings are kept.", TemplateKit.LightInk);
        var confirm = TemplateKit.Button(runtime, "Confirm Delete Button", u, Bottom, new Vector2(-64, 14), new Vector2(112, 24), "Delete");
        var cancel = TemplateKit.Button(runtime, "Cancel Delete Button", u, Bottom, new Vector2(64, 14), new Vector2(112, 24), "Cancel");

        var settings = canvas.AddComponent<SettingsScript>(s =>
        {
            s.settingsPanel = panel;
            s.deleteProgressionPopUp = popUp;
            s.toggleMusic = music;
            s.toggleSoundEffects = effects;
            s.sliderMusic = musicVolume;
            s.sliderSoundEffects = effectsVolume;
            s.toggleFont = font;
            s.moreSettingsScene = MoreSettingsScene;
        });
        // Begin puts a FontManager on the canvas it returns, which is what the null-forgiving mark
        // relies on.
        var fontManager = canvas.GetComponent<FontManager>()!;
        // The toggles' new value is dropped and the handler is only told that something changed,
        // while the sliders below pass their value on.
        music.OnValueChanged.Subscribe(_ => settings.ToggleMusic());
        effects.OnValueChanged.Subscribe(_ => settings.ToggleSoundEffects());
        musicVolume.OnValueChanged.Subscribe(settings.SetMusicVolume);
        effectsVolume.OnValueChanged.Subscribe(settings.SetSoundEffectsVolume);
        font.OnValueChanged.Subscribe(_ => fontManager.ToggleDyslexicFont());
        more?.OnClick.Subscribe(settings.OpenMoreSettings);
        delete.OnClick.Subscribe(settings.ShowDeleteProgressionPopUp);
        back.OnClick.Subscribe(settings.BackToMenu);
        confirm.OnClick.Subscribe(settings.DeleteProgression);
        cancel.OnClick.Subscribe(settings.CancelDeleteProgression);

        // Focus order follows the order on screen, with the optional button slotted in between the
        // font toggle and delete.
        var items = new List<UiSelectable> { music, musicVolume, effects, effectsVolume, font };
        if (more != null) items.Add(more);
        items.Add(delete);
        items.Add(back);
        Focus(panel, settings.BackToMenu, items.ToArray());
        // The safe answer has the focus when the question opens.
        var popUpFocus = Focus(popUp, settings.CancelDeleteProgression, confirm, cancel);
        // The two answers lie side by side, at -64 and 64, so the focus has to move sideways here.
        popUpFocus.layout = FocusLayout.Horizontal;
        // Index 1 is cancel because it is passed second to Focus; swapping those arguments would
        // put the opening focus on Delete.
        popUpFocus.focusOnShow = popUpFocus.focusIndex = 1;
        popUpFocus.priority = 1;
        canvas.AddComponent<MenuMusic>();
    }
}
