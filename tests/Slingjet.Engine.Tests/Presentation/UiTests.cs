/*
 * Tests the canvas interface from outside: layout in screen pixels, the draw list, and whether a
 * pointer press is taken by the interface or left to the game. A test builds a runtime with NewUi,
 * hangs elements under the canvas with Element or CenterButton, then reads ScreenRect or
 * BuildDrawList, or drives the pointer with Press and Release. Those two run a frame per call,
 * since the interface handles the pointer when a frame runs. Input.PointerHeld is the game's view
 * of the pointer, so false during a press means the interface took it. Screen coordinates start at
 * the bottom left, with y upwards.
 */
using System.Numerics;

namespace Slingjet.Engine.Tests.Presentation;

public class UiTests
{
    /// <summary>
    /// The default height of 720 holds two reference heights of 360, so the scale is 2 and the
    /// screen measures 640×360 UI pixels. The pixel positions expected by the tests rest on these
    /// numbers.
    /// </summary>
    private static GameRuntime NewUi(out Canvas canvas, float screenHeight = 720)
    {
        var runtime = PresentationFixture.NewRuntime();
        runtime.Input.ScreenSize = new Vector2(1280, screenHeight);
        canvas = new GameObject("Canvas", runtime).AddComponent<Canvas>(c => c.ReferenceHeight = 360);
        return runtime;
    }

