using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Objects;
using Slingjet.Game.Levels;
using Slingjet.Game.World;

namespace Slingjet.Game;

/// <summary>
/// Turns the world's map objects into working scene objects (checkpoints, rooms and their entrances, coins and
/// stars, the finish and its rocket) and gives every level its world manager and pixel-perfect camera.
/// </summary>
public static class WorldFactories
{
    public const string SetupKey = "World";

    /// <summary>
    /// World units the screen height shows before rounding. The phone game showed 4; a landscape desktop window
    /// needs more of the room on screen, and 12 rounds to the same 11.25 units at both 720 and 1080 lines.
    /// </summary>
    public const int LevelVerticalUnitsOnScreen = 12;

    /// <summary>Camera depth, behind everything drawn.</summary>
    private const float CameraZ = -10f;

    /// <summary>Adds the world's factories and level set-up to a table (tests build with their own).</summary>
    public static void RegisterInto(LevelFactoryTable table)
    {
        table.Register(ObjectClasses.Checkpoint, BuildCheckpoint);
        table.Register(ObjectClasses.Room, BuildRoom);
        table.Register(ObjectClasses.RoomEntrance, BuildEntrance);
        table.Register(ObjectClasses.Coin, BuildCoin);
        table.Register(ObjectClasses.MainCollectable, BuildMainCollectable);
        table.Register(ObjectClasses.FinishRocket, BuildRocket);
        table.Register(ObjectClasses.Finish, BuildFinish);
        table.RegisterSetup(SetupKey, SetUpLevel);
    }

    private static GameObject BuildCheckpoint(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        var go = context.BuildDefault(mapObject);
        var respawn = go.Transform.Find(LevelSceneBuilder.RespawnPointName);
        WorldParts.Checkpoint(go, mapObject.Properties.GetInt("id", 0), respawn, -mapObject.Size.Y * 0.5f);
        return go;
    }

    private static GameObject BuildRoom(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        var go = context.BuildDefault(mapObject);
        var room = go.AddComponent<Room>(r =>
        {
            r.roomName = mapObject.Properties.GetString("roomName", go.Name);
            r.roomInitialCheckpoint = context.ResolveComponent<Checkpoint>(mapObject.Properties.TryGet("initialCheckpoint", out var p) ? p.ObjectValue : null);
        });
        // Entrances name their room, so they are gathered once every object exists.
        context.Defer(() =>
        {
            var entrances = new List<RoomEntrance>();
            foreach (var entrance in context.Map.EntrancesOf(mapObject))
                if (context.ResolveComponent<RoomEntrance>(entrance) is { } e) entrances.Add(e);
            room.entrances = entrances.ToArray();
        });
        return go;
    }

    private static GameObject BuildEntrance(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        var go = context.BuildDefault(mapObject);
        var (horizontal, positive) = LevelBuildContext.PushOf(mapObject);
        go.AddComponent<RoomEntrance>(e =>
        {
            e.horizontal = horizontal;
            e.positive = positive;
            e.offset = mapObject.Properties.GetFloat("offset", 2f);
        });
        return go;
    }

    private static GameObject BuildCoin(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        var go = context.BuildDefault(mapObject);
        WorldParts.Coin(go);
        return go;
    }

    private static GameObject BuildMainCollectable(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        var go = context.BuildDefault(mapObject);
        WorldParts.MainCollectable(go, mapObject.Properties.GetInt("id", 0), mapObject.Properties.GetFloat("opacity", 0.2f));
        return go;
    }

    private static GameObject BuildRocket(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        var go = context.BuildDefault(mapObject);
        WorldParts.Rocket(go, mapObject.Properties.GetFloat("speed", 2f));
        return go;
    }

    private static GameObject BuildFinish(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        var go = context.BuildDefault(mapObject);
        WorldParts.FinishDressing(go, -mapObject.Size.Y * 0.5f);
        var rocket = context.ResolveComponent<FinishRocket>(mapObject.Properties.TryGet("rocket", out var p) ? p.ObjectValue : null);
        var screen = FinishScreenTemplate.Build(runtime, mapObject.Properties.GetBool("endOfWorld", false));
        go.AddComponent<Finish>(f =>
        {
            f.finishRocket = rocket;
            f.finishScreen = screen;
        });
        return go;
    }

    // ---- per level -----------------------------------------------------------------------------------------

    /// <summary>The level's world manager, and the main camera with its confinement and pixel-perfect zoom.</summary>
    private static void SetUpLevel(GameRuntime runtime, LevelBuildContext context)
    {
        var map = context.Map;
        var managerObject = new GameObject("WorldManager", runtime);
        managerObject.AddComponent<WorldManager>(w =>
        {
            w.initialCheckpoint = context.ResolveComponent<Checkpoint>(map.InitialCheckpoint);
            w.worldName = map.Properties.GetString(ObjectClasses.MapWorldName, "");
        });

        if (runtime.FindFirst<Camera>(includeInactive: true) != null) return;
        var start = map.FirstOfClass(ObjectClasses.PlayerStart)?.Position
                    ?? (map.InitialCheckpoint is { } cp ? LevelBuildContext.RespawnPoint(cp) : Vector2.Zero);
        var room = context.RoomAt(start);
        AddCamera(runtime, new Vector3(start, CameraZ), room != null ? context.Built(room)?.GetComponent<Collider>() : null, map.PixelsPerUnit);
    }

    /// <summary>The main camera of a level: virtual camera, room confinement and pixel-perfect zoom.</summary>
    public static GameObject AddCamera(GameRuntime runtime, Vector3 position, Collider? firstRoomShape, float pixelsPerUnit = 16f)
    {
        var go = new GameObject("Main Camera", runtime) { Tag = LevelSceneBuilder.MainCameraTag };
        go.Transform.Position = position;
        var camera = go.AddComponent<Camera>(c => c.BackgroundColor = Color.FromBytes(0x14, 0x10, 0x20));
        var virtualCamera = go.AddComponent<VirtualCamera>(v =>
        {
            v.OutputCamera = camera;
            v.BoundingShape = firstRoomShape;
            v.PixelsPerUnit = pixelsPerUnit;
        });
        go.AddComponent<CameraManager>(m =>
        {
            m.virtualCamera = virtualCamera;
            m.cameraConfiner = virtualCamera;
        });
        go.AddComponent<DSPixelPerfectCamera>(p =>
        {
            p.camera = virtualCamera;
            p.pixelsPerUnit = (int)pixelsPerUnit;
            p.verticalUnitsOnScreen = LevelVerticalUnitsOnScreen;
        });
        return go;
    }
}
