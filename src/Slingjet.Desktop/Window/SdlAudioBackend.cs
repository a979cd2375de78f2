using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Slingjet.Engine;

namespace Slingjet.Desktop.Window;

/// <summary>
/// Plays the engine's voices through SDL's audio device, mixed by the game itself (<see cref="AudioMixer"/>). WAV
/// clips (the effects) are decoded once, when their scene loads (<see cref="Prepare"/>) or else when first played;
/// Ogg Vorbis clips (the music) are streamed from their
/// file while they play (<see cref="MusicStream"/>). With no device the first call that needs one throws
/// <see cref="AudioDeviceUnavailableException"/>, and the engine runs muted after one warning line.
/// </summary>
public sealed unsafe class SdlAudioBackend : IAudioBackend, IDisposable
{
    private const int OutputRate = 44100;
    // 512 frames (12 ms) per hand-over: the mixer hears a new sound within a frame of the game.
    private const int DeviceFrames = 512;
    private const int VoiceCount = 64;
    // Voice ids carry their slot in the low bits and a generation above, so a stale id never reaches a reused slot.
    private const int SlotBits = 8;
    private const int SlotMask = (1 << SlotBits) - 1;

    private static readonly object Broken = new();

    private readonly GameLog log;
    // The device opens on another thread once SDL is up (the window starts it). Voices started before then wait
    // in the mixer and are heard from its first buffer on; the answer is empty when the device is open.
    private readonly Task<string> opening;
    private readonly AudioMixer mixer = new(OutputRate, VoiceCount);
    private readonly int[] generations = new int[VoiceCount];
    // The clip each streamed slot plays, to mark it broken when its file turns out damaged.
    private readonly AudioClip?[] streamedClips = new AudioClip?[VoiceCount];
    private uint device;
    private GCHandle mixerHandle;
    private bool checkedDevice;
    private bool disposed;

