/*
 * Builds a self-running demonstration room in code: Build sets up the camera, then BuildWorld
 * makes the sprites, physics and particles, and BuildUi makes the canvas and its widgets. No
 * component class of its own drives the scene. Repeated motion comes from endless tweens on the
 * runtime, and the widgets answer input through handlers that capture local variables. World
 * positions are in units with y up, while Element and Label take pixels with y down and turn them
 * round for the UI.
 */
using System.Globalization;
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;

namespace Slingjet.Game;

/// <summary>
/// A test room that shows every drawing and UI capability of the engine at once: a tile-map floor, a crate that
/// falls and lands (and is dropped again every few seconds), an animated sprite, particles, a masked sprite, a UI
/// panel with a text label in each font, a button that counts clicks (with a sound), a toggle, a slider, a radial
/// timer, and a UI group fading in and out with a nested half-transparent group.
/// </summary>
public static class SandboxScene
{
    // View: 11.25 world units high, which is a whole pixel scale at 720 and 1080 lines.
    public const float OrthographicSize = 5.625f;
    /// <summary>
    /// The floor's top is at y -3, so the one-unit crate comes to rest with its centre at -2.5,
    /// five units below this height.
    /// </summary>
    public const float CrateDropHeight = 2.5f;
    public const float CrateDropSeconds = 3f;
    /// <summary>
    /// The time for one direction; out and back in takes twice this, 3 seconds.
    /// </summary>
    public const float FadeSeconds = 1.5f;
    public const float TimerSeconds = 3f;

    /// <summary>The panel's top-left corner in UI pixels from the canvas's top-left (the window test probes these).</summary>
    public static readonly Vector2 PanelPosition = new(8, 8);
    /// <summary>
    /// The widgets below are placed by hand to fit in this: the lowest, the slider, ends at 150 + 8
    /// = 158 of the 184 pixels.
    /// </summary>
    public static readonly Vector2 PanelSize = new(212, 184);
    // Widgets: top-left corners in UI pixels from the panel's top-left.
    public static readonly Vector2 ButtonPosition = new(10, 76);
    public static readonly Vector2 ButtonSize = new(104, 24);
    public static readonly Vector2 TogglePosition = new(10, 112);
    public static readonly Vector2 ToggleSize = new(32, 16);
    public static readonly Vector2 SliderPosition = new(10, 150);
    public static readonly Vector2 SliderSize = new(120, 8);
    public static readonly Vector2 FadingGroupSize = new(200, 64);

    /// <summary>
    /// The two labels stack without a gap: the first ends at 8 + 30 = 38, where the second starts,
    /// and that one ends at 68, 8 pixels above the button.
    /// </summary>
    public static readonly Vector2 RegularLabelPosition = new(10, 8);
    public static readonly Vector2 ReadableLabelPosition = new(10, 38);
    public static readonly Vector2 LabelSize = new(192, 30);

    public static readonly Color Background = Color.FromBytes(0x1B, 0x1A, 0x33);
    public static readonly Color Ink = Color.FromBytes(0xF4, 0xEE, 0xE0);
    public static readonly Color Accent = Color.FromBytes(0xF2, 0x9E, 0x38);

