using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;

namespace Slingjet.Game;

// The interface parts of the kit: placed elements, labels, pictures and buttons.
public static partial class TemplateKit
{
    /// <summary>The sprite sheet of the interface art.</summary>
    public const string Sheet = "ui";

    // Anchors of a parent's rectangle.
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 BottomRight = new(1, 0);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>Ink of text on the light button and panel art.</summary>
    public static readonly Color DarkInk = Color.FromBytes(0x3A, 0x1F, 0x14);
    public static readonly Color LightInk = Color.White;

    /// <summary>An element anchored at a point of its parent, with its pivot at the same point unless given.</summary>
    public static GameObject Element(GameRuntime runtime, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, runtime) { Layer = GameLayers.UI };
        go.Transform.SetParent(parent);
        go.AddComponent<UiRect>(r =>
        {
            r.Anchor = anchor;
            r.Pivot = pivot ?? anchor;
            r.AnchoredPosition = position;
            r.Size = size;
        });
        return go;
    }

    /// <summary>An element that fills its parent.</summary>
    /// <summary>The root of a screen-wide interface: an object on the UI layer with a canvas drawn in this order.</summary>
    public static GameObject CanvasRoot(GameRuntime runtime, string name, int sortOrder)
    {
        var root = new GameObject(name, runtime) { Layer = GameLayers.UI };
        root.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return root;
    }

    public static GameObject Stretched(GameRuntime runtime, string name, Transform parent)
    {
        var go = new GameObject(name, runtime) { Layer = GameLayers.UI };
        go.Transform.SetParent(parent);
        go.AddComponent<UiRect>(r => r.Stretch());
        return go;
    }

    public static UiText Label(GameObject go, string text, Color color, TextAlignment alignment = TextAlignment.Center, int fontScale = 1) =>
        go.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.Color = color;
            t.Alignment = alignment;
            t.FontScale = fontScale;
            // Labels made after a font switch (a panel built later) start in the chosen font.
            t.FontName = Menus.FontManager.CurrentFontName(go.Runtime);
        });

    public static UiImage Picture(GameObject go, Sprite? sprite, Color? color = null) =>
        go.AddComponent<UiImage>(i =>
        {
            i.Sprite = sprite;
            i.Color = color ?? Color.White;
        });

    /// <summary>A 9-sliced button with a centred caption; the click is wired by the caller.</summary>
    public static UiButton Button(GameRuntime runtime, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption)
    {
        var go = Element(runtime, name, parent, anchor, position, size);
        var image = Picture(go, TrySprite(runtime, Sheet, "button"));
        var button = go.AddComponent<UiButton>(b => { b.TargetGraphic = image; b.HighlightedColor = FocusTint; });
        var text = Stretched(runtime, name + " Label", go.Transform);
        Label(text, caption, DarkInk);
        AddFocusFrame(runtime, go);
        AddUiSound(runtime, go, "ui_click");
        return button;
    }

    /// <summary>Tint of a hovered or focused control: warmer, so the choice shows on the orange keys.</summary>
    public static readonly Color FocusTint = new(1f, 0.93f, 0.72f, 1f);

    /// <summary>A picture button (the selections' arrows) with the focus frame and the click sound.</summary>
    public static UiButton IconButton(GameRuntime runtime, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string frame)
    {
        var go = Element(runtime, name, parent, anchor, position, size);
        var image = Picture(go, TrySprite(runtime, Sheet, frame));
        image.PreserveAspect = true;
        var button = go.AddComponent<UiButton>(b => { b.TargetGraphic = image; b.HighlightedColor = FocusTint; });
        AddFocusFrame(runtime, go);
        AddUiSound(runtime, go, "ui_click");
        return button;
    }

    /// <summary>A switch with a caption on its left; the toggle's picture shows on or off.</summary>
    public static UiToggle Toggle(GameRuntime runtime, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption)
    {
        var go = Element(runtime, name, parent, anchor, position, size);
        var back = Picture(go, TrySprite(runtime, Sheet, "button"));
        var captionObject = Element(runtime, name + " Label", go.Transform, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(size.X - 48, size.Y));
        Label(captionObject, caption, DarkInk, TextAlignment.Left);
        var offObject = Element(runtime, name + " Off", go.Transform, new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(32, 16));
        Picture(offObject, TrySprite(runtime, Sheet, "toggle_off"));
        var onObject = Element(runtime, name + " On", go.Transform, new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(32, 16));
        var on = Picture(onObject, TrySprite(runtime, Sheet, "toggle_on"));
        var toggle = go.AddComponent<UiToggle>(t => { t.TargetGraphic = back; t.Graphic = on; t.HighlightedColor = FocusTint; });
        AddFocusFrame(runtime, go);
        AddUiSound(runtime, go, "ui_toggle");
        return toggle;
    }

    /// <summary>Width of a slider row's track and of its value, UI pixels; the caption takes the rest.</summary>
    private const float SliderTrackWidth = 70, SliderValueWidth = 46;

    /// <summary>The slider's fill, the jet-cyan of the game's other gauges.</summary>
    private static readonly Color SliderFill = Color.FromBytes(0x78, 0xE0, 0xF6);

    /// <summary>
    /// A row like a toggle's: the caption on the left, then a track with a fill and a knob (the slider itself, so a
    /// press or drag on the track sets it) and its value in per cent, 0-100 in whole steps.
    /// </summary>
    public static UiSlider PercentSlider(GameRuntime runtime, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption)
    {
        var go = Element(runtime, name, parent, anchor, position, size);
        var back = Picture(go, TrySprite(runtime, Sheet, "button"));
        var captionObject = Element(runtime, name + " Label", go.Transform, new Vector2(0, 0.5f), new Vector2(8, 0),
            new Vector2(size.X - SliderTrackWidth - SliderValueWidth - 20, size.Y));
        Label(captionObject, caption, DarkInk, TextAlignment.Left);
        var valueObject = Element(runtime, name + " Value", go.Transform, new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(SliderValueWidth, size.Y));
        var value = Label(valueObject, "100 %", DarkInk, TextAlignment.Right);

        var track = Element(runtime, name + " Track", go.Transform, new Vector2(1, 0.5f), new Vector2(-SliderValueWidth - 10, 0), new Vector2(SliderTrackWidth, 8));
        Picture(track, TrySprite(runtime, Sheet, "slider_track")).RaycastTarget = true;
        var fill = new GameObject(name + " Fill", runtime) { Layer = GameLayers.UI };
        fill.Transform.SetParent(track.Transform);
        var fillRect = fill.AddComponent<UiRect>(r => { r.AnchorMin = new Vector2(0, 0.25f); r.AnchorMax = new Vector2(1, 0.75f); r.Size = Vector2.Zero; r.Pivot = Vector2.Zero; });
        Picture(fill, null, SliderFill);
        var knob = new GameObject(name + " Knob", runtime) { Layer = GameLayers.UI };
        knob.Transform.SetParent(track.Transform);
        var knobRect = knob.AddComponent<UiRect>(r => { r.Anchor = new Vector2(1, 0.5f); r.Size = new Vector2(6, 12); });
        Picture(knob, TrySprite(runtime, Sheet, "slider_knob"));
        var slider = track.AddComponent<UiSlider>(s =>
        {
            s.MinValue = 0;
            s.MaxValue = 100;
            s.WholeNumbers = true;
            s.FillRect = fillRect;
            s.HandleRect = knobRect;
            s.TargetGraphic = back;
            s.HighlightedColor = FocusTint;
        });
        slider.SetValueWithoutNotify(100);
        go.AddComponent<Menus.PercentLabel>(l => { l.slider = slider; l.label = value; });
        AddFocusFrame(runtime, track);
        return slider;
    }

    /// <summary>A volume as the settings show it ("80 %").</summary>
    public static string Percent(float value) => ((int)MathF.Round(value)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    /// <summary>The outline that marks keyboard and gamepad focus, hidden until the panel's focus picks the control.</summary>
    private static void AddFocusFrame(GameRuntime runtime, GameObject control)
    {
        var frame = new GameObject(Menus.MenuFocus.FrameName, runtime) { Layer = control.Layer };
        frame.Transform.SetParent(control.Transform);
        frame.AddComponent<UiRect>(r => { r.Stretch(); r.Size = new Vector2(8, 8); });
        Picture(frame, TrySprite(runtime, Sheet, "focus_frame")).Enabled = false;
    }

    private static void AddUiSound(GameRuntime runtime, GameObject control, string sound)
    {
        var clip = TrySound(runtime, sound);
        if (clip == null) return;
        control.AddComponent<AudioSource>(a => { a.Clip = clip; a.Group = AudioGroup.Effects; });
        control.AddComponent<Menus.UiSound>();
    }
}
