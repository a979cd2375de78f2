using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Player;

namespace Slingjet.Game;

/// <summary>
/// A room to try the player's controls in: safe ground at several heights, a metal ledge that is on the
/// ground layer but not tagged (it cannot be jumped from), both kinds of fuel in mid-air, the hit-stop, the camera
/// following the player, and through the game manager the hit-stop, the music, the slow-motion overlay and the pause menu.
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
        new("Floor", -18, -12, 40, -1, true),
        new("LeftWall", -18, 0, -15, 24, false),
        new("Step", 14, 0, 19, 2, true),
        new("Tower", 20, 0, 25, 7, true),
        new("RightWall", 37, 0, 40, 26, false),
        new("FloatingLeft", -11, 4, -6, 5, true),
        new("FloatingHigh", 6, 10, 10, 11, true),
        new("Summit", 27, 14, 32, 15, true),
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

        var director = new GameObject("PlayRoomDirector", runtime);
        director.AddComponent<PlayRoomDirector>(d =>
        {
            d.player = player.GetComponent<PlayerMovement>();
            d.startPosition = StartPosition;
        });

        // The bootstrap adds what every playable scene has: the freeze manager, the music, the in-game canvas
        // with the slow-motion overlay, the pause menu and the fader.
        GameManagerTemplate.AddGameManager(runtime);
    }

    private static void BuildBackdrop(GameRuntime runtime, GameObject cameraObject)
    {
        // Far away and still: it moves with the camera, drawn at twice the art scale to cover the view.
        var backdrop = TemplateKit.Child("Backdrop", cameraObject, new Vector3(0f, 0f, 0f));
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

        // The blocks are drawn as one ground, so walls and floors join without seams.
        var solid = new HashSet<(int, int)>();
        foreach (var b in Blocks)
            for (int y = b.Y0; y <= b.Y1; y++)
                for (int x = b.X0; x <= b.X1; x++)
                    solid.Add((x, y));
        foreach (var (x, y) in solid) map.SetTile(x, y, TileFor(GroundFrame(solid, x, y)));

        int safeLayer = GameLayers.SafeGround;
        foreach (var b in Blocks)
        {
            var go = SolidBlock(runtime, b.Name, b.X0, b.Y0, b.X1, b.Y1);
            if (!b.Safe) continue;
            go.Tag = Tags.SafeGround;
            go.Layer = safeLayer;
        }

        for (int x = LedgeX0; x <= LedgeX1; x++)
            map.SetTile(x, LedgeY, TileFor(x == LedgeX0 ? "metal_platform_left" : x == LedgeX1 ? "metal_platform_right" : "metal_platform"));
        // On the ground layer but not tagged: the ground test finds it and refuses it.
        var ledge = SolidBlock(runtime, "MetalLedge", LedgeX0, LedgeY, LedgeX1, LedgeY);
        ledge.Layer = safeLayer;
    }

    /// <summary>The ground frame of a cell from its neighbours: grass on open tops, edges on open sides.</summary>
    private static string GroundFrame(HashSet<(int, int)> solid, int x, int y)
    {
        bool up = solid.Contains((x, y + 1)), down = solid.Contains((x, y - 1));
        bool left = solid.Contains((x - 1, y)), right = solid.Contains((x + 1, y));
        string side = !left ? "_left" : !right ? "_right" : "";
        if (!up) return "ground_top" + side;
        if (!down) return "ground_bottom" + side;
        if (side.Length > 0) return "ground" + side;
        // Where a wall rises from a floor, the floor's grass turns the corner.
        if (!solid.Contains((x - 1, y + 1))) return "ground_inner_top_left";
        if (!solid.Contains((x + 1, y + 1))) return "ground_inner_top_right";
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
