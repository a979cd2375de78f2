using Microsoft.Xna.Framework.Graphics;
using Slingjet.Engine;
using Vector2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Slingjet.Desktop.Window;

/// <summary>
/// Draws the engine's world draw list (sprites, tile maps, particles) at art resolution into a target that the
/// host then scales up by a whole number. Bodies are drawn between their last two physics steps so motion stays
/// smooth at any refresh rate; sprites inside a sprite mask are clipped to it exactly (polygon clipping). Tile maps
/// that follow one another in the draw order are drawn once into a picture a little larger than the view and shown
/// from there as one quad, frame after frame, until their cells change or the view leaves the picture: the driver's
/// cost of a frame follows the number of quads and texture changes, and the tiles were most of the quads.
/// </summary>
public sealed class WorldRenderer
{
    // Entries of the body cache whose owner is gone are swept this often (frames).
    private const int BodyCacheSweepFrames = 600;

    // Maps drawn from a picture have at least this many cells between them (sparse ones cost less drawn directly).
    internal const int CachedMapCells = 64;
    // Art pixels the picture reaches beyond the view on each side, so a moving camera redraws it only now and then.
    internal const int CacheMargin = 32;

    private readonly GraphicsDevice device;
    private readonly TriangleBatch batch;
    private readonly SheetTextures textures;
    // Pictures by the first map of their run of maps.
    private readonly Dictionary<TileMapRenderer, TilePicture> pictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<TileMapRenderer> stalePictures = new();
    private ListView<RenderItem> list;
    // Per draw-list entry this frame: the picture to show there, or null (drawn as usual); skipped entries are in a picture shown earlier.
    private readonly List<TilePicture?> pictureAt = new();
    private bool[] inPicture = new bool[64];

    /// <summary>A run of tile maps drawn into a picture: how each looked then, and where in the world the picture lies.</summary>
    private sealed class TilePicture
    {
        public RenderTarget2D? Target;
        public readonly List<MapLook> Maps = new();
        public float Left, Bottom;
        public bool Ready;
        public int UsedFrame;
    }

    /// <summary>How a map looked when its picture was drawn (a class: compared field by field, kept from frame to frame).</summary>
    private sealed class MapLook
    {
        public TileMapRenderer? Renderer;
        public int Version;
        public Engine.Color Tint;
        public Vector2 Origin;
        public float CellSize;

        public bool Matches(TileMapRenderer renderer)
        {
            Read(renderer, out int version, out var tint, out var origin, out float cellSize);
            return ReferenceEquals(Renderer, renderer) && Version == version
                   && Tint.R == tint.R && Tint.G == tint.G && Tint.B == tint.B && Tint.A == tint.A
                   && Origin == origin && CellSize == cellSize;
        }

        public void Take(TileMapRenderer renderer)
        {
            Renderer = renderer;
            Read(renderer, out Version, out Tint, out Origin, out CellSize);
        }

        private static void Read(TileMapRenderer renderer, out int version, out Engine.Color tint, out Vector2 origin, out float cellSize)
        {
            var map = renderer.Map!;
            var p = map.Transform.Position;
            version = map.Version;
            tint = Multiply(renderer.Color, map.Color);
            origin = new Vector2(p.X, p.Y);
            cellSize = map.CellSize * map.Transform.LossyScale.X;
        }
    }

    private int preparedFrames;
    private readonly Dictionary<Component, RigidBody?> bodyOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> sweep = new();
    private int framesSinceSweep;
    private PixelView view;
    private float blend;

    public WorldRenderer(GraphicsDevice device, TriangleBatch batch, SheetTextures textures)
    {
        this.device = device;
        this.batch = batch;
        this.textures = textures;
    }

    /// <summary>Sprites, cells and particles submitted in the last frame (cells of a map shown from its picture not counted).</summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>False draws every tile map cell by cell each frame (the pictures are checked against it).</summary>
    public bool UsePictures { get; set; } = true;

    /// <summary>Tile map pictures drawn afresh in the last frame.</summary>
    public int PicturesRedrawn { get; private set; }

    /// <summary>Forgets cached per-object lookups and tile map pictures (after a scene change).</summary>
    public void Reset()
    {
        // The world's target no longer shows the pass kept for it (its pictures are gone with the scene).
        batch.ForgetKept();
        bodyOf.Clear();
        foreach (var picture in pictures.Values) picture.Target?.Dispose();
        pictures.Clear();
    }

