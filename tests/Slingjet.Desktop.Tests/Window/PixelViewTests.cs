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

    [Fact]
    public void ViewCornerSitsOnTheArtPixelGridWhereverTheCameraIs()
    {
        for (float x = -3f; x < 3f; x += 0.0137f)
        {
            var view = PixelView.For(1281, 721, new Vector2(x, -x * 0.7f), 5.625f);
            Assert.Equal(4, view.Scale);
            Assert.Equal((321, 181), (view.TargetWidth, view.TargetHeight));
            float px = view.Left * PixelView.PixelsPerUnit, py = view.Bottom * PixelView.PixelsPerUnit;
            Assert.Equal(MathF.Round(px), px, 3);
            Assert.Equal(MathF.Round(py), py, 3);
            // The camera stays within half an art pixel of the view's centre.
            Assert.InRange((view.Left + view.Right) * 0.5f - x, -0.5f / 16, 0.5f / 16);
        }
    }

    [Fact]
    public void WorldPointsMapToTargetPixelsWithYDown()
    {
        var view = PixelView.For(1280, 720, Vector2.Zero, 5.625f);
        Assert.Equal(new Vector2(0, 180), view.ToTarget(new Vector2(-10, -5.625f)));
        Assert.Equal(new Vector2(320, 0), view.ToTarget(new Vector2(10, 5.625f)));
        Assert.Equal(new Vector2(160, 90), view.ToTarget(Vector2.Zero));
    }
}
