using System.Numerics;

namespace Slingjet.Engine;

/// <summary>World-space bounding boxes of colliders used as camera confiners.</summary>
public static class ColliderBounds
{
    /// <summary>
    /// The collider's world bounds: exact from the outline for boxes and polygons (the physics engine pads its own
    /// boxes by a contact skin, which would show a sliver outside a room), else what the physics world reports.
    /// </summary>
    public static bool TryGet(Collider collider, out RectF bounds)
    {
        if (collider is IWorldBounds custom) return custom.TryGetWorldBounds(out bounds);
        var t = collider.Transform;
        var offset = collider.Offset;
        if (collider is BoxCollider box)
        {
            var h = box.Size * 0.5f;
            var b = Start(t, offset + new Vector2(-h.X, -h.Y));
            b = Grow(b, t, offset + new Vector2(h.X, -h.Y));
            b = Grow(b, t, offset + new Vector2(h.X, h.Y));
            bounds = Grow(b, t, offset + new Vector2(-h.X, h.Y));
            return true;
        }
        if (collider is PolygonCollider polygon && polygon.Points.Count > 0)
        {
            var points = polygon.Points;
            var b = Start(t, offset + points[0]);
            for (int i = 1; i < points.Count; i++) b = Grow(b, t, offset + points[i]);
            bounds = b;
            return true;
        }
        if (collider.TryGetBounds(out var min, out var max))
        {
            bounds = new RectF(min.X, min.Y, max.X, max.Y);
            return true;
        }
        bounds = default;
        return false;
    }

    private static RectF Start(Transform t, Vector2 local)
    {
        var p = t.TransformPoint(new Vector3(local, 0));
        return new RectF(p.X, p.Y, p.X, p.Y);
    }

    private static RectF Grow(RectF b, Transform t, Vector2 local)
    {
        var p = t.TransformPoint(new Vector3(local, 0));
        return new RectF(MathF.Min(b.XMin, p.X), MathF.Min(b.YMin, p.Y), MathF.Max(b.XMax, p.X), MathF.Max(b.YMax, p.Y));
    }
}