    /// <summary>
    /// Builds the frame's draw list and brings the tile map pictures up to date. Called before the world's target
    /// is set, since a picture is drawn into a target of its own.
    /// </summary>
    public void Prepare(GameRuntime runtime, in PixelView pixelView)
    {
        view = pixelView;
        PicturesRedrawn = 0;
        preparedFrames++;
        SweepBodyCache();
        list = runtime.Rendering.BuildDrawList();
        pictureAt.Clear();
        for (int i = 0; i < list.Count; i++) pictureAt.Add(null);
        if (inPicture.Length < list.Count) inPicture = new bool[Math.Max(list.Count, inPicture.Length * 2)];
        Array.Clear(inPicture, 0, list.Count);
        for (int i = 0; i < list.Count;)
        {
            // A run: tile maps next to one another in the draw order, each one that a picture shows exactly.
            int end = i;
            int cells = 0;
            while (end < list.Count && list[end].Kind == RenderItemKind.TileMap && Picturable(((TileMapRenderer)list[end].Source).Map!))
                cells += ((TileMapRenderer)list[end++].Source).Map!.CellCount;
            if (end == i) { i++; continue; }
            if (UsePictures && cells >= CachedMapCells)
            {
                pictureAt[i] = PreparePicture(i, end);
                for (int k = i; k < end; k++) inPicture[k] = true;
            }
            i = end;
        }
    }

