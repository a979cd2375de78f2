/*
 * Pairs scene names with build methods held as delegates, so listing the scenes builds none of
 * them; building waits until a delegate is called with a runtime.
 */
using Slingjet.Engine;

namespace Slingjet.Game;

/// <summary>The scenes written in code, by name; level scenes come from their map files.</summary>
public static class GameScenes
{
    /// <summary>
    /// Each read creates a new array. Names come from the scene classes' SceneName, except
    /// "Sandbox", which is spelled out here.
    /// </summary>
    public static IEnumerable<KeyValuePair<string, Action<GameRuntime>>> All => new KeyValuePair<string, Action<GameRuntime>>[]
    {
        new(MainMenuScene.SceneName, MainMenuScene.Build),
        new(WorldSelectScene.SceneName, WorldSelectScene.Build),
        new(SettingsScene.SceneName, SettingsScene.Build),
        new(OptionsScene.SceneName, OptionsScene.Build),
        new(IntroScene.SceneName, IntroScene.Build),
        new(ThankYouScene.SceneName, ThankYouScene.Build),
        new("Sandbox", SandboxScene.Build),
        new(PlayRoomScene.SceneName, PlayRoomScene.Build),
    };
}
