using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;

namespace Slingjet.Game.Levels;

/// <summary>
/// Turns a <see cref="LevelMap"/> into scene objects: tile layers into drawn (and, for solid kinds, colliding)
/// tile maps, rooms into confining trigger shapes on layer "Grid", every other object through its class's factory
/// (the game definition's object table) or the standard object of its class.
/// </summary>
public static class LevelSceneBuilder
{
    // Drawing order: backgrounds behind everything, level tiles behind the player (order 0), foregrounds in front.
    public const int LevelTilesOrder = -100;
    public const int TileObjectsOrder = -10;

    /// <summary>Radius of the pickup area of a collectable or fuel placed as a point, in world units.</summary>
    public const float PointPickupRadius = 0.4f;

    /// <summary>Corners of the polygon that stands in for a non-circular ellipse.</summary>
    private const int EllipseCorners = 16;

    /// <summary>Name of the child object of a checkpoint at which the player respawns.</summary>
    public const string RespawnPointName = "RespawnPoint";

    public const string MainCameraTag = "MainCamera";

    /// <summary>Builds the level into the runtime's current scene; returns what was built.</summary>
    public static LevelBuildContext Build(GameRuntime runtime, LevelMap map, LevelFactoryTable? factories = null)
    {
        var table = factories ?? GameDefinition.Of(runtime).Objects;
        var context = new LevelBuildContext(runtime, map, table);
        runtime.BuildBatch(() =>
        {
            for (int i = 0; i < map.TileLayers.Count; i++) BuildTileLayer(context, map.TileLayers[i], i);
            foreach (var obj in map.Objects) context.Resolve(obj);
            context.RunDeferred();
            var setups = table.Setups;
            for (int i = 0; i < setups.Count; i++) setups[i](runtime, context);
            EnsureCamera(context);
        });
        return context;
    }

    // ---- tile layers ---------------------------------------------------------------------------------------

    private static void BuildTileLayer(LevelBuildContext context, MapTileLayer layer, int index)
    {
        if (layer.Kind == TileLayerKind.CrumblingGround)
        {
            CrumblingGroundLayer.Build(context, layer, LevelTilesOrder + index);
            return;
        }
        var runtime = context.Runtime;
        var map = context.Map;
        var go = new GameObject(layer.Name, runtime);
        go.Transform.Position = new Vector3(layer.OffsetX / map.PixelsPerUnit, -layer.OffsetY / map.PixelsPerUnit, 0);
        context.AddTileLayer(layer, go);

        var tileMap = go.AddComponent<TileMap>();
        for (int row = 0; row < layer.Height; row++)
            for (int col = 0; col < layer.Width; col++)
            {
                var tile = layer[col, row];
                if (tile.IsEmpty) continue;
                bool plate = layer.Kind == TileLayerKind.Metal && tile.LocalId >= ObjectClasses.FirstMetalPlate &&
                             tile.LocalId < ObjectClasses.FirstMetalPlate + ObjectClasses.MetalPlates;
                tileMap.SetTile(col, layer.Height - 1 - row, plate ? context.RandomMetal(tile.Tileset!) : context.TileKind(tile));
            }
        go.AddComponent<TileMapRenderer>(r =>
        {
            (r.SortingLayer, r.SortingOrder) = layer.Kind switch
            {
                TileLayerKind.Background => (SortingLayers.Background, index),
                TileLayerKind.Foreground => (SortingLayers.Foreground, index),
                _ => (SortingLayers.Default, LevelTilesOrder + index),
            };
            r.Color = Color.White with { A = Math.Clamp(layer.Opacity, 0, 1) };
            // A hidden layer still collides: an invisible wall is a designer's choice.
            r.Enabled = layer.Visible;
        });

        switch (layer.Kind)
        {
            case TileLayerKind.Ground: MakeSolid(go, layer, Tags.SafeGround, Core.GameLayers.SafeGround); break;
            case TileLayerKind.Metal: MakeSolid(go, layer, GameObject.Untagged, Layers.Default); break;
            case TileLayerKind.Hazards: MakeSolid(go, layer, Tags.DeadZone, GameLayers.Hazard); break;
        }
    }

