using Slingjet.Engine;
using NVorbis;

namespace Slingjet.Desktop.Window;

/// <summary>
/// One playing Ogg Vorbis track (the music), decoded on its own thread into a ring of samples that the mixer plays
/// from. The frame that starts the music waits for nothing, the whole track is never in memory (a third of a
/// second of it is), and a loop joins its end to its start to the sample.
/// </summary>
public sealed class MusicStream : IDisposable
{
    // 16384 frames (0.37 s at 44.1 kHz): the decoder thread may be held up for a quarter of a second before the
    // music runs dry; it looks every 15 ms and decodes up to 4096 frames at a time.
    private const int RingFrames = 16384;
    private const int ChunkFrames = 4096;
    private const int PollMilliseconds = 15;

    private readonly string path;
    private readonly bool loop;
    private readonly Thread thread;
    private readonly ManualResetEventSlim stop = new(false);
    // Made by the stream's thread when it opens the file; the mixer reads the ring once frames are published.
    private VorbisReader? reader;
    private float[] ring = Array.Empty<float>();
    private int channels;
    private volatile int sampleRate;
    // Frames written by the decoder and taken by the mixer since the start: each side moves only its own.
    private long written, read;
    private volatile bool finished;
    private volatile string? failure;
    private bool disposed;

    public MusicStream(string path, bool loop)
    {
        this.path = path;
        this.loop = loop;
        thread = new Thread(Run) { IsBackground = true, Name = "Slingjet music" };
        thread.Start();
    }

    public string Path => path;

    /// <summary>Set when the file cannot be opened or turned out damaged while playing; the voice then ends.</summary>
    public string? Failure => failure;

    /// <summary>0 until the file is open.</summary>
    public int SampleRate => sampleRate;
    public int Channels => channels;

    /// <summary>True once nothing more will be decoded (a one-shot track's end, a failure, or a stop).</summary>
    public bool Finished => finished;

    /// <summary>Decoded frames the mixer has not taken yet.</summary>
    public long Available => Volatile.Read(ref written) - read;

    /// <summary>The frame <paramref name="ahead"/> frames after the next one to play (mixer thread).</summary>
    public void Frame(int ahead, out float left, out float right)
    {
        int at = (int)((read + ahead) % RingFrames) * channels;
        left = ring[at];
        right = channels == 2 ? ring[at + 1] : left;
    }

    /// <summary>Hands <paramref name="frames"/> played frames back to the decoder (mixer thread).</summary>
    public void Consume(int frames) => Volatile.Write(ref read, read + frames);

    private void Run()
    {
        try
        {
            var reader = this.reader = new VorbisReader(BoundedFile.OpenRead(path, ContentFile.MaxSoundBytes), closeOnDispose: true);
            if (reader.Channels is < 1 or > 2) throw new InvalidDataException($"{reader.Channels} channels (1 or 2 can be played)");
            if (reader.SampleRate is < 1000 or > 384000) throw new InvalidDataException($"a sample rate of {reader.SampleRate} Hz");
            channels = reader.Channels;
            ring = new float[RingFrames * channels];
            sampleRate = reader.SampleRate;
            bool rewound = false;
            while (!stop.IsSet)
            {
                long free = RingFrames - (written - Volatile.Read(ref read));
                if (free < ChunkFrames / 4) { stop.Wait(PollMilliseconds); continue; }
                int at = (int)(written % RingFrames);
                int frames = (int)Math.Min(Math.Min(free, ChunkFrames), RingFrames - at);
                int got = reader.ReadSamples(ring, at * channels, frames * channels) / channels;
                if (got > 0)
                {
                    rewound = false;
                    Volatile.Write(ref written, written + got);
                    continue;
                }
                // A track with nothing in it ends instead of rewinding for ever.
                if (!loop || rewound) break;
                reader.SamplePosition = 0;
                rewound = true;
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or NotSupportedException)
        {
            failure = ex.Message;
        }
        finished = true;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        stop.Set();
        thread.Join();
        reader?.Dispose();
        stop.Dispose();
    }
}
