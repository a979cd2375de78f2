using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Player;

namespace Slingjet.Game;

/// <summary>
/// A room to try the player's controls in: safe ground at several heights, a metal ledge that is on the
/// ground layer but not tagged (it cannot be jumped from), both kinds of fuel in mid-air, the hit-stop, the camera
/// following the player and the slow-motion overlay.
/// </summary>
public static class PlayRoomScene
{
    public const string SceneName = "PlayRoom";

    public static readonly Vector3 StartPosition = new(-3f, 1f, 0f);

    /// <summary>Half the visible height: 240 art pixels on screen, three screen pixels each at 720 lines.</summary>
    public const float OrthographicSize = 7.5f;

    /// <summary>Block of ground: cells x0..x1, y0..y1 inclusive (one unit each), drawn with the tile sheet.</summary>
    private readonly record struct Block(string Name, int X0, int Y0, int X1, int Y1, bool Safe);

    private static readonly Block[] Blocks =
    {
        new("Floor", -14, -5, 13, -1, true),
        new("LeftWall", -17, -5, -15, 16, false),
        new("Step", 14, -5, 19, 2, true),
        new("Tower", 20, -5, 25, 7, true),
        new("RightWall", 26, -5, 28, 18, false),
        new("FloatingLeft", -11, 4, -6, 5, true),
        new("FloatingHigh", 6, 10, 10, 11, true),
    };

    /// <summary>The untagged ledge: cells x0..x1 on row y.</summary>
    private const int LedgeX0 = 1, LedgeX1 = 4, LedgeY = 4;

    private static readonly Vector3 DefaultFuelPosition = new(-1.5f, 7.5f, 0f);
    private static readonly Vector3 ExplodingFuelPosition = new(17f, 9f, 0f);

    public static void Build(GameRuntime runtime)
    {
        var cameraObject = new GameObject("Main Camera", runtime) { Tag = "MainCamera" };
        cameraObject.Transform.Position = StartPosition;
        cameraObject.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = OrthographicSize;
            c.BackgroundColor = Color.FromBytes(18, 14, 36);
        });
        BuildBackdrop(runtime, cameraObject);

        runtime.Instantiate(AudioManagerTemplate.Template, Vector3.Zero);
        runtime.Instantiate(FreezeManagerTemplate.Template, Vector3.Zero);

        var player = runtime.Instantiate(PlayerTemplate.Player, StartPosition);
        cameraObject.AddComponent<VirtualCamera>(v =>
        {
            v.Follow = player.Transform;
            v.OrthographicSize = OrthographicSize;
            v.XDamping = 0.35f;
            v.YDamping = 0.6f;
        });

        BuildGround(runtime);
        runtime.Instantiate(FuelTemplate.Default, DefaultFuelPosition);
        runtime.Instantiate(FuelTemplate.Exploding, ExplodingFuelPosition);

        var canvas = new GameObject("InGameCanvas", runtime);
        canvas.AddComponent<Canvas>();
        var overlay = PlayerTemplate.BuildSlowMotionOverlay(runtime, canvas);
        // What the scene bootstrap does in a level: hand the overlay group to the interface manager.
        canvas.AddComponent<UIManager>(u => u.SetSlowMotionGroup(overlay));

        var director = new GameObject("PlayRoomDirector", runtime);
        director.AddComponent<PlayRoomDirector>(d =>
        {
            d.player = player.GetComponent<PlayerMovement>();
            d.startPosition = StartPosition;
        });
    }

    private static void BuildBackdrop(GameRuntime runtime, GameObject cameraObject)
    {
        // Far away and still: it moves with the camera, drawn at twice the art scale to cover the view.
        var backdrop = PlayerTemplate.Child("Backdrop", cameraObject, new Vector3(0f, 0f, 0f));
        backdrop.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        backdrop.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = runtime.Assets.Sprite("background", "space");
            r.SortingLayer = SortingLayers.Background;
        });
    }

    private static void BuildGround(GameRuntime runtime)
    {
        var sheet = runtime.Assets.Sheet("tiles");
        var tiles = new Dictionary<string, Tile>(StringComparer.Ordinal);
        Tile TileFor(string frame)
        {
            if (!tiles.TryGetValue(frame, out var tile)) tiles[frame] = tile = new Tile(sheet.Frame(frame)) { Name = frame };
            return tile;
        }

        var mapObject = new GameObject("Tiles", runtime);
        var map = mapObject.AddComponent<TileMap>();
        mapObject.AddComponent<TileMapRenderer>();

        int safeLayer = Layers.NameToLayer(LayerNames.SafeGround);
        foreach (var b in Blocks)
        {
            for (int y = b.Y0; y <= b.Y1; y++)
                for (int x = b.X0; x <= b.X1; x++)
                    map.SetTile(x, y, TileFor(GroundFrame(b, x, y)));
            var go = SolidBlock(runtime, b.Name, b.X0, b.Y0, b.X1, b.Y1);
            if (b.Safe)
            {
                go.Tag = Tags.SafeGround;
                go.Layer = safeLayer;
            }
        }

        for (int x = LedgeX0; x <= LedgeX1; x++)
            map.SetTile(x, LedgeY, TileFor(x == LedgeX0 ? "metal_platform_left" : x == LedgeX1 ? "metal_platform_right" : "metal_platform"));
        // On the ground layer but not tagged: the ground test finds it and refuses it.
        var ledge = SolidBlock(runtime, "MetalLedge", LedgeX0, LedgeY, LedgeX1, LedgeY);
        ledge.Layer = safeLayer;
    }

    private static string GroundFrame(Block b, int x, int y)
    {
        string column = x == b.X0 ? "_left" : x == b.X1 ? "_right" : "";
        if (y == b.Y1) return "ground_top" + column;
        if (y == b.Y0) return "ground_bottom" + column;
        if (column.Length > 0) return "ground" + column;
        // A little variety in the fill, the same on every run.
        return ((x * 7 + y * 13) & 3) == 0 ? "ground_fill_1" : "ground_fill";
    }

    private static GameObject SolidBlock(GameRuntime runtime, string name, int x0, int y0, int x1, int y1)
    {
        var go = new GameObject(name, runtime);
        float width = x1 - x0 + 1, height = y1 - y0 + 1;
        go.Transform.Position = new Vector3(x0 + width * 0.5f, y0 + height * 0.5f, 0f);
        go.AddComponent<RigidBody>(r => r.BodyType = BodyType.Static);
        go.AddComponent<BoxCollider>(c => c.Size = new Vector2(width, height));
        return go;
    }
}
