using System.Buffers.Binary;

namespace Slingjet.Engine;

/// <summary>Reads a PNG's width and height from its header (signature, then the IHDR chunk) without decoding it.</summary>
public static class PngInfo
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Reads the size; false (with a reason) when the file is not a readable PNG.</summary>
    public static bool TryReadSize(string path, out int width, out int height, out string problem)
    {
        width = height = 0;
        Span<byte> header = stackalloc byte[24];
        try
        {
            using var stream = BoundedFile.OpenRead(path, ContentFile.MaxPictureBytes);
            int read = 0;
            while (read < header.Length)
            {
                int n = stream.Read(header[read..]);
                if (n == 0) break;
                read += n;
            }
            if (read < header.Length) { problem = "the image is too short to be a PNG"; return false; }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"the image cannot be read ({ex.Message})";
            return false;
        }
        if (!header[..8].SequenceEqual(Signature)) { problem = "the image is not a PNG (bad signature)"; return false; }
        // Bytes 8..15: length and type of the first chunk, which must be IHDR.
        if (header[12] != (byte)'I' || header[13] != (byte)'H' || header[14] != (byte)'D' || header[15] != (byte)'R')
        {
            problem = "the image has no IHDR chunk first";
            return false;
        }
        long w = BinaryPrimitives.ReadUInt32BigEndian(header[16..]);
        long h = BinaryPrimitives.ReadUInt32BigEndian(header[20..]);
        if (w <= 0 || h <= 0 || w > int.MaxValue || h > int.MaxValue) { problem = $"the image has an invalid size {w}x{h}"; return false; }
        width = (int)w;
        height = (int)h;
        problem = "";
        return true;
    }
}
