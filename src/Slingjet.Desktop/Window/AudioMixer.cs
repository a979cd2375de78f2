namespace Slingjet.Desktop.Window;

/// <summary>
/// One voice of the mixer: a whole sound or a streamed track, its gain, playback rate and place. The game thread
/// sets a voice up and stops it holding the mixer's gate; the mixer ends a one-shot voice when it has played out.
/// </summary>
public sealed class MixVoice
{
    public PcmSound? Sound;
    public MusicStream? Stream;
    /// <summary>In the source's frames; for a stream, the part of a frame between the two being blended.</summary>
    public double Position;
    public float Gain;
    /// <summary>Playback-rate factor (1 as recorded, 2 an octave up).</summary>
    public float Rate = 1f;
    public bool Loop;
    /// <summary>Read by the game thread without the lock, to ask whether the voice still plays.</summary>
    public volatile bool Playing;

    public void Start(PcmSound? sound, MusicStream? stream, float gain, float rate, bool loop)
    {
        Sound = sound;
        Stream = stream;
        Position = 0;
        Gain = gain;
        Rate = rate;
        Loop = loop;
        Playing = true;
    }

    public void Clear()
    {
        Playing = false;
        Sound = null;
        Stream = null;
    }
}

/// <summary>
/// Mixes the playing voices into the device's buffer, 32-bit float stereo, left and right interleaved. It runs on
/// the audio device's own thread, allocates nothing, and blends neighbouring samples (linear interpolation) to play
/// a sound at another rate than it was recorded at.
/// </summary>
public sealed class AudioMixer
{
    public const int Channels = 2;

    // The levels the game's sounds had through OpenAL (measured from its output), so that nothing plays louder
    // or softer than it did: a mono sound from the middle at this gain in each speaker, each side of a stereo
    // sound at the other in its own speaker. Both leave headroom for several sounds at once.
    public const float MonoGain = 0.5956f;
    public const float StereoGain = 0.851f;

    public AudioMixer(int outputRate, int voices)
    {
        OutputRate = outputRate;
        Voices = new MixVoice[voices];
        for (int i = 0; i < voices; i++) Voices[i] = new MixVoice();
    }

    public int OutputRate { get; }
    public MixVoice[] Voices { get; }

    /// <summary>Held while mixing and while the game starts or stops a voice.</summary>
    public Lock Gate { get; } = new();

    /// <summary>Fills <paramref name="output"/> (interleaved stereo) with every playing voice, clipped to -1..1.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / Channels;
        foreach (var voice in Voices)
        {
            if (!voice.Playing) continue;
            bool playing = voice.Stream != null ? MixStream(voice, voice.Stream, output, frames)
                : voice.Sound != null && MixSound(voice, voice.Sound, output, frames);
            if (!playing) voice.Playing = false;
        }
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    private bool MixSound(MixVoice voice, PcmSound sound, Span<float> output, int frames)
    {
        var s = sound.Samples;
        int total = sound.Frames, ch = sound.Channels;
        double step = voice.Rate * sound.SampleRate / OutputRate, pos = voice.Position;
        float g = voice.Gain * (ch == 1 ? MonoGain : StereoGain) / 32768f;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= total)
            {
                if (!voice.Loop) return false;
                pos %= total;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1 < total ? i0 + 1 : voice.Loop ? 0 : i0;
            float t = (float)(pos - i0);
            if (ch == 1)
            {
                float v = s[i0] + (s[i1] - s[i0]) * t;
                output[2 * f] += v * g;
                output[2 * f + 1] += v * g;
            }
            else
            {
                float l = s[2 * i0] + (s[2 * i1] - s[2 * i0]) * t;
                float r = s[2 * i0 + 1] + (s[2 * i1 + 1] - s[2 * i0 + 1]) * t;
                output[2 * f] += l * g;
                output[2 * f + 1] += r * g;
            }
            pos += step;
        }
        voice.Position = pos;
        return true;
    }

    private bool MixStream(MixVoice voice, MusicStream stream, Span<float> output, int frames)
    {
        if (stream.SampleRate == 0) return !stream.Finished; // still opening the file
        double step = voice.Rate * stream.SampleRate / OutputRate;
        float g = voice.Gain * (stream.Channels == 1 ? MonoGain : StereoGain);
        double t = voice.Position;
        for (int f = 0; f < frames; f++)
        {
            long available = stream.Available;
            if (available < 2)
            {
                if (!stream.Finished) break; // ran dry: it goes on from here when the decoder catches up
                if (available == 0) return false;
                t = 0; // the very last frame: nothing after it to blend with
            }
            stream.Frame(0, out float l0, out float r0);
            stream.Frame(available >= 2 ? 1 : 0, out float l1, out float r1);
            float ft = (float)t;
            output[2 * f] += (l0 + (l1 - l0) * ft) * g;
            output[2 * f + 1] += (r0 + (r1 - r0) * ft) * g;
            t += step;
            int whole = (int)t;
            if (whole > 0)
            {
                stream.Consume(Math.Min(whole, (int)Math.Min(available, int.MaxValue)));
                t -= whole;
            }
        }
        voice.Position = t;
        return true;
    }
}
