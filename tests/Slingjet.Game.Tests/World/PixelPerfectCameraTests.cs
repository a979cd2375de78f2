/*
 * Checks how the camera's view is sized so that art pixels fall on whole screen pixels. Runtime
 * sets up a 16:9 window of a given height and Camera builds a camera object in it; sizing happens
 * as the component is added, so most results are read without running a frame. Later changes of
 * the window take effect on the next frame. The tests also cover the rounding by itself, counts
 * below one and a window with very few lines.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.World;

namespace Slingjet.Game.Tests.World;

public class PixelPerfectCameraTests
{
    /// <summary>
    /// The value goes up only when its remainder is above multiple / 2 in whole numbers. 270 is 16
    /// × 16 + 14, and 14 is above 8, so it becomes 272; 180 leaves 4 and drops to 176. A value of
    /// at most half a multiple gives 0, as 7 does.
    /// </summary>
    [Theory]
    [InlineData(24, 16, 16)]  // remainder 8 is exactly half: rounds down
    [InlineData(25, 16, 32)]
    [InlineData(270, 16, 272)]
    [InlineData(180, 16, 176)]
    [InlineData(7, 16, 0)]
    [InlineData(16, 16, 16)]
    [InlineData(5, 1, 5)]
    [InlineData(4, 3, 3)]     // half of an odd multiple truncates: 1 is not above 1
    public void Rounds_to_the_nearest_multiple_with_an_exact_half_going_down(int value, int multiple, int expected) =>
        Assert.Equal(expected, DSPixelPerfectCamera.GetNearestMultiple(value, multiple));

    private static (GameRuntime Runtime, GameLog Log) Runtime(float screenHeight)
    {
        var log = new GameLog(null, echoToConsole: false);
        var runtime = new GameRuntime(new EngineOptions { Log = log });
        runtime.Input.ScreenSize = new Vector2(screenHeight * 16f / 9f, screenHeight);
        return (runtime, log);
    }

    private static DSPixelPerfectCamera Camera(GameRuntime runtime, int pixelsPerUnit = 16, int units = 4)
    {
        var go = new GameObject("Main Camera", runtime);
        go.AddComponent<Camera>();
        go.AddComponent<VirtualCamera>();
        // The component goes on after the two cameras it works with. The counts are set in the
        // initializer because the first sizing happens during this call and uses them.
        return go.AddComponent<DSPixelPerfectCamera>(p =>
        {
            p.pixelsPerUnit = pixelsPerUnit;
            p.verticalUnitsOnScreen = units;
        });
    }

    /// <summary>
    /// The unit size is height / units rounded to a multiple of 16, and the half-height of the view
    /// is height / (2 × unit size). For 720 lines and 12 units: 60 rounds to 64, and 720 / 128 =
    /// 5.625. For 1080 lines: 90 rounds to 96, and 1080 / 192 is 5.625 again.
    /// </summary>
    [Theory]
    [InlineData(1080, 4, 272, 1080f / 544f)]   // unit 270 → 272: about 1.985 units half-height
    [InlineData(720, 4, 176, 720f / 352f)]
    [InlineData(720, 12, 64, 5.625f)]          // the level setting: 11.25 units at 720 lines ...
    [InlineData(1080, 12, 96, 5.625f)]         // ... and the same at 1080
    public void Sizes_the_view_so_each_art_pixel_is_a_whole_number_of_screen_pixels(int height, int units, float unitSize, float orthographicSize)
    {
        var (runtime, log) = Runtime(height);

        var camera = Camera(runtime, units: units);

        Assert.Equal(unitSize, camera.FinalUnitSize);
        Assert.Equal(orthographicSize, camera.camera!.OrthographicSize, 4);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_resized_window_is_sized_again_and_a_minimised_one_keeps_the_last_size()
    {
        var (runtime, _) = Runtime(720);
        var camera = Camera(runtime);
        runtime.Frame(1f / 60f);

        runtime.Input.ScreenSize = new Vector2(1920, 1080);
        runtime.Frame(1f / 60f);
        Assert.Equal(272f, camera.FinalUnitSize);
        Assert.Equal(1080f / 544f, camera.camera!.OrthographicSize, 4);

        // A height of zero gives no usable size, so the view keeps what it had at 1080 lines.
        runtime.Input.ScreenSize = new Vector2(1920, 0);
        runtime.Frame(1f / 60f);
        Assert.Equal(1080f / 544f, camera.camera.OrthographicSize, 4);
    }

    /// <summary>
    /// Each row holds the two counts given, the two counts expected after correction, and the log
    /// lines in the order they must appear.
    /// </summary>
    public static TheoryData<int, int, int, int, string[]> BadCounts => new()
    {
        { 0, 4, 1, 4, new[] { DSPixelPerfectCamera.PixelsPerUnitWarning } },
        { 16, -3, 16, 1, new[] { DSPixelPerfectCamera.UnitsOnScreenWarning } },
        // One call corrects one count; the second count gets its own correction rather than a division by zero.
        { 0, 0, 1, 1, new[] { DSPixelPerfectCamera.PixelsPerUnitWarning, DSPixelPerfectCamera.UnitsOnScreenWarning } },
    };

    [Theory]
    [MemberData(nameof(BadCounts))]
    public void Counts_below_one_are_reset_to_one_with_their_log_line(int pixelsPerUnit, int units, int fixedPixels, int fixedUnits, string[] lines)
    {
        var (runtime, log) = Runtime(720);

        var camera = Camera(runtime, pixelsPerUnit, units);

        Assert.Equal((fixedPixels, fixedUnits), (camera.PixelsPerUnit, camera.VertUnitsOnScreen));
        // The whole log is compared, so a repeated or additional line fails as well.
        Assert.Equal(lines.Select(l => "[info] " + l), log.Lines);
        Assert.True(float.IsFinite(camera.camera!.OrthographicSize) && camera.camera.OrthographicSize > 0);
    }

    [Fact]
    public void A_window_too_low_for_half_a_multiple_still_shows_one_screen_pixel_per_art_pixel()
    {
        var (runtime, _) = Runtime(20);

        var camera = Camera(runtime);

        // 20 lines / 4 units is 5, which rounds to 0 as a multiple of 16. The size is held at one
        // multiple, 16, and the half-height becomes 20 / 32 = 0.625.
        Assert.Equal(16f, camera.FinalUnitSize);
        Assert.Equal(20f / 32f, camera.camera!.OrthographicSize, 4);
    }
}