    public static void Build(GameRuntime runtime)
    {
        var assets = runtime.Assets;

        var cameraObject = new GameObject("Main Camera", runtime) { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = OrthographicSize;
        camera.BackgroundColor = Background;

        BuildWorld(runtime, assets);
        BuildUi(runtime, assets);
    }

    // ---- world ----------------------------------------------------------------------------------------------

    private static void BuildWorld(GameRuntime runtime, AssetStore assets)
    {
        // Back wall behind everything.
        var wall = new GameObject("Back Wall", runtime);
        var wallMap = wall.AddComponent<TileMap>();
        wall.AddComponent<TileMapRenderer>(r => r.SortingLayer = SortingLayers.Background);
        var backs = new[] { new Tile(assets.Sprite("tiles", "background_0")), new Tile(assets.Sprite("tiles", "background_1")) };
        var window = new Tile(assets.Sprite("tiles", "background_window"));
        // Windows fall at x -3, 0 and 3 on row 0, and the other cells alternate like a chessboard.
        // The index uses & 1 because the sum can be negative: -5 & 1 is 1, while -5 % 2 would be
        // -1 and fall outside the array.
        for (int x = -3; x <= 3; x++)
        for (int y = -3; y <= 1; y++)
            wallMap.SetTile(x, y, x % 3 == 0 && y == 0 ? window : backs[(x + y) & 1]);

        // The floor: a grass-topped strip with a metal ledge above it.
        var ground = new GameObject("Ground", runtime) { Layer = GameLayers.SafeGround };
        var map = ground.AddComponent<TileMap>();
        ground.AddComponent<TileMapRenderer>();
        // Makes a new tile on each call, so the floor's three tiles are made once below and shared
        // by all its columns.
        Tile T(string frame) => new(assets.Sprite("tiles", frame));
        var top = T("ground_top");
        var fill = T("ground_fill");
        var fillAlt = T("ground_fill_1");
        // The renderer draws the map, but the collider is built from this list alone. A cell set
        // in one and not in the other would be drawn without being solid, or solid without being
        // drawn.
        var solid = new List<(int, int)>();
        // Runs over 22 columns, from x -11 to the right edge of cell 10 at 11. A 16:9 view is 20
        // units wide, so the floor passes both its sides.
        for (int x = -11; x <= 10; x++)
        {
            map.SetTile(x, -4, top);
            // Picks every fourth column, -11, -7, -3, 1, 5 and 9. The mask works for negative x as
            // well: -11 & 3 is 1.
            map.SetTile(x, -5, (x & 3) == 1 ? fillAlt : fill);
            map.SetTile(x, -6, fill);
            solid.Add((x, -4));
            solid.Add((x, -5));
            solid.Add((x, -6));
        }
        // The ledge lies on row -1, leaving rows -3 and -2 open between it and the floor. It
        // starts at x 3, clear of the crate falling at x 0.
        map.SetTile(3, -1, T("metal_platform_left"));
        map.SetTile(4, -1, T("metal_platform"));
        map.SetTile(5, -1, T("metal_platform_right"));
        solid.Add((3, -1));
        solid.Add((4, -1));
        solid.Add((5, -1));
        // Comes after the last solid.Add so that the ledge is included. The map's own cell size
        // keeps the solid cells in line with the drawn ones.
        ground.AddComponent<TileMapCollider>(c => c.SetCells(solid, map.CellSize, Vector2.Zero));

        // A crate that falls, lands, and is dropped again.
        var crate = new GameObject("Crate", runtime) { Layer = GameLayers.Body };
        crate.Transform.Position = new Vector3(0, CrateDropHeight, 0);
        crate.AddComponent<SpriteRenderer>(r => { r.Sprite = assets.Sprite("tiles", "metal_0"); r.SortingOrder = 5; });
        var body = crate.AddComponent<RigidBody>(b => b.BodyType = BodyType.Dynamic);
        crate.AddComponent<BoxCollider>(c => c.Size = Vector2.One);
        // Loops without end. The runtime holds this call, not the crate, so it can come round
        // after the body is gone, and the Exists test then makes it do nothing.
        runtime.Tweens.DelayedCall(CrateDropSeconds, () =>
        {
            if (!body.Exists()) return;
            // Without this the crate would start its new drop with whatever speed it still had.
            body.Velocity = Vector2.Zero;
            body.Position = new Vector2(0, CrateDropHeight);
        }).SetLoops(-1);

        // The player's idle animation.
        var idle = new GameObject("Idle Player", runtime);
        // It has no body or collider, so it stays exactly where it is put.
        idle.Transform.Position = new Vector3(-6, -2.5f, 0);
        // No sprite is set here; the frames come from the animator's clip.
        idle.AddComponent<SpriteRenderer>(r => r.SortingOrder = 10);
        var controller = new AnimatorController("Sandbox Player");
        controller.AddState("Idle", assets.Clip("player", "idle"));
        idle.AddComponent<Animator>(a => a.Controller = controller);

        // Sparkles rising from the floor, fading out as they go.
        var sparkles = new GameObject("Sparkles", runtime);
        sparkles.Transform.Position = new Vector3(6.5f, -3f, 0);
        // At 24 particles a second, each living 1.4 seconds, about 34 are alive at once. The
        // gradient ends at alpha 0, so they fade out instead of vanishing suddenly.
        sparkles.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = assets.Sprite("particles", "sparkle_big");
            p.StartLifetime = 1.4f;
            p.StartSize = 5f / 16f;
            p.StartSpeed = 2.2f;
            p.StartColor = Color.FromBytes(0xFF, 0xE0, 0x70);
            p.ColorOverLife = new ColorGradient(Color.White, new Color(1, 0.6f, 0.3f, 0));
            p.SizeOverLifeEnd = 0.4f;
            p.EmissionRate = 24f;
            p.ShapeAngle = 70f;
            p.ShapeRadius = 0.25f;
            p.GravityModifier = 0.15f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Seed = 7;
        });

