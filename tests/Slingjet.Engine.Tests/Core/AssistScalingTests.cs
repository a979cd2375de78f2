/*
 * Covers the two assists the engine supports: a speed factor multiplied into game time, and a
 * whole-number scale for heads-up canvases. The scale is tested first as a plain calculation, then
 * through a canvas nested in another, where layout and the draw list must both use it.
 */
namespace Slingjet.Engine.Tests.Core;

/// <summary>The engine's side of the assists: a game-speed factor under every time scale, and the heads-up scale.</summary>
public class AssistScalingTests
{
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.6f, 1f, 0.6f)]
    [InlineData(0.8f, 0.05f, 0.04f)]  // a hit-stop under the assist
    [InlineData(0.6f, 0f, 0f)]        // the pause stays a pause
    public void The_game_speed_factor_composes_with_the_time_scale_and_leaves_real_time(float factor, float scale, float share)
    {
        var runtime = TestRuntime.New();
        runtime.Time.SpeedFactor = factor;
        runtime.Time.TimeScale = scale;
        // Sixty frames add up to one second of real time, so game time reads directly as the
        // share: 0.8 * 0.05 gives 0.04.
        runtime.Run(60);

        Assert.Equal(share, runtime.Time.Time, 3);
        Assert.Equal(1f, runtime.Time.RealTime, 3);
        Assert.Equal(scale, runtime.Time.TimeScale);
    }

    /// <summary>
    /// The size setting multiplies before rounding: 600 / 360 * 2 is 3.33, which gives 3, whereas
    /// rounding 1.67 first would give 4.
    /// </summary>
    [Theory]
    [InlineData(720, 1f, 2)]
    [InlineData(600, 1f, 2)]   // floored, this was 1: coin digits about 7 pixels tall
    [InlineData(479, 1f, 1)]
    [InlineData(1080, 1f, 3)]
    [InlineData(720, 1.5f, 3)]
    [InlineData(600, 2f, 3)]
    public void A_heads_up_canvas_rounds_its_scale_with_a_floor_and_follows_the_size_setting(float height, float size, int scale) =>
        Assert.Equal(scale, Canvas.HudScaleFor(height, 360, size));
}

public class NestedHudCanvasTests
{
    [Fact]
    public void A_heads_up_canvas_inside_a_canvas_lays_out_and_draws_at_its_own_scale()
    {
        var runtime = TestRuntime.New();
        runtime.Input.ScreenSize = new System.Numerics.Vector2(1024, 600);
        var root = new GameObject("Canvas", runtime);
        root.AddComponent<Canvas>();
        var hud = new GameObject("HUD", runtime);
        hud.Transform.SetParent(root.Transform);
        hud.AddComponent<Canvas>(c => c.Hud = true);
        var counter = new GameObject("Counter", runtime);
        counter.Transform.SetParent(hud.Transform);
        var rect = counter.AddComponent<UiRect>(r =>
        {
            r.Anchor = new System.Numerics.Vector2(0, 1);
            r.Pivot = new System.Numerics.Vector2(0, 1);
            r.AnchoredPosition = new System.Numerics.Vector2(8, -8);
            r.Size = new System.Numerics.Vector2(20, 10);
        });
        counter.AddComponent<UiImage>();

        var item = Assert.Single(runtime.Ui.BuildDrawList());

        Assert.Equal(1, root.GetComponent<Canvas>()!.Scale);
        Assert.Equal(2, item.Scale);
        // At scale 2 the offset of 8 becomes 16 and the 20 by 10 size becomes 40 by 20. The
        // rectangle therefore spans 16 to 56 across and 564 to 584 up from the bottom.
        Assert.Equal(new RectF(16, 600 - 16 - 20, 56, 600 - 16), item.ScreenRect);
        Assert.Equal(item.ScreenRect, rect.ScreenRect);
    }
}
