using Slingjet.Engine;

namespace Slingjet.Game.World;

/// <summary>
/// Zooms the virtual camera so that every art pixel covers a whole number of screen pixels: the screen height is
/// split into about <see cref="VertUnitsOnScreen"/> world units, each rounded to a multiple of
/// <see cref="PixelsPerUnit"/> screen pixels. Sized on creation and again whenever the window's height changes.
/// </summary>
public sealed class DSPixelPerfectCamera : Component
{
    public const string PixelsPerUnitWarning = "Warning: Pixels-per-unit must be greater than zero. Resetting to minimum allowed.";
    public const string UnitsOnScreenWarning = "Warning: Units-on-screen must be greater than zero.Resetting to minimum allowed.";

    /// <summary>Art pixels per world unit.</summary>
    public int pixelsPerUnit = 16;
    /// <summary>World units the screen height should show, before rounding.</summary>
    public int verticalUnitsOnScreen = 4;
    public VirtualCamera? camera;
    /// <summary>Screen pixels per world unit after rounding.</summary>
    public float finalUnitSize;

    private int sizedForHeight = -1;

    public int PixelsPerUnit => pixelsPerUnit;
    public int VertUnitsOnScreen => verticalUnitsOnScreen;
    public float FinalUnitSize => finalUnitSize;

    protected override void OnCreate()
    {
        camera ??= GetComponent<VirtualCamera>();
        SetOrthographicSize();
    }

    // A desktop window can change its height at any time; the phone screen this sizing was made for could not.
    protected override void Update()
    {
        if (ScreenHeight != sizedForHeight) SetOrthographicSize();
    }

    private int ScreenHeight => (int)Runtime.Input.ScreenSize.Y;

    public void SetOrthographicSize()
    {
        ValidateUserInput();
        // One call corrects one count; a second one fixes the other, so the division below never meets a zero.
        if (pixelsPerUnit <= 0 || verticalUnitsOnScreen <= 0) ValidateUserInput();

        int screenHeight = ScreenHeight;
        sizedForHeight = screenHeight;
        if (screenHeight <= 0) return; // A minimised window has no height to fit; keep the last size.

        int unit = screenHeight / verticalUnitsOnScreen;
        int size = GetNearestMultiple(unit, pixelsPerUnit);
        // A window too low for even half a multiple still shows each art pixel on one screen pixel.
        finalUnitSize = size > 0 ? size : pixelsPerUnit;
        if (camera != null) camera.OrthographicSize = screenHeight / (finalUnitSize * 2f);
    }

    public void ValidateUserInput()
    {
        if (pixelsPerUnit <= 0)
        {
            pixelsPerUnit = 1;
            Runtime.Log.Info(PixelsPerUnitWarning);
        }
        else if (verticalUnitsOnScreen <= 0)
        {
            verticalUnitsOnScreen = 1;
            Runtime.Log.Info(UnitsOnScreenWarning);
        }
    }

    /// <summary>The multiple of <paramref name="multiple"/> nearest to <paramref name="value"/>; an exact half rounds down.</summary>
    public static int GetNearestMultiple(int value, int multiple)
    {
        if (multiple <= 0) return value;
        int quotient = value / multiple;
        int remainder = value - quotient * multiple;
        int half = multiple / 2;
        return remainder > half ? quotient * multiple + multiple : quotient * multiple;
    }
}