    /// <summary>
    /// Records the list made by <see cref="Prepare"/> into the batch, which then draws it into the bound target;
    /// then, when racing one, the ghost's pilot (<paramref name="ghost"/>'s sprites of <paramref name="ghostSprites"/>)
    /// over everything, translucent.
    /// </summary>
    public void Record(GameRuntime runtime, in PixelView pixelView, GameRuntime? ghost = null, IReadOnlyList<SpriteRenderer>? ghostSprites = null)
    {
        view = pixelView;
        blend = runtime.Time.StepBlend;
        ItemsDrawn = 0;
        batch.Begin(view.TargetWidth, view.TargetHeight);
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            switch (item.Kind)
            {
                case RenderItemKind.Sprite: DrawSprite((SpriteRenderer)item.Source); break;
                case RenderItemKind.TileMap:
                    if (pictureAt[i] is { } picture) DrawPicture(picture);
                    else if (!inPicture[i]) DrawTileMap((TileMapRenderer)item.Source);
                    break;
                case RenderItemKind.Particles: DrawParticles((ParticleSystem)item.Source); break;
            }
        }
        if (ghost != null && ghostSprites != null) RecordGhost(ghost, ghostSprites);
        batch.End();
    }

    private void RecordGhost(GameRuntime ghost, IReadOnlyList<SpriteRenderer> sprites)
    {
        // Its bodies are drawn between its own physics steps.
        blend = ghost.Time.StepBlend;
        alphaScale = Runner.GhostRun.Alpha;
        for (int i = 0; i < sprites.Count; i++)
            if (sprites[i].IsVisible) DrawSprite(sprites[i]);
        alphaScale = 1f;
    }

    // The share of each sprite's own alpha it is drawn with (below 1 for the ghost).
    private float alphaScale = 1f;

    // ---- sprites --------------------------------------------------------------------------------------------

    private void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        if (!textures.TryGetPatch(sprite, out var patch)) return;
        renderer.GetDrawQuad(out var position, out var size, out float rotation, out bool flipX, out bool flipY);
        Interpolate(renderer, ref position, ref rotation);

        float x0 = -sprite.Pivot.X * size.X, x1 = x0 + size.X;
        float y0 = -sprite.Pivot.Y * size.Y, y1 = y0 + size.Y;
        if (!view.Overlaps(position, MathF.Max(MathF.Max(-x0, x1), MathF.Max(-y0, y1)) * 1.5f)) return;
        // A flip mirrors about the pivot, as the sprite's own axes do.
        if (flipX) (x0, x1) = (-x1, -x0);
        if (flipY) (y0, y1) = (-y1, -y0);
        float uL = flipX ? patch.U1 : patch.U0, uR = flipX ? patch.U0 : patch.U1;
        float vT = flipY ? patch.V1 : patch.V0, vB = flipY ? patch.V0 : patch.V1;

        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(x0, y1);
        corners[1] = new Vector2(x1, y1);
        corners[2] = new Vector2(x1, y0);
        corners[3] = new Vector2(x0, y0);
        if (rotation != 0) Rotate(corners, rotation);
        else position = SnapCorner(position, x0, y0);
        for (int k = 0; k < 4; k++) corners[k] += position;

        Span<Vector2> uvs = stackalloc Vector2[4];
        uvs[0] = new Vector2(uL, vT);
        uvs[1] = new Vector2(uR, vT);
        uvs[2] = new Vector2(uR, vB);
        uvs[3] = new Vector2(uL, vB);

        var tint = renderer.Color;
        var color = Premultiplied(alphaScale == 1f ? tint : new Engine.Color(tint.R, tint.G, tint.B, tint.A * alphaScale));
        var mask = renderer.FindMask();
        ItemsDrawn++;
        if (mask != null)
        {
            DrawClipped(patch.Texture, corners, uvs, color, mask);
            return;
        }
        batch.Quad(patch.Texture, Xna(view.ToTarget(corners[0])), Xna(view.ToTarget(corners[1])), Xna(view.ToTarget(corners[2])), Xna(view.ToTarget(corners[3])),
                   Xna(uvs[0]), Xna(uvs[1]), Xna(uvs[2]), Xna(uvs[3]), color);
    }

    /// <summary>Moves an unturned sprite so its bottom-left corner lies on the art-pixel grid.</summary>
    private static Vector2 SnapCorner(Vector2 position, float x0, float y0) =>
        new(PixelView.Snap(position.X + x0) - x0, PixelView.Snap(position.Y + y0) - y0);

    private void Interpolate(Component renderer, ref Vector2 position, ref float rotation)
    {
        if (!bodyOf.TryGetValue(renderer, out var body))
        {
            body = renderer.GameObject.GetComponentInParent<RigidBody>();
            bodyOf[renderer] = body;
        }
        if (body == null || !body.IsActiveAndEnabled || body.BodyType == BodyType.Static || !body.Simulated) return;
        var bodyTransform = body.Transform;
        var at = bodyTransform.Position;
        position += body.InterpolatedPosition(blend) - new Vector2(at.X, at.Y);
        if (bodyTransform == renderer.Transform) rotation = body.InterpolatedRotation(blend);
    }

    private void SweepBodyCache()
    {
        if (++framesSinceSweep < BodyCacheSweepFrames) return;
        framesSinceSweep = 0;
        sweep.Clear();
        foreach (var pair in bodyOf)
            if (!pair.Key.IsAlive || pair.Value != null && !pair.Value.IsAlive) sweep.Add(pair.Key);
        for (int i = 0; i < sweep.Count; i++) bodyOf.Remove(sweep[i]);
        sweep.Clear();
        // A picture not shown for a while (its maps gone, or drawn otherwise now) is let go.
        foreach (var pair in pictures)
            if (!pair.Key.IsAlive || preparedFrames - pair.Value.UsedFrame > BodyCacheSweepFrames) stalePictures.Add(pair.Key);
        foreach (var gone in stalePictures)
        {
            pictures[gone].Target?.Dispose();
            pictures.Remove(gone);
        }
        stalePictures.Clear();
    }

    // ---- tile map pictures ----------------------------------------------------------------------------------

    /// <summary>
    /// Whether a map can be shown from a picture exactly as drawn cell by cell: not turned, and with its cells on
    /// the art-pixel grid, so the picture lands on whole pixels.
    /// </summary>
    private static bool Picturable(TileMap map)
    {
        var transform = map.Transform;
        var p = transform.Position;
        var scale = transform.LossyScale;
        float cellSize = map.CellSize * scale.X;
        return transform.Rotation == 0 && scale.X == scale.Y && cellSize > 0
               && OnPixelGrid(p.X) && OnPixelGrid(p.Y) && OnPixelGrid(cellSize);
    }

    private static bool OnPixelGrid(float world)
    {
        float pixels = world * PixelView.PixelsPerUnit;
        return MathF.Abs(pixels - MathF.Round(pixels)) < 1e-3f;
    }

    /// <summary>The picture of the maps at draw-list entries [start, end), drawn afresh when anything they show changed.</summary>
    private TilePicture PreparePicture(int start, int end)
    {
        var first = (TileMapRenderer)list[start].Source;
        if (!pictures.TryGetValue(first, out var picture)) pictures[first] = picture = new TilePicture();
        picture.UsedFrame = preparedFrames;
        int width = view.TargetWidth + 2 * CacheMargin, height = view.TargetHeight + 2 * CacheMargin;
        if (picture.Ready && Unchanged(picture, start, end) && picture.Target!.Width == width && picture.Target.Height == height
            && view.Left >= picture.Left && view.Bottom >= picture.Bottom
            && view.Right <= picture.Left + width / PixelView.PixelsPerUnit && view.Top <= picture.Bottom + height / PixelView.PixelsPerUnit)
            return picture;

        if (picture.Target == null || picture.Target.Width != width || picture.Target.Height != height)
        {
            picture.Target?.Dispose();
            picture.Target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        // The view's corner is on the pixel grid, so the picture's is too, and it is shown at whole pixels.
        picture.Left = view.Left - CacheMargin / PixelView.PixelsPerUnit;
        picture.Bottom = view.Bottom - CacheMargin / PixelView.PixelsPerUnit;
        while (picture.Maps.Count < end - start) picture.Maps.Add(new MapLook());
        if (picture.Maps.Count > end - start) picture.Maps.RemoveRange(end - start, picture.Maps.Count - (end - start));
        for (int k = start; k < end; k++) picture.Maps[k - start].Take((TileMapRenderer)list[k].Source);

        var shown = view;
        view = new PixelView(1, width, height, picture.Left, picture.Bottom);
        batch.Begin(width, height);
        for (int k = start; k < end; k++) DrawTileMap((TileMapRenderer)list[k].Source);
        batch.End();
        device.SetRenderTarget(picture.Target);
        device.Clear(XnaColor.Transparent);
        batch.Submit();
        // The kept world pass may show this picture as it was, so the world is drawn again.
        batch.ForgetKept();
        view = shown;
        picture.Ready = true;
        PicturesRedrawn++;
        return picture;
    }

    private bool Unchanged(TilePicture picture, int start, int end)
    {
        if (picture.Maps.Count != end - start) return false;
        for (int k = start; k < end; k++)
            if (!picture.Maps[k - start].Matches((TileMapRenderer)list[k].Source)) return false;
        return true;
    }

    private void DrawPicture(TilePicture picture)
    {
        var target = picture.Target!;
        var topLeft = view.ToTarget(new Vector2(picture.Left, picture.Bottom + target.Height / PixelView.PixelsPerUnit));
        float x = MathF.Round(topLeft.X), y = MathF.Round(topLeft.Y);
        batch.Rect(target, x, y, x + target.Width, y + target.Height, 0, 0, 1, 1, XnaColor.White);
    }

    /// <summary>Draws a quad cut to its (possibly turned) mask rectangle.</summary>
    private void DrawClipped(Texture2D texture, Span<Vector2> corners, Span<Vector2> uvs, XnaColor color, SpriteMask mask)
    {
        Span<Vector2> clipped = stackalloc Vector2[MaskClip.MaxPoints + 4];
        Span<Vector2> clippedUvs = stackalloc Vector2[MaskClip.MaxPoints + 4];
        int n = MaskClip.Clip(corners, uvs, mask.WorldCenter, mask.WorldSize * 0.5f, mask.WorldRotation, clipped, clippedUvs);
        if (n < 3) return;
        Span<XnaVector2> points = stackalloc XnaVector2[MaskClip.MaxPoints];
        Span<XnaVector2> coords = stackalloc XnaVector2[MaskClip.MaxPoints];
        for (int k = 0; k < n; k++)
        {
            points[k] = Xna(view.ToTarget(clipped[k]));
            coords[k] = Xna(clippedUvs[k]);
        }
        batch.Polygon(texture, points[..n], coords[..n], color);
    }

    // ---- tile maps ------------------------------------------------------------------------------------------

    private void DrawTileMap(TileMapRenderer renderer)
    {
        var map = renderer.Map!;
        var transform = map.Transform;
        var origin3 = transform.Position;
        var origin = new Vector2(origin3.X, origin3.Y);
        var scale = transform.LossyScale;
        float cw = map.CellSize * scale.X, ch = map.CellSize * scale.Y;
        bool turned = transform.Rotation != 0;
        var tint = Multiply(renderer.Color, map.Color);
        var cells = map.Cells;
        Span<Vector2> c = stackalloc Vector2[4];
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            var sprite = cell.Data.Sprite;
            if (sprite == null || !textures.TryGetPatch(sprite, out var patch)) continue;
            Vector2 bl;
            if (turned)
            {
                var p = transform.TransformPoint(new System.Numerics.Vector3(cell.X * map.CellSize, cell.Y * map.CellSize, 0));
                bl = new Vector2(p.X, p.Y);
            }
            else bl = origin + new Vector2(cell.X * cw, cell.Y * ch);
            var centre = bl + new Vector2(cw, ch) * 0.5f;
            if (!view.Overlaps(centre, MathF.Max(MathF.Abs(cw), MathF.Abs(ch)))) continue;

            float uL = cell.Data.FlipX ? patch.U1 : patch.U0, uR = cell.Data.FlipX ? patch.U0 : patch.U1;
            float vT = cell.Data.FlipY ? patch.V1 : patch.V0, vB = cell.Data.FlipY ? patch.V0 : patch.V1;
            var color = Premultiplied(Multiply(tint, cell.Data.Color));
            ItemsDrawn++;
            if (!turned)
            {
                var tl = view.ToTarget(new Vector2(bl.X, bl.Y + ch));
                var br = view.ToTarget(new Vector2(bl.X + cw, bl.Y));
                batch.Rect(patch.Texture, tl.X, tl.Y, br.X, br.Y, uL, vT, uR, vB, color);
                continue;
            }
            c[0] = new Vector2(0, ch);
            c[1] = new Vector2(cw, ch);
            c[2] = new Vector2(cw, 0);
            c[3] = Vector2.Zero;
            Rotate(c, transform.Rotation);
            batch.Quad(patch.Texture, Xna(view.ToTarget(bl + c[0])), Xna(view.ToTarget(bl + c[1])), Xna(view.ToTarget(bl + c[2])), Xna(view.ToTarget(bl + c[3])),
                       new XnaVector2(uL, vT), new XnaVector2(uR, vT), new XnaVector2(uR, vB), new XnaVector2(uL, vB), color);
        }
    }

    // ---- particles ------------------------------------------------------------------------------------------

    private void DrawParticles(ParticleSystem system)
    {
        TexturePatch patch;
        if (system.Sprite == null || !textures.TryGetPatch(system.Sprite, out patch)) patch = textures.White;
        var particles = system.Particles;
        Span<Vector2> c = stackalloc Vector2[4];
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float h = p.Size * 0.5f;
            if (h <= 0 || p.Color.A <= 0 || !view.Overlaps(p.Position, h * 1.5f)) continue;
            var color = Premultiplied(p.Color);
            ItemsDrawn++;
            if (p.Rotation == 0)
            {
                var tl = view.ToTarget(new Vector2(p.Position.X - h, p.Position.Y + h));
                var br = view.ToTarget(new Vector2(p.Position.X + h, p.Position.Y - h));
                batch.Rect(patch.Texture, tl.X, tl.Y, br.X, br.Y, patch.U0, patch.V0, patch.U1, patch.V1, color);
                continue;
            }
            c[0] = new Vector2(-h, h);
            c[1] = new Vector2(h, h);
            c[2] = new Vector2(h, -h);
            c[3] = new Vector2(-h, -h);
            Rotate(c, p.Rotation);
            batch.Quad(patch.Texture, Xna(view.ToTarget(p.Position + c[0])), Xna(view.ToTarget(p.Position + c[1])),
                       Xna(view.ToTarget(p.Position + c[2])), Xna(view.ToTarget(p.Position + c[3])),
                       new XnaVector2(patch.U0, patch.V0), new XnaVector2(patch.U1, patch.V0), new XnaVector2(patch.U1, patch.V1), new XnaVector2(patch.U0, patch.V1), color);
        }
    }

    // ---- helpers --------------------------------------------------------------------------------------------

    private static void Rotate(Span<Vector2> points, float degrees) => MaskClip.Rotate(points, degrees);

    private static XnaVector2 Xna(Vector2 v) => new(v.X, v.Y);

    internal static Engine.Color Multiply(Engine.Color a, Engine.Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>An engine colour as the premultiplied colour the batch blends with.</summary>
    internal static XnaColor Premultiplied(Engine.Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }
}