        // A charging bar turned on its side: the bar is seen only through a mask that grows and shrinks along it.
        var gauge = new GameObject("Masked Gauge", runtime);
        gauge.Transform.Position = new Vector3(-3.5f, -2f, 0);
        gauge.Transform.Rotation = 30f;
        gauge.Transform.LocalScale = new Vector3(2, 2, 1);
        // The offset is half the width, which holds the mask's left edge at local x 0. The tween
        // below must set both together: at width 0.6 the offset is 0.3 and the mask covers 0 to
        // 0.6, whereas with the width alone it would grow from its middle.
        var mask = gauge.AddComponent<SpriteMask>(m => { m.Size = new Vector2(0.05f, 1); m.Offset = new Vector2(0.025f, 0); });
        gauge.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = assets.Sprite("indicator", "fill");
            r.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            r.SortingOrder = 8;
        });
        runtime.Tweens.To(() => mask.Size.X, w => { mask.Size = new Vector2(w, 1); mask.Offset = new Vector2(w * 0.5f, 0); }, 1f, 1.5f)
            .SetEase(Ease.InOutSine).SetLoops(-1).SetTarget(mask);
    }

    // ---- UI -------------------------------------------------------------------------------------------------

    private static void BuildUi(GameRuntime runtime, AssetStore assets)
    {
        var canvasObject = new GameObject("Canvas", runtime) { Layer = GameLayers.UI };
        canvasObject.AddComponent<Canvas>();
        // One source serves both the button and the toggle, each playing its own clip through it.
        var sounds = canvasObject.AddComponent<AudioSource>();
        var click = assets.Sound("ui_click");
        var toggleSound = assets.Sound("ui_toggle");

        var panel = Element(runtime, "Panel", canvasObject.Transform, PanelPosition, PanelSize);
        panel.AddComponent<UiImage>(i => i.Sprite = assets.Sprite("ui", "panel"));

        Label(runtime, "Regular Label", panel.Transform, RegularLabelPosition, LabelSize, "Regular font: the quick brown fox jumps, 0123456789!", UiText.RegularFont);
        Label(runtime, "Readable Label", panel.Transform, ReadableLabelPosition, LabelSize, "Readable font: b d p q  I l 1  O 0", UiText.DyslexicFont);

        // A button that counts its clicks and clicks audibly.
        var button = Element(runtime, "Button", panel.Transform, ButtonPosition, ButtonSize);
        var buttonImage = button.AddComponent<UiImage>(i => i.Sprite = assets.Sprite("ui", "button"));
        var uiButton = button.AddComponent<UiButton>(b => b.TargetGraphic = buttonImage);
        var buttonText = Label(runtime, "Button Label", button.Transform, new Vector2(0, 0), ButtonSize, "Clicks: 0", UiText.RegularFont);
        buttonText.Alignment = TextAlignment.Center;
        buttonText.Color = Color.FromBytes(0x3A, 0x1F, 0x14);
        // The handler captures this local, so the count lasts as long as the handler and starts at
        // zero with each build.
        int clicks = 0;
        uiButton.OnClick.Subscribe(() =>
        {
            clicks++;
            buttonText.Text = "Clicks: " + clicks.ToString(CultureInfo.InvariantCulture);
            sounds.PlayOneShot(click);
        });

        // A toggle: the "on" picture covers the "off" one while on.
        var toggle = Element(runtime, "Toggle", panel.Transform, TogglePosition, ToggleSize);
        toggle.AddComponent<UiImage>(i => i.Sprite = assets.Sprite("ui", "toggle_off"));
        // Same size and no offset, as a child of the toggle, so it lies exactly over the "off"
        // picture.
        var onPicture = Element(runtime, "Toggle On", toggle.Transform, Vector2.Zero, ToggleSize);
        var onImage = onPicture.AddComponent<UiImage>(i => i.Sprite = assets.Sprite("ui", "toggle_on"));
        var toggleLabel = Label(runtime, "Toggle Label", panel.Transform, TogglePosition + new Vector2(40, 3), new Vector2(120, 16), "Toggle: on", UiText.RegularFont);
        toggleLabel.Alignment = TextAlignment.Left;
        // The toggle is given only the "on" picture to control; the "off" one beneath it is left
        // alone.
        var uiToggle = toggle.AddComponent<UiToggle>(t => t.Graphic = onImage);
        uiToggle.OnValueChanged.Subscribe(on =>
        {
            toggleLabel.Text = on ? "Toggle: on" : "Toggle: off";
            sounds.PlayOneShot(toggleSound);
        });

        // A slider with a fill and a knob, and its value written beside it.
        var slider = Element(runtime, "Slider", panel.Transform, SliderPosition, SliderSize);
        slider.AddComponent<UiImage>(i => i.Sprite = assets.Sprite("ui", "slider_track"));
        var fillObject = new GameObject("Slider Fill", runtime);
        fillObject.Transform.SetParent(slider.Transform);
        // With Size zero the rect is just the area between its anchors: the left half of the track
        // at full height, 60 of its 120 pixels.
        var fillRect = fillObject.AddComponent<UiRect>(r => { r.AnchorMin = Vector2.Zero; r.AnchorMax = new Vector2(0.5f, 1); r.Size = Vector2.Zero; r.Pivot = Vector2.Zero; });
        fillObject.AddComponent<UiImage>(i => i.Color = Accent);
        var knobObject = new GameObject("Slider Knob", runtime);
        knobObject.Transform.SetParent(slider.Transform);
        var knobRect = knobObject.AddComponent<UiRect>(r => { r.Anchor = new Vector2(0.5f, 0.5f); r.Size = new Vector2(6, 8); });
        knobObject.AddComponent<UiImage>(i => i.Sprite = assets.Sprite("ui", "slider_knob"));
        // Starts 10 pixels past the track's end, at x 10 + 120 + 10 = 140, and ends at 200, inside
        // the panel's 212.
        var sliderLabel = Label(runtime, "Slider Label", panel.Transform, SliderPosition + new Vector2(SliderSize.X + 10, -3), new Vector2(60, 16), "0.50", UiText.RegularFont);
        sliderLabel.Alignment = TextAlignment.Left;
        var uiSlider = slider.AddComponent<UiSlider>(s => { s.FillRect = fillRect; s.HandleRect = knobRect; });
        // Set before the handler is subscribed, so the label does not hear of it; its text "0.50"
        // is written by hand above and has to match this value.
        uiSlider.Value = 0.5f;
        // Two decimals with a point in every culture, so 0.256 reads "0.26".
        uiSlider.OnValueChanged.Subscribe(v => sliderLabel.Text = v.ToString("0.00", CultureInfo.InvariantCulture));

        // A radial timer that fills over and over.
        var timer = Element(runtime, "Radial Timer", panel.Transform, new Vector2(162, 80), new Vector2(32, 32));
        timer.AddComponent<UiImage>(i => i.Sprite = assets.Sprite("radial_timer", "background"));
        var timerFill = Element(runtime, "Radial Fill", timer.Transform, Vector2.Zero, new Vector2(32, 32));
        var timerImage = timerFill.AddComponent<UiImage>(i =>
        {
            i.Sprite = assets.Sprite("radial_timer", "fill");
            i.FillMethod = ImageFillMethod.Radial360;
            i.FillAmount = 0;
        });
        // Linear easing makes the fill show time evenly: half full after 1.5 of the 3 seconds.
        runtime.Tweens.To(() => timerImage.FillAmount, v => timerImage.FillAmount = v, 1f, TimerSeconds).SetEase(Ease.Linear).SetLoops(-1).SetTarget(timerImage);

        // A group fading in and out, holding a group of its own at half alpha (the two multiply).
        var fading = Element(runtime, "Fading Group", canvasObject.Transform, Vector2.Zero, FadingGroupSize);
        // Element pins to the top left, so the anchor and pivot are moved to the top right here.
        // The position is then set directly, without Element's sign change, and -8, -8 means 8
        // pixels left and 8 down from the canvas corner.
        var fadingRect = fading.GetComponent<UiRect>()!;
        fadingRect.Anchor = Vector2.One;
        fadingRect.Pivot = Vector2.One;
        fadingRect.AnchoredPosition = new Vector2(-8, -8);
        var group = fading.AddComponent<UiGroup>();
        fading.AddComponent<UiImage>(i => i.Sprite = assets.Sprite("ui", "panel"));
        Label(runtime, "Fading Label", fading.Transform, new Vector2(8, 6), new Vector2(184, 20), "This group fades in and out", UiText.RegularFont);
        // It must be a child of the fading group for the alphas to combine: with the outer one at
        // 0.5, this one shows at 0.25.
        var nested = Element(runtime, "Nested Group", fading.Transform, new Vector2(8, 30), new Vector2(184, 26));
        nested.AddComponent<UiGroup>(g => g.Alpha = 0.5f);
        Label(runtime, "Nested Label", nested.Transform, Vector2.Zero, new Vector2(184, 26), "and this one at half of it", UiText.DyslexicFont);
        // The second fade ends at alpha 1, where the first begins, so the loop restarts without a
        // jump.
        runtime.Tweens.Sequence()
            .Append(runtime.Tweens.Fade(group, 0f, FadeSeconds).SetEase(Ease.InOutSine))
            .Append(runtime.Tweens.Fade(group, 1f, FadeSeconds).SetEase(Ease.InOutSine))
            .SetLoops(-1);
    }

    /// <summary>A UI element placed by its top-left corner, in UI pixels down and right from the parent's top-left.</summary>
    private static GameObject Element(GameRuntime runtime, string name, Transform parent, Vector2 topLeft, Vector2 size)
    {
        // The parent is set before the rect is added, and the position counts from that parent's
        // top left corner. Anchored positions go up, so y changes sign: a topLeft of (10, 76)
        // becomes (10, -76).
        var go = new GameObject(name, runtime) { Layer = GameLayers.UI };
        go.Transform.SetParent(parent);
        go.AddComponent<UiRect>(r =>
        {
            r.Anchor = new Vector2(0, 1);
            r.Pivot = new Vector2(0, 1);
            r.AnchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
            r.Size = size;
        });
        return go;
    }

    /// <summary>
    /// Gives each label the same ink colour and top left alignment; callers that want something
    /// else change it on the returned text.
    /// </summary>
    private static UiText Label(GameRuntime runtime, string name, Transform parent, Vector2 topLeft, Vector2 size, string text, string font)
    {
        var go = Element(runtime, name, parent, topLeft, size);
        return go.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontName = font;
            t.Color = Ink;
            t.Alignment = TextAlignment.TopLeft;
        });
    }
}
