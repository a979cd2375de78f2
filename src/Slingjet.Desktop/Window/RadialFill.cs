using System.Numerics;

namespace Slingjet.Desktop.Window;

/// <summary>
/// The visible part of a radially filled image: a pie from the top centre, clockwise (or counter-clockwise), cut
/// from the unit square (0..1, y up). The result starts at the centre and follows the outline in angle order, so
/// a triangle fan from the first point covers it exactly.
/// </summary>
public static class RadialFill
{
    /// <summary>Most points an outline can have: centre, start, four corners, end.</summary>
    public const int MaxPoints = 7;

    // Corners of the unit square with their angle clockwise from straight up, in that order.
    private static readonly (float Angle, Vector2 Point)[] Corners =
    {
        (45f, new Vector2(1, 1)), (135f, new Vector2(1, 0)), (225f, new Vector2(0, 0)), (315f, new Vector2(0, 1)),
    };

    /// <summary>Writes the outline for a fill amount (0..1) and returns the number of points (0 when nothing shows).</summary>
    public static int Build(float amount, bool clockwise, Span<Vector2> points)
    {
        if (!(amount > 0)) return 0;
        amount = MathF.Min(amount, 1f);
        float end = amount * 360f;
        var centre = new Vector2(0.5f, 0.5f);
        int n = 0;
        points[n++] = centre;
        points[n++] = new Vector2(0.5f, 1f);
        foreach (var (angle, point) in Corners)
            if (angle < end) points[n++] = point;
        points[n++] = amount >= 1f ? new Vector2(0.5f, 1f) : OnEdge(end);
        if (!clockwise)
            for (int i = 0; i < n; i++) points[i] = new Vector2(1f - points[i].X, points[i].Y);
        return n;
    }

    /// <summary>Where the ray from the centre at an angle (degrees clockwise from up) leaves the square.</summary>
    public static Vector2 OnEdge(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Sin(r), MathF.Cos(r));
        float reach = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * reach;
    }
}
