namespace Slingjet.Engine;

/// <summary>How an image is partly drawn according to its <see cref="UiImage.FillAmount"/>.</summary>
public enum ImageFillMethod
{
    None,
    /// <summary>A pie from the top, clockwise (a radial timer).</summary>
    Radial360,
    /// <summary>From the left edge.</summary>
    Horizontal,
}

/// <summary>A picture in the UI, tinted, optionally partly filled; nine-sliced when its frame has a border.</summary>
public sealed class UiImage : UiGraphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.None;

    /// <summary>Visible part, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Radial fill direction (clockwise from the top when true).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's proportions inside the rect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Drawn as nine slices (corners kept, edges and centre stretched).</summary>
    public bool IsNineSliced => Sprite is { HasBorder: true } && FillMethod == ImageFillMethod.None;
}
