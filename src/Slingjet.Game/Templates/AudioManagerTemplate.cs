using Slingjet.Engine;
using Slingjet.Game.Menus;

namespace Slingjet.Game;

/// <summary>The persistent music player: a looping music source with both tracks.</summary>
public static class AudioManagerTemplate
{
    public static readonly ObjectTemplate Template = new("AudioManager", Build);

    private static GameObject Build(GameRuntime runtime)
    {
        var assets = runtime.Assets;
        var go = new GameObject("AudioManager", runtime);
        go.AddComponent<AudioSource>(a =>
        {
            a.Group = AudioGroup.Music;
            a.Loop = true;
        });
        go.AddComponent<AudioManager>(m =>
        {
            m.menuTrack = assets.Sound("music_menu");
            m.ingameTrack = assets.Sound("music_ingame");
        });
        return go;
    }
}
