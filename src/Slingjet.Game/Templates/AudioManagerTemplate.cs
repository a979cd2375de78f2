using Slingjet.Engine;
using Slingjet.Game.Menus;

namespace Slingjet.Game;

/// <summary>The persistent music player: a looping music source with the menu's track and each world's (content/music.json).</summary>
public static class AudioManagerTemplate
{
    public static readonly ObjectTemplate Template = new("AudioManager", Build);

    private static GameObject Build(GameRuntime runtime)
    {
        var go = new GameObject("AudioManager", runtime);
        go.AddComponent<AudioSource>(a =>
        {
            a.Group = AudioGroup.Music;
            a.Loop = true;
        });
        var music = MusicTable.Load(runtime.Paths, runtime.Log);
        go.AddComponent<AudioManager>(m =>
        {
            // Music is no reason not to play: a track that is missing or damaged is named once and left silent.
            var tried = new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
            AudioClip? Track(string name)
            {
                if (!tried.TryGetValue(name, out var clip)) tried[name] = clip = TemplateKit.TrySound(runtime, name);
                return clip;
            }
            m.menuTrack = Track(music.MenuTrack);
            m.ingameTrack = Track(music.LevelTrack);
            foreach (var (world, track) in music.Worlds)
                if (Track(track) is { } clip) m.worldTracks[world] = clip;
        });
        return go;
    }
}
