namespace Slingjet.Engine;

/// <summary>Draws the <see cref="TileMap"/> on its object; <see cref="Component.Enabled"/> shows or hides every tile.</summary>
public sealed class TileMapRenderer : Component
{
    internal int RenderSequence;

    public int SortingLayer { get; set; } = SortingLayers.Default;
    public int SortingOrder { get; set; }

    /// <summary>Tint multiplied with the map's and each cell's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The map drawn; the one on this object unless set.</summary>
    public TileMap? Map
    {
        get => map.Exists() ? map : map = GameObject.GetComponent<TileMap>();
        set => map = value;
    }

    private TileMap? map;

    public bool IsVisible => IsActiveAndEnabled && Map is { CellCount: > 0 };

    protected internal override void OnCreate()
    {
        Runtime.Rendering.Add(this);
    }

    protected internal override void OnDestroy() => Runtime.Rendering.Remove(this);
}
