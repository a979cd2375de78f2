/*
 * Walks the chunk list after the 12-byte RIFF header, taking the byte rate from "fmt " and
 * dividing the size of "data" by it. Other chunks are skipped by seeking, and a file that ends
 * before "data" gives false, as do I/O and access errors.
 */
using System.Buffers.Binary;

namespace Slingjet.Engine;

/// <summary>Reads the length of a RIFF/WAVE file from its chunk headers, without loading the samples.</summary>
public static class WavInfo
{
    public static bool TryReadDuration(string path, out float seconds)
    {
        seconds = 0;
        try
        {
            using var stream = BoundedFile.OpenRead(path, ContentFile.MaxSoundBytes);
            Span<byte> header = stackalloc byte[12];
            if (stream.Read(header) != 12) return false;
            if (!header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8)) return false;
            Span<byte> chunk = stackalloc byte[8];
            Span<byte> fmt = stackalloc byte[16];
            uint byteRate = 0;
            while (stream.Read(chunk) == 8)
            {
                uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                if (chunk[..4].SequenceEqual("fmt "u8))
                {
                    if (size < 16 || stream.Read(fmt) != 16) return false;
                    byteRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..]);
                    // Skips any "fmt " bytes past the 16 read, plus the pad byte after an
                    // odd-sized chunk: size 18 skips 2, size 16 none.
                    stream.Seek(size - 16 + (size & 1), SeekOrigin.Current);
                }
                else if (chunk[..4].SequenceEqual("data"u8))
                {
                    // The rate must be known by now, so "data" ahead of "fmt " fails here.
                    if (byteRate == 0) return false;
                    // A streamed file may declare more data than it holds; trust the bytes that are there.
                    long available = Math.Min(size, stream.Length - stream.Position);
                    // At 176400 bytes per second, 352800 bytes give 2 seconds; an empty "data"
                    // chunk gives 0 and still succeeds.
                    seconds = (float)((double)available / byteRate);
                    return true;
                }
                else stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
