using Slingjet.Engine;

namespace Slingjet.Game;

/// <summary>The first scene until the menus arrive: a camera and nothing else.</summary>
public static class StartScene
{
    public static void Build(GameRuntime runtime)
    {
        var camera = new GameObject("Main Camera", runtime) { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
    }
}
