using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Levels;
using Slingjet.Game.World;

namespace Slingjet.Game;

/// <summary>The main camera of a level: virtual camera, room confinement and pixel-perfect zoom.</summary>
public static class MainCameraTemplate
{
    /// <summary>
    /// World units the screen height shows before rounding. The phone game showed 4; a landscape desktop window
    /// needs more of the room on screen, and 12 rounds to the same 11.25 units at both 720 and 1080 lines.
    /// </summary>
    public const int LevelVerticalUnitsOnScreen = 12;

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
