using System.Buffers.Binary;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// What the game played, as SDL's disk driver wrote it: the device's own samples (32-bit float, left and right
/// interleaved, 44.1 kHz), of which the left channel is kept, -1..1.
/// </summary>
public sealed class SoundRecording
{
    public const int Rate = 44100;

    private SoundRecording(float[] samples) => Samples = samples;

    public float[] Samples { get; }

    /// <summary>The environment that makes the game write what it plays to <paramref name="path"/>.</summary>
    public static Dictionary<string, string> Into(string path) => new()
    {
        ["SDL_AUDIODRIVER"] = "disk",
        ["SDL_DISKAUDIOFILE"] = path,
    };

    public static SoundRecording Load(string path)
    {
        var bytes = File.Exists(path) ? File.ReadAllBytes(path) : Array.Empty<byte>();
        var samples = new float[bytes.Length / 8];
        for (int k = 0; k < samples.Length; k++)
        {
            float v = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(k * 8));
            samples[k] = float.IsFinite(v) ? v : 0;
        }
        return new SoundRecording(samples);
    }

    public float Peak()
    {
        float peak = 0;
        foreach (var v in Samples) peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    /// <summary>Seconds from the first sound to the last, and the longest stretch of digital silence between them.</summary>
    public (double Heard, double LongestGap) Continuity(float silence = 1e-6f)
    {
        int first = Array.FindIndex(Samples, v => MathF.Abs(v) > silence);
        int last = Array.FindLastIndex(Samples, v => MathF.Abs(v) > silence);
        if (first < 0) return (0, 0);
        int run = 0, longest = 0;
        for (int i = first; i <= last; i++)
        {
            run = MathF.Abs(Samples[i]) > silence ? 0 : run + 1;
            longest = Math.Max(longest, run);
        }
        return ((double)(last - first) / Rate, (double)longest / Rate);
    }
}
