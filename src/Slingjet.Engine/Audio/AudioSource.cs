namespace Slingjet.Engine;

/// <summary>
/// Plays audio clips through a mixer group. <see cref="Play"/> plays <see cref="Clip"/> (replacing what it played),
/// <see cref="PlayOneShot"/> adds an overlapping play of any clip, <see cref="Stop"/> ends both. Pitch is a
/// playback-rate factor (1 normal, 0.5 an octave down).
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;
    private bool mute;
    private int voice = -1;
    private bool playing;
    private float startedAt;

    public AudioClip? Clip { get; set; }
    public AudioGroup Group { get; set; } = AudioGroup.Effects;
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the object is created (off unless set, so templates stay quiet).</summary>
    public bool PlayOnCreate { get; set; }

    /// <summary>0..1 (clamped).</summary>
    public float Volume
    {
        get => volume;
        set { volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); PushSettings(); }
    }

    /// <summary>Playback-rate factor; clamped to the mixer's pitch range, NaN ignored.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (float.IsNaN(value)) return;
            pitch = Math.Clamp(value, Mixer.MinPitch, Mixer.MaxPitch);
            PushSettings();
        }
    }

    public bool Mute
    {
        get => mute;
        set { mute = value; PushSettings(); }
    }

    /// <summary>
    /// Whether the main clip is playing. With a real device the backend says; without one (muted, headless) the
    /// source times the clip itself, so game logic behaves the same with or without sound.
    /// </summary>
    public bool IsPlaying
    {
        get
        {
            if (!playing) return false;
            if (voice >= 0)
            {
                if (Runtime.Audio.IsPlaying(voice)) return true;
                if (!Runtime.Audio.IsMuted) { playing = false; voice = -1; return false; }
            }
            if (Loop) return true;
            if (Clip == null || !Clip.HasDuration) { playing = false; return false; }
            float rate = Runtime.Audio.Pitch(this);
            bool stillPlaying = (Time.RealTime - startedAt) * rate < Clip.Duration;
            if (!stillPlaying) playing = false;
            return stillPlaying;
        }
    }

    public void Play()
    {
        var audio = Runtime.Audio;
        audio.Stop(voice);
        voice = -1;
        playing = false;
        if (Clip == null) return;
        voice = audio.Play(this, Clip, 1f, Loop);
        playing = true;
        startedAt = Time.RealTime;
    }

    /// <summary>Plays a clip once over whatever this source plays, at a volume factor.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        Runtime.Audio.Play(this, clip, float.IsNaN(volumeScale) ? 0 : Math.Max(0, volumeScale), loop: false);
    }

    public void Stop()
    {
        Runtime.Audio.StopAll(this);
        voice = -1;
        playing = false;
    }

    protected internal override void OnCreate()
    {
        if (PlayOnCreate) Play();
    }

    protected internal override void OnDisable() => Stop();

    private void PushSettings()
    {
        if (GameObject != null && Created) Runtime.Audio.Refresh(this);
    }
}
