using System.Numerics;

namespace Slingjet.Engine;

/// <summary>
/// Placement of a UI element inside its parent's rectangle. The anchors are fractions (0..1) of the parent rect;
/// with both anchors at one point the element has <see cref="Size"/>; with them apart it stretches and
/// <see cref="Size"/> is added to the span. <see cref="AnchoredPosition"/> moves the pivot from the anchor point.
/// All lengths are in UI pixels; <see cref="ScreenRect"/> is in screen pixels (bottom-left origin).
/// The object's local scale scales the element about its pivot.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Both anchors at once (the common case of a fixed-size element).</summary>
    public Vector2 Anchor
    {
        get => AnchorMin;
        set { AnchorMin = value; AnchorMax = value; }
    }

    /// <summary>Point of the element placed at the anchor (0..1 within the element).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size in UI pixels (added to the anchors' span when they are apart).</summary>
    public Vector2 Size { get; set; } = new(100, 30);

    /// <summary>Makes the element fill its parent's rectangle.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        Pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>The element's rectangle on screen.</summary>
    public RectF ScreenRect
    {
        get
        {
            var canvas = GameObject.GetComponentInParent<Canvas>();
            if (canvas == null) return default;
            return Compute(ParentRect(canvas), canvas.Scale);
        }
    }

    private RectF ParentRect(Canvas canvas)
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var parts = UiParts.Of(t.GameObject);
            if (parts.Rect is { } r) return r.ScreenRect;
            if (parts.Canvas != null) return canvas.ScreenRect;
        }
        return canvas.ScreenRect;
    }

    /// <summary>The rectangle inside a parent rectangle (screen pixels) at a UI scale.</summary>
    public RectF Compute(RectF parent, int scale)
    {
        var pMin = parent.Min;
        var pSize = parent.Size;
        var a0 = pMin + pSize * AnchorMin;
        var a1 = pMin + pSize * AnchorMax;
        var localScale = Transform.LocalScale;
        var size = (a1 - a0 + Size * scale) * new Vector2(localScale.X, localScale.Y);
        size = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y));
        var pivotAt = a0 + (a1 - a0) * Pivot + AnchoredPosition * scale;
        var min = pivotAt - size * Pivot;
        return new RectF(min.X, min.Y, min.X + size.X, min.Y + size.Y);
    }
}
