using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>
/// Persistent owner of the music: plays the menu track or the track of the current level's world, applies the
/// music and effects settings to the mixer, and bends the pitch while the player aims in slow motion.
/// </summary>
public sealed class AudioManager : Component
{
    // Preference keys shared with the settings screen.
    internal const string MusicPrefKey = "musicPref";
    internal const string SoundEffectPrefKey = "soundEffectPref";

    private const float MutedDb = -80f;

    /// <summary>The music owner of a runtime while it lives, or null; a destroyed one counts as absent.</summary>
    public static AudioManager? Instance(GameRuntime runtime) => Core.Singleton.Live<AudioManager>(runtime);

    /// <summary>Music level in decibels when music is on.</summary>
    public float musicVolume = -9f;

    /// <summary>Effects level in decibels when effects are on.</summary>
    public float sfxVolume = 0f;

    public AudioClip? menuTrack;
    /// <summary>The track of levels whose world has no track of its own.</summary>
    public AudioClip? ingameTrack;
    /// <summary>Each world's track by the world's name (content/music.json).</summary>
    public Dictionary<string, AudioClip> worldTracks = new(StringComparer.Ordinal);

    /// <summary>The mixer whose parameters are set; the runtime's mixer unless authored.</summary>
    public Mixer? audioMixer;

    /// <summary>The music player's pitch at creation, restored after slow motion.</summary>
    public float defaultPitch = 1f;

    public AudioSource? audioSource;

    protected override void OnCreate()
    {
        if (Instance(Runtime) is { } other && other != this)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        Runtime.Services.Set(this);
        GameObject.KeepAcrossLoads();
        audioMixer ??= Runtime.Audio.Mixer;
        audioSource = GetComponent<AudioSource>();
        if (audioSource != null) defaultPitch = audioSource.Pitch;
        onSceneLoaded = OnSceneLoaded;
        Runtime.Scenes.SceneLoaded.Subscribe(onSceneLoaded);
    }

    private Action<Scene>? onSceneLoaded;

    // Each world has its own track: a level of another world changes it, one of the same world keeps it going.
    private void OnSceneLoaded(Scene scene)
    {
        if (Runtime.FindFirst<World.WorldManager>(includeInactive: true) != null) StartIngameTrack();
    }

    protected override void OnStart() => LoadAudioOptions();

    protected override void OnDestroy()
    {
        if (onSceneLoaded != null) Runtime.Scenes.SceneLoaded.Unsubscribe(onSceneLoaded);
        Runtime.Services.Clear(this);
    }

    public void LoadAudioOptions()
    {
        var prefs = Runtime.Prefs;
        if (prefs.HasKey(MusicPrefKey))
        {
            // Non-zero is on, as the settings' toggle shows it: a stored 2 must not mute behind a toggle shown on.
            if (prefs.GetInt(MusicPrefKey) != 0) EnableMusic();
            else MuteMusic();
        }
        if (prefs.HasKey(SoundEffectPrefKey))
        {
            if (prefs.GetInt(SoundEffectPrefKey) != 0) EnableSFX();
            else MuteSFX();
        }
    }

    public void EnableMusic() => audioMixer?.SetFloat(Mixer.MusicVolume, musicVolume);
    public void MuteMusic() => audioMixer?.SetFloat(Mixer.MusicVolume, MutedDb);
    public void EnableSFX() => audioMixer?.SetFloat(Mixer.SfxVolume, sfxVolume);
    public void MuteSFX() => audioMixer?.SetFloat(Mixer.SfxVolume, MutedDb);

    public void StartMenuTrack() => StartTrack(menuTrack);

    /// <summary>
    /// Plays the track of the current level's world (its map's "worldName", else the world of content/worlds.json
    /// whose level prefix its scene name has),
    /// or <see cref="ingameTrack"/>; moving between levels of one world keeps the music going.
    /// </summary>
    public void StartIngameTrack() => StartTrack(TrackFor(CurrentWorldName()) ?? ingameTrack);

    /// <summary>The track of a world, or null when it has none of its own.</summary>
    public AudioClip? TrackFor(string? worldName) =>
        worldName != null && worldTracks.TryGetValue(worldName, out var track) ? track : null;

    private string? CurrentWorldName()
    {
        var world = Runtime.FindFirst<World.WorldManager>(includeInactive: true);
        if (world != null && !string.IsNullOrEmpty(world.worldName)) return world.worldName;
        string? scene = Runtime.Scenes.ActiveScene?.Name;
        // Content without a world list (tests, tools) has no worlds to ask; the world selection reports a missing one.
        if (!File.Exists(Path.Combine(Runtime.Paths.ContentFolder, Progression.WorldCatalogue.FileName))) return null;
        foreach (var info in Progression.WorldCatalogue.For(Runtime).Worlds)
            if (info.Holds(scene)) return info.WorldName;
        return null;
    }

    private void StartTrack(AudioClip? track)
    {
        if (audioSource == null || audioSource.Clip == track) return;
        audioSource.Stop();
        audioSource.Clip = track;
        audioSource.Play();
    }

    /// <summary>
    /// Sinks the music player's pitch and raises the mixer's "mixerPitch" by the same step of
    /// <paramref name="minus"/> per second, scaled by the current step's length.
    /// </summary>
    public void ReduceAudioPitch(float minus)
    {
        float change = Time.DeltaTime * minus;
        // A mixer that cannot report the pitch is taken to be at the normal 1, not at a silent 0.
        float pitch = 1f;
        if (audioMixer == null || !audioMixer.GetFloat(Mixer.MixerPitch, out pitch)) pitch = 1f;
        audioMixer?.SetFloat(Mixer.MixerPitch, pitch + change);
        if (audioSource != null) audioSource.Pitch -= change;
    }

    public void ResetAudioPitch()
    {
        audioMixer?.SetFloat(Mixer.MixerPitch, 1f);
        if (audioSource != null) audioSource.Pitch = defaultPitch;
    }
}
