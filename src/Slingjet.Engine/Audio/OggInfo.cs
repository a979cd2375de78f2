using System.Buffers.Binary;

namespace Slingjet.Engine;

/// <summary>
/// Reads the length of an Ogg Vorbis file from its headers alone: the sample rate from the identification
/// header on the first page, the sample count from the granule position of the last page.
/// </summary>
public static class OggInfo
{
    // A final Ogg page is at most 65 307 bytes long.
    private const int TailBytes = 65536;

    public static bool TryReadDuration(string path, out float seconds)
    {
        seconds = 0;
        try
        {
            using var stream = BoundedFile.OpenRead(path, ContentFile.MaxSoundBytes);
            Span<byte> head = stackalloc byte[44];
            if (stream.Read(head) != head.Length) return false;
            // First page: "OggS", 27-byte page header, one segment, then "\x01vorbis", version, channels, rate.
            if (!head[..4].SequenceEqual("OggS"u8) || head[28] != 1 || !head[29..35].SequenceEqual("vorbis"u8)) return false;
            uint rate = BinaryPrimitives.ReadUInt32LittleEndian(head[40..44]);
            if (rate == 0) return false;

            long start = Math.Max(0, stream.Length - TailBytes);
            stream.Seek(start, SeekOrigin.Begin);
            var tail = new byte[stream.Length - start];
            stream.ReadExactly(tail);
            int last = tail.AsSpan().LastIndexOf("OggS"u8);
            if (last < 0 || last + 14 > tail.Length) return false;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(last + 6, 8));
            if (granule <= 0) return false;
            seconds = (float)((double)granule / rate);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
