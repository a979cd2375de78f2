using System.Numerics;
using Slingjet.Desktop.Window;

namespace Slingjet.Desktop.Tests;

public class PixelViewTests
{
    [Theory]
    [InlineData(720, 5.625f, 4)]   // exactly 180 art pixels high
    [InlineData(1080, 5.625f, 6)]
    [InlineData(720, 5f, 4)]       // 160 asked: 4.5 rounds down, so at least the asked height shows
    [InlineData(700, 5f, 4)]
    [InlineData(100, 5f, 1)]       // never below one
    [InlineData(720, 0f, 1)]       // a degenerate camera still draws
    [InlineData(720, float.NaN, 1)]
    public void ScaleIsTheLargestWholeNumberThatShowsTheAskedHeight(int screenHeight, float orthographicSize, int expected)
    {
        Assert.Equal(expected, PixelView.ScaleFor(screenHeight, orthographicSize));
        if (orthographicSize > 0 && expected > 1)
            Assert.True(PixelView.EffectiveOrthographicSize(screenHeight, expected) >= orthographicSize);
    }

    /// <summary>The menus' 320x180 backdrop fills every window with no bars: the view lies inside the picture.</summary>
    [Theory]
    [InlineData(1280, 720, 4)]
    [InlineData(1920, 1080, 6)]
    [InlineData(800, 450, 3)]    // 2.5: at 2 the picture would leave bars all round
    [InlineData(1366, 768, 5)]
    [InlineData(1280, 800, 5)]   // 16:10: the height decides
    [InlineData(1000, 360, 4)]   // very wide: the width decides
    [InlineData(100, 50, 1)]
    public void A_cover_view_lies_inside_the_picture(int width, int height, int expected)
    {
        var picture = new Vector2(20f, 11.25f);
        var view = PixelView.For(width, height, Vector2.Zero, 5.625f, picture);
        Assert.Equal(expected, view.Scale);
        if (expected > 1)
        {
            Assert.True(width / (float)expected <= picture.X * PixelView.PixelsPerUnit && height / (float)expected <= picture.Y * PixelView.PixelsPerUnit);
            // One step less would show bars.
            Assert.True(width / (expected - 1f) > picture.X * PixelView.PixelsPerUnit || height / (expected - 1f) > picture.Y * PixelView.PixelsPerUnit);
        }
        // Without a picture to cover, the asked height decides as before.
        Assert.Equal(PixelView.ScaleFor(height, 5.625f), PixelView.For(width, height, Vector2.Zero, 5.625f).Scale);
    }

    [Fact]
    public void ViewCornerSitsOnTheArtPixelGridAndTheCameraOnTheScreenCentre()
    {
        for (float x = -3f; x < 3f; x += 0.0137f)
        {
            var camera = new Vector2(x, -x * 0.7f);
            var view = PixelView.For(1281, 721, camera, 2.0454545f);
            Assert.Equal(11, view.Scale);
            Assert.Equal((118, 67), (view.TargetWidth, view.TargetHeight));
            float px = view.Left * PixelView.PixelsPerUnit, py = view.Bottom * PixelView.PixelsPerUnit;
            Assert.Equal(MathF.Round(px), px, 3);
            Assert.Equal(MathF.Round(py), py, 3);
            // Where the camera's centre is drawn: within half a screen pixel of the screen's centre, which is where
            // the engine's pointer conversion puts it.
            var target = view.ToTarget(camera);
            float screenX = view.ScreenX + target.X * view.Scale, screenY = view.ScreenY + target.Y * view.Scale;
            Assert.InRange(screenX - 1281 / 2f, -0.5f, 0.5f);
            Assert.InRange(screenY - 721 / 2f, -0.5f, 0.5f);
            // And the scaled target covers the whole screen.
            Assert.True(view.ScreenX <= 0 && view.ScreenY <= 0);
            Assert.True(view.ScreenX + view.TargetWidth * view.Scale >= 1281 && view.ScreenY + view.TargetHeight * view.Scale >= 721);
        }
    }

    [Fact]
    public void WorldPointsMapToTargetPixelsWithYDown()
    {
        var view = PixelView.For(1280, 720, Vector2.Zero, 5.625f);
        // 321 x 181 art pixels (one spare each way), the corner snapped half a pixel out.
        Assert.Equal((321, 181), (view.TargetWidth, view.TargetHeight));
        Assert.Equal(new Vector2(0, 181), view.ToTarget(new Vector2(view.Left, view.Bottom)));
        Assert.Equal(new Vector2(16, 165), view.ToTarget(new Vector2(view.Left + 1, view.Bottom + 1)));
        var centre = view.ToTarget(Vector2.Zero);
        Assert.Equal(new Vector2(640, 360), new Vector2(view.ScreenX, view.ScreenY) + centre * view.Scale);
    }
}
