using System.Numerics;

namespace Slingjet.Engine;

/// <summary>A rectangle in an image, in pixels, origin at the image's top-left corner (as stored in the file).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>Nine-slice border widths in pixels (the edges that do not stretch).</summary>
public readonly record struct SpriteBorder(int Left, int Bottom, int Right, int Top)
{
    public bool IsEmpty => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}

/// <summary>
/// One picture: a named frame of a <see cref="SpriteSheet"/>. The pivot is normalised within the frame with the
/// origin at the bottom-left; it is the point placed at the owning object's position.
/// </summary>
public sealed class Sprite
{
    public Sprite(SpriteSheet sheet, string name, PixelRect rect, Vector2 pivot, SpriteBorder border = default)
    {
        Sheet = sheet;
        Name = name;
        Rect = rect;
        Pivot = pivot;
        Border = border;
    }

    public SpriteSheet Sheet { get; }
    public string Name { get; }

    /// <summary>Where the frame lies in the sheet's image (pixels, top-left origin).</summary>
    public PixelRect Rect { get; }

    /// <summary>Pivot within the frame, 0..1, origin bottom-left.</summary>
    public Vector2 Pivot { get; }

    public SpriteBorder Border { get; }
    public bool HasBorder => !Border.IsEmpty;

    public float PixelsPerUnit => Sheet.PixelsPerUnit;

    /// <summary>Size in world units (pixels / pixels per unit).</summary>
    public Vector2 Size => new(Rect.Width / Sheet.PixelsPerUnit, Rect.Height / Sheet.PixelsPerUnit);

    public override string ToString() => $"{Sheet.Name}/{Name}";
}
