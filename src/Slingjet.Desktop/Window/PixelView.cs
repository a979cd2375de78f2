using System.Numerics;

namespace Slingjet.Desktop.Window;

/// <summary>
/// The pixel-perfect view of the world: the whole-number scale from art pixels to screen pixels, the size of the
/// art-resolution target, and the world rectangle it shows, its corner snapped to the art-pixel grid so pixel art
/// never shimmers as the camera moves.
/// </summary>
public readonly struct PixelView
{
    /// <summary>Art pixels per world unit (every sheet is drawn at this density).</summary>
    public const float PixelsPerUnit = 16f;

    public PixelView(int scale, int targetWidth, int targetHeight, float left, float bottom, int screenX = 0, int screenY = 0)
    {
        Scale = scale;
        TargetWidth = targetWidth;
        TargetHeight = targetHeight;
        Left = left;
        Bottom = bottom;
        ScreenX = screenX;
        ScreenY = screenY;
    }

    /// <summary>Screen pixels per art pixel.</summary>
    public int Scale { get; }
    public int TargetWidth { get; }
    public int TargetHeight { get; }

    /// <summary>Where the scaled-up target's top-left corner goes on screen (pixels, top-left origin; may be negative).</summary>
    public int ScreenX { get; }
    public int ScreenY { get; }

    /// <summary>World coordinates of the target's bottom-left corner.</summary>
    public float Left { get; }
    public float Bottom { get; }

    public float Right => Left + TargetWidth / PixelsPerUnit;
    public float Top => Bottom + TargetHeight / PixelsPerUnit;

    /// <summary>
    /// The largest whole scale at which the camera's requested height still fits on screen (never less than 1),
    /// so the view shows at least what was asked for.
    /// </summary>
    public static int ScaleFor(int screenHeight, float orthographicSize)
    {
        if (!(orthographicSize > 0) || screenHeight <= 0) return 1;
        float artHeight = 2f * orthographicSize * PixelsPerUnit;
        return Math.Max(1, (int)MathF.Floor(screenHeight / artHeight + 1e-4f));
    }

    /// <summary>
    /// The smallest whole scale at which a picture of the given size (world units) covers the whole screen, never
    /// less than 1: the picture fills the window, its edges trimmed where the window's shape differs.
    /// </summary>
    public static int CoverScaleFor(int screenWidth, int screenHeight, Vector2 coverSize)
    {
        if (!(coverSize.X > 0) || !(coverSize.Y > 0) || screenWidth <= 0 || screenHeight <= 0) return 1;
        float needed = MathF.Max(screenWidth / (coverSize.X * PixelsPerUnit), screenHeight / (coverSize.Y * PixelsPerUnit));
        return Math.Max(1, (int)MathF.Ceiling(needed - 1e-4f));
    }

    /// <summary>Half the visible height in world units once the scale is whole.</summary>
    public static float EffectiveOrthographicSize(int screenHeight, int scale) => screenHeight / (2f * scale * PixelsPerUnit);

    /// <summary>
    /// The view of a screen for a camera at a centre with a requested orthographic size (or a picture size to cover,
    /// see <see cref="CoverScaleFor"/>). The target is one art
    /// pixel larger than the screen needs, so placing it to the screen pixel never leaves an edge uncovered, and it
    /// is placed so that the camera's centre lands on the screen's centre, as the engine's pointer conversion assumes.
    /// </summary>
    public static PixelView For(int screenWidth, int screenHeight, Vector2 cameraCentre, float orthographicSize, Vector2 coverSize = default)
    {
        int scale = coverSize.X > 0 && coverSize.Y > 0
            ? CoverScaleFor(screenWidth, screenHeight, coverSize)
            : ScaleFor(screenHeight, orthographicSize);
        int w = Math.Max(1, (screenWidth + scale - 1) / scale + 1);
        int h = Math.Max(1, (screenHeight + scale - 1) / scale + 1);
        float left = Snap(cameraCentre.X - w / (2f * PixelsPerUnit));
        float bottom = Snap(cameraCentre.Y - h / (2f * PixelsPerUnit));
        float top = bottom + h / PixelsPerUnit;
        int x = (int)MathF.Round(screenWidth * 0.5f + (left - cameraCentre.X) * PixelsPerUnit * scale);
        int y = (int)MathF.Round(screenHeight * 0.5f - (top - cameraCentre.Y) * PixelsPerUnit * scale);
        return new PixelView(scale, w, h, left, bottom, x, y);
    }

    public static float Snap(float world) => MathF.Round(world * PixelsPerUnit) / PixelsPerUnit;

    /// <summary>A world point in target pixels (origin top-left, y down).</summary>
    public Vector2 ToTarget(Vector2 world) =>
        new((world.X - Left) * PixelsPerUnit, TargetHeight - (world.Y - Bottom) * PixelsPerUnit);

    /// <summary>Whether a world box (centre, half extents) can touch the view.</summary>
    public bool Overlaps(Vector2 centre, float halfExtent) =>
        centre.X + halfExtent >= Left && centre.X - halfExtent <= Right && centre.Y + halfExtent >= Bottom && centre.Y - halfExtent <= Top;
}
