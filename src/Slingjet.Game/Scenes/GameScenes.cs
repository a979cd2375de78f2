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
        GameSetup.RegisterCodeScene(MainMenuScene.SceneName, MainMenuScene.Build);
        GameSetup.RegisterCodeScene(WorldSelectScene.SceneName, WorldSelectScene.Build);
        GameSetup.RegisterCodeScene(SettingsScene.SceneName, SettingsScene.Build);
        GameSetup.RegisterCodeScene(IntroScene.SceneName, IntroScene.Build);
        GameSetup.RegisterCodeScene(ThankYouScene.SceneName, ThankYouScene.Build);
        GameSetup.RegisterCodeScene("Sandbox", SandboxScene.Build);
        GameSetup.RegisterCodeScene(PlayRoomScene.SceneName, PlayRoomScene.Build);
        // Every world's level selection, named in the world list.
        GameSetup.RegisterProvider(static runtime => name => LevelSelectScene.BuilderFor(runtime, name));
        Levels.LevelScenes.Register();
        WorldFactories.Register();
        FuelFactory.Register();
        FlowTemplates.RegisterLevelSetup();
    }
}
