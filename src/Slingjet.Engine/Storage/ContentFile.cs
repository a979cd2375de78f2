using System.Text;

namespace Slingjet.Engine;

/// <summary>
/// Reads the text files the game loads (maps, tilesets, sprite descriptors, the catalogue, the scene list) with a
/// size bound, so a huge or endless file (a link to a device, a runaway export) is refused with an
/// <see cref="IOException"/> before it is held in memory. Each bound is far above anything the game ships.
/// </summary>
public static class ContentFile
{
    public const long MaxMapBytes = 64L << 20;
    public const long MaxTilesetBytes = 4L << 20;
    public const long MaxDescriptorBytes = 4L << 20;
    public const long MaxCatalogueBytes = 1L << 20;
    public const long MaxSceneListBytes = 1L << 20;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>The file's text (UTF-8, a leading byte order mark dropped); an IOException when it is larger than <paramref name="maxBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith(Utf8.Preamble)) span = span[Utf8.Preamble.Length..];
        return Utf8.GetString(span);
    }

    /// <summary>
    /// The file's bytes; an IOException when it is larger than <paramref name="maxBytes"/>. Reads at most one byte
    /// past the bound whatever the file claims, so a file whose length is not known ahead (a pipe, /proc) is bounded too.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (stream.CanSeek && stream.Length > maxBytes) throw TooLarge(stream.Length, maxBytes);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        long total = 0;
        int n;
        while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - total))) > 0)
        {
            total += n;
            if (total > maxBytes) throw TooLarge(total, maxBytes);
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static IOException TooLarge(long size, long maxBytes) =>
        new($"the file is {Describe(size)}{(size > maxBytes + 1 ? "" : " or more")}; the game reads files of up to {Describe(maxBytes)}");

    private static string Describe(long bytes) => bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB" : $"{bytes} bytes";
}