    /// <summary>
    /// Colliders for a solid layer on a static body (the contact rules look for a rigid body): whole cells merged
    /// by the tile-map collider, tiles with their own collision rectangles (spikes) as boxes, a row's run of
    /// equal rectangles as one box.
    /// </summary>
    private static void MakeSolid(GameObject go, MapTileLayer layer, string tag, int physicsLayer)
    {
        go.Tag = tag;
        go.Layer = physicsLayer;
        var whole = new List<(int x, int y)>();
        var boxes = new List<(Vector2 Min, Vector2 Size)>();
        for (int row = 0; row < layer.Height; row++)
        {
            int y = layer.Height - 1 - row;
            (TileRect Rect, int First, int Last)? run = null;
            for (int col = 0; col <= layer.Width; col++)
            {
                var tile = col < layer.Width ? layer[col, row] : default;
                TileRect? rect = null;
                if (!tile.IsEmpty)
                {
                    var shapes = tile.Info?.Collision;
                    if (shapes == null || shapes.Count == 0) whole.Add((col, y));
                    else if (shapes.Count == 1) rect = Flip(shapes[0], tile);
                    else foreach (var s in shapes) boxes.Add(ToCell(Flip(s, tile), col, col, y));
                }
                if (run is { } r && (rect == null || rect.Value != r.Rect))
                {
                    boxes.Add(ToCell(r.Rect, r.First, r.Last, y));
                    run = null;
                }
                if (rect != null) run = run is { } open ? (open.Rect, open.First, col) : (rect.Value, col, col);
            }
        }
        if (whole.Count == 0 && boxes.Count == 0) return;

        go.AddComponent<RigidBody>(b => b.BodyType = BodyType.Static);
        if (whole.Count > 0) go.AddComponent<TileMapCollider>(c => c.SetCells(whole, 1f, Vector2.Zero));
        foreach (var (min, size) in boxes)
        {
            go.AddComponent<BoxCollider>(c =>
            {
                c.Size = size;
                c.Offset = min + size * 0.5f;
            });
        }
    }

    /// <summary>A tile's collision rectangle (pixels, y down) as the tile is drawn, flipped or not.</summary>
    internal static TileRect Flip(TileRect r, MapTile tile)
    {
        float size = LevelMapLoader.TileSize;
        float x = tile.FlipX ? size - r.X - r.Width : r.X;
        float y = tile.FlipY ? size - r.Y - r.Height : r.Y;
        return new TileRect(x, y, r.Width, r.Height);
    }

    /// <summary>A tile-space rectangle (pixels, y down) over cells first..last of a row, in layer units (y up).</summary>
    private static (Vector2 Min, Vector2 Size) ToCell(TileRect r, int first, int last, int y)
    {
        float size = LevelMapLoader.TileSize;
        var min = new Vector2(first + r.X / size, y + (size - r.Y - r.Height) / size);
        var extent = new Vector2(last - first + r.Width / size, r.Height / size);
        return (min, extent);
    }

    // ---- objects -------------------------------------------------------------------------------------------

