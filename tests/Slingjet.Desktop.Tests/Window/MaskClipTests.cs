using System.Numerics;
using Slingjet.Desktop.Window;

namespace Slingjet.Desktop.Tests;

public class MaskClipTests
{
    // A 2 x 1 sprite quad from (0, 0) to (2, 1), corners top-left first, its texture across 0..1.
    private static readonly Vector2[] Quad = { new(0, 1), new(2, 1), new(2, 0), new(0, 0) };
    private static readonly Vector2[] QuadUvs = { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };

    private static (float Area, Vector2[] Points, Vector2[] Uvs) Clip(Vector2 centre, Vector2 size, float degrees)
    {
        var points = new Vector2[MaskClip.MaxPoints + 4];
        var uvs = new Vector2[MaskClip.MaxPoints + 4];
        int n = MaskClip.Clip(Quad, QuadUvs, centre, size * 0.5f, degrees, points, uvs);
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        return (MathF.Abs(area) * 0.5f, points[..n], uvs[..n]);
    }

    [Theory]
    [InlineData(1f, 0.5f, 4f, 4f, 0f, 2f)]      // the mask holds the whole quad
    [InlineData(0.5f, 0.5f, 1f, 4f, 0f, 1f)]    // the left half shows (a charging bar half full)
    [InlineData(1f, 0.5f, 0.5f, 0.5f, 0f, 0.25f)] // a small window in the middle
    [InlineData(1f, 0.5f, 0.6f, 0.6f, 45f, 0.36f)] // a turned square mask inside the quad keeps its whole area
    [InlineData(1f, 0.5f, 1f, 1f, 45f, 0.9142f)] // a turned unit square loses its top and bottom tips (2 x 0.0429)
    [InlineData(10f, 10f, 1f, 1f, 0f, 0f)]      // far away: nothing to draw
    public void ClippedAreaIsTheOverlapOfQuadAndMask(float cx, float cy, float w, float h, float degrees, float expected)
    {
        var (area, _, _) = Clip(new Vector2(cx, cy), new Vector2(w, h), degrees);
        Assert.Equal(expected, area, 3);
    }

    [Fact]
    public void TextureFollowsTheCutSoThePictureDoesNotStretch()
    {
        // Only the left half of the quad is inside: the texture must end at its middle, not be squeezed into it.
        var (_, points, uvs) = Clip(new Vector2(0.5f, 0.5f), new Vector2(1, 4), 0);
        for (int i = 0; i < points.Length; i++)
        {
            Assert.Equal(points[i].X / 2f, uvs[i].X, 4);
            Assert.Equal(1f - points[i].Y, uvs[i].Y, 4);
        }
        Assert.Equal(0.5f, uvs.Max(u => u.X), 4);
    }
}
