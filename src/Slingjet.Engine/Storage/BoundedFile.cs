using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Unicode;

namespace Slingjet.Engine;

/// <summary>
/// The one way the game reads a file, its own content and the player's files alike. Only a regular file is opened:
/// a named pipe would block the game until something writes to it, a device such as /dev/zero never ends, a
/// folder is no file. No more than a bound is ever read, whatever size the file claims, and text is strict UTF-8
/// (a byte that is not is an error naming its offset, never a replacement character). Every refusal is an
/// <see cref="IOException"/> whose message says what was wrong, so callers report it as they report any read.
/// </summary>
public static class BoundedFile
{
    private const int ChunkBytes = 81920;

    /// <summary>The file's bytes; refused when it is not a regular file or holds more than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path, maxBytes);
        using var buffer = new MemoryStream();
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        try
        {
            long total = 0;
            int n;
            // One byte past the bound tells a file that grew while it was read (or lied about its size) from one that fits.
            while ((n = stream.Read(chunk, 0, (int)Math.Min(ChunkBytes, maxBytes + 1 - total))) > 0)
            {
                total += n;
                if (total > maxBytes) throw new FileTooLargeException(total, maxBytes);
                buffer.Write(chunk, 0, n);
            }
        }
        finally { ArrayPool<byte>.Shared.Return(chunk); }
        return buffer.ToArray();
    }

    /// <summary>The file's text: strict UTF-8, a leading byte order mark dropped.</summary>
    public static string ReadAllText(string path, long maxBytes) => DecodeUtf8(ReadAllBytes(path, maxBytes));

    /// <summary>
    /// Opens a regular file for reading (streamed readers: pictures, sounds, music), refused when it is anything
    /// else or larger than <paramref name="maxBytes"/>.
    /// </summary>
    public static FileStream OpenRead(string path, long maxBytes)
    {
        RefuseSpecialFile(path);
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (stream.Length > maxBytes)
        {
            long length = stream.Length;
            stream.Dispose();
            throw new FileTooLargeException(length, maxBytes);
        }
        return stream;
    }

    /// <summary>Strict UTF-8 to text, a leading byte order mark dropped; <see cref="NotUtf8Exception"/> names the first bad byte.</summary>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        int skipped = bytes.StartsWith(bom) ? bom.Length : 0;
        var text = bytes[skipped..];
        if (Utf8.IsValid(text)) return System.Text.Encoding.UTF8.GetString(text);
        int offset = FirstInvalid(text);
        throw new NotUtf8Exception(skipped + offset, Line(text[..offset]));
    }

    /// <summary>Where the first byte that is not UTF-8 sits (a sequence cut short at the end counts as one).</summary>
    private static int FirstInvalid(ReadOnlySpan<byte> text)
    {
        Span<char> chars = stackalloc char[1024];
        int at = 0;
        while (true)
        {
            var status = Utf8.ToUtf16(text[at..], chars, out int read, out _, replaceInvalidSequences: false);
            at += read;
            if (status != OperationStatus.DestinationTooSmall) return at;
        }
    }

    private static int Line(ReadOnlySpan<byte> before) => before.Count((byte)'\n') + 1;

    /// <summary>
    /// Refuses what stands at <paramref name="path"/> (links followed) when it is there but is not a regular file,
    /// before anything opens it: opening a named pipe blocks until a writer comes, which may be never.
    /// A missing file is left to the open, which says so as usual.
    /// </summary>
    public static void RefuseSpecialFile(string path)
    {
        if (OperatingSystem.IsLinux() && TryFileType(path, out int type))
        {
            if (type != TypeRegular) throw new NotAFileException(path, Describe(type));
            return;
        }
        // Elsewhere only a folder can stand in a file's place here (Windows has no named pipes in its folders).
        if (Directory.Exists(path)) throw new NotAFileException(path, "a folder");
    }

    /// <summary>True when <paramref name="path"/> is a regular file (links followed); false for anything else or nothing.</summary>
    public static bool IsRegularFile(string path)
    {
        if (OperatingSystem.IsLinux() && TryFileType(path, out int type)) return type == TypeRegular;
        return File.Exists(path);
    }

    // ---- the file's type, from statx (its record has the same layout on every Linux architecture) ---------------

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxRecordBytes = 256;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;

    private static string Describe(int type) => type switch
    {
        0x4000 => "a folder",
        0x1000 => "a named pipe (FIFO)",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "not a regular file",
    };

    private static bool TryFileType(string path, out int type)
    {
        type = 0;
        var record = new byte[StatxRecordBytes];
        try
        {
            if (statx(AtCurrentFolder, path, 0, StatxType, record) != 0) return false;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        type = BitConverter.ToUInt16(record, ModeOffset) & TypeMask;
        return true;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] record);
}

/// <summary>Something other than a regular file stands where a file was expected (a folder, a named pipe, a device).</summary>
public sealed class NotAFileException : IOException
{
    public NotAFileException(string path, string what) : base($"it is {what}, not a regular file") => Path = path;

    public string Path { get; }
}

/// <summary>A file larger than the game reads of its kind.</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(long size, long maxBytes)
        : base($"the file is {Describe(size)}{(size > maxBytes + 1 ? "" : " or more")}; the game reads files of up to {Describe(maxBytes)}") { }

    private static string Describe(long bytes) => bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB" : $"{bytes} bytes";
}

/// <summary>A text file holding bytes that are not UTF-8.</summary>
public sealed class NotUtf8Exception : IOException
{
    public NotUtf8Exception(long offset, int line) : base($"the text is not UTF-8 at byte {offset} (line {line})") => Offset = offset;

    public long Offset { get; }
}
