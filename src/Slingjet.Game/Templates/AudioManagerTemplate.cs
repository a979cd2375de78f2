/*
 * Describes the music player object: a looping source in the music group, and an AudioManager
 * filled with the tracks named in the music table. The build function is wrapped in an
 * ObjectTemplate, so the object is made when the template is used.
 */
using Slingjet.Engine;
using Slingjet.Game.Menus;

namespace Slingjet.Game;

/// <summary>The persistent music player: a looping music source with the menu's track and each world's (content/music.json).</summary>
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
        var music = MusicTable.Load(runtime.Paths, runtime.Log);
        go.AddComponent<AudioManager>(m =>
        {
            m.menuTrack = assets.Sound(music.MenuTrack);
            m.ingameTrack = assets.Sound(music.LevelTrack);
            // A world whose track is not found gets no entry in worldTracks, so readers of it must
            // expect missing worlds.
            foreach (var (world, track) in music.Worlds)
                if (TemplateKit.TrySound(runtime, track) is { } clip) m.worldTracks[world] = clip;
        });
        return go;
    }
}
