namespace Slingjet.Engine;

/// <summary>A drawn UI element (image or text) with a colour; the host draws it at its <see cref="UiRect"/>.</summary>
public abstract class UiGraphic : Component, IColorTarget, IAlphaTarget
{
    private UiRect? rect;

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>When on, the element catches the pointer (a modal panel), so nothing below it is pressed.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>State tint set by the widget that uses this graphic (pressed, hovered, disabled).</summary>
    public Color Tint { get; internal set; } = Color.White;

    public UiRect? Rect => rect.Exists() ? rect : rect = GetComponent<UiRect>();

    /// <summary>Colour to draw with: own colour × tint × the alpha of the groups above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Multiply(Color, Tint);
            return c.WithAlpha(c.A * UiGroup.AlphaAt(Transform));
        }
    }

    internal static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
