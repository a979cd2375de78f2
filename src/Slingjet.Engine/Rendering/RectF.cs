using System.Numerics;

namespace Slingjet.Engine;

/// <summary>An axis-aligned rectangle given by its minimum and maximum corners (y up).</summary>
public readonly record struct RectF(float XMin, float YMin, float XMax, float YMax)
{
    public static RectF FromPositionSize(float x, float y, float width, float height) => new(x, y, x + width, y + height);
    public static RectF FromCenter(Vector2 center, Vector2 size) =>
        new(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, center.X + size.X * 0.5f, center.Y + size.Y * 0.5f);

    public float Width => XMax - XMin;
    public float Height => YMax - YMin;
    public Vector2 Min => new(XMin, YMin);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new((XMin + XMax) * 0.5f, (YMin + YMax) * 0.5f);

    /// <summary>Inclusive of the minimum edges, exclusive of the maximum ones, so touching rects never both claim a point.</summary>
    public bool Contains(Vector2 point) => point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    public bool Overlaps(RectF other) => XMin < other.XMax && other.XMin < XMax && YMin < other.YMax && other.YMin < YMax;

    /// <summary>The smallest rect holding both.</summary>
    public RectF Union(RectF other) =>
        new(MathF.Min(XMin, other.XMin), MathF.Min(YMin, other.YMin), MathF.Max(XMax, other.XMax), MathF.Max(YMax, other.YMax));

    /// <summary>The common part; empty (zero size at the nearest point) when they do not meet.</summary>
    public RectF Intersect(RectF other)
    {
        float x0 = MathF.Max(XMin, other.XMin), y0 = MathF.Max(YMin, other.YMin);
        float x1 = MathF.Min(XMax, other.XMax), y1 = MathF.Min(YMax, other.YMax);
        return new RectF(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}

/// <summary>Something that can report its world-space bounding box (a collider used as a camera confiner).</summary>
public interface IWorldBounds
{
    /// <summary>False while the shape has no extent to report (disabled, not built yet).</summary>
    bool TryGetWorldBounds(out RectF bounds);
}
