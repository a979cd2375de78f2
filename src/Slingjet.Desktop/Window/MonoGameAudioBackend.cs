using Microsoft.Xna.Framework.Audio;
using Slingjet.Engine;

namespace Slingjet.Desktop.Window;

/// <summary>
/// Plays the engine's voices through MonoGame (OpenAL). WAV sounds (the effects) are decoded once per clip and
/// live in the audio device only; finished voice instances are reused, so steady play allocates nothing. Ogg
/// Vorbis clips (the music) are streamed from the file while they play (<see cref="VorbisStream"/>). With no
/// audio device MonoGame throws
/// <see cref="NoAudioHardwareException"/>: the first sound then raises <see cref="AudioDeviceUnavailableException"/>,
/// and the engine runs muted after one warning line.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    private static readonly object Broken = new();

    private struct Voice
    {
        public SoundEffectInstance? Instance;
        public SoundEffect? Effect;
        /// <summary>A streamed voice (music) has this instead of an instance.</summary>
        public VorbisStream? Stream;
        public AudioClip? StreamedClip;
        public int Generation;
    }

    // Voice ids carry their slot in the low bits and a generation above, so a stale id never reaches a reused slot.
    private const int SlotBits = 12;
    private const int SlotMask = (1 << SlotBits) - 1;

    private readonly GameLog log;
    private readonly List<Voice> voices = new();
    private readonly Dictionary<SoundEffect, List<SoundEffectInstance>> idle = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundEffect> loaded = new();

    // Opening the device takes tens of milliseconds (OpenAL and its driver load): it happens on another thread
    // while the game sets up, and the first call that needs the device waits for the answer.
    private readonly Task<string> probe;
    private bool probed;

    public MonoGameAudioBackend(GameLog log)
    {
        this.log = log;
        probe = Task.Run(() => Probe(out var reason) ? "" : reason);
    }

    /// <summary>
    /// True while the device is still being opened: a missing one is reported by the first call that needs it
    /// (<see cref="AudioDeviceUnavailableException"/>), and the game goes on muted from there, as from the start.
    /// </summary>
    public bool HasDevice => !probe.IsCompleted || probe.Result.Length == 0;

    /// <summary>Where sound loads before the first frame are counted (--stats), or null.</summary>
    public Runner.StartupTimes? Startup { get; set; }

    /// <summary>Why there is no device (empty when there is one); waits for the device to be opened.</summary>
    public string Problem => probe.Result;

    /// <summary>Waits until the device is open (or known to be missing); MonoGame's own audio update must not race it.</summary>
    public void AwaitDevice() => probe.Wait();

    private void EnsureDevice()
    {
        if (probed) return;
        string problem = probe.Result;
        probed = true;
        if (problem.Length > 0) throw new AudioDeviceUnavailableException("no audio device was found: " + problem);
    }

    private static bool Probe(out string reason)
    {
        try
        {
            // Creating any sound opens the device; a tenth of a second of silence is enough to find out.
            using var probe = new SoundEffect(new byte[4410], 22050, AudioChannels.Mono);
            reason = "";
            return true;
        }
        catch (NoAudioHardwareException ex) { reason = ex.Message; }
        catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            reason = ex.Message;
        }
        return false;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        EnsureDevice();
        if (IsStreamed(clip)) return PlayStreamed(clip, volume, pitch, loop);
        var effect = Load(clip);
        if (effect == null) return -1;
        try
        {
            int slot = FreeSlot();
            if (slot < 0) return -1;
            var instance = Rent(effect);
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Pitch = AudioMath.PitchToOctaves(pitch);
            instance.Play();
            var v = voices[slot];
            v.Instance = instance;
            v.Effect = effect;
            voices[slot] = v;
            return slot | (v.Generation << SlotBits);
        }
        catch (NoAudioHardwareException ex) { throw new AudioDeviceUnavailableException(ex.Message, ex); }
        catch (InstancePlayLimitException)
        {
            // Too many sounds at once: this one is dropped, the rest play on.
            return -1;
        }
    }

    public void Stop(int voice)
    {
        if (!TryGet(voice, out int slot)) return;
        voices[slot].Instance?.Stop();
        Release(slot);
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (!TryGet(voice, out int slot)) return;
        var v = voices[slot];
        if (v.Stream != null)
        {
            v.Stream.SetVolume(volume);
            v.Stream.SetPitch(pitch);
            return;
        }
        v.Instance!.Volume = Math.Clamp(volume, 0f, 1f);
        v.Instance.Pitch = AudioMath.PitchToOctaves(pitch);
    }

    public bool IsPlaying(int voice)
    {
        if (!TryGet(voice, out int slot)) return false;
        if (!Ended(voices[slot])) return true;
        Release(slot);
        return false;
    }

    private bool Ended(in Voice v)
    {
        if (v.Stream == null) return v.Instance!.State == SoundState.Stopped;
        if (v.Stream.IsPlaying) return false;
        if (v.Stream.Failure is { } problem)
        {
            log.Warning($"Music \"{v.Stream.Path}\" cannot be played ({problem}); it stays silent.");
            if (v.StreamedClip != null) v.StreamedClip.BackendData = Broken;
            return true;
        }
        return !v.Stream.IsPlaying;
    }

    private static bool IsStreamed(AudioClip clip) => clip.Path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);

    private int PlayStreamed(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (ReferenceEquals(clip.BackendData, Broken)) return -1;
        int slot = FreeSlot();
        if (slot < 0) return -1;
        VorbisStream stream;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try { stream = new VorbisStream(clip.Path, loop, volume, pitch); }
        catch (InvalidOperationException ex)
        {
            log.Warning($"Music \"{clip.Path}\" cannot be played ({ex.Message}); it stays silent.");
            return -1;
        }
        Startup?.AddContent("sounds", System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        var v = voices[slot];
        v.Stream = stream;
        v.StreamedClip = clip;
        voices[slot] = v;
        return slot | (v.Generation << SlotBits);
    }

    private SoundEffect? Load(AudioClip clip)
    {
        if (clip.BackendData is SoundEffect effect) return effect;
        if (ReferenceEquals(clip.BackendData, Broken)) return null;
        try
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            using var stream = File.OpenRead(clip.Path);
            effect = SoundEffect.FromStream(stream);
            clip.BackendData = effect;
            loaded.Add(effect);
            Startup?.AddContent("sounds", System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            return effect;
        }
        catch (NoAudioHardwareException ex) { throw new AudioDeviceUnavailableException(ex.Message, ex); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException or NotSupportedException or FormatException)
        {
            log.Warning($"Sound \"{clip.Path}\" cannot be played ({ex.Message}); it stays silent.");
            clip.BackendData = Broken;
            return null;
        }
    }

    private SoundEffectInstance Rent(SoundEffect effect)
    {
        if (idle.TryGetValue(effect, out var pool) && pool.Count > 0)
        {
            var reused = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            return reused;
        }
        return effect.CreateInstance();
    }

    private int FreeSlot()
    {
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!InUse(v)) return i;
            if (Ended(v)) { Release(i); return i; }
        }
        if (voices.Count > SlotMask) return -1;
        voices.Add(default);
        return voices.Count - 1;
    }

    private void Release(int slot)
    {
        var v = voices[slot];
        if (!InUse(v)) return;
        if (v.Stream != null) v.Stream.Dispose();
        else
        {
            if (!idle.TryGetValue(v.Effect!, out var pool)) idle[v.Effect!] = pool = new List<SoundEffectInstance>(4);
            pool.Add(v.Instance!);
        }
        v.Instance = null;
        v.Effect = null;
        v.Stream = null;
        v.StreamedClip = null;
        v.Generation = (v.Generation + 1) & 0x7FFFF;
        voices[slot] = v;
    }

    private bool TryGet(int voice, out int slot)
    {
        slot = voice & SlotMask;
        if (voice < 0 || slot >= voices.Count) return false;
        var v = voices[slot];
        return InUse(v) && v.Generation == voice >> SlotBits;
    }

    private static bool InUse(in Voice v) => v.Instance != null || v.Stream != null;

    public void Dispose()
    {
        foreach (var v in voices)
        {
            if (v.Stream != null) v.Stream.Dispose();
            else v.Instance?.Dispose();
        }
        foreach (var pool in idle.Values)
            foreach (var i in pool) i.Dispose();
        foreach (var e in loaded) e.Dispose();
        voices.Clear();
        idle.Clear();
        loaded.Clear();
    }
}
