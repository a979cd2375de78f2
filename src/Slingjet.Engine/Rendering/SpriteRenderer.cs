using System.Numerics;

namespace Slingjet.Engine;

/// <summary>
/// Draws a <see cref="Sprite"/> at its object's position (the sprite's pivot sits there), turned and scaled with
/// the object. <see cref="Component.Enabled"/> is the visibility.
/// </summary>
public sealed class SpriteRenderer : Component, IColorTarget, IAlphaTarget
{
    private SpriteMask? cachedMask;

    internal int RenderSequence;

    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the picture; alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>See <see cref="SortingLayers"/>; lower layers are drawn first.</summary>
    public int SortingLayer { get; set; } = SortingLayers.Default;

    /// <summary>Order within the layer; lower first.</summary>
    public int SortingOrder { get; set; }

    public SpriteMaskInteraction MaskInteraction { get; set; } = SpriteMaskInteraction.None;

    /// <summary>Size in world units to stretch the picture to (a fill bar); null draws the sprite's size times the object's scale.</summary>
    public Vector2? DrawSize { get; set; }

    /// <summary>Drawn this frame: enabled on an active object, with a sprite and some opacity.</summary>
    public bool IsVisible => IsActiveAndEnabled && Sprite != null && Color.A > 0;

    /// <summary>World placement for the host: the pivot's position, the size (world units, always positive), rotation and flips.</summary>
    public void GetDrawQuad(out Vector2 position, out Vector2 size, out float rotationDegrees, out bool flipX, out bool flipY)
    {
        var t = Transform;
        var p = t.Position;
        position = new Vector2(p.X, p.Y);
        rotationDegrees = t.Rotation;
        var scale = t.LossyScale;
        var baseSize = Sprite?.Size ?? Vector2.Zero;
        if (DrawSize is { } fixedSize)
        {
            size = new Vector2(MathF.Abs(fixedSize.X), MathF.Abs(fixedSize.Y));
            flipX = FlipX;
            flipY = FlipY;
        }
        else
        {
            size = new Vector2(baseSize.X * MathF.Abs(scale.X), baseSize.Y * MathF.Abs(scale.Y));
            // A negative scale mirrors like a flip does.
            flipX = FlipX ^ (scale.X < 0);
            flipY = FlipY ^ (scale.Y < 0);
        }
    }

    /// <summary>
    /// The mask that clips this sprite when <see cref="MaskInteraction"/> asks for one: the first active mask in the
    /// same object tree. Null when none applies.
    /// </summary>
    public SpriteMask? FindMask()
    {
        if (MaskInteraction == SpriteMaskInteraction.None) return null;
        if (cachedMask.Exists() && cachedMask.IsActiveAndEnabled && SameTree(cachedMask.Transform)) return cachedMask;
        var root = Transform;
        while (root.Parent != null) root = root.Parent;
        cachedMask = root.GameObject.GetComponentInChildren<SpriteMask>();
        return cachedMask is { IsActiveAndEnabled: true } ? cachedMask : null;
    }

    private bool SameTree(Transform other)
    {
        var a = Transform;
        while (a.Parent != null) a = a.Parent;
        var b = other;
        while (b.Parent != null) b = b.Parent;
        return a == b;
    }

    protected internal override void OnCreate() => Runtime.Rendering.Add(this);
    protected internal override void OnDestroy() => Runtime.Rendering.Remove(this);
}
