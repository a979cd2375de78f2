namespace Slingjet.Engine;

/// <summary>Which mixer group a source plays through.</summary>
public enum AudioGroup { Music, Effects }

/// <summary>
/// What actually makes sound: the desktop host supplies one over MonoGame, tests a recording fake, headless runs
/// <see cref="NullAudioBackend"/>. Voices are numbered by the backend; volumes are linear gains 0..1 with the mixer
/// already applied; pitch is a playback-rate factor (1 normal, 2 an octave up) that the backend maps onto its own
/// range (see <see cref="AudioMath.PitchToOctaves"/>).
/// </summary>
/// <remarks>
/// A backend may throw <see cref="AudioDeviceUnavailableException"/> (or any exception) from any call when the
/// device is missing or lost: the audio system then switches to muted, with one warning line, and the game goes on.
/// </remarks>
public interface IAudioBackend
{
    /// <summary>False when there is no device: the system runs muted from the start.</summary>
    bool HasDevice { get; }

    /// <summary>Starts a voice; returns its id (0 or more), or -1 when it makes no voice (silent backends).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    /// <summary>Changes a playing voice's gain and pitch (mixer or source changed).</summary>
    void SetVoice(int voice, float volume, float pitch);

    bool IsPlaying(int voice);

    /// <summary>
    /// Readies a clip before its first play (an effect decoded), so that playing it in play makes nothing and costs
    /// the frame nothing; a backend with nothing to ready ignores it.
    /// </summary>
    void Prepare(AudioClip clip) { }
}

/// <summary>Thrown by a backend when no audio device can be used.</summary>
public sealed class AudioDeviceUnavailableException : Exception
{
    public AudioDeviceUnavailableException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>A silent backend: it makes no voices; sources then time their clips themselves, so game logic sees them play.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool HasDevice => true;
    public int Play(AudioClip clip, float volume, float pitch, bool loop) => -1;
    public void Stop(int voice) { }
    public void SetVoice(int voice, float volume, float pitch) { }
    public bool IsPlaying(int voice) => false;
}

/// <summary>Conversions shared by the mixer and the backends.</summary>
public static class AudioMath
{
    /// <summary>Decibels at or below this are silence.</summary>
    public const float SilenceDb = -80f;
    public const float MaxDb = 20f;

    /// <summary>Linear gain of a level in decibels: 10^(dB/20), 0 at -80 dB or below.</summary>
    public static float DbToGain(float db)
    {
        if (float.IsNaN(db) || db <= SilenceDb) return 0f;
        return MathF.Pow(10f, MathF.Min(db, MaxDb) / 20f);
    }

    /// <summary>
    /// A playback-rate factor as octaves for a backend whose pitch is -1..1 octave (MonoGame): log2(p), clamped;
    /// zero, negative or NaN rates give the lowest pitch.
    /// </summary>
    public static float PitchToOctaves(float pitch)
    {
        if (!(pitch > 0)) return -1f;
        return Math.Clamp(MathF.Log2(pitch), -1f, 1f);
    }
}
