using System.Runtime.InteropServices;
using NVorbis;

namespace Slingjet.Desktop.Window;

/// <summary>
/// One playing Ogg Vorbis voice (the music), streamed straight into an OpenAL source borrowed from MonoGame's
/// pool (it takes every source of the device at start). Its own thread decodes a buffer whenever OpenAL has played one and queues it again, so the frame never
/// decodes, never waits and allocates nothing (MonoGame's dynamic sound instance makes an object per buffer), and
/// the whole track is never in memory: four buffers of 0.19 s instead of a 4 MB sound.
/// </summary>
internal sealed unsafe class VorbisStream : IDisposable
{
    // 8192 samples (0.19 s at 44.1 kHz) per buffer, four of them queued: the thread may be held up for half a
    // second before the music runs dry; it looks every 20 ms.
    private const int BufferFrames = 8192;
    private const int BufferCount = 4;
    private const int PollMilliseconds = 20;

    private const string OpenAl = "openal";
    private const int AlNoError = 0, AlGain = 0x100A, AlPitch = 0x1003, AlBuffer = 0x1009, AlSourceState = 0x1010;
    private const int AlPlaying = 0x1012, AlBuffersQueued = 0x1015, AlBuffersProcessed = 0x1016;
    private const int AlFormatMono16 = 0x1101, AlFormatStereo16 = 0x1103;

    [DllImport(OpenAl)] private static extern int alGetError();
    [DllImport(OpenAl)] private static extern void alGenBuffers(int n, int* buffers);
    [DllImport(OpenAl)] private static extern void alDeleteBuffers(int n, int* buffers);
    [DllImport(OpenAl)] private static extern void alBufferData(int buffer, int format, void* data, int size, int frequency);
    [DllImport(OpenAl)] private static extern void alSourceQueueBuffers(int source, int n, int* buffers);
    [DllImport(OpenAl)] private static extern void alSourceUnqueueBuffers(int source, int n, int* buffers);
    [DllImport(OpenAl)] private static extern void alGetSourcei(int source, int parameter, int* value);
    [DllImport(OpenAl)] private static extern void alSourcei(int source, int parameter, int value);
    [DllImport(OpenAl)] private static extern void alSourcef(int source, int parameter, float value);
    [DllImport(OpenAl)] private static extern void alSourcePlay(int source);
    [DllImport(OpenAl)] private static extern void alSourceStop(int source);

    private readonly string path;
    private readonly bool loop;
    private readonly int source;
    private readonly int[] buffers = new int[BufferCount];
    private readonly Thread thread;
    // Made by the stream's thread when it opens the file.
    private VorbisReader? reader;
    private float[] decoded = Array.Empty<float>();
    private short[] pcm = Array.Empty<short>();
    private int format;
    private readonly ManualResetEventSlim stop = new(false);
    private volatile bool ended;
    private volatile string? failure;
    private bool decodedToEnd;

    public VorbisStream(string path, bool loop, float volume, float pitch)
    {
        this.path = path;
        this.loop = loop;
        source = Sources.Reserve();
        alGetError();
        fixed (int* b = buffers) alGenBuffers(BufferCount, b);
        if (alGetError() != AlNoError)
        {
            Sources.Recycle(source);
            throw new InvalidOperationException("OpenAL cannot make buffers for the music");
        }
        SetVolume(volume);
        SetPitch(pitch);
        // The file is opened and read on the stream's own thread: the frame that starts the music waits for nothing.
        thread = new Thread(Run) { IsBackground = true, Name = "Slingjet music" };
        thread.Start();
    }

    public string Path => path;

    /// <summary>Set when the file cannot be opened or turned out damaged while playing; the voice has then ended.</summary>
    public string? Failure => failure;

    /// <summary>False once a one-shot stream has played to its end (or the file failed, or it was stopped).</summary>
    public bool IsPlaying => !ended;

    public void SetVolume(float gain) => alSourcef(source, AlGain, Math.Clamp(gain, 0f, 1f));

    /// <summary>Pitch as a playback-rate factor, held to the octave either way that the effects get too.</summary>
    public void SetPitch(float pitch) => alSourcef(source, AlPitch, MathF.Pow(2f, Engine.AudioMath.PitchToOctaves(pitch)));

