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
        runtime.Run(60);

        Assert.Equal(share, runtime.Time.Time, 3);
        Assert.Equal(1f, runtime.Time.RealTime, 3);
        Assert.Equal(scale, runtime.Time.TimeScale);
    }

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