    /// <summary>
    /// The standard object of a map object: name, place and turn, and what its class declares (layer, tag,
    /// collider, parts such as a checkpoint's respawn point); a tile object also shows its tile.
    /// </summary>
    internal static GameObject BuildDefault(LevelBuildContext context, MapObject obj)
    {
        var runtime = context.Runtime;
        var go = new GameObject(NameOf(obj), runtime);
        go.Transform.Position = new Vector3(obj.Position, 0);
        go.Transform.Rotation = obj.WorldRotation;

        var kind = ObjectKinds.Find(obj.Class);
        if (kind != null)
        {
            var spec = kind.Class;
            go.Tag = spec.Tag;
            go.Layer = spec.Layer;
            if (spec.Collider == MapCollider.Solid) go.AddComponent<RigidBody>(b => b.BodyType = BodyType.Static);
            if (spec.Collider != MapCollider.None) AddShapeCollider(go, obj, trigger: spec.Collider == MapCollider.Trigger);
            kind.AddStandardParts(go, obj);
        }

        if (obj.Shape == MapShape.Tile && obj.Tile.Tileset != null)
        {
            var sprite = context.TileSprite(obj.Tile);
            go.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = sprite;
                r.FlipX = obj.Tile.FlipX;
                r.FlipY = obj.Tile.FlipY;
                r.SortingOrder = TileObjectsOrder;
                if (MathF.Abs(obj.Size.X - sprite.Size.X) > 1e-4f || MathF.Abs(obj.Size.Y - sprite.Size.Y) > 1e-4f) r.DrawSize = obj.Size;
            });
        }
        return go;
    }

    /// <summary>Names unnamed objects after their class and id, so traces and messages can tell them apart.</summary>
    public static string NameOf(MapObject obj) =>
        obj.Name.Length > 0 ? obj.Name : $"{(obj.Class.Length > 0 ? obj.Class : "Tile")} {obj.Id}";

    /// <summary>Adds the collider matching an object's shape (a point gets a small circle).</summary>
    public static Collider AddShapeCollider(GameObject go, MapObject obj, bool trigger)
    {
        switch (obj.Shape)
        {
            case MapShape.Polygon:
                return go.AddComponent<PolygonCollider>(c => { c.Points = obj.LocalPoints; c.IsTrigger = trigger; });
            case MapShape.Point:
                return go.AddComponent<CircleCollider>(c => { c.Radius = PointPickupRadius; c.IsTrigger = trigger; });
            case MapShape.Ellipse when MathF.Abs(obj.Width - obj.Height) < 0.5f:
                return go.AddComponent<CircleCollider>(c => { c.Radius = obj.Size.X * 0.5f; c.IsTrigger = trigger; });
            case MapShape.Ellipse:
                var outline = new Vector2[EllipseCorners];
                for (int i = 0; i < outline.Length; i++)
                {
                    float a = i * MathF.Tau / outline.Length;
                    outline[i] = new Vector2(MathF.Cos(a) * obj.Size.X, MathF.Sin(a) * obj.Size.Y) * 0.5f;
                }
                return go.AddComponent<PolygonCollider>(c => { c.Points = outline; c.IsTrigger = trigger; });
            default:
                return go.AddComponent<BoxCollider>(c => { c.Size = obj.Size; c.IsTrigger = trigger; });
        }
    }

    // ---- camera --------------------------------------------------------------------------------------------

    /// <summary>
    /// A level needs a camera to be seen. When no set-up made one, the main camera and a virtual camera start at
    /// the player start (or the initial checkpoint), confined to the room there.
    /// </summary>
    private static void EnsureCamera(LevelBuildContext context)
    {
        var runtime = context.Runtime;
        if (runtime.FindFirst<Camera>(includeInactive: true) != null) return;
        var start = context.Map.FirstOfClass(ObjectClasses.PlayerStart)?.Position
                    ?? (context.Map.InitialCheckpoint is { } cp ? LevelBuildContext.RespawnPoint(cp) : Vector2.Zero);
        var go = new GameObject("Main Camera", runtime) { Tag = MainCameraTag };
        go.Transform.Position = new Vector3(start, -10);
        var camera = go.AddComponent<Camera>();
        var room = context.RoomAt(start);
        var shape = room != null ? context.Built(room)?.GetComponent<Collider>() : null;
        go.AddComponent<VirtualCamera>(v =>
        {
            v.OutputCamera = camera;
            v.BoundingShape = shape;
            v.PixelsPerUnit = context.Map.PixelsPerUnit;
        });
    }
}
