using Slingjet.Engine;

namespace Slingjet.Game;

/// <summary>The scenes written in code; each subsystem adds its own here.</summary>
public static class GameScenes
{
    private static bool registered;

    public static void RegisterAll()
    {
        if (registered) return;
        registered = true;
        GameSetup.RegisterCodeScene("MainMenu", StartScene.Build);
        GameSetup.RegisterCodeScene("WorldSelect", StartScene.BuildWorldSelect);
        GameSetup.RegisterCodeScene("Sandbox", SandboxScene.Build);
        GameSetup.RegisterCodeScene(PlayRoomScene.SceneName, PlayRoomScene.Build);
        Levels.LevelScenes.Register();
        WorldFactories.Register();
        FuelFactory.Register();
        FlowTemplates.RegisterLevelSetup();
    }
}
