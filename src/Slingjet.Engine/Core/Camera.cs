using System.Numerics;

namespace Slingjet.Engine;

/// <summary>
/// Orthographic camera. Its object's position is the centre of the view; <see cref="OrthographicSize"/> is
/// half the visible height in world units. Screen pixels have their origin at the bottom-left, y up.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>
    /// A picture's size in world units that must fill the screen (zero: none). When set, the host picks the
    /// smallest whole pixel scale at which a picture that size covers the whole window, trimming its edges, instead
    /// of the largest at which <see cref="OrthographicSize"/> fits: a menu backdrop then never shows bars around it.
    /// </summary>
    public Vector2 CoverSize { get; set; }

    /// <summary>Colour the host clears the view with (RGBA 0-1).</summary>
    public Color BackgroundColor { get; set; } = new(0.05f, 0.05f, 0.1f, 1f);

    protected internal override void OnCreate() => Runtime.cameras.Add(this);
    protected internal override void OnDestroy() => Runtime.cameras.Remove(this);

    private Vector2 Screen => Runtime.Input.ScreenSize;

    /// <summary>World units per screen pixel at the current screen height.</summary>
    public float UnitsPerPixel => Screen.Y <= 0 ? 0 : OrthographicSize * 2f / Screen.Y;

    /// <summary>Converts a screen point (pixels, bottom-left origin) to the world; z is the given depth.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var centre = Transform.Position;
        float upp = UnitsPerPixel;
        return new Vector3(
            centre.X + (screen.X - Screen.X * 0.5f) * upp,
            centre.Y + (screen.Y - Screen.Y * 0.5f) * upp,
            screen.Z);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var centre = Transform.Position;
        float upp = UnitsPerPixel;
        if (upp == 0) return Vector2.Zero;
        return new Vector2(
            (world.X - centre.X) / upp + Screen.X * 0.5f,
            (world.Y - centre.Y) / upp + Screen.Y * 0.5f);
    }

    /// <summary>Visible half extents in world units.</summary>
    public Vector2 HalfExtents => new(Screen.Y <= 0 ? 0 : OrthographicSize * Screen.X / Screen.Y, OrthographicSize);
}
