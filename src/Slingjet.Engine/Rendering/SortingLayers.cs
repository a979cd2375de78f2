namespace Slingjet.Engine;

/// <summary>Sorting layers for sprites, tile maps and particles: lower values are drawn first.</summary>
public static class SortingLayers
{
    public const int Background = -100;
    public const int Default = 0;
    public const int Foreground = 100;
    public const int Effects = 200;
}

/// <summary>How a sprite reacts to sprite masks.</summary>
public enum SpriteMaskInteraction
{
    None,
    /// <summary>Only the part inside a mask of the same object tree is drawn.</summary>
    VisibleInsideMask,
}
