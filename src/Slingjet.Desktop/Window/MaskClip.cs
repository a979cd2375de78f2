using System.Numerics;

namespace Slingjet.Desktop.Window;

/// <summary>
/// Cuts a sprite's quad to a rectangular mask that may be turned, carrying the texture coordinates along, so a
/// masked sprite (the aim indicator's fill) is drawn exactly inside its mask without a stencil pass.
/// </summary>
public static class MaskClip
{
    /// <summary>Most points a quad clipped by a rectangle can have.</summary>
    public const int MaxPoints = 8;

    /// <summary>
    /// Clips a convex polygon (world points with texture coordinates) to the rectangle of half extents
    /// <paramref name="half"/> around <paramref name="centre"/> turned by <paramref name="degrees"/>. Writes the
    /// result into <paramref name="points"/> and <paramref name="uvs"/> (room for <see cref="MaxPoints"/> + 4) and
    /// returns its point count; under 3 means nothing is left to draw.
    /// </summary>
    public static int Clip(ReadOnlySpan<Vector2> polygon, ReadOnlySpan<Vector2> polygonUvs, Vector2 centre, Vector2 half, float degrees,
                           Span<Vector2> points, Span<Vector2> uvs)
    {
        int n = polygon.Length;
        // Work in the mask's own frame, where it is an axis-aligned box.
        Span<Vector2> a = points;
        Span<Vector2> au = uvs;
        Span<Vector2> b = stackalloc Vector2[MaxPoints + 4];
        Span<Vector2> bu = stackalloc Vector2[MaxPoints + 4];
        for (int k = 0; k < n; k++) { a[k] = polygon[k] - centre; au[k] = polygonUvs[k]; }
        if (degrees != 0) Rotate(a[..n], -degrees);
        n = ClipEdge(a, au, n, b, bu, 0, -half.X, keepAbove: true);
        n = ClipEdge(b, bu, n, a, au, 0, half.X, keepAbove: false);
        n = ClipEdge(a, au, n, b, bu, 1, -half.Y, keepAbove: true);
        n = ClipEdge(b, bu, n, a, au, 1, half.Y, keepAbove: false);
        if (n < 3) return 0;
        if (degrees != 0) Rotate(a[..n], degrees);
        for (int k = 0; k < n; k++) a[k] += centre;
        return n;
    }

    // One Sutherland-Hodgman pass against the line (axis = value), keeping the side above or below it.
    private static int ClipEdge(Span<Vector2> src, Span<Vector2> srcUv, int n, Span<Vector2> dst, Span<Vector2> dstUv, int axis, float value, bool keepAbove)
    {
        int m = 0;
        for (int k = 0; k < n; k++)
        {
            var p = src[k];
            var q = src[(k + 1) % n];
            float dp = (axis == 0 ? p.X : p.Y) - value;
            float dq = (axis == 0 ? q.X : q.Y) - value;
            if (!keepAbove) { dp = -dp; dq = -dq; }
            bool pIn = dp >= 0, qIn = dq >= 0;
            if (pIn) { dst[m] = p; dstUv[m] = srcUv[k]; m++; }
            if (pIn != qIn)
            {
                float t = dp / (dp - dq);
                dst[m] = p + (q - p) * t;
                dstUv[m] = srcUv[k] + (srcUv[(k + 1) % n] - srcUv[k]) * t;
                m++;
            }
        }
        return m;
    }

    internal static void Rotate(Span<Vector2> points, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        for (int k = 0; k < points.Length; k++)
        {
            var p = points[k];
            points[k] = new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
        }
    }
}
