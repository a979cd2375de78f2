namespace Slingjet.Engine;

/// <summary>What a world draw-list entry is.</summary>
public enum RenderItemKind { Sprite, TileMap, Particles }

/// <summary>One entry of the world draw list: a sprite, a tile map or a particle system, with its sort keys.</summary>
/// <param name="Sequence">Creation order, the last sort key (so equal keys never flicker).</param>
public readonly record struct RenderItem(RenderItemKind Kind, Component Source, int SortingLayer, int SortingOrder, int Sequence)
{
    public SpriteRenderer? SpriteRenderer => Source as SpriteRenderer;
    public TileMapRenderer? TileMapRenderer => Source as TileMapRenderer;
    public ParticleSystem? ParticleSystem => Source as ParticleSystem;
}

/// <summary>
/// Everything the world shows, kept for the host. Each frame the host calls <see cref="BuildDrawList"/> and draws
/// the entries in order (sorting layer, then order in layer, then creation order, so equal keys never flicker).
/// </summary>
public sealed class RenderWorld
{
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<TileMapRenderer> tileMaps = new();
    private readonly List<ParticleSystem> particles = new();
    private readonly List<RenderItem> drawList = new();
    private int nextSequence;

    public IReadOnlyList<SpriteRenderer> Sprites => sprites;
    public IReadOnlyList<TileMapRenderer> TileMaps => tileMaps;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particles;

    internal void Add(SpriteRenderer r) { r.RenderSequence = nextSequence++; sprites.Add(r); }
    internal void Remove(SpriteRenderer r) => sprites.Remove(r);
    internal void Add(TileMapRenderer r) { r.RenderSequence = nextSequence++; tileMaps.Add(r); }
    internal void Remove(TileMapRenderer r) => tileMaps.Remove(r);
    internal void Add(ParticleSystem p) { p.RenderSequence = nextSequence++; particles.Add(p); }
    internal void Remove(ParticleSystem p) => particles.Remove(p);

    /// <summary>
    /// Sprites made ahead and kept hidden until first shown are drawn from now on as sprites made now would be: after
    /// every sprite made so far among equal sort keys, in their own order of making.
    /// </summary>
    public void DrawAsMadeNow(List<SpriteRenderer> renderers)
    {
        // A handful of sprites, put in their order of making by insertion.
        for (int i = 1; i < renderers.Count; i++)
        {
            var r = renderers[i];
            int j = i - 1;
            for (; j >= 0 && renderers[j].RenderSequence > r.RenderSequence; j--) renderers[j + 1] = renderers[j];
            renderers[j + 1] = r;
        }
        foreach (var r in renderers) r.RenderSequence = nextSequence++;
    }

    /// <summary>Visible sprites, tile maps and particle systems in draw order. The list is reused: read it before the next call.</summary>
    public ListView<RenderItem> BuildDrawList()
    {
        drawList.Clear();
        foreach (var s in sprites)
            if (s.IsVisible) drawList.Add(new RenderItem(RenderItemKind.Sprite, s, s.SortingLayer, s.SortingOrder, s.RenderSequence));
        foreach (var t in tileMaps)
            if (t.IsVisible) drawList.Add(new RenderItem(RenderItemKind.TileMap, t, t.SortingLayer, t.SortingOrder, t.RenderSequence));
        foreach (var p in particles)
            if (p.IsActiveAndEnabled && p.ParticleCount > 0) drawList.Add(new RenderItem(RenderItemKind.Particles, p, p.SortingLayer, p.SortingOrder, p.RenderSequence));
        SortStable(drawList);
        return new ListView<RenderItem>(drawList);
    }

    // A cached delegate: sorting through an IComparer would allocate a new delegate on every call.
    private static readonly Comparison<RenderItem> ItemOrder = Compare;

    // Sequence breaks ties, so the order is total and the unstable sort is still deterministic.
    private static void SortStable(List<RenderItem> items) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items).Sort(ItemOrder);

    private static int Compare(RenderItem a, RenderItem b)
    {
        if (a.SortingLayer != b.SortingLayer) return a.SortingLayer.CompareTo(b.SortingLayer);
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        return a.Sequence.CompareTo(b.Sequence);
    }
}
