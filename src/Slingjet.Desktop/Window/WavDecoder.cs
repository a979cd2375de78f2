/*
 * Decodes a WAV stream into 16-bit samples held in memory. Read checks the file header, then walks
 * the chunks in order: the format chunk fills a few locals, and the first data chunk has them
 * checked and its samples converted, which ends the reading. Other chunks are skipped. No state is
 * kept between calls, and the stream is read forward from where it stands and left open.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Slingjet.Desktop.Window;

/// <summary>A sound decoded whole for the mixer: 16-bit samples, interleaved left/right when stereo.</summary>
public sealed class PcmSound
{
    /// <summary>
    /// Keeps the array it is given without copying it. Channels must not be 0, since Frames divides
    /// by it; Read passes 1 or 2.
    /// </summary>
    public PcmSound(short[] samples, int channels, int sampleRate)
    {
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public short[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>
    /// A frame holds one sample per channel: 88200 stereo samples are 44100 frames.
    /// </summary>
    public int Frames => Samples.Length / Channels;
}

/// <summary>
/// Reads RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, mono or stereo, plain or in the
/// extensible header. A file it cannot play throws <see cref="InvalidDataException"/> saying what is wrong with it.
/// </summary>
public static class WavDecoder
{
    private const int FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static PcmSound Read(Stream stream)
    {
        Span<byte> header = stackalloc byte[12];
        // Short reads are reported by count, not by an end-of-stream exception, so a file under 12
        // bytes gets the same message as one of another kind.
        if (stream.ReadAtLeast(header, 12, throwOnEndOfStream: false) < 12
            || !header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");

        // A format of 0 means that no format chunk has been read yet; the checks below rely on it.
        int format = 0, channels = 0, rate = 0, bits = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"its format chunk is {size} bytes long (at least 16 are needed)");
                // Reads at most 40 bytes, which covers the extensible header; the rest of a longer
                // chunk is skipped.
                var body = fmt[..(int)Math.Min(size, (uint)fmt.Length)];
                if (stream.ReadAtLeast(body, body.Length, throwOnEndOfStream: false) < body.Length)
                    throw new InvalidDataException("the file ends inside its format chunk");
                // Chunks start at even offsets, so an odd size is followed by a pad byte it does
                // not count. For 41 bytes, 40 are read and 1 + 1 skipped; otherwise the next chunk
                // header would be read from the wrong place.
                Skip(stream, size - (uint)body.Length + (size & 1));
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                // Capped before the cast so that a huge rate cannot turn negative; Check then
                // rejects it.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(body[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible header names the real encoding in the first two bytes of its sub-format.
                if (format == FormatExtensible && body.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (format == 0) throw new InvalidDataException("its samples come before their format chunk");
                // Must come before ReadSamples, which divides by the channel count and the bytes
                // per sample.
                Check(format, channels, rate, bits);
                return ReadSamples(stream, size, format, channels, rate, bits);
            }
            else Skip(stream, size + (size & 1));
        }
        throw new InvalidDataException(format == 0 ? "it has no format chunk" : "it has no data chunk");
    }

    private static void Check(int format, int channels, int rate, int bits)
    {
        if (format != FormatPcm && format != FormatFloat)
            throw new InvalidDataException($"its samples are in encoding {format} (integer PCM or 32-bit float can be played)");
        if (channels is < 1 or > 2) throw new InvalidDataException($"it has {channels} channels (1 or 2 can be played)");
        if (rate is < 1000 or > 384000) throw new InvalidDataException($"its sample rate is {rate} Hz");
        bool known = format == FormatFloat ? bits == 32 : bits is 8 or 16 or 24 or 32;
        if (!known) throw new InvalidDataException($"its samples are {bits}-bit {(format == FormatFloat ? "float" : "integers")}");
    }

    private static PcmSound ReadSamples(Stream stream, uint size, int format, int channels, int rate, int bits)
    {
        int bytesPerSample = bits / 8;
        // Rounds down to whole frames: 10 bytes of 16-bit stereo are 5 samples, so 2 frames or 4
        // samples are read and 2 bytes left over.
        long count = size / bytesPerSample / channels * channels;
        if (count == 0) throw new InvalidDataException("it holds no samples");
        // Tested before the array is made, so a wrong size in the file cannot demand a huge one.
        // The limit of 67,108,864 samples takes 128 MB.
        if (count > 64L * 1024 * 1024) throw new InvalidDataException($"it holds {count} samples, too many to keep in memory");
        var samples = new short[count];
        if (format == FormatPcm && bits == 16)
        {
            // Straight into the samples: no second copy of the file is made.
            var bytes = MemoryMarshal.AsBytes(samples.AsSpan());
            Fill(stream, bytes);
            // The file's bytes are little-endian; a big-endian machine has to swap them in place.
            if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(samples, samples);
            return new PcmSound(samples, channels, rate);
        }
        // Trimmed to whole samples so that none is split between two blocks: at 24 bits it is 1365
        // * 3 = 4095 bytes.
        Span<byte> block = stackalloc byte[4096 / bytesPerSample * bytesPerSample];
        for (long done = 0; done < count;)
        {
            int n = (int)Math.Min(block.Length / bytesPerSample, count - done);
            var part = block[..(n * bytesPerSample)];
            Fill(stream, part);
            for (int i = 0; i < n; i++) samples[done + i] = ToShort(part[(i * bytesPerSample)..], format, bits);
            done += n;
        }
        return new PcmSound(samples, channels, rate);
    }

    /// <summary>
    /// The span starts at the wanted sample but may run on into later ones, so just the leading
    /// bytes are used.
    /// </summary>
    private static short ToShort(ReadOnlySpan<byte> s, int format, int bits)
    {
        if (format == FormatFloat)
        {
            float f = BinaryPrimitives.ReadSingleLittleEndian(s);
            // NaN and infinities become silence, and values beyond full scale are clamped: 1.0
            // gives 32767, 1.5 does too, and -1.5 gives -32768.
            return float.IsFinite(f) ? (short)Math.Clamp(MathF.Round(f * 32767f), -32768f, 32767f) : (short)0;
        }
        // 8-bit samples are unsigned with silence at 128, so 0 becomes -32768 and 255 becomes
        // 32512. Wider ones keep their top 16 bits: the 24-bit bytes 56 34 12 (hex) give 0x1234.
        return bits switch
        {
            8 => (short)((s[0] - 128) << 8),
            24 => (short)(s[1] | (s[2] << 8)),
            32 => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
            _ => BinaryPrimitives.ReadInt16LittleEndian(s),
        };
    }

    private static void Fill(Stream stream, Span<byte> into)
    {
        // Fills the whole span or throws, so a cut-off file gives no sound at all, not a shortened
        // one.
        if (stream.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) < into.Length)
            throw new InvalidDataException("the file ends inside its samples (it is cut off)");
    }

    private static void Skip(Stream stream, long bytes)
    {
        if (bytes == 0) return;
        if (stream.CanSeek)
        {
            // Seeking past the end can succeed without an error, so the length is compared first.
            if (stream.Position + bytes > stream.Length) throw new InvalidDataException("a chunk runs past the end of the file");
            stream.Seek(bytes, SeekOrigin.Current);
            return;
        }
        Span<byte> sink = stackalloc byte[512];
        while (bytes > 0)
        {
            // Asks for no more than is left to skip, so the next chunk's header stays unread; a
            // read of 0 bytes means the stream has ended.
            int n = stream.Read(sink[..(int)Math.Min(bytes, sink.Length)]);
            if (n == 0) throw new InvalidDataException("a chunk runs past the end of the file");
            bytes -= n;
        }
    }
}