    private void Run()
    {
        try
        {
            reader = new VorbisReader(path);
            if (reader.Channels is < 1 or > 2) throw new InvalidDataException($"{reader.Channels} channels (1 or 2 can be played)");
            format = reader.Channels == 1 ? AlFormatMono16 : AlFormatStereo16;
            decoded = new float[BufferFrames * reader.Channels];
            pcm = new short[decoded.Length];
            int queued = 0;
            for (int i = 0; i < BufferCount && Fill(buffers[i]); i++)
            {
                int buffer = buffers[i];
                alSourceQueueBuffers(source, 1, &buffer);
                queued++;
            }
            if (queued > 0) alSourcePlay(source);
            while (!stop.IsSet)
            {
                int processed, state, inQueue;
                alGetSourcei(source, AlBuffersProcessed, &processed);
                for (int i = 0; i < processed; i++)
                {
                    int buffer;
                    alSourceUnqueueBuffers(source, 1, &buffer);
                    if (!decodedToEnd && Fill(buffer)) alSourceQueueBuffers(source, 1, &buffer);
                }
                alGetSourcei(source, AlBuffersQueued, &inQueue);
                alGetSourcei(source, AlSourceState, &state);
                if (inQueue == 0 && decodedToEnd) break;
                // It ran dry (the thread was held up): go on from where it is.
                if (state != AlPlaying && inQueue > 0) alSourcePlay(source);
                stop.Wait(PollMilliseconds);
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or NotSupportedException)
        {
            failure = ex.Message;
        }
        ended = true;
    }

    /// <summary>Decodes the next part of the track into an OpenAL buffer; false when nothing is left.</summary>
    private bool Fill(int buffer)
    {
        var reader = this.reader!;
        int count = 0;
        bool rewound = false;
        while (count < decoded.Length)
        {
            int read = reader.ReadSamples(decoded, count, decoded.Length - count);
            count += read;
            if (read > 0) { rewound = false; continue; }
            if (!loop || rewound) { decodedToEnd = true; break; }
            // The loops are cut to the sample, so the join is seamless.
            reader.SamplePosition = 0;
            rewound = true;
        }
        if (count == 0) return false;
        for (int i = 0; i < count; i++) pcm[i] = (short)Math.Clamp((int)(decoded[i] * 32767f), short.MinValue, short.MaxValue);
        fixed (short* data = pcm) alBufferData(buffer, format, data, count * sizeof(short), reader.SampleRate);
        return true;
    }

    public void Dispose()
    {
        stop.Set();
        thread.Join();
        alSourceStop(source);
        alSourcei(source, AlBuffer, 0);
        fixed (int* b = buffers) alDeleteBuffers(BufferCount, b);
        // Back as MonoGame had it (it resets what its own voices set).
        alSourcef(source, AlGain, 1f);
        alSourcef(source, AlPitch, 1f);
        Sources.Recycle(source);
        reader?.Dispose();
        stop.Dispose();
    }

    /// <summary>
    /// MonoGame's source pool (internal to it): a source taken from there is one its own voices will not use
    /// meanwhile. Looked up once; when this MonoGame has no such pool the music cannot be streamed and says so.
    /// </summary>
    private static class Sources
    {
        private static readonly object? Controller;
        private static readonly System.Reflection.MethodInfo? ReserveMethod, RecycleMethod;

        static Sources()
        {
            var type = typeof(Microsoft.Xna.Framework.Audio.SoundEffect).Assembly.GetType("Microsoft.Xna.Framework.Audio.OpenALSoundController");
            const System.Reflection.BindingFlags Any = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            Controller = type?.GetProperty("Instance", Any | System.Reflection.BindingFlags.Static)?.GetValue(null);
            ReserveMethod = type?.GetMethod("ReserveSource", Any | System.Reflection.BindingFlags.Instance, Type.EmptyTypes);
            RecycleMethod = type?.GetMethod("RecycleSource", Any | System.Reflection.BindingFlags.Instance, new[] { typeof(int) });
        }

        public static int Reserve()
        {
            if (Controller == null || ReserveMethod == null || RecycleMethod == null)
                throw new InvalidOperationException("this MonoGame's OpenAL source pool cannot be reached");
            try { return (int)ReserveMethod.Invoke(Controller, null)!; }
            catch (System.Reflection.TargetInvocationException ex) { throw new InvalidOperationException($"no OpenAL source is free ({ex.InnerException?.Message})"); }
        }

        public static void Recycle(int source) => RecycleMethod?.Invoke(Controller, new object[] { source });
    }
}
