using Microsoft.Xna.Framework.Audio;
using NVorbis;

namespace Slingjet.Desktop.Window;

/// <summary>
/// One playing Ogg Vorbis voice (the music). A decoder thread keeps a few short PCM buffers ready; the main
/// thread only hands them to OpenAL when MonoGame asks for more (in its per-frame audio update), so a frame never
/// decodes and the whole track is never in memory: about 50 KB of buffers instead of a 4 MB sound.
/// </summary>
internal sealed class VorbisStream : IDisposable
{
    // 8192 samples (0.19 s at 44.1 kHz) per buffer and three queued in OpenAL: a frame may stall for half a
    // second (a scene load) before the music runs dry.
    private const int BufferFrames = 8192;
    private const int Queued = 3;
    private const int RingSize = 3;

    private readonly VorbisReader reader;
    private readonly DynamicSoundEffectInstance instance;
    private readonly bool loop;
    private readonly byte[][] ring = new byte[RingSize][];
    private readonly int[] ringBytes = new int[RingSize];
    private readonly float[] decoded;
    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(1);

    private readonly AutoResetEvent wake = new(false);
    private readonly AutoResetEvent ready = new(false);
    private readonly Thread? decoder;
    private int readIndex, writeIndex, filled;
    private volatile bool stopping;
    private volatile bool decodedToEnd;
    private volatile string? failure;

    public VorbisStream(string path, bool loop)
    {
        this.loop = loop;
        reader = new VorbisReader(path);
        try
        {
            if (reader.Channels is < 1 or > 2) throw new InvalidDataException($"{reader.Channels} channels (1 or 2 can be played)");
            instance = new DynamicSoundEffectInstance(reader.SampleRate, reader.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
        }
        catch
        {
            reader.Dispose();
            throw;
        }
        decoded = new float[BufferFrames * reader.Channels];
        for (int i = 0; i < RingSize; i++) ring[i] = new byte[decoded.Length * 2];
        instance.BufferNeeded += OnBufferNeeded;
        decoder = new Thread(DecodeLoop) { IsBackground = true, Name = "Slingjet music", Priority = ThreadPriority.AboveNormal };
        decoder.Start();
    }

    public SoundEffectInstance Instance => instance;

    /// <summary>Set when the file turned out damaged while playing; the voice then ends.</summary>
    public string? Failure => failure;

    /// <summary>False once a one-shot stream has played its last buffer (or the file failed).</summary>
    public bool IsPlaying => !(decodedToEnd && Volatile.Read(ref filled) == 0 && instance.PendingBufferCount == 0) && failure == null;

    public void Play() => instance.Play();

    private void DecodeLoop()
    {
        while (!stopping)
        {
            if (Volatile.Read(ref filled) >= RingSize || decodedToEnd) { wake.WaitOne(); continue; }
            if (!FillOne(writeIndex)) continue;
            writeIndex = (writeIndex + 1) % RingSize;
            Interlocked.Increment(ref filled);
            ready.Set();
        }
    }

    /// <summary>Decodes the next buffer into a ring slot; false when nothing more comes.</summary>
    private bool FillOne(int slot)
    {
        int count = 0;
        try
        {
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
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            failure = ex.Message;
            decodedToEnd = true;
        }
        if (count == 0) { ready.Set(); return false; }
        var bytes = ring[slot];
        for (int i = 0; i < count; i++)
        {
            int v = (int)(decoded[i] * 32767f);
            v = Math.Clamp(v, short.MinValue, short.MaxValue);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
        ringBytes[slot] = count * 2;
        return true;
    }

    // Raised on the main thread by MonoGame whenever a queued buffer finished playing (and once at the start).
    private void OnBufferNeeded(object? sender, EventArgs e)
    {
        while (instance.PendingBufferCount < Queued)
        {
            if (Volatile.Read(ref filled) == 0)
            {
                // With buffers still queued the next finished one asks again. With none (the start, or a decoder
                // that fell far behind) nothing would ever ask again: wait for the decoder, which takes a
                // millisecond or so, rather than let the music stop for good.
                if (decodedToEnd || instance.PendingBufferCount > 0) return;
                if (!ready.WaitOne(StartWait) || Volatile.Read(ref filled) == 0) return;
            }
            instance.SubmitBuffer(ring[readIndex], 0, ringBytes[readIndex]);
            readIndex = (readIndex + 1) % RingSize;
            Interlocked.Decrement(ref filled);
            wake.Set();
        }
    }

    public void Dispose()
    {
        stopping = true;
        wake.Set();
        decoder?.Join();
        instance.BufferNeeded -= OnBufferNeeded;
        instance.Dispose();
        reader.Dispose();
        wake.Dispose();
        ready.Dispose();
    }
}
