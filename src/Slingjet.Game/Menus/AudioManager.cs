using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>
/// Persistent owner of the music: plays the menu track or the track of the current level's world, applies the
/// music and effects settings to the mixer, and bends the pitch while the player aims in slow motion. Each of music
/// and effects has an on/off setting and a volume (0-100 %, full when never set): on plays at the volume, off is
/// silent whatever the volume says.
/// </summary>
public sealed class AudioManager : Component
{
    // Preference keys shared with the settings screen.
    internal const string MusicPrefKey = "musicPref";
    internal const string SoundEffectPrefKey = "soundEffectPref";
    internal const string MusicVolumePrefKey = "musicVolumePref";
    internal const string SoundEffectVolumePrefKey = "soundEffectVolumePref";

    /// <summary>A volume setting's range, in per cent of the full level.</summary>
    public const int FullVolume = 100;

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

    /// <summary>The volume settings in force, per cent.</summary>
    public int MusicLevel { get; private set; } = FullVolume;
    public int SfxLevel { get; private set; } = FullVolume;
    private bool musicOn = true, sfxOn = true;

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
        MusicLevel = StoredLevel(prefs, MusicVolumePrefKey);
        SfxLevel = StoredLevel(prefs, SoundEffectVolumePrefKey);
        // Nothing stored leaves the mixer as it is. Non-zero is on, as the settings' toggle shows it: a stored 2
        // must not mute behind a toggle shown on.
        if (prefs.HasKey(MusicPrefKey) || prefs.HasKey(MusicVolumePrefKey))
        {
            if (!prefs.HasKey(MusicPrefKey) || prefs.GetInt(MusicPrefKey) != 0) EnableMusic();
            else MuteMusic();
        }
        if (prefs.HasKey(SoundEffectPrefKey) || prefs.HasKey(SoundEffectVolumePrefKey))
        {
            if (!prefs.HasKey(SoundEffectPrefKey) || prefs.GetInt(SoundEffectPrefKey) != 0) EnableSFX();
            else MuteSFX();
        }
    }

    /// <summary>A stored volume, kept within 0-100 (a hand-edited 250 is full, not louder).</summary>
    public static int StoredLevel(PreferenceStore prefs, string key) =>
        prefs.HasKey(key) ? Math.Clamp(prefs.GetInt(key), 0, FullVolume) : FullVolume;

    /// <summary>Decibels added to a group's level for a volume in per cent: the amplitude's share; 0 % is silence.</summary>
    public static float LevelDb(int percent) =>
        percent <= 0 ? MutedDb : 20f * MathF.Log10(Math.Min(percent, FullVolume) / (float)FullVolume);

    public void EnableMusic()
    {
        musicOn = true;
        audioMixer?.SetFloat(Mixer.MusicVolume, Audible(musicVolume, MusicLevel));
    }

    public void MuteMusic()
    {
        musicOn = false;
        audioMixer?.SetFloat(Mixer.MusicVolume, MutedDb);
    }

    public void EnableSFX()
    {
        sfxOn = true;
        audioMixer?.SetFloat(Mixer.SfxVolume, Audible(sfxVolume, SfxLevel));
    }

    public void MuteSFX()
    {
        sfxOn = false;
        audioMixer?.SetFloat(Mixer.SfxVolume, MutedDb);
    }

    /// <summary>Sets the music's volume (per cent); heard at once while music is on, kept for when it is turned on.</summary>
    public void SetMusicLevel(int percent)
    {
        MusicLevel = Math.Clamp(percent, 0, FullVolume);
        if (musicOn) EnableMusic();
    }

    public void SetSfxLevel(int percent)
    {
        SfxLevel = Math.Clamp(percent, 0, FullVolume);
        if (sfxOn) EnableSFX();
    }

    private static float Audible(float onDb, int percent) => percent <= 0 ? MutedDb : MathF.Max(MutedDb, onDb + LevelDb(percent));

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
