/*
 * Reads a wave file into memory and measures what it holds. Load walks the chunks, takes the
 * sample layout from "fmt " and converts the first "data" chunk it meets, so the format has to
 * come before the data; until then 16-bit mono at 44100 applies. Peak and Continuity then work on
 * the stored Samples and Rate.
 */
using System.Buffers.Binary;

namespace Slingjet.Desktop.Tests;

/// <summary>What OpenAL's wave driver recorded: the first channel's samples (16-bit, 32-bit integer or float) as -1..1.</summary>
public sealed class WavRecording
{
    private WavRecording(float[] samples, int rate)
    {
        Samples = samples;
        Rate = rate;
    }

    public float[] Samples { get; }
    public int Rate { get; }

    public static WavRecording Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int bits = 16, channels = 1, rate = 44100;
        bool isFloat = false;
        for (int i = 12; i + 8 <= bytes.Length;)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, i, 4);
            // A declared size beyond the end of the file is cut to the bytes left, so a length
            // field that is too large still gives a readable body.
            int size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i + 4)), (uint)(bytes.Length - i - 8));
            var body = bytes.AsSpan(i + 8, size);
            if (id == "fmt ")
            {
                int format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = Math.Max(1, (int)BinaryPrimitives.ReadUInt16LittleEndian(body[2..]));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // Extensible format: the sub-format GUID starts with the real format tag.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                isFloat = format == 3;
            }
            else if (id == "data")
            {
                // For 16-bit stereo, step is 2 and frame is 4, so a 10-byte body yields 2 samples
                // and the incomplete last frame is dropped.
                int step = bits / 8, frame = step * channels;
                var samples = new float[body.Length / frame];
                for (int k = 0; k < samples.Length; k++)
                {
                    var at = body[(k * frame)..];
                    float v = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(at)
                        : bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(at) / 32768f
                        : BinaryPrimitives.ReadInt32LittleEndian(at) / 2147483648f;
                    // NaN would carry through MathF.Max into Peak, so values that are not finite
                    // become silence.
                    samples[k] = float.IsFinite(v) ? v : 0;
                }
                return new WavRecording(samples, rate);
            }
            // Chunks are padded to an even length: a size of 5 advances 8 + 5 + 1 = 14 bytes.
            i += 8 + size + (size & 1);
        }
        return new WavRecording(Array.Empty<float>(), rate);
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
        // Silence before the first and after the last heard sample is left out. At rate 10, the
        // samples 0, 0.5, 0, 0, 0.5 give 0.3 s heard and a gap of 0.2 s.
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
