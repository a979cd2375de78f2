using System.Numerics;

namespace Slingjet.Engine;

/// <summary>
/// A rectangular clip area, local to its object (so it moves, turns and scales with it). Sprites of the same object
/// tree whose <see cref="SpriteRenderer.MaskInteraction"/> is <see cref="SpriteMaskInteraction.VisibleInsideMask"/>
/// are drawn only inside it.
/// </summary>
public sealed class SpriteMask : Component
{
    /// <summary>Size of the rectangle in the object's local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Centre of the rectangle in the object's local units.</summary>
    public Vector2 Offset { get; set; }

    public Vector2 WorldCenter
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(Offset, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    public Vector2 WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y));
        }
    }

    public float WorldRotation => Transform.Rotation;

    /// <summary>The four corners in world space, counter-clockwise from the bottom-left (before rotation).</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var c = WorldCenter;
        var h = WorldSize * 0.5f;
        float r = WorldRotation * MathF.PI / 180f;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        Span<Vector2> local = stackalloc Vector2[4] { new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y) };
        for (int i = 0; i < 4; i++)
            corners[i] = c + new Vector2(local[i].X * cos - local[i].Y * sin, local[i].X * sin + local[i].Y * cos);
    }

    /// <summary>Whether a world point lies inside the mask.</summary>
    public bool Contains(Vector2 worldPoint)
    {
        var d = worldPoint - WorldCenter;
        float r = -WorldRotation * MathF.PI / 180f;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        var local = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        var h = WorldSize * 0.5f;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y;
    }
}