    /// <param name="sdlReady">Completes once SDL runs (the window made it start): SDL's audio is opened after that, never alongside it.</param>
    public SdlAudioBackend(GameLog log, Task sdlReady)
    {
        this.log = log;
        opening = sdlReady.ContinueWith(_ => Open(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>True while the device is still being opened: a missing one is reported by the first call that needs it.</summary>
    public bool HasDevice => !opening.IsCompleted || opening.Result.Length == 0;

    /// <summary>Where sound loads before the first frame are counted (--stats), or null.</summary>
    public Runner.StartupTimes? Startup { get; set; }

    /// <summary>Waits until the device is open (or known to be missing).</summary>
    public void AwaitDevice() => opening.Wait();

    private string Open()
    {
        try
        {
            if (SdlAudio.InitSubSystem(SdlAudio.InitAudio) != 0) return SdlAudio.Error();
            var handle = GCHandle.Alloc(mixer);
            var want = new SdlAudio.Spec
            {
                Freq = OutputRate,
                Format = SdlAudio.FormatF32,
                Channels = AudioMixer.Channels,
                Samples = DeviceFrames,
                Callback = &Fill,
                UserData = GCHandle.ToIntPtr(handle),
            };
            SdlAudio.Spec have;
            // No changes allowed: SDL converts to whatever the system plays, so the mixer always makes the same.
            uint id = SdlAudio.OpenAudioDevice(null, 0, &want, &have, 0);
            if (id == 0)
            {
                string reason = SdlAudio.Error();
                handle.Free();
                SdlAudio.QuitSubSystem(SdlAudio.InitAudio);
                return reason;
            }
            mixerHandle = handle;
            device = id;
            SdlAudio.PauseAudioDevice(id, 0);
            return "";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "SDL's audio cannot be loaded: " + ex.Message;
        }
    }

    // SDL's audio thread asks for the next buffer here, holding the device's lock.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(nint user, byte* stream, int length)
    {
        var output = new Span<float>(stream, length / sizeof(float));
        try
        {
            var mixer = (AudioMixer)GCHandle.FromIntPtr(user).Target!;
            lock (mixer.Gate) mixer.Mix(output);
        }
        // Nothing may leave this thread: a fault in the mixer costs this buffer its sound, never the game.
        catch (Exception) { output.Clear(); }
    }

    /// <summary>
    /// Throws once the device is known to be missing, or was lost while playing (the voices started meanwhile are
    /// let go). A lost device is never asked for a buffer again, so without this nothing would ever end and new
    /// sounds would be dropped once every voice was taken.
    /// </summary>
    private void EnsureDevice()
    {
        if (disposed) throw new AudioDeviceUnavailableException("the audio device is closed");
        if (!opening.IsCompleted) return;
        if (checkedDevice) { EnsureNotLost(); return; }
        checkedDevice = true;
        string problem = opening.Result;
        if (problem.Length != 0) LetGo("no audio device was found: " + problem);
    }

    private void EnsureNotLost()
    {
        if (!disposed && device != 0 && SdlAudio.GetAudioDeviceStatus(device) == SdlAudio.AudioStopped) LetGo("the audio device was lost");
    }

    private void LetGo(string reason)
    {
        lock (mixer.Gate)
            foreach (var v in mixer.Voices)
            {
                v.Stream?.Dispose();
                v.Clear();
            }
        throw new AudioDeviceUnavailableException(reason);
    }

    /// <summary>The device SDL opened (0 while it is not open).</summary>
    internal uint Device => device;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        EnsureDevice();
        if (ReferenceEquals(clip.BackendData, Broken)) return -1;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        PcmSound? sound = null;
        MusicStream? stream = null;
        if (IsStreamed(clip)) stream = new MusicStream(clip.Path, loop);
        else if ((sound = Load(clip)) == null) return -1;
        Startup?.AddContent("sounds", System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);

        MusicStream? finished = null;
        int slot = -1;
        lock (mixer.Gate)
        {
            for (int i = 0; i < mixer.Voices.Length && slot < 0; i++)
            {
                var v = mixer.Voices[i];
                if (v.Playing) continue;
                slot = i;
                finished = v.Stream;
                v.Start(sound, stream, Gain(volume), Rate(pitch), loop);
            }
        }
        if (finished != null) EndStream(slot, finished);
        if (slot < 0)
        {
            // Too many sounds at once: this one is dropped, the rest play on.
            stream?.Dispose();
            return -1;
        }
        streamedClips[slot] = stream != null ? clip : null;
        return slot | (NextGeneration(slot) << SlotBits);
    }

    public void Stop(int voice)
    {
        if (!TryGet(voice, out int slot)) return;
        var v = mixer.Voices[slot];
        MusicStream? stream;
        lock (mixer.Gate)
        {
            stream = v.Stream;
            v.Clear();
        }
        if (stream != null) EndStream(slot, stream);
        NextGeneration(slot);
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (!TryGet(voice, out int slot)) return;
        // Single floats: the mixer reads either the old value or the new one, never a mix of both.
        var v = mixer.Voices[slot];
        v.Gain = Gain(volume);
        v.Rate = Rate(pitch);
    }

    public bool IsPlaying(int voice)
    {
        EnsureNotLost();
        if (!TryGet(voice, out int slot)) return false;
        var v = mixer.Voices[slot];
        if (v.Playing) return true;
        if (v.Stream != null) ReportFailure(slot, v.Stream);
        return false;
    }

    private void EndStream(int slot, MusicStream stream)
    {
        stream.Dispose();
        ReportFailure(slot, stream);
    }

    /// <summary>A streamed track that failed says so once, and its clip stays silent from then on.</summary>
    private void ReportFailure(int slot, MusicStream stream)
    {
        if (stream.Failure == null || streamedClips[slot] is not { } clip) return;
        streamedClips[slot] = null;
        if (ReferenceEquals(clip.BackendData, Broken)) return;
        log.Warning($"Music \"{stream.Path}\" cannot be played ({stream.Failure}); it stays silent.");
        clip.BackendData = Broken;
    }

    private int NextGeneration(int slot) => generations[slot] = (generations[slot] + 1) & 0x7FFFFF;

    private bool TryGet(int voice, out int slot)
    {
        slot = voice & SlotMask;
        return voice >= 0 && !disposed && slot < VoiceCount && generations[slot] == voice >> SlotBits;
    }

    private static float Gain(float volume) => Math.Clamp(volume, 0f, 1f);

    /// <summary>The engine's playback rate, held to an octave either way as the effects always were.</summary>
    private static float Rate(float pitch) => MathF.Pow(2f, AudioMath.PitchToOctaves(pitch));

    public void Prepare(AudioClip clip)
    {
        if (IsStreamed(clip) || clip.BackendData != null) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Load(clip);
        Startup?.AddContent("sounds", System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    private static bool IsStreamed(AudioClip clip) => clip.Path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);

    private PcmSound? Load(AudioClip clip)
    {
        if (clip.BackendData is PcmSound sound) return sound;
        try
        {
            using var file = BoundedFile.OpenRead(clip.Path, ContentFile.MaxSoundBytes);
            sound = WavDecoder.Read(file);
            clip.BackendData = sound;
            return sound;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Sound \"{clip.Path}\" cannot be played ({ex.Message}); it stays silent.");
            clip.BackendData = Broken;
            return null;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Closing the device stops its thread first, so nothing is mixed from what is disposed next.
        if (opening.IsCompleted && opening.Result.Length == 0)
        {
            SdlAudio.CloseAudioDevice(device);
            SdlAudio.QuitSubSystem(SdlAudio.InitAudio);
            mixerHandle.Free();
        }
        foreach (var v in mixer.Voices)
        {
            v.Stream?.Dispose();
            v.Clear();
        }
    }
}