    /// <summary>
    /// Size and position are in UI pixels, so a width of 100 covers 200 screen pixels at scale 2,
    /// while the anchor is a fraction of the parent's rect. The pivot keeps its default, the
    /// middle, unless a test changes it afterwards.
    /// </summary>
    private static GameObject Element(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name, parent.GameObject.Runtime);
        go.Transform.SetParent(parent);
        go.AddComponent<UiRect>(r => { r.Anchor = anchor; r.Size = size; r.AnchoredPosition = position; });
        return go;
    }

    /// <summary>Counts the clicks of a button.</summary>
    private sealed class ClickCounter
    {
        /// <summary>
        /// Held in a class so that the subscribed lambda and the test share one number; a plain int
        /// in the returned tuple would be a copy that stays at 0.
        /// </summary>
        public int Count;
    }

    /// <summary>A 100×40 UI-pixel button at the canvas centre (at scale 2: screen 540..740 × 320..400).</summary>
    private static (UiButton Button, ClickCounter Clicks) CenterButton(Transform parent)
    {
        var go = Element(parent, "Button", new Vector2(0.5f, 0.5f), new Vector2(100, 40));
        // The image gives the button something to draw; the scaled-panel test counts on it being
        // the one item in the list.
        go.AddComponent<UiImage>();
        var button = go.AddComponent<UiButton>();
        var counter = new ClickCounter();
        button.OnClick.Subscribe(() => counter.Count++);
        return (button, counter);
    }

    /// <summary>
    /// SetPointer states where the pointer is and whether it is down, and the frame lets the
    /// interface react. Setting it down again at another point, without a release, is how the tests
    /// drag.
    /// </summary>
    private static void Press(GameRuntime runtime, Vector2 at) { runtime.Input.SetPointer(true, at); runtime.Frame(PresentationFixture.Frame); }
    private static void Release(GameRuntime runtime, Vector2 at) { runtime.Input.SetPointer(false, at); runtime.Frame(PresentationFixture.Frame); }

    /// <summary>
    /// The scale is the screen height over 360, rounded down but at least 1: 1079 / 360 = 2.997
    /// gives 2, while 300 and 0 would round to 0 and are raised to 1.
    /// </summary>
    [Theory]
    [InlineData(720, 2)]
    [InlineData(1080, 3)]
    [InlineData(1079, 2)]
    [InlineData(300, 1)]
    [InlineData(0, 1)]
    public void The_canvas_scale_is_the_whole_number_of_reference_heights_that_fit(float screenHeight, int scale)
    {
        NewUi(out var canvas, screenHeight);
        Assert.Equal(scale, canvas.Scale);
    }

    [Fact]
    public void Rects_lay_out_from_anchors_pivot_and_position_at_the_canvas_scale()
    {
        var runtime = NewUi(out var canvas);
        var panel = Element(canvas.Transform, "Panel", new Vector2(1, 1), new Vector2(100, 50), new Vector2(-10, -10));
        // Pivot (1, 1) measures from the panel's own top-right corner. Its right edge is 1280 - 10
        // × 2 = 1260 and its left 1260 - 100 × 2 = 1060; the top is 720 - 20 = 700 and the bottom
        // 700 - 50 × 2 = 600.
        panel.GetComponent<UiRect>()!.Pivot = new Vector2(1, 1);
        var child = Element(panel.Transform, "Child", Vector2.Zero, new Vector2(10, 10));
        // With anchor and pivot both zero, the child's bottom-left corner sits on the panel's, and
        // it spans 10 × 2 = 20 pixels from there.
        child.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        var fill = new GameObject("Fill", runtime);
        fill.Transform.SetParent(panel.Transform);
        fill.AddComponent<UiRect>().Stretch();

        // Top-right corner, 10 UI pixels in, at scale 2.
        Assert.Equal(new RectF(1060, 600, 1260, 700), panel.GetComponent<UiRect>()!.ScreenRect);
        Assert.Equal(new RectF(1060, 600, 1080, 620), child.GetComponent<UiRect>()!.ScreenRect);
        Assert.Equal(new RectF(1060, 600, 1260, 700), fill.GetComponent<UiRect>()!.ScreenRect);
    }

    [Fact]
    public void Nested_group_alphas_multiply_into_what_is_drawn_and_zero_hides()
    {
        var runtime = NewUi(out var canvas);
        var outer = Element(canvas.Transform, "Outer", new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        var outerGroup = outer.AddComponent<UiGroup>(g => g.Alpha = 0.5f);
        var inner = Element(outer.Transform, "Inner", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        inner.AddComponent<UiGroup>(g => g.Alpha = 0.5f);
        // The alphas of both groups and of the image multiply: 0.5 × 0.5 × 0.8 = 0.2. The draw
        // item and DrawColor must agree on that product.
        var image = inner.AddComponent<UiImage>(i => i.Color = new Color(1, 0, 0, 0.8f));

        var item = Assert.Single(runtime.Ui.BuildDrawList());
        Assert.Same(image, item.Graphic);
        Assert.Equal(0.2f, item.Color.A, 5);
        Assert.Equal(0.2f, image.DrawColor.A, 5);

        // A product of zero takes the image off the list instead of listing it with alpha 0, and
        // the change shows without a frame in between.
        outerGroup.Alpha = 0;
        Assert.Empty(runtime.Ui.BuildDrawList());
    }

    [Fact]
    public void The_drawn_interface_follows_components_added_and_destroyed_between_frames()
    {
        var runtime = NewUi(out var canvas);
        var panel = Element(canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        // A rect without a graphic draws nothing. Building the list already here means that a
        // result kept from this call would make the next check fail.
        Assert.Empty(runtime.Ui.BuildDrawList());

        var first = panel.AddComponent<UiImage>(i => i.Color = new Color(1, 0, 0));
        Assert.Same(first, Assert.Single(runtime.Ui.BuildDrawList()).Graphic);

        // Gone at once, even before the frame's end removes it; a group added later dims what is drawn.
        runtime.Destroy(first);
        Assert.Empty(runtime.Ui.BuildDrawList());
        runtime.Run(1);
        var second = panel.AddComponent<UiImage>(i => i.Color = new Color(0, 1, 0));
        panel.AddComponent<UiGroup>(g => g.Alpha = 0.5f);
        var item = Assert.Single(runtime.Ui.BuildDrawList());
        Assert.Same(second, item.Graphic);
        Assert.Equal(0.5f, item.Color.A, 5);
    }

    [Fact]
    public void A_toggle_notifies_changes_made_by_code_but_not_repeats_or_silent_sets()
    {
        var runtime = NewUi(out var canvas);
        var toggle = Element(canvas.Transform, "Toggle", new Vector2(0.5f, 0.5f), new Vector2(20, 20)).AddComponent<UiToggle>();
        var seen = new List<bool>();
        toggle.OnValueChanged.Subscribe(seen.Add);

        // A new toggle is on, so the first set to false is a change and is reported, while the
        // second repeats it and is not. The silent set still changes IsOn but adds no entry.
        toggle.IsOn = false;
        toggle.IsOn = false;
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal([false, true], seen);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void A_press_on_a_button_does_not_reach_the_game_and_the_release_clicks()
    {
        var runtime = NewUi(out var canvas);
        var (button, clicks) = CenterButton(canvas.Transform);
        bool heldSeen = false;

        // The press and the later move to (700, 380) both lie inside the button's 540..740 ×
        // 320..400. heldSeen collects over the frames, so a press that leaks to the game in either
        // one fails the test.
        Press(runtime, new Vector2(640, 360));
        heldSeen |= runtime.Input.PointerHeld;
        runtime.Input.SetPointer(true, new Vector2(700, 380));
        runtime.Frame(PresentationFixture.Frame);
        heldSeen |= runtime.Input.PointerHeld;
        Release(runtime, new Vector2(700, 380));

        Assert.False(heldSeen);
        Assert.Equal(1, clicks.Count);

        // The same kind of press beside the button does reach the game, which proves that the
        // button was the reason for the false readings above.
        Press(runtime, new Vector2(100, 100));
        Assert.True(runtime.Input.PointerHeld);
        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void A_panel_scaled_to_nothing_hides_and_disarms_its_children()
    {
        var runtime = NewUi(out var canvas);
        var panel = Element(canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        var (_, clicks) = CenterButton(panel.Transform);
        // Scale zero shrinks the panel and its children to no area, so a press where the button
        // was finds nothing to hit and falls through to the game.
        panel.Transform.LocalScale = Vector3.Zero;

        int drawnWhileHidden = runtime.Ui.BuildDrawList().Count;
        Assert.Equal(0, drawnWhileHidden);
        Press(runtime, new Vector2(640, 360));
        Assert.True(runtime.Input.PointerHeld);
        Release(runtime, new Vector2(640, 360));
        Assert.Equal(0, clicks.Count);

        panel.Transform.LocalScale = Vector3.One;
        int drawnWhenShown = runtime.Ui.BuildDrawList().Count;
        Assert.Equal(1, drawnWhenShown);
    }

    [Fact]
    public void A_click_whose_press_and_release_fall_between_two_frames_clicks_once()
    {
        var runtime = NewUi(out var canvas);
        var (_, clicks) = CenterButton(canvas.Transform);

        // Down and up arrive without a frame between them, unlike Press and Release, so a check of
        // the pointer's state alone would miss the click. The two extra frames show that it is not
        // reported again.
        runtime.Input.PointerDown(new Vector2(640, 360));
        runtime.Input.PointerUp(new Vector2(640, 360));
        runtime.Frame(PresentationFixture.Frame);
        Assert.False(runtime.Input.PointerHeld);
        runtime.Frame(PresentationFixture.Frame);
        runtime.Frame(PresentationFixture.Frame);

        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void Releasing_away_from_the_button_does_not_click()
    {
        var runtime = NewUi(out var canvas);
        var (button, clicks) = CenterButton(canvas.Transform);

        Press(runtime, new Vector2(640, 360));
        // A click needs the press and the release on the button; (100, 100) lies outside it.
        Release(runtime, new Vector2(100, 100));

        Assert.Equal(0, clicks.Count);
    }

    /// <summary>
    /// Each case puts the finished button out of use in a different way. The string serves only to
    /// name the case when the assertion fails.
    /// </summary>
    public static TheoryData<string, Action<UiButton>> Unusable => new()
    {
        { "group not interactable", b => b.GameObject.AddComponent<UiGroup>(g => g.Interactable = false) },
        { "group lets the pointer through", b => b.GameObject.AddComponent<UiGroup>(g => g.BlocksPointer = false) },
        { "group faded out", b => b.GameObject.AddComponent<UiGroup>(g => g.Alpha = 0) },
        { "button not interactable", b => b.Interactable = false },
        { "object inactive", b => b.GameObject.SetActive(false) },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_press_on_an_unusable_button_reaches_the_game(string why, Action<UiButton> disable)
    {
        var runtime = NewUi(out var canvas);
        var (button, clicks) = CenterButton(canvas.Transform);
        disable(button);

        Press(runtime, new Vector2(640, 360));
        Assert.True(runtime.Input.PointerHeld, why);
        Release(runtime, new Vector2(640, 360));
        Assert.Equal(0, clicks.Count);
    }

    [Fact]
    public void A_pointer_catching_panel_on_top_hides_the_button_below()
    {
        var runtime = NewUi(out var canvas);
        var (button, clicks) = CenterButton(canvas.Transform);
        // Being added after its sibling, the popup lies on top, and its 300×200 UI pixels cover
        // screen 340..940 × 160..560, the whole button included. RaycastTarget makes a plain image
        // catch the pointer, so neither the button nor the game gets the press.
        var panel = Element(canvas.Transform, "Popup", new Vector2(0.5f, 0.5f), new Vector2(300, 200));
        panel.AddComponent<UiImage>(i => i.RaycastTarget = true);

        Press(runtime, new Vector2(640, 360));
        Assert.False(runtime.Input.PointerHeld);
        Release(runtime, new Vector2(640, 360));

        Assert.Equal(0, clicks.Count);
    }

    [Fact]
    public void Clicking_a_toggle_flips_it_and_dragging_a_slider_sets_its_value()
    {
        var runtime = NewUi(out var canvas);
        var toggle = Element(canvas.Transform, "Toggle", new Vector2(0.25f, 0.5f), new Vector2(20, 20)).AddComponent<UiToggle>();
        var sliderObject = Element(canvas.Transform, "Slider", new Vector2(0.5f, 0.25f), new Vector2(200, 20));
        var fill = Element(sliderObject.Transform, "Fill", Vector2.Zero, Vector2.Zero).GetComponent<UiRect>()!;
        // The slider shows its value by moving the fill's AnchorMax.X to the value's share of the
        // range, which is why the fill can start with no size.
        var slider = sliderObject.AddComponent<UiSlider>(s => { s.MinValue = 0; s.MaxValue = 10; s.FillRect = fill; });
        var values = new List<float>();
        slider.OnValueChanged.Subscribe(values.Add);

        // Anchor (0.25, 0.5) on 1280×720 is the point (320, 360). The toggle starts on, so one
        // click leaves it off.
        var togglePoint = new Vector2(320, 360);
        Press(runtime, togglePoint);
        Release(runtime, togglePoint);
        Assert.False(toggle.IsOn);

        // Slider: screen x 440..840 at y 180.
        Press(runtime, new Vector2(540, 180));
        // (540 - 440) / 400 = 0.25 of the range 0..10.
        Assert.Equal(2.5f, slider.Value, 4);
        // A drag that began on the slider keeps steering it beyond its right end at 840, and the
        // value stops at the maximum. Releasing at the same point changes nothing, so only two
        // values are reported.
        runtime.Input.SetPointer(true, new Vector2(2000, 180));
        runtime.Frame(PresentationFixture.Frame);
        Release(runtime, new Vector2(2000, 180));

        Assert.Equal(10f, slider.Value);
        Assert.Equal(1f, fill.AnchorMax.X);
        Assert.Equal([2.5f, 10f], values);
    }

    [Fact]
    public void Draw_order_follows_canvas_sort_order_then_the_tree()
    {
        var runtime = NewUi(out var back);
        // The front canvas gets the higher sort order, and its element is created first, so
        // drawing in order of creation would fail. Inside the back canvas a parent comes before
        // its child.
        var front = new GameObject("Front", runtime).AddComponent<Canvas>(c => c.SortOrder = 5);
        var a = Element(front.Transform, "A", new Vector2(0.5f, 0.5f), new Vector2(10, 10)).AddComponent<UiImage>();
        var b = Element(back.Transform, "B", new Vector2(0.5f, 0.5f), new Vector2(10, 10)).AddComponent<UiImage>();
        var c = Element(b.Transform, "C", new Vector2(0.5f, 0.5f), new Vector2(10, 10)).AddComponent<UiText>(t => t.Text = "hi");

        var order = runtime.Ui.BuildDrawList().Select(i => i.Graphic).ToList();

        Assert.Equal(new UiGraphic[] { b, c, a }, order);
    }
}
