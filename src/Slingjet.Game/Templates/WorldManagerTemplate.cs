using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Levels;
using Slingjet.Game.World;

namespace Slingjet.Game;

/// <summary>The level set-up that gives every level built from a map its world manager and, when none is there, its main camera.</summary>
public static class WorldManagerTemplate
{
    /// <summary>Key of the set-up in the object table.</summary>
    public const string SetupKey = "World";

    /// <summary>Camera depth, behind everything drawn.</summary>
    private const float CameraZ = -10f;

    /// <summary>The level's world manager, and the main camera with its confinement and pixel-perfect zoom.</summary>
    public static void SetUpLevel(GameRuntime runtime, LevelBuildContext context)
    {
        var map = context.Map;
        var managerObject = new GameObject("WorldManager", runtime);
        managerObject.AddComponent<WorldManager>(w =>
        {
            w.initialCheckpoint = context.ResolveComponent<Checkpoint>(map.InitialCheckpoint);
            w.worldName = map.Properties.GetString(ObjectClasses.MapWorldName, "");
            w.levelName = map.Properties.GetString(ObjectClasses.MapLevelName, "");
        });

        if (runtime.FindFirst<Camera>(includeInactive: true) != null) return;
        var start = map.FirstOfClass(ObjectClasses.PlayerStart)?.Position
                    ?? (map.InitialCheckpoint is { } cp ? LevelBuildContext.RespawnPoint(cp) : Vector2.Zero);
        var room = context.RoomAt(start);
        MainCameraTemplate.AddCamera(runtime, new Vector3(start, CameraZ), room != null ? context.Built(room)?.GetComponent<Collider>() : null, map.PixelsPerUnit);
    }
}
