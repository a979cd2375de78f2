using System.Numerics;
using Slingjet.Desktop.Window;

namespace Slingjet.Desktop.Tests;

public class RadialFillTests
{
    public static TheoryData<float, bool, Vector2[]> Outlines => new()
    {
        // A quarter: from the top centre clockwise past the top-right corner to the middle of the right edge.
        { 0.25f, true, new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(1, 0.5f) } },
        // Just past an eighth: the corner is included only once the angle passes it.
        { 0.125f, true, new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1), new Vector2(1, 1) } },
        // Counter-clockwise mirrors left for right.
        { 0.25f, false, new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(0, 0.5f) } },
        // Three quarters: three corners, ending in the middle of the left edge.
        { 0.75f, true, new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 0.5f) } },
        // Full: all four corners and back to the start.
        { 1f, true, new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 1), new Vector2(0.5f, 1) } },
        { 0f, true, Array.Empty<Vector2>() },
        { float.NaN, true, Array.Empty<Vector2>() },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void OutlineStartsAtTheCentreAndFollowsTheEdgeInAngleOrder(float amount, bool clockwise, Vector2[] expected)
    {
        Span<Vector2> points = stackalloc Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Build(amount, clockwise, points);
        Assert.Equal(expected.Length, n);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(expected[i].X, points[i].X, 4);
            Assert.Equal(expected[i].Y, points[i].Y, 4);
        }
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.375f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void FanCoversTheFilledShareOfTheSquareAtEveryEighth(float amount)
    {
        // Each eighth of a turn sweeps one corner-to-midpoint triangle of an eighth of the square.
        Span<Vector2> points = stackalloc Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Build(amount, clockwise: true, points);
        float area = 0;
        for (int i = 1; i < n - 1; i++)
        {
            var a = points[i] - points[0];
            var b = points[i + 1] - points[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        Assert.Equal(amount, area, 4);
    }
}
