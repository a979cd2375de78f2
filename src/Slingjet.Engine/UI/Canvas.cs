namespace Slingjet.Engine;

/// <summary>
/// Root of a screen-space UI tree. Layout is in UI pixels at <see cref="ReferenceHeight"/>; on screen every UI
/// pixel becomes <see cref="Scale"/> × <see cref="Scale"/> screen pixels, the largest whole number that fits the
/// window's height, so the pixel font and art stay crisp.
/// </summary>
public sealed class Canvas : Component
{
    private int sortOrder;

    /// <summary>Height of the layout in UI pixels.</summary>
    public int ReferenceHeight { get; set; } = 360;

    /// <summary>Canvases with a higher order are drawn later (on top) and hit first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set { sortOrder = value; if (Created) Runtime.Ui.MarkCanvasOrderDirty(); }
    }

    /// <summary>A fixed scale instead of the one chosen from the window height (0 = choose).</summary>
    public int ScaleOverride { get; set; }

    /// <summary>
    /// A heads-up display (corner counters, timers) that stays readable in small windows: its scale is rounded
    /// rather than floored, at least 2 once the window is 480 pixels high, times the UI-size setting
    /// (<see cref="UiSystem.HudSize"/>).
    /// </summary>
    public bool Hud { get; set; }

    /// <summary>Screen pixels per UI pixel: max(1, floor(screen height / reference height)).</summary>
    public int Scale
    {
        get
        {
            if (ScaleOverride > 0) return ScaleOverride;
            if (Hud)
            {
                var screen = Runtime.Input.ScreenSize;
                int scale = HudScaleFor(screen.Y, ReferenceHeight, Runtime.Ui.HudSize);
                return Math.Min(scale, Math.Max(1, (int)(screen.Y / (ReferenceHeight / 2))));
            }
            return ScaleFor(Runtime.Input.ScreenSize.Y, ReferenceHeight);
        }
    }

    public static int ScaleFor(float screenHeight, int referenceHeight)
    {
        if (referenceHeight <= 0 || !(screenHeight > 0)) return 1;
        return Math.Max(1, (int)MathF.Floor(screenHeight / referenceHeight));
    }

    /// <summary>The heads-up display's scale: round(height / reference × size), at least 2 from 480 pixels up, at least 1.</summary>
    public static int HudScaleFor(float screenHeight, int referenceHeight, float size)
    {
        if (referenceHeight <= 0 || !(screenHeight > 0)) return 1;
        int scale = (int)MathF.Floor(screenHeight / referenceHeight * (size > 0 ? size : 1f) + 0.5f);
        return Math.Max(screenHeight >= 480 ? 2 : 1, scale);
    }

    /// <summary>The whole screen, in screen pixels (bottom-left origin).</summary>
    public RectF ScreenRect
    {
        get
        {
            var s = Runtime.Input.ScreenSize;
            return new RectF(0, 0, s.X, s.Y);
        }
    }

    protected internal override void OnCreate() => Runtime.Ui.Add(this);
    protected internal override void OnDestroy() => Runtime.Ui.Remove(this);
}
